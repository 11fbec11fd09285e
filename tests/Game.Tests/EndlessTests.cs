/*
 * Plays the endless scene in a headless game with keys and clicks, and checks the screen, the
 * save, the log, the clipboard and the analytics events. Open loads the scene with the picker
 * showing; playing from it starts a board on a worker, WaitForBoard steps frames until it is
 * there, and Win draws its solution and waits for the panel. The tests reach the scene through the
 * static EndlessPlay.instance, so Play works only while that scene is loaded. The last test needs
 * no scene: it checks how two stores open on one folder merge their counts.
 */
using System.Diagnostics;
using System.Text.Json;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.Analytics;
using Starline.Game.App;
using Starline.Game.Endless;
using Starline.Game.Progression;
using Starline.Game.Settings;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Endless boards: the picker, the board made on a worker, its code, the win panel and what a win saves.</summary>
public class EndlessTests
{
    static GameHost Open(MemoryAnalyticsSink? sink = null)
    {
        var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        // The sink is static, so it is set on each opening, to null when the test gives none;
        // otherwise one from an earlier test could stay in place. It is set before the scene loads
        // so that events sent from the start are caught.
        AnalyticsSettings.Sink = sink;
        g.Host.LoadScene(Scenes.Scenes.Endless);
        g.Host.Step(0.5);
        return g;
    }

    /// <summary>
    /// The instance is null outside the endless scene, as the end of the keyboard test checks, so
    /// this must not be used after leaving it.
    /// </summary>
    static EndlessPlay Play => EndlessPlay.instance!;

    /// <summary>Steps frames until the board being made is on screen, then lets it grow in.</summary>
    static EndlessBoard WaitForBoard(GameHost g)
    {
        // The limit is in real time because the worker runs in real time, while the game's own
        // clock moves only when frames are stepped. The short sleep leaves the worker room to run.
        // If a board was made ahead and is already shown, the loop ends at once.
        var clock = Stopwatch.StartNew();
        while (Play.IsMaking && clock.Elapsed.TotalSeconds < 60) { Thread.Sleep(1); g.Host.Frame(); }
        Assert.False(Play.IsMaking, "the board took over a minute to make");
        g.Host.Step(1.0);
        return Play.Current!;
    }

    static void Win(GameHost g, EndlessBoard board)
    {
        // Draws the recorded solution as one line through its cells in order. The panel is
        // expected after 2.1 seconds, and 0.6 more are stepped before the caller presses anything
        // on it.
        g.Draw(board.Spec.Solution.Select(p => g.Cell(p.X, p.Y)).ToArray());
        g.Host.Step(2.1);
        Assert.True(canvasManager.instance!.EndlessWinPanelParent!.ActiveSelf);
        g.Host.Step(0.6);
    }

