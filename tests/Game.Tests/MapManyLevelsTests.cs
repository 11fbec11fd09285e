using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Map;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>A content folder of 5,000 levels (the shipped boards repeated), written once for the tests that use it.</summary>
public sealed class FiveThousandLevels : IDisposable
{
    public const int Count = 5000;
    readonly string dir = Directory.CreateTempSubdirectory("starline-many-levels-").FullName;

    public FiveThousandLevels()
    {
        Copy(RepoPaths.Content, dir, skip: "levels");
        var shipped = Directory.GetFiles(Path.Combine(RepoPaths.Content, "levels"), "*.json").Order(StringComparer.Ordinal).ToArray();
        var levels = Directory.CreateDirectory(Path.Combine(dir, "levels")).FullName;
        for (int i = 0; i < Count; i++) File.Copy(shipped[i % shipped.Length], Path.Combine(levels, $"{i + 1:0000}.json"));
        Content = GameContent.Load(dir);
    }

    public GameContent Content { get; }

    /// <summary>The same levels listed afresh: nothing of them read yet.</summary>
    public GameContent Fresh() => GameContent.Load(dir);

    static void Copy(string from, string to, string? skip = null)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from))
            if (Path.GetFileName(d) != skip) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// The map of 5,000 levels: opening it reads no board but the current level's and builds only the chunks near the view; the
/// rest are built as the view comes to them, and a node scrolled away and back is the same node.
/// </summary>
public class MapManyLevelsTests(FiveThousandLevels many) : IClassFixture<FiveThousandLevels>
{
    /// <summary>The map of the 5,000 levels, open on <paramref name="onLevel"/>.</summary>
    GameHost Open(int onLevel, GameContent? content = null)
    {
        MapManager.instance = null;
        UIManager.instance = null;
        var g = new GameHost(seed: s =>
        {
            s.SetInt(SaveKeys.First, 1);
            s.SetInt(SaveKeys.OnLevel, onLevel);
        });
        GameContent.Current = content ?? many.Content;
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Frame();
        g.Host.Step(0.2);
        return g;
    }

    static MapManager Map => MapManager.instance!;
    static ScrollRect Scroll => Map.mapScrollRect!;

    /// <summary>Whether a node is drawn and stands inside the map's view.</summary>
    static bool InView(piece node)
    {
        if (!node.GameObject.ActiveInHierarchy) return false;
        Span<Vector2> c = stackalloc Vector2[4];
        Scroll.Viewport!.GetCanvasCorners(c);
        float lo = MathF.Min(c[0].Y, c[2].Y), hi = MathF.Max(c[0].Y, c[2].Y);
        float y = node.Rect.CanvasCenter.Y;
        return y >= lo && y <= hi;
    }

    /// <summary>The node nearest the view's centre, found from the layout alone (it builds nothing).</summary>
    static int NodeAtViewCentre()
    {
        float y = Scroll.NormalizedPosition.Y * Scroll.ScrollRange.Y + Scroll.Viewport!.Size.Y / 2;
        var l = Map.Layout!;
        int best = 0;
        for (int k = 1; k < l.Nodes; k++)
            if (MathF.Abs(l.At(k).Y - y) < MathF.Abs(l.At(best).Y - y)) best = k;
        return best;
    }

