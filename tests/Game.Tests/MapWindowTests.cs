using System.Numerics;
using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Map;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;
using RL = Raylib_cs.Raylib;

namespace Starline.Game.Tests;

/// <summary>The shipped map in a real window: the galaxy's sky behind, and nodes drawn in the looks of their states.</summary>
[Collection(RealWindowCollection.Name)]
public class MapWindowTests
{
    [DisplayFact]
    public void The_map_draws_its_sky_and_nodes_in_the_looks_of_their_states()
    {
        GameStatics.Reset();
        MapManager.instance = null;
        GameContent.Current = GameContent.Load(RepoPaths.Content);
        var dir = Path.Combine(Path.GetTempPath(), "starline-map-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shotPath = Path.Combine(dir, "map.png");
        var store = new MemoryStore();
        store.SetInt(SaveKeys.First, 1);
        store.SetInt(SaveKeys.OnLevel, 12);
        var log = new LogHub();
        try
        {
            Vector2 current, previous, upcoming;
            Sprite sky;
            using var windowLock = WindowLock.Acquire();
            using (var host = new DesktopHost(new DesktopHostOptions { DataDir = dir, Store = store, Log = log, FrameLimit = 40, ScreenshotPath = shotPath }))
            {
                Scenes.Scenes.RegisterAll(host.Runtime.Scenes);
                Assert.True(host.Run(Scenes.Scenes.Map));
                var rt = host.Runtime;
                var m = MapManager.instance!;
                // Just below each number, inside the disc.
                Vector2 Disc(int level) => Canvas.CanvasToScreen(rt, m.allpieces[level - 1].Rect.CanvasCenter - new Vector2(0, 42));
                current = Disc(12);
                previous = Disc(11);
                upcoming = Disc(13);
                sky = m.groundChanger!.TopImage!.Sprite!;
                Assert.Same(BGManager.instance!.spritesBG[MapManager.getBGInt(12)], sky);
            }
            var shot = RL.LoadImage(shotPath);
            try
            {
                Raylib_cs.Color At(Vector2 p) => RL.GetImageColor(shot, (int)p.X, (int)p.Y);
                var c = At(current);
                Assert.True(c.R > 185 && c.G > 185 && c.B > 185 && Math.Abs(c.R - c.B) < 40, $"the current level's disc is not bright: {c.R},{c.G},{c.B}");
                var p = At(previous);
                Assert.True(p.R > 175 && p.G > 120 && p.B < 110 && p.R > p.B + 80, $"the played level's disc is not gold: {p.R},{p.G},{p.B}");
                var u = At(upcoming);
                Assert.True(u.B > u.G && u.B > 120 && u.R < 190, $"the level not reached is not a dim violet: {u.R},{u.G},{u.B}");

                // A patch of open sky on the left edge shows the galaxy's picture (it fills the 540 x 960 screen).
                int matches = 0, tried = 0;
                for (int y = 420; y < 640; y += 20)
                {
                    var want = sky.Image.GetPixel(12, y);
                    var got = RL.GetImageColor(shot, 12, y);
                    tried++;
                    if (Math.Abs(got.R - want.r * 255) < 24 && Math.Abs(got.G - want.g * 255) < 24 && Math.Abs(got.B - want.b * 255) < 24) matches++;
                }
                Assert.True(matches >= tried - 2, $"only {matches} of {tried} sky pixels match the galaxy's picture");
            }
            finally { RL.UnloadImage(shot); }
        }
        finally
        {
            MapManager.instance = null;
            GameStatics.Reset();
            Directory.Delete(dir, true);
        }
    }
}
