/*
 * Checks boards that come from outside the level list, given as a code, a file or the clipboard. A
 * board is loaded by SharedBoard.Load and handed to the level scene through the static
 * SharedBoard.Pending, which has to be set before the scene loads and is emptied by it. The tests
 * follow a good board through play and back to the map, then feed bad ones to the command line,
 * the validator, the clipboard and the separate level tool, which runs as its own process. Several
 * compare the exact first line of the error, so wording and exit codes are part of what is kept.
 */
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Desktop;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Playing a board from its code or file: the level scene shows it and a win there leaves progress alone.</summary>
public class SharedBoardTests
{
    /// <summary>
    /// Two red starts, one above the other, on a 2 x 2 board. The solution joins them the long way
    /// round, (0, 1), (1, 1), (1, 0), (0, 0), and so fills all four cells; 4 is the cell count by
    /// which other tests know this board.
    /// </summary>
    static readonly BoardData Corner = Boards.Parse(new[] { "r.", "r." }, solution: new[] { (0, 1), (1, 1), (1, 0), (0, 0) });

    [Fact]
    public void A_shared_board_plays_in_the_level_scene_with_its_own_label_and_no_help_button()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        // Encoding and loading again sends the board through the same path as a code typed by a
        // player.
        SharedBoard.Pending = SharedBoard.Load(BoardCode.Encode(Corner));
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Step(1.2);
        Assert.Null(SharedBoard.Pending);                       // taken by this scene only
        Assert.Equal(4, g.Board.allGrids.Count);
        Assert.Equal(SharedBoard.Label, LevelLoader.instance!.levelText!.Value);
        Assert.False(gameManager.instance!.howToPlayButton!.ActiveSelf);   // it would come back to the level list
    }

    /// <summary>
    /// The ways out of a shared board. EscBeforeWin skips the drawing altogether, so it leaves an
    /// unsolved board with one hint used.
    /// </summary>
    public enum Leave { MapButtonAfterWin, EscAfterWin, EscBeforeWin }

    /// <summary>
    /// A returning player's save (a level left for the map in an earlier run), then a run that plays a shared
    /// board: a hint, a win, a replay by R, a second win, and the way out. No saved key changes and no
    /// analytics line is written, from the start of the run to the map it ends on.
    /// </summary>
    [Theory]
    [InlineData(Leave.MapButtonAfterWin)]
    [InlineData(Leave.EscAfterWin)]
    [InlineData(Leave.EscBeforeWin)]
    public void Winning_and_leaving_a_shared_board_change_no_saved_key_and_write_no_analytics(Leave leave)
    {
        // One store serves both runs, so the second starts from what the first left behind.
        var store = new MemoryStore();
        var saved = Steps.Run("an earlier level leaves the saved keys", () =>
        {
            // The saved hint count is 1 so that it differs from the 3 a shared board starts with;
            // a mix-up of the two would show.
            using (var earlier = new GameHost(store: store, seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 7); s.SetInt(SaveKeys.Hint, 1); }))
            {
                earlier.OpenLevel(3);
                earlier.Host.TapKey(Key.Escape);                   // back to the map through the transition
                earlier.Host.Step(3.0);
            }
            // A copy, not a view: compared with the live store, a changed key would only be
            // compared with itself.
            return store.Values.ToDictionary(p => p.Key, p => p.Value);
        });

        using var g = new GameHost(store: store);
        var sink = new Analytics.MemoryAnalyticsSink();
        // The sink is in place before the shared scene loads, so whatever that scene writes lands
        // in it.
        Analytics.AnalyticsSettings.Sink = sink;
        var hud = Steps.Run("the shared board opens with hints of its own", () =>
        {
            SharedBoard.Pending = SharedBoard.Load(BoardCode.Encode(Corner));
            g.Host.LoadScene(Scenes.Scenes.Level);
            g.Host.Step(1.2);
            var hud = canvasManager.instance!;
            Assert.Equal("3", hud.hintCountText!.Value);            // its own hints, not the saved one
            // Using a hint takes the board's own count from 3 to 2; the saved count is compared at
            // the end with all other keys.
            g.Host.TapKey(Key.H);
            Assert.Equal("2", hud.hintCountText.Value);
            return hud;
        });

        Steps.Run("win, retry and win again", () =>
        {
            if (leave != Leave.EscBeforeWin)
            {
                // Listed in the order of Corner's solution, since Draw follows the cells as given.
                var cells = g.Cells((0, 1), (1, 1), (1, 0), (0, 0));
                g.Draw(cells);
                g.Host.Step(2.6);
                var panel = hud.WinPanelParent!.GetComponentInChildren<winPanel>()!;
                Assert.True(hud.WinPanelParent.ActiveSelf);
                // Retry and the map only.
                Assert.Equal("Map", Assert.Single(panel.GameObject.GetComponentsInChildren<Engine.UI.Button>()).GameObject.Name);
                // The retry button belongs to the hud and not to the panel, which is why the panel
                // itself holds only the Map button.
                Assert.True(hud.retryButton!.Interactable);
                g.Host.TapKey(Key.R);
                g.Host.Step(1.0);
                Assert.False(hud.WinPanelParent.ActiveSelf);
                // The same cell objects are drawn again, so a replay clears the board in place and
                // does not build a new one.
                g.Draw(cells);
                g.Host.Step(2.6);
                Assert.True(hud.WinPanelParent.ActiveSelf);
                if (leave == Leave.MapButtonAfterWin) g.Host.Click(panel.playB.GetComponent<Engine.UI.RectTransform>()!);
            }
        });

        Steps.Run("leaving changes no saved key and writes no analytics", () =>
        {
            // After the Map button the way out is already under way; the other two cases leave by
            // Esc here, with or without a win.
            if (leave != Leave.MapButtonAfterWin) g.Host.TapKey(Key.Escape);
            g.Host.Step(3.0);
            Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
            // Sorted by key, because a dictionary promises no order. As "key=value" text, a
            // failure names the key that changed, appeared or went missing.
            Assert.Equal(saved.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"), store.Values.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));
            Assert.Empty(sink.Lines);
            Assert.DoesNotContain(g.Host.Log.Lines, l => l.Text.Contains("Send Event"));
        });
    }

    [Fact]
    public void The_level_scene_opened_afterwards_plays_the_saved_level_again()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        // Pending is filled directly here: the scene takes any board, whether or not it came
        // through Load.
        SharedBoard.Pending = Corner;
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Step(0.5);
        g.OpenLevel(1);
        Assert.Equal("# 1", LevelLoader.instance!.levelText!.Value);
        // Level 1 has 9 cells, so a count other than 4 shows that the shared board did not stay
        // for the next level.
        Assert.NotEqual(4, g.Board.allGrids.Count);
    }

    /// <summary>
    /// Command lines and how the first error line begins. The missing file ends in "cannot be read:
    /// " because the system's own words follow. In the last row the code is bad too, yet the clash
    /// with --scene is what gets reported.
    /// </summary>
    public static TheoryData<string[], string> BadPlays() => new()
    {
        { new[] { "--play", "SLAQAAAwbad" }, "starline: --play: board code: is damaged or cut short (copy the whole code again)" },
        { new[] { "--play", "no-such-board.json" }, "starline: --play: no-such-board.json: cannot be read: " },
        { new[] { "--play", BoardCode.Encode(new BoardData { Camera = 3, Cells = Corner.Cells }) }, "starline: --play: board code: \"solution\": is missing" },
        { new[] { "--play", "SLx", "--scene", "1" }, "starline: --play opens the level scene: it cannot be given with --scene" },
    };

    [Theory]
    [MemberData(nameof(BadPlays))]
    public void A_bad_code_or_file_to_play_is_a_bad_command_line(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Exit code 2 marks a bad command line. Pending must stay empty, or the next level scene
        // would open a board that was refused.
        Assert.Equal(2, Program.Run(args, stdout, stderr));
        Assert.StartsWith(message, stderr.ToString().Split('\n')[0]);
        Assert.Null(SharedBoard.Pending);
    }

    /// <summary>
    /// A copy of b with the camera or the solution replaced; null keeps b's own. An empty list is
    /// not null, so it does replace the solution, which is how a board without one is made. The
    /// cells are shared with b, not copied.
    /// </summary>
    static BoardData Like(BoardData b, float? camera = null, List<(int X, int Y)>? solution = null) =>
        new() { Camera = camera ?? b.Camera, Cells = b.Cells, Solution = solution ?? b.Solution };

    /// <summary>Boards that read but that `validate` refuses, as codes; the last was made by hand (no encoder writes one).</summary>
    public static TheoryData<string, string> Unplayable() => new()
    {
        { BoardCode.Encode(Like(Corner, camera: 0.8f)), "\"camera\": camera 0.8 is too small to show the board" },
        { BoardCode.Encode(Like(Corner, solution: new())), "\"solution\": is missing" },
        { BoardCode.Encode(Like(Corner, solution: Corner.Solution.Take(3).ToList())), "\"solution\": " },
        { BoardCode.Encode(Like(Corner, solution: new() { (1, 1), (1, 0), (0, 0), (0, 1) })), "solution step 0: (1, 1) is not a start cell" },
        { "SL080000R1GW13YP040R0A14KQ", "a split cell's two halves must have different colours" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void Decode_play_and_validate_refuse_the_same_boards_with_the_same_line(string code, string fault)
    {
        // The validator's message is the yardstick: the command line, the tool's decode and, with
        // another prefix, its validate must all repeat it.
        var e = Assert.Throws<BoardFileException>(() => BoardValidator.Decode(code));
        Assert.StartsWith("board code: ", e.Message);
        Assert.Contains(fault, e.Message);

        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--play", code }, new StringWriter(), stderr));
        Assert.Equal("starline: --play: " + e.Message, stderr.ToString().Split('\n')[0]);

        var decode = Tool("decode", code);
        // The level tool reports a refused board with exit code 1, whereas --play above ends with
        // 2.
        Assert.Equal(1, decode.Exit);
        Assert.Equal(e.Message, decode.Err.Trim());

        // The same board as a content file: validate stops at it with that fault.
        if (code.StartsWith("SL080000")) return;   // the file format cannot even hold it
        var dir = Directory.CreateTempSubdirectory("starline-validate-");
        try
        {
            var file = Path.Combine(dir.FullName, "levels", "001.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // BoardCode.Decode only reads the code and does not judge the board, so a board that
            // the validator refuses can still be written to a file.
            File.WriteAllText(file, BoardFile.Write(BoardCode.Decode(code)));
            var validate = Tool("validate", "--content", dir.FullName);
            Assert.Equal(1, validate.Exit);
            // Cutting "board code" off the front leaves ": " and the fault, so the file's path
            // takes its place and the rest must match to the letter.
            Assert.Equal(file + e.Message["board code".Length..], validate.Err.Split('\n')[0]);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void The_generator_fails_when_it_makes_fewer_boards_than_asked()
    {
        var dir = Directory.CreateTempSubdirectory("starline-generate-");
        try
        {
            // With this size and seed no board is made at all, and falling short of the count has
            // to end in a failing exit code, not only in a message.
            var run = Tool("generate", "--size", "2x2", "--count", "2", "--seed", "1", "--out", dir.FullName);
            Assert.Equal(1, run.Exit);
            Assert.Contains("made 0 of the 2 boards asked for", run.Err);
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>Runs the level tool built beside the tests (same configuration).</summary>
    static (int Exit, string Out, string Err) Tool(params string[] args)
    {
        // The test output folder is named after the framework and its parent after the
        // configuration: for bin/Release/net10.0 this gives Release, so tool and tests come from
        // the same kind of build.
        var config = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var dll = Path.Combine(RepoPaths.Root, "tools", "Levels", "bin", config, "net10.0", "Levels.dll");
        Assert.True(File.Exists(dll), $"{dll} is not built (build Starline.slnx first)");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // Stderr is read in the background while stdout is read to its end. Reading them one after
        // the other could block for good once the tool fills the pipe that is not being read.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// Names with a slash are used as paths as they stand; "fifo" and "big" tell the test to make
    /// such a file first.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "/tmp", "is a folder, not a board file" },
        { "/dev/zero", "is empty, or not a plain file (a device or a pipe)" },
        { "fifo", "is empty, or not a plain file (a device or a pipe)" },
        { "big", "larger than a board file may be (1048576 bytes)" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_folder_device_pipe_or_file_over_1_MiB_is_refused_unread_with_one_line(string what, string fault)
    {
        // The device and folder paths are tried on Linux only; elsewhere these rows pass without
        // checking anything.
        if (!OperatingSystem.IsLinux() && what.StartsWith('/')) return;
        var dir = Directory.CreateTempSubdirectory("starline-play-");
        try
        {
            string path = what;
            if (what == "fifo")
            {
                if (OperatingSystem.IsWindows()) return;
                path = Path.Combine(dir.FullName, "board.json");
                // Nothing ever writes to this pipe, so a plain read of it would wait without end.
                System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
            }
            if (what == "big")
            {
                path = Path.Combine(dir.FullName, "board.json");
                // The spaces alone make 1 << 20 = 1048576 bytes, exactly the limit; the 13
                // characters around them push the file over it.
                File.WriteAllText(path, "{\"cells\": [" + new string(' ', 1 << 20) + "]}");
            }
            var stderr = new StringWriter();
            // Run on another thread so that the wait below can give up after 10 s even if the call
            // never returns.
            var run = Task.Run(() => Program.Run(new[] { "--play", path }, new StringWriter(), stderr));
            Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))));   // a pipe would hang the read
            Assert.Equal(2, await run);
            var line = stderr.ToString().Split('\n')[0];
            Assert.StartsWith($"starline: --play: {path}: ", line);
            Assert.EndsWith(fault, line);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Theory]
    [InlineData(" {0}\n")]
    [InlineData("\n{0}  ")]
    [InlineData("\t{0}\r\n")]
    public void A_code_with_spaces_or_a_line_break_around_it_is_read_as_a_code(string around)
    {
        var code = BoardCode.Encode(Corner);
        // Load must tell a code from a file path despite the blanks, and decode it without them.
        var board = SharedBoard.Load(string.Format(System.Globalization.CultureInfo.InvariantCulture, around, code));
        Assert.Equal(Corner.Solution, board.Solution);
    }

    [Theory]
    [InlineData("code", true, null)]
    [InlineData("first version", true, null)]
    [InlineData("nothing", false, "copy a board code")]
    [InlineData("damaged", false, "is damaged or cut short")]
    [InlineData("unplayable", false, "\"solution\": is missing")]
    public void Ctrl_V_on_the_map_plays_the_code_on_the_clipboard_or_says_why_not(string what, bool plays, string? note)
    {
        // The player is at level 4, so the map is an ordinary one; the clipboard is replaced
        // before it loads.
        using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 4); });
        Steps.Run($"Ctrl+V on the map with {what} on the clipboard", () =>
        {
            var clipboard = new RecordingClipboard();
            g.Host.Runtime.Services.Clipboard = clipboard;
            string good = BoardCode.Encode(Corner);
            // "damaged" loses its last two characters, which breaks the code itself; the default
            // case is a whole code whose board has no solution, so it decodes and is refused only
            // afterwards.
            var text = what switch
            {
                "code" => "  " + good + "\n",
                "first version" => "SLAQAAAwOCqwX____1AgkGXyNi_Q",   // level 1, from the first version's encoder
                "nothing" => null,
                "damaged" => good[..^2],
                _ => BoardCode.Encode(Like(Corner, solution: new())),
            };
            // For "nothing" the clipboard is left as it was created, with no text ever set.
            if (text != null) clipboard.SetText(text);
            g.Host.LoadScene(Scenes.Scenes.Map);
            g.Host.Step(1.0);
            g.Host.TapKey(Key.V, KeyMods.Control);
            g.Host.Step(2.0);
        });
        // Used only when the map stays; after a change to the level scene it may be null.
        var ui = UIManager.instance;
        if (plays)
        {
            Steps.Run("the level scene plays the shared board", () =>
            {
                Assert.Equal(Scenes.Scenes.Level, SceneManager.ActiveSceneIndex);
                Assert.Equal(SharedBoard.Label, LevelLoader.instance!.levelText!.Value);
                Assert.True(canvasManager.instance!.Shared);
                Assert.Equal(what == "code" ? 4 : 9, g.Board.allGrids.Count);   // level 1 has 9 cells
            });
            return;
        }
        Steps.Run("the map stays and its panel says why the code does not play", () =>
        {
            Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
            Assert.True(ui!.dotLockPanel!.ActiveSelf);
            Assert.StartsWith(Map.PasteCode.Title, ui.details!.Value);
            Assert.Contains(note!, ui.details.Value);
            // A refused code leaves nothing behind for the next level scene to pick up.
            Assert.Null(SharedBoard.Pending);
        });
    }

    [Fact]
    public void A_board_file_plays_as_its_code_does()
    {
        // Load takes a path as well as a code. Level 42 is read from its file, encoded and read
        // again; the cells are compared by number and the solution step by step.
        var path = Path.Combine(RepoPaths.Content, "levels", "042.json");
        var fromFile = SharedBoard.Load(path);
        var fromCode = SharedBoard.Load(BoardCode.Encode(fromFile));
        Assert.Equal(fromFile.Cells.Count, fromCode.Cells.Count);
        Assert.Equal(fromFile.Solution, fromCode.Solution);
    }
}
