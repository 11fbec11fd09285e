using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Map;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>
/// The shipped map laid out so that nothing hides or misleads: galaxy nodes leave room for the
/// current level's face and gift, the road keeps clear of the daily card, and the road ends at the
/// last level. Built from the shipped content, so it holds however many levels and galaxies it has.
/// </summary>
public class MapLayoutTests
{
    /// <summary>A map open on the player's level: its levels, the galaxies' last levels and their names.</summary>
    sealed record OpenMap(IDisposable Host, int Levels, IReadOnlyList<int> Checkpoints, IReadOnlyList<string> Names) : IDisposable
    {
        public MapManager Map => MapManager.instance!;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The shipped map, or a longer one with galaxies of one and two levels, open on
    /// <paramref name="onLevel"/> (0: the last level).
    /// </summary>
    static OpenMap Open(bool shipped, int onLevel = 0)
    {
        MapManager.instance = null;
        if (!shipped)
        {
            int[] c = { 5, 6, 20, 22, 40, 65, 90, 120, 160, 161, 200, 240, 280, 320 };
            var w = new MapWorld(c[^1], c, seed: s => s.SetInt(SaveKeys.OnLevel, onLevel > 0 ? onLevel : c[^1])).Open();
            return new OpenMap(w, c[^1], c, w.Setup.Names);
        }
        var content = GameContent.Current;
        var g = new GameHost(seed: s =>
        {
            s.SetInt(SaveKeys.First, 1);
            s.SetInt(SaveKeys.OnLevel, onLevel > 0 ? onLevel : content.Levels.Count);
        });
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(0.2);
        return new OpenMap(g, GameContent.Current.Levels.Count, GameContent.Current.Checkpoints, GameContent.Current.Galaxies.NamesFor(GameContent.Current.Levels.Count));
    }

    static (Vector2 Min, Vector2 Max) Box(Transform node, string path) =>
        Box(node.Find(path)?.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no '{path}' in {node.GameObject.Name}"));

    static (Vector2 Min, Vector2 Max) Box(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>What a level node shows at most: the current look's glowless disc and rising face, and the gift.</summary>
    static readonly string[] LevelParts = { "Current/Disc", "Current/Face", "Coin" };
    static readonly string[] GateParts = { "Galaxy/Icon", "Galaxy/Name", "Galaxy/Lock" };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_galaxy_node_leaves_the_levels_beside_it_whole_and_stands_on_the_road_s_centre_line(bool shipped)
    {
        using var w = Open(shipped);
        var m = w.Map;
        var checkpoints = w.Checkpoints;
        Assert.Equal(checkpoints.Count - 1, m.allMilkypieces.Count);
        var centre = MapScene.Road().Centre + Canvas.ReferenceWidth / 2;
        for (int j = 0; j < m.allMilkypieces.Count; j++)
        {
            var gate = m.allMilkypieces[j].Transform;
            Assert.Equal(centre, m.allMilkypieces[j].Rect.CanvasCenter.X, 1);
            // The last level of the galaxy below (its face rises toward the gate) and the first above.
            foreach (var level in new[] { checkpoints[j], checkpoints[j] + 1 })
            {
                var node = m.allpieces[level - 1].Transform;
                foreach (var lp in LevelParts)
                    foreach (var gp in GateParts)
                        Assert.False(Overlap(Box(node, lp), Box(gate, gp)), $"level {level}'s {lp} runs into galaxy node {j}'s {gp}");
            }
        }
        // The last galaxy node opens into the last galaxy, and says so.
        var last = m.allMilkypieces[^1];
        Assert.Equal(w.Names[checkpoints.Count - 1], last.milkyText!.Value);
        Assert.Same(BGManager.instance!.Icons[checkpoints.Count - 1], last.milkyImage!.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_node_gift_or_galaxy_name_ever_passes_under_the_daily_card(bool shipped)
    {
        using var w = Open(shipped, onLevel: 12);
        var m = w.Map;
        var card = Box(GameObject.Find("EventCard")!.GetComponent<RectTransform>()!);
        Assert.Equal(MapScene.EventCardLeft, card.Min.X, 1);
        // The map scrolls only up and down, so a part clear of the card's column never meets the card.
        foreach (var p in m.allpieces.Where(p => p.GameObject.ActiveSelf))
            foreach (var part in LevelParts)
                Assert.True(Box(p.Transform, part).Max.X < card.Min.X, $"level {p.lvl}'s {part} reaches under the daily card");
        foreach (var gate in m.allMilkypieces)
            foreach (var part in GateParts)
                Assert.True(Box(gate.Transform, part).Max.X < card.Min.X, $"{gate.milkyText!.Value}'s {part} reaches under the daily card");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_road_rises_from_node_to_node_and_ends_at_the_last_level(bool shipped)
    {
        using var w = Open(shipped);
        var m = w.Map;
        var lastNode = m.allpieces[w.Levels - 1];
        Assert.True(lastNode.GameObject.ActiveSelf);
        float top = lastNode.Rect.CanvasCenter.Y;
        var hidden = m.allpieces.Skip(w.Levels).ToList();
        Assert.All(hidden, p => Assert.All(p.trail, d => Assert.False(d.GameObject.ActiveSelf)));
        var shown = m.allpieces.Concat(m.allMilkypieces).Where(p => p.GameObject.ActiveSelf).SelectMany(p => p.trail).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, d => Assert.True(d.GameObject.ActiveSelf && d.Rect.CanvasCenter.Y < top, "a road dot lies past the last level"));
        // Each dot lies between its node and the node before it.
        var ordered = new List<piece>();
        foreach (var chunk in m.chunks) ordered.AddRange(chunk.pieces.Where(p => p.GameObject.ActiveSelf));
        for (int i = 1; i < ordered.Count; i++)
        {
            float lo = ordered[i - 1].Rect.CanvasCenter.Y, hi = ordered[i].Rect.CanvasCenter.Y;
            Assert.True(lo < hi, "the road does not rise");
            Assert.All(ordered[i].trail, d => Assert.InRange(d.Rect.CanvasCenter.Y, lo, hi));
        }
    }
}
