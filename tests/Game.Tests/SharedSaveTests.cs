using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Desktop;
using Starline.Game.Emoji;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Two copies of the game on one save file, each played as a player plays it, and start-up on a file that is not a save.</summary>
[Collection(RealWindowCollection.Name)]
public class SharedSaveTests
{
    sealed class Folder : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "starline-shared-" + Guid.NewGuid().ToString("N"));
        public readonly LogCapture Log = new();
        public readonly LogHub Hub = new();
        public Folder() => Hub.Add(Log);
        public SqliteStore Open() => SqliteStore.Open(Dir, Hub, ProgressKeys.MergeRules);
        public void Dispose() { if (Directory.Exists(Dir)) Directory.Delete(Dir, true); }
    }

    /// <summary>Wins the open level with its recorded solution and goes on to the next one from the win panel.</summary>
    static void WinAndGoOn(GameHost g, int level)
    {
        Assert.Equal(level, LevelLoader.instance!.currentLevel);
        g.Draw(GameContent.Current.Levels[level - 1].Solution.Select(p => g.Cell(p.X, p.Y)).ToArray());
        g.Host.Step(2.1);
        var hud = canvasManager.instance!;
        if (hud.WonWinPanelParent!.ActiveSelf)
        {
            g.Host.Step(1.2);
            g.Host.Click(hud.WonEmojiPanel!.selectButton.GetComponent<RectTransform>()!);
        }
        g.Host.Step(3.0);
        g.Host.TapKey(Key.Enter);
        g.Host.Step(1.5);
    }

    static (int OnLevel, int SliderMax, int SliderVal, int Emoji13) Progress(IKeyValueStore s) =>
        (s.GetInt(SaveKeys.OnLevel), s.GetInt(SaveKeys.SliderMax), s.GetInt(SaveKeys.SliderVal), s.GetInt(SaveKeys.Numbered(SaveKeys.BuyPrefix, 13)));

    [Fact]
    public void A_copy_that_fell_behind_wins_a_level_and_uses_the_shop_without_lowering_the_other_copy_s_progress()
    {
        using var f = new Folder();
        using (var seed = f.Open())
        {
            // A player at level 39, as the map left the save.
            seed.SetInt(SaveKeys.First, 1);
            seed.SetInt(SaveKeys.DFirst, 1);
            seed.SetInt(SaveKeys.OnLevel, 39);
            seed.SetInt(SaveKeys.SliderMax, 20);
            seed.SetInt(SaveKeys.SliderVal, 18);
        }
        using var storeA = f.Open();
        using var storeB = f.Open(); // the second copy starts at 39 too

        var afterA = Steps.Run("copy A wins 39 and 40", () =>
        {
            // Copy A wins 39 and 40: the galaxy ends, its bar starts again, and the emoji of level 40 unlocks.
            using (var a = new GameHost(store: storeA))
            {
                a.OpenLevel(39);
                WinAndGoOn(a, 39);
                WinAndGoOn(a, 40);
            }
            var afterA = Progress(storeA);
            Assert.Equal(41, afterA.OnLevel);
            Assert.Equal(1, afterA.Emoji13);
            return afterA;
        });

        Steps.Run("copy B, behind, wins 39 and takes an emoji off in the shop", () =>
        {
            // Copy B wins 39 and goes on to 40, then opens the shop and takes an emoji off.
            using (var b = new GameHost(store: storeB))
            {
                b.OpenLevel(39);
                WinAndGoOn(b, 39);
                Assert.Equal(41, storeB.GetInt(SaveKeys.OnLevel)); // the level reached is the saved one
                using (var meanwhile = f.Open()) Assert.Equal(afterA, Progress(meanwhile));

                b.Host.LoadScene(Scenes.Scenes.Map);
                b.Host.Step(0.5);
                b.Host.Click(GameObject.Find("EmojiTab")!.GetComponent<RectTransform>()!);
                b.Host.Step(0.6);
                var grid = new List<gridEmoji>();
                b.Host.Runtime.FindAll(grid);
                b.Host.Click(Assert.Single(grid).allEmojis[1].GetComponent<RectTransform>()!);
                b.Host.Step(0.5);
            }
        });

        Steps.Run("the save keeps A's progress and B's own choice", () =>
        {
            using var saved = f.Open();
            Assert.Equal(afterA, Progress(saved));
            Assert.Equal(0, saved.GetInt(SaveKeys.Numbered(SaveKeys.EquipPrefix, 1), -1)); // B's own choice is kept
            Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Warning);
        });
    }

    /// <summary>The refusal is reported once the window is open, so this runs the game in the test process's window.</summary>
    [DisplayFact]
    public void Start_up_on_another_program_s_database_stops_with_one_line_and_leaves_it_untouched()
    {
        using var f = new Folder();
        Directory.CreateDirectory(f.Dir);
        var path = Path.Combine(f.Dir, SqliteStore.FileName);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE contacts (name TEXT); INSERT INTO contacts VALUES ('Ada')";
            cmd.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(path);
        var stderr = new StringWriter();
        var shot = Path.Combine(f.Dir, "shot.png");

        // On the window's own thread, under the lock, as every in-process window run: the window stays
        // open for the window tests after this one, and draws only on the thread that opened it.
        int status = -1;
        using (WindowLock.Acquire())
            WindowThread.Run(() => status = Program.Run(["--data-dir", f.Dir, "--frames", "3", "--screenshot", shot], new StringWriter(), stderr, WindowThread.Window));
        Assert.Equal(1, status);

        // The player, who may have no console, sees the reason in the window: its title in yellow on the dark card.
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0, "the failure was not shown in the window");
            var corner = Raylib_cs.Raylib.GetImageColor(image, 2, 2);
            Assert.Equal((18, 16, 40), (corner.R, corner.G, corner.B));
            bool title = false;
            for (int y = 0; y < image.Height && !title; y += 2)
                for (int x = 0; x < image.Width && !title; x += 2)
                    title = Raylib_cs.Raylib.GetImageColor(image, x, y) is { R: > 200, G: > 180, B: < 140 };
            Assert.True(title, "no title drawn on the failure card");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }

        var error = Assert.Single(stderr.ToString().Split('\n'), l => l.Contains(path));
        Assert.Contains("another program (it holds table contacts)", error);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + "-wal"));
    }
}
