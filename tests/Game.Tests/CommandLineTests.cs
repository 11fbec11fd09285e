/*
 * Checks how the command line is read, how Program.Run answers it, and how the game behaves as a
 * separate process. CommandLineTests works in process and passes StringWriters for both output
 * streams, so status and text are compared without a window. GameProcessTests launches
 * Starline.dll through dotnet on a data folder of its own, then reads its console output, log and
 * save. Its tests take WindowLock before they start the game and hold it until they return. xUnit
 * builds a new instance for each test, so each gets a fresh folder, which Dispose deletes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game;
using Starline.Game.Desktop;
using Starline.Testing;

namespace Starline.Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// What the parser gives back when --data-dir is absent. It is only compared as text here and
    /// never opened.
    /// </summary>
    const string DefaultDir = "/default/starline";

    static ParsedCommandLine Parse(params string[] args) => CommandLine.Parse(args, DefaultDir);

    [Fact]
    public void No_flags_start_scene_0_in_the_default_folder_until_the_window_closes()
    {
        var p = Parse();
        Assert.Null(p.Error);
        Assert.False(p.Help);
        // The nulls stand for no frame limit, no screenshot and no font, in the order the test
        // below fills them.
        Assert.Equal(new LaunchOptions(DefaultDir, 0, null, null, null), p.Options);
    }

    [Fact]
    public void Every_flag_is_read_and_paths_are_made_absolute()
    {
        // The font must be a real file, because a missing one is refused; GetTempFileName creates
        // it. The folder and the screenshot are only turned into full paths. The name Shot.PNG
        // shows that the extension is accepted in capitals.
        var font = Path.GetTempFileName();
        try
        {
            var p = Parse("--data-dir", "saves", "--scene", "3", "--frames", "5", "--screenshot", "out/Shot.PNG", "--font", font, "--verbose", "--stats");
            Assert.Null(p.Error);
            Assert.Equal(new LaunchOptions(Path.GetFullPath("saves"), 3, 5, Path.GetFullPath("out/Shot.PNG"), Path.GetFullPath(font), true, null, true), p.Options);
        }
        finally { File.Delete(font); }
    }

    /// <summary>
    /// The expected message comes first and the arguments follow it. A value that starts with two
    /// dashes is taken as the next option, so "--data-dir --frames 3" lacks a value, while "-3" is
    /// read as a value and refused as a number. 99999999999 is refused because it exceeds the
    /// largest 32-bit integer, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '--frames=5'", "--frames=5")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--data-dir needs a value", "--data-dir", "--frames", "3")]
    [InlineData("--frames must be a whole number above 0, not '0'", "--frames", "0")]
    [InlineData("--frames must be a whole number above 0, not '-3'", "--frames", "-3")]
    [InlineData("--frames must be a whole number above 0, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames must be a whole number above 0, not ' 5'", "--frames", " 5")]
    [InlineData("--frames must be a whole number above 0, not 'ten'", "--frames", "ten")]
    [InlineData("--frames must be a whole number above 0, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--scene must be a scene number (0 or more), not '-1'", "--scene", "-1")]
    [InlineData("--scene must be a scene number (0 or more), not 'map'", "--scene", "map")]
    [InlineData("--frames is given more than once", "--frames", "3", "--frames", "4")]
    [InlineData("--verbose is given more than once", "--verbose", "--verbose")]
    [InlineData("unexpected argument 'yes'", "--verbose", "yes")]
    [InlineData("--stats is given more than once", "--stats", "--stats")]
    [InlineData("--screenshot must name a .png file, not 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot must name a .png file, not 'shot'", "--screenshot", "shot")]
    [InlineData("--font file '/no/such/font.ttf' does not exist", "--font", "/no/such/font.ttf")]
    public void Bad_command_lines_name_what_is_wrong(string error, params string[] args)
    {
        var p = Parse(args);
        Assert.Equal(error, p.Error);
        Assert.Null(p.Options);
        Assert.False(p.Help);
    }

    /// <summary>
    /// The third case has a bad value ahead of --help, so the parser can't stop at the first error
    /// it meets.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "ten", "--help")]
    public void Help_wins_over_everything_else(params string[] args)
    {
        var p = Parse(args);
        Assert.True(p.Help);
        Assert.Null(p.Error);
    }

    [Fact]
    public void The_scenes_the_command_line_accepts_are_the_registered_ones()
    {
        using var host = new HeadlessHost();
        Scenes.Scenes.RegisterAll(host.Runtime.Scenes);
        // Both sides are sorted, so only the set of scenes counts and not the order in which they
        // are registered.
        Assert.Equal(host.Runtime.Scenes.Registered.Order(), Scenes.Scenes.All.Order());
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_refused_before_the_data_folder_is_made()
    {
        // The random name makes sure that the folder doesn't exist beforehand, so its absence at
        // the end shows that the refused start did not make it.
        var dir = Path.Combine(Path.GetTempPath(), "starline-cli-" + Guid.NewGuid().ToString("N"));
        var stderr = new StringWriter();
        // 99 is a well-formed scene number that Parse accepts; it is refused only when checked
        // against the scenes of the game.
        Assert.Equal(2, Program.Run(new[] { "--data-dir", dir, "--scene", "99" }, new StringWriter(), stderr));
        Assert.StartsWith("starline: --scene 99 is not a scene of this game (scenes: 0, 1, 2, 3, 4, 5, 6)", stderr.ToString());
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void The_first_scene_must_be_registered()
    {
        // Listed out of order on purpose: the message must show them sorted, as 0, 1.
        var registered = new[] { 1, 0 };
        Assert.Null(CommandLine.CheckScene(Parse("--scene", "1").Options!, registered));
        Assert.Equal("--scene 7 is not a scene of this game (scenes: 0, 1)", CommandLine.CheckScene(Parse("--scene", "7").Options!, registered));
    }

    [Theory]
    [InlineData(0, new[] { "--help" })]
    [InlineData(2, new[] { "--frames", "0" })]
    [InlineData(2, new[] { "--nope" })]
    public void Help_exits_0_and_a_bad_command_line_exits_2_before_opening_anything(int status, string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(status, Program.Run(args, stdout, stderr));
        // Help goes to standard output alone. An error goes to standard error alone, with the
        // reason on its first line and the usage from the second.
        if (status == 0)
        {
            Assert.StartsWith("Usage: starline", stdout.ToString());
            Assert.Equal("", stderr.ToString());
        }
        else
        {
            var lines = stderr.ToString().Split('\n');
            Assert.StartsWith("starline: ", lines[0]);
            Assert.StartsWith("Usage: starline", lines[1]);
            Assert.Equal("", stdout.ToString());
        }
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--frames", "ten", "--version")]
    public void Version_prints_the_builds_version_and_exits_0(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(args, stdout, stderr));
        // The pattern has no end anchor, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", App.GameVersion.Text);
        Assert.Equal($"Starline {App.GameVersion.Text}", stdout.ToString().TrimEnd());
        Assert.Equal("", stderr.ToString());
    }
}

/// <summary>The game as a process in a real window: its log and how it ends.</summary>
[Collection(RealWindowCollection.Name)]
public class GameProcessTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "starline-process-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Process.Kill would end the game at once without letting it react, so the signal is sent
    /// through libc, where 0 means that it was sent.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
    const int SIGTERM = 15;

    /// <summary>Starts the game on a fresh data folder; a first launch opens level 1, whose zoom logs each step.</summary>
    Process Start(params string[] extra)
    {
        // The game's assembly is expected beside the test assembly. ArgumentList passes each
        // argument whole, so paths with spaces need no quoting.
        var game = Path.Combine(AppContext.BaseDirectory, "Starline.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { game, "--data-dir", dir }.Concat(extra)) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    string LogFile => Path.Combine(dir, "starline.log");

    [DisplayFact]
    public void A_termination_request_closes_the_game_as_the_close_button_does()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var _ = WindowLock.Acquire();
        using var game = Start();
        // Reading starts before the wait, so a full pipe can't block the game while the test polls
        // the log.
        var stderr = game.StandardError.ReadToEndAsync();
        // Wait until the level is on screen and zooming (the zoom logs each of its steps).
        var until = DateTime.UtcNow.AddSeconds(60);
        // The log may not exist yet in the first rounds, so that is tested before it is read.
        while (!(File.Exists(LogFile) && ReadShared(LogFile).Contains("[debug] mmmmmm")))
        {
            // Once the process has ended its error stream closes, so the pending read finishes and
            // Result gives the whole text.
            if (game.HasExited) Assert.Fail("the game ended by itself: " + stderr.Result);
            Assert.True(DateTime.UtcNow < until, "the level never opened");
            Thread.Sleep(50);
        }
        Assert.Equal(0, kill(game.Id, SIGTERM));
        Assert.True(game.WaitForExit(30_000), "the game did not end after SIGTERM");
        // Status 0 shows that the game handled the signal itself; a process ended by SIGTERM would
        // report 143, which is 128 + 15.
        Assert.Equal(0, game.ExitCode);

        // What the first launch saved is in the file, and the save opens cleanly again.
        using (var store = SqliteStore.Open(dir, new LogHub()))
            Assert.Equal(1, store.GetInt("_FIRST"));

        // Every line has a time; the debug lines are in the file but not on the console.
        var stamp = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(debug|info|warn|error)\] ");
        var fileLines = ReadShared(LogFile).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(fileLines, l => Assert.Matches(stamp, l));
        // Console lines that start with "WARNING: " or "INFO: " don't carry the log's time stamp,
        // so they are set aside before the format is checked.
        var consoleLines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("WARNING: ") && !l.StartsWith("INFO: ")).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(consoleLines);
        Assert.All(consoleLines, l => Assert.Matches(stamp, l));
        Assert.DoesNotContain(consoleLines, l => l.Contains("[debug]"));
    }

    [DisplayFact]
    public void With_verbose_the_console_shows_the_debug_lines_too()
    {
        using var _ = WindowLock.Acquire();
        using var game = Start("--frames", "30", "--verbose");
        // Blocks until the game closes the stream, which it does by itself after 30 frames, so the
        // wait below is short.
        var stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("[debug] mmmmmm", stderr);
    }

    [DisplayFact]
    public void With_stats_the_log_tells_the_frame_timings()
    {
        using var _ = WindowLock.Acquire();
        using var game = Start("--frames", "30", "--stats");
        var stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));
        Assert.Equal(0, game.ExitCode);
        // Only the frame count is fixed; timings differ from run to run. The pattern admits digits
        // and points alone, so a decimal comma would fail.
        Assert.Matches(@"Frame stats: 30 frames in [0-9.]+ s \([0-9.]+ per second\), [0-9]+ drawn; frame median [0-9.]+ ms, 99% [0-9.]+ ms, longest [0-9.]+ ms", stderr);
    }

    static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so the reader must share write and
        // delete access or the open can fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    public void Dispose()
    {
        // A test that returns before starting the game leaves no folder to delete.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }
}