    /// <summary>The built chunks in the order they are drawn.</summary>
    static List<int> DrawOrder() =>
        Map.mapContent!.Transform.Children.Select(t => t.GameObject.GetComponent<MapPiece>()).OfType<MapPiece>()
            .Select(c => c.pieces[0].index / Map.Layout!.NodesPerChunk).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(141)]
    [InlineData(4321)]
    [InlineData(FiveThousandLevels.Count)]
    public void Opening_reads_only_the_current_board_and_builds_only_the_chunks_near_the_current_level(int onLevel)
    {
        var content = many.Fresh();
        using var g = Open(onLevel, content);
        var levels = (BoardList)content.Levels;
        Assert.Equal(FiveThousandLevels.Count, levels.Count);
        Assert.Equal(GalaxyMath.ChunkCount(FiveThousandLevels.Count, many.Content.Checkpoints.Length), Map.chunks.Count);
        // The bottom of the map (the first frame's view) and the stretch around the current level: a few chunks of 500.
        Assert.InRange(Map.BuiltChunks, 1, 8);
        // The one board read is the current level's, ahead on the picture worker for a press on its node.
        g.Host.Runtime.Prefetches.WaitUntilDone();
        Assert.Equal([onLevel - 1], Enumerable.Range(0, levels.Count).Where(levels.IsRead));

        var node = Map.NodeOfLevel(onLevel)!;
        Assert.Equal((onLevel, piece.bstate.current), (node.lvl, node.thisBstate));
        Assert.True(InView(node), $"level {onLevel} is not in view");
        // The map's height and the galaxies still count every level.
        Assert.Equal(Map.Layout!.At(Map.Layout.IndexOfPosition(FiveThousandLevels.Count - 1)).Y + Map.topMargin, Map.mapContent!.Size.Y, 1);
        Assert.Equal(many.Content.Checkpoints.Length - 1, Map.allMilkypieces.Count);
    }

    [Fact]
    public void Scrolling_to_the_far_end_and_back_shows_the_right_nodes_and_the_same_ones()
    {
        using var g = Open(141);
        var first = Map.NodeOfLevel(1)!;
        var current = Map.NodeOfLevel(141)!;
        Assert.False(first.GameObject.ActiveInHierarchy);

        var (l, last) = Steps.Run("scroll to the top: the last levels are there", () =>
        {
            // To the top: the last levels are there in the same frame, not yet reached.
            Scroll.NormalizedPosition = new Vector2(0, 1);
            var l = Map.Layout!;
            Assert.True(Map.IsBuilt(l.IndexOfPosition(FiveThousandLevels.Count - 1) / l.NodesPerChunk), "the last level's chunk is not built when the view reaches it");
            var last = Map.NodeOfLevel(FiveThousandLevels.Count)!;
            Assert.True(InView(last), "the last level is not in view at the top");
            Assert.Equal((FiveThousandLevels.Count, piece.bstate.upcoming), (last.lvl, last.thisBstate));
            Assert.True(last.upcoming!.ActiveSelf);
            g.Host.Frame();
            Assert.False(current.GameObject.ActiveInHierarchy);
            Assert.InRange(Map.BuiltChunks, 1, 12);
            return (l, last);
        });

        Steps.Run("wheel notches down the map", () =>
        {
            // Wheel notches down: each chunk is there, awake, when the view reaches it.
            g.Host.Input.Pointer = Canvas.CanvasToScreen(g.Host.Runtime, new Vector2(540, 900));
            for (int i = 0; i < 40; i++)
            {
                g.Host.Input.Wheel = -1;
                g.Host.Frame();
                int k = NodeAtViewCentre();
                Assert.True(Map.IsBuilt(k / l.NodesPerChunk), $"the chunk in view after {i + 1} notches is not built");
                var node = Map.NodeAt(k);
                Assert.True(InView(node), $"node {k} at the view's centre is not drawn");
                Assert.Equal(l.LevelOfPosition(l.PositionOf(k)), node.lvl);
            }
        });

        Steps.Run("back to the bottom: the very same nodes", () =>
        {
            // Back to the bottom: the very same nodes, looking and acting as they did.
            Scroll.NormalizedPosition = Vector2.Zero;
            g.Host.Frame();
            Assert.Same(first, Map.NodeOfLevel(1));
            Assert.True(InView(first));
            Assert.Equal((1, piece.bstate.previous, true), (first.lvl, first.thisBstate, first.lvlButton!.Interactable));
            Assert.True(first.previous!.ActiveSelf && !first.current!.ActiveSelf);
            Assert.False(last.GameObject.ActiveInHierarchy);
            // Chunks built out of order are still drawn bottom first, each over the one below.
            var order = DrawOrder();
            Assert.Equal(order.Order(), order);
            Assert.True(Map.BuiltChunks < Map.chunks.Count / 20, $"{Map.BuiltChunks} of {Map.chunks.Count} chunks were built");
        });

        Steps.Run("the first node still opens its level", () =>
        {
            // And it still opens its level.
            g.Host.Click(first.Rect);
            Assert.Equal(1, g.Store.GetInt(SaveKeys.ClickedLevel, 0));
        });
    }
}

/// <summary>The level scene of 5,000 levels reads the played board and the sizes it shows, not every level's file.</summary>
public class LevelSceneManyLevelsTests(FiveThousandLevels many) : IClassFixture<FiveThousandLevels>
{
    [Theory]
    [InlineData(1)]
    [InlineData(4321)]
    public void Opening_a_level_reads_only_that_board_and_its_camera(int onLevel)
    {
        var content = many.Fresh();
        using var g = new GameHost(seed: s =>
        {
            s.SetInt(SaveKeys.First, 1);
            s.SetInt(SaveKeys.OnLevel, onLevel);
            s.SetInt(SaveKeys.ClickedLevel, onLevel);
        });
        GameContent.Current = content;
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Frame();
        g.Host.Step(1.5); // the camera's zoom to the level's size has ended

        var levels = (BoardList)content.Levels;
        Assert.Equal([onLevel - 1], Enumerable.Range(0, levels.Count).Where(levels.IsRead));
        // Level 1's size stands in before the first board is shown.
        Assert.Equal(new[] { 0, onLevel - 1 }.Distinct(), Enumerable.Range(0, levels.Count).Where(levels.IsCameraRead));
        Assert.Equal(levels[onLevel - 1].Camera, Camera.main!.OrthographicSize, 3);
    }
}
