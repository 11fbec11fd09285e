using System.Diagnostics;
using Starline.Engine;
using Starline.Game.Desktop;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>
/// The game as a process where start-up meets trouble: content it cannot read, a data folder it can never
/// save in, a full disk. It stops with one line and status 1, or plays on with one warning; it never
/// crashes nor runs a blank window.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class StartupFailureTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("starline-startup-failure-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Runs the game program in <paramref name="appDir"/> to its end; its status and the lines it wrote on standard error.</summary>
    static (int Status, string[] Lines) Run(string appDir, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(appDir, "Starline.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "the game did not end");
        // Lines of the system's libraries (the software renderer's "WARNING: ...") are not the game's.
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("WARNING: ") && !l.StartsWith("INFO: ")).ToArray();
        return (game.ExitCode, lines);
    }

    static string[] Problems(string[] lines) => lines.Where(l => l.Contains("[warn]") || l.Contains("[error]") || l.StartsWith("starline: ") || l.Contains("Exception")).ToArray();

    /// <summary>The game's program beside a copy of its content, for a test to damage.</summary>
    string CopyOfTheGame()
    {
        var app = Path.Combine(dir, "app");
        Directory.CreateDirectory(app);
        foreach (var f in Directory.EnumerateFiles(AppContext.BaseDirectory)) File.Copy(f, Path.Combine(app, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(AppContext.BaseDirectory))
        {
            var name = Path.GetFileName(d);
            if (name != "content") Directory.CreateSymbolicLink(Path.Combine(app, name), d);
        }
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(app, "content"));
        return app;
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [DisplayFact]
    public void A_board_file_that_cannot_be_read_when_the_first_scene_is_built_stops_the_game_with_its_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        var app = CopyOfTheGame();
        var board = Path.Combine(app, "content", "levels", "001.json");
        File.WriteAllText(board, "{\"cells\": [");
        // The level scene reads its board on the first scene's worker, after the window placement is read.
        using var _ = WindowLock.Acquire();
        var (status, lines) = Run(app, "--data-dir", Path.Combine(dir, "data"), "--scene", "1", "--frames", "30");
        Assert.True(status == 1, $"status {status}: " + string.Join("\n", lines));
        var line = Assert.Single(Problems(lines));
        Assert.Contains($"[error] {board}: ", line);
    }

    [Fact]
    public void A_data_folder_whose_path_is_too_long_for_a_save_stops_the_game_with_one_line_before_anything_is_made()
    {
        // Five folders of 99 letters: over 500 characters, each name well within the system's limit.
        var data = Path.Combine(dir, string.Join('/', Enumerable.Repeat(new string('d', 99), 5)));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(1, Program.Run(["--data-dir", data, "--frames", "1"], stdout, stderr));
        var line = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("starline: the data folder's path is too long to keep a save in (", line);
        Assert.False(Directory.Exists(Path.Combine(dir, new string('d', 99))), "nothing is made");
    }

    [DisplayFact]
    public void On_a_full_disk_the_saved_progress_is_played_with_one_warning()
    {
        // A disk of its own, filled up: a small memory file system, which only root may mount.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return;
        var disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        if (!Sh("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", disk)) return;
        try
        {
            var data = Path.Combine(disk, "data");
            using (var store = SqliteStore.Open(data, new LogHub()))
                ArtSeed.Returning(store, 39);
            // The log file is there from an earlier run, and the disk has no room left for anything.
            File.WriteAllText(Path.Combine(data, "starline.log"), "");
            try
            {
                using var fill = File.OpenWrite(Path.Combine(disk, "fill"));
                var block = new byte[4096];
                while (true) fill.Write(block);
            }
            catch (IOException) { }

            using var _ = WindowLock.Acquire();
            var (status, lines) = Run(AppContext.BaseDirectory, "--data-dir", data, "--frames", "30");
            Assert.True(status == 0, $"status {status}: " + string.Join("\n", lines));
            var warning = Assert.Single(Problems(lines));
            Assert.Contains("[warn] The saved state at ", warning);
            Assert.Contains("can be read but not written", warning);
            Assert.Contains("playing with its progress", warning);
        }
        finally { Sh("umount", disk); }
    }

    static bool Sh(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
