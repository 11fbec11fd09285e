using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Map;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>The shipped map in a real window: the galaxy's sky behind, and nodes drawn in the looks of their states.</summary>
[Collection(RealWindowCollection.Name)]
public class MapWindowTests
{
    [DisplayFact]
    public void The_map_draws_its_sky_and_nodes_in_the_looks_of_their_states()
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.First, 1);
        store.SetInt(SaveKeys.OnLevel, 12);
        Vector2 current = default, previous = default, upcoming = default;
        Sprite sky = null!;
        using var window = new GameWindow(GameContent.Load(RepoPaths.Content), store, Scenes.Scenes.Map, frames: 40, inspect: rt =>
        {
            var m = MapManager.instance!;
            // Just below each number, inside the disc.
            Vector2 Disc(int level) => Canvas.CanvasToScreen(rt, m.allpieces[level - 1].Rect.CanvasCenter - new Vector2(0, 42));
            current = Disc(12);
            previous = Disc(11);
            upcoming = Disc(13);
            sky = m.groundChanger!.TopImage!.Sprite!;
            Assert.Same(BGManager.instance!.spritesBG[MapManager.getBGInt(12)], sky);
        });

        var c = window.At(current);
        Assert.True(c.r > 0.73f && c.g > 0.73f && c.b > 0.73f && MathF.Abs(c.r - c.b) < 0.16f, $"the current level's disc is not bright: {c}");
        var p = window.At(previous);
        Assert.True(p.r > 0.69f && p.g > 0.47f && p.b < 0.43f && p.r > p.b + 0.31f, $"the played level's disc is not gold: {p}");
        var u = window.At(upcoming);
        Assert.True(u.b > u.g && u.b > 0.47f && u.r < 0.75f, $"the level not reached is not a dim violet: {u}");

        // A patch of open sky on the left edge shows the galaxy's picture (it fills the 540 x 960 screen).
        int matches = 0, tried = 0;
        for (int y = 420; y < 640; y += 20)
        {
            var want = sky.Image.GetPixel(12, y);
            var got = window.At(new Vector2(12, y));
            tried++;
            if (MathF.Abs(got.r - want.r) < 0.095f && MathF.Abs(got.g - want.g) < 0.095f && MathF.Abs(got.b - want.b) < 0.095f) matches++;
        }
        Assert.True(matches >= tried - 2, $"only {matches} of {tried} sky pixels match the galaxy's picture");
    }
}