    static (int W, int H) Size(EndlessBoard b)
    {
        var (minX, minY, maxX, maxY) = b.Spec.Bounds;
        return (maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>
    /// Takes only the lines sent to the publisher kit and reads the event name from each, in the
    /// order the sink gives them.
    /// </summary>
    static IEnumerable<string> Events(MemoryAnalyticsSink sink) =>
        sink.Of(AnalyticsKits.PublisherName).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!);

    [Fact]
    public void Played_from_the_keyboard_a_board_is_made_shown_with_its_code_won_and_followed_by_another()
    {
        var sink = new MemoryAnalyticsSink();
        using var g = Open(sink);
        var clipboard = new RecordingClipboard();
        g.Host.Runtime.Services.Clipboard = clipboard;
        var picker = Play.picker;
        Assert.True(picker.IsOpen);
        // A copy, not the live dictionary, so the last steps can tell which keys the whole session
        // changed.
        var before = new Dictionary<string, int>(((MemoryStore)g.Store).Values);

        // The worker waits until the test lets it go, so the card's timing is seen frame by frame.
        using var gate = new ManualResetEventSlim();
        var make = Play.maker;
        // Wraps the real maker, so the boards are genuine and only their start is held back.
        // Waiting on the stop token lets a cancelled making end instead of hanging on the gate.
        // This has to be in place before Enter starts the first board.
        Play.maker = (w, h, grade, seed, stop) => { gate.Wait(stop); return make(w, h, grade, seed, stop); };

        var board = Steps.Run("pick a small easy board and see the card while it is made", () =>
        {
            // Width 7 -> 5 (and no lower), height 9 -> 6, Medium -> Easy, then Enter.
            foreach (var k in new[] { Key.Left, Key.Left, Key.Left, Key.Down, Key.Left, Key.Left, Key.Left, Key.Down, Key.Left, Key.Enter })
                g.Host.TapKey(k);
            Assert.False(picker.IsOpen);
            Assert.True(Play.IsMaking);
            Assert.False(Play.making.ActiveSelf);                   // not in the frame of the deal itself
            g.Host.Frame();
            Assert.True(Play.making.ActiveSelf);                    // the frame after the deal shows the card
            g.Host.Frames(3);
            Assert.True(Play.making.ActiveSelf);
            // The gate stays open from here on, so later boards, those made ahead included, are
            // not held.
            gate.Set();
            var board = WaitForBoard(g);
            Assert.False(Play.making.ActiveSelf);
            Assert.Equal((5, 6), Size(board));
            Assert.Equal(Puzzle.EndlessGrade.Easy, board.Grade);
            Assert.Equal(1, Puzzle.Solver.Solve(board.Spec, new Puzzle.SolverOptions { Cap = 2 }).Count);
            return board;
        });

        string code = Steps.Run("the code is logged and copied with C", () =>
        {
            // The code is the board's, in the log at info level, and goes on the clipboard with C.
            string code = Play.Code!;
            // The code shown must be the encoding of the board on screen; the log line and the
            // clipboard are then compared with this same string.
            Assert.Equal(Puzzle.BoardCode.Encode(board.Spec), code);
            Assert.Contains(g.Host.Log.Lines, l => l.Level == LogLevel.Information && l.Text == EndlessPlay.LogPrefix + code);
            g.Host.TapKey(Key.C);
            Assert.Equal(new[] { code }, clipboard.Texts);
            Assert.Equal("Copied", Play.copyLabel.Value);
            return code;
        });

        Steps.Run("a hint and a win", () =>
        {
            // A hint comes out of the player's count, as in a level.
            g.Host.TapKey(Key.H);
            Assert.Equal(2, g.Store.GetInt(SaveKeys.Hint));

            Win(g, board);
            Assert.Equal(1, g.Store.GetInt(SaveKeys.EndlessWon));
            // Exactly one start and one win, in that order; events of other names are filtered out
            // first. The next check makes sure an endless win is not also reported as a level.
            Assert.Equal(new[] { EndlessReports.StartEvent, EndlessReports.WinEvent }, Events(sink).Where(e => e.StartsWith("endless", StringComparison.Ordinal)));
            Assert.DoesNotContain(Events(sink), e => e.StartsWith("level", StringComparison.Ordinal));
        });

        var next = Steps.Run("Next deals another board of the same settings", () =>
        {
            // Next: another board of the same settings, with its own code.
            g.Host.TapKey(Key.Enter);
            g.Host.Step(1.0);
            var next = WaitForBoard(g);
            Assert.Equal((5, 6), Size(next));
            Assert.NotEqual(code, Play.Code);
            Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
            return next;
        });

        Steps.Run("Retry plays the same board again", () =>
        {
            // Retry: the same board again, line cleared.
            Win(g, next);
            // Read before R is pressed, so that it can show Retry kept the board and did not deal
            // a new one.
            string nextCode = Play.Code!;
            g.Host.TapKey(Key.R);
            g.Host.Step(1.0);
            Assert.False(canvasManager.instance!.EndlessWinPanelParent!.ActiveSelf);
            Assert.Equal(nextCode, Play.Code);
            Assert.Empty(g.Line);
            Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
            // The win on the first board and the win on this one both count.
            Assert.Equal(2, g.Store.GetInt(SaveKeys.EndlessWon));
        });

        Steps.Run("only the endless keys moved and every board had a seed of its own", () =>
        {
            // Saved progress moved only in the endless keys (and the hint spent); the counter was raised
            // for every board begun, those made ahead included, so each board has a seed of its own.
            var changed = ((MemoryStore)g.Store).Values.Where(kv => !before.TryGetValue(kv.Key, out var v) || v != kv.Value).Select(kv => kv.Key).Order();
            // A key counts as changed if it is new or its value differs from the copy taken at the
            // start. Both sides are sorted, so only the set of keys matters.
            Assert.Equal(new[] { SaveKeys.Hint, SaveKeys.EndlessCounter, SaveKeys.EndlessWon }.Order(), changed);
            // The counter is the number of seeds handed out, so the seeds used are those for 0 up
            // to the counter less one: a counter of 3 means SeedFor(0), SeedFor(1) and SeedFor(2).
            // Boards made ahead may raise it past the boards played, so the test asks only that
            // both seeds are among them.
            var dealt = Enumerable.Range(0, g.Store.GetInt(SaveKeys.EndlessCounter)).Select(Puzzle.EndlessBoards.SeedFor).ToList();
            Assert.NotEqual(board.Seed, next.Seed);
            Assert.Contains(board.Seed, dealt);
            Assert.Contains(next.Seed, dealt);
        });

        Steps.Run("Esc on the panel goes back to the map", () =>
        {
            // Esc on the panel: back to the map.
            Win(g, next);
            g.Host.TapKey(Key.Escape);
            g.Host.Step(2.0);
            Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
            Assert.Null(EndlessPlay.instance);                      // a level's Next must not deal endless boards
        });
    }

    [Fact]
    public void Played_by_mouse_the_picker_s_buttons_set_the_board_and_New_opens_the_picker_again()
    {
        using var g = Open();
        var clipboard = new RecordingClipboard();
        g.Host.Runtime.Services.Clipboard = clipboard;
        RectTransform Widget(string path) => g.Host.Runtime.FindObject(path)!.GetComponent<RectTransform>()!;
        // Button names such as Up and Down repeat in several rows, so a button is looked up by its
        // row first.
        Button Find(Transform root, string row, string name) =>
            root.Find(row)!.Find(name)!.GameObject.GetComponent<Button>()!;
        var card = Play.picker.Transform.Find("Card")!;
        void Click(string row, string name) => g.Host.Click(Find(card, row, name).GameObject.GetComponent<RectTransform>()!);

        Click("Row Width", "Up");                               // 7 -> 8
        Click("Row Height", "Down");                            // 9 -> 8
        Click("Row Grade", "Up");                               // Medium -> Hard
        // The labels are checked before Play is clicked, so a wrong click shows up here and not as
        // a board of the wrong size.
        Assert.Equal("8", Play.picker.widthValue.Value);
        Assert.Equal("Hard", Play.picker.gradeValue.Value);
        Click("Row Play", "Play");
        var board = WaitForBoard(g);
        Assert.Equal((8, 8), Size(board));
        Assert.Equal(Puzzle.EndlessGrade.Hard, board.Grade);

        g.Host.Click(Play.copyButton.GameObject.GetComponent<RectTransform>()!);
        Assert.Equal(new[] { Play.Code! }, clipboard.Texts);

        // New opens the picker on the settings last played; the board waits behind it.
        g.Host.Click(Widget("NewBoard"));
        Assert.True(Play.picker.IsOpen);
        // The height was 9 when the scene opened and was clicked down to 8, so an 8 here shows
        // that the picker kept the last settings and did not go back to its defaults.
        Assert.Equal("8", Play.picker.heightValue.Value);
        Assert.Equal(gameManager.gState.UI, gameManager.instance!.gameState);
    }

    [Fact]
    public void The_map_s_menu_opens_the_endless_boards_by_keyboard_and_by_mouse()
    {
        foreach (bool byMouse in new[] { false, true })
        {
            // Each pass builds a new game, so the mouse pass starts from the same save and the
            // same menu position as the keyboard pass.
            using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.DFirst, 1); s.SetInt(SaveKeys.OnLevel, 3); });
            g.Host.LoadScene(Scenes.Scenes.Map);
            g.Host.Step(2.0);
            g.Host.TapKey(Key.S);
            g.Host.Step(0.6);
            Assert.True(SettingsScreen.IsOpen);
            if (byMouse) g.Host.Click(SettingsScreen.Current!.endless.GameObject.GetComponent<RectTransform>()!);
            else foreach (var k in new[] { Key.Up, Key.Up, Key.Up, Key.Enter }) g.Host.TapKey(k);   // from Music round past Done and Quit
            g.Host.Step(2.0);
            Assert.Equal(Scenes.Scenes.Endless, SceneManager.ActiveSceneIndex);
            Assert.True(Play.picker.IsOpen);
        }
    }

    [Fact]
    public void Two_copies_on_one_save_never_lower_the_endless_counter_or_the_boards_won()
    {
        // A new name for each run keeps parallel or repeated runs from sharing a save folder.
        string dir = Path.Combine(Path.GetTempPath(), "starline-endless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var hub = new LogHub();
            // Both stores are open before either writes, so b does not start out with the values a
            // saves.
            using (var a = SqliteStore.Open(dir, hub, ProgressKeys.MergeRules))
            using (var b = SqliteStore.Open(dir, hub, ProgressKeys.MergeRules))
            {
                a.SetInt(SaveKeys.EndlessCounter, 7);
                a.SetInt(SaveKeys.EndlessWon, 3);
                a.Flush();
                // b writes lower numbers after a has flushed 7 and 3. The merge rules must keep
                // the higher value of each, where a plain last write would leave 2 and 1.
                b.SetInt(SaveKeys.EndlessCounter, 2);
                b.SetInt(SaveKeys.EndlessWon, 1);
                b.Flush();
                // After its flush b itself must read the merged 7, not the 2 it set, or it could
                // hand out seeds that the other copy has used.
                Assert.Equal(7, b.GetInt(SaveKeys.EndlessCounter));
            }
            // Opened once both stores are closed, so it shows what reached the disk. It is
            // declared inside the try, so it is closed before the folder is deleted.
            using var again = SqliteStore.Open(dir, hub, ProgressKeys.MergeRules);
            Assert.Equal((7, 3), (again.GetInt(SaveKeys.EndlessCounter), again.GetInt(SaveKeys.EndlessWon)));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
