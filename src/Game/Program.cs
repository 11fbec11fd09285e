using System.Text;
using Starline.Engine;
using Starline.Engine.Desktop;

namespace Starline.Game;

/// <summary>Start-up: flags, data folder, log, saved state, scenes, then the window.</summary>
public static class Program
{
    /// <summary>Set to any value to log how long the first frame took to appear.</summary>
    public const string StartupTimingVariable = "STARLINE_STARTUP_TIMING";
    const long MaxLogBytes = 1 << 20;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game; returns the process exit status (0 ok, 1 failed, 2 bad command line).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args, DataFolder.DefaultDataDir() ?? "");
        if (parsed.Help) { stdout.WriteLine(CommandLine.Usage); return 0; }
        if (parsed.Version) { stdout.WriteLine($"Starline {App.GameVersion.Text}"); return 0; }
        if (parsed.Error != null) return BadCommandLine(parsed.Error, stderr);
        var options = parsed.Options!;
        // Every flag is checked before anything is created.
        if (CommandLine.CheckScene(options, Scenes.Scenes.All) is string sceneError) return BadCommandLine(sceneError, stderr);
        if (options.DataDir.Length == 0)
        {
            stderr.WriteLine("starline: this account has no per-user data folder (no home folder); choose one with --data-dir DIR");
            return 1;
        }

        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"starline: cannot create the data folder '{options.DataDir}': {e.Message}");
            return 1;
        }

        var log = new LogHub();
        // The console shows the game's debug lines only when asked; the log file keeps them all.
        log.Add(new TextLogSink(stderr, options.Verbose ? LogLevel.Debug : LogLevel.Information));
        using var logFile = OpenLogFile(options.DataDir, stderr);
        if (logFile != null) log.Add(new TextLogSink(logFile));
        log.Write(LogLevel.Information, $"Starline {App.GameVersion.Text} starting");

        Analytics.AnalyticsSettings.DataDir = options.DataDir;

        // The window icon is drawn on a worker thread while the content loads.
        var icons = Task.Run(Art.IconArt.WindowIcons);
        // Content is read and checked before the window opens, so a bad file stops start-up with one
        // clear line; the sounds are synthesised on a worker thread while the window opens.
        try { Scenes.GameContent.Current = Scenes.GameContent.Load(Scenes.GameContent.DefaultDirectory); }
        catch (Scenes.ContentException e)
        {
            log.Write(LogLevel.Error, e.Message);
            return 1;
        }
        var sounds = Scenes.GameContent.Current.Sounds;
        _ = Task.Run(() => sounds.Clips);

        using var store = OpenStore(options.DataDir, log);
        if (store is null) return 1;
        using var host = new DesktopHost(new DesktopHostOptions
        {
            DataDir = options.DataDir,
            Store = store,
            Log = log,
            FrameLimit = options.Frames,
            ScreenshotPath = options.Screenshot,
            FontPath = options.Font,
            Stats = options.Stats,
            Icons = icons.Result,
            ReportFirstFrame = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StartupTimingVariable)),
        });
        try
        {
            Scenes.Scenes.RegisterAll(host.Runtime.Scenes);
            return host.Run(options.Scene) ? 0 : 1;
        }
        catch (Exception e) when (e is WindowUnavailableException or Scenes.ContentException)
        {
            // A bad content file or no display: one clear line (on standard error and in the log file).
            log.Write(LogLevel.Error, e.Message);
            return 1;
        }
    }

    /// <summary>The saved state, or null (with the one line logged) when the file is another program's.</summary>
    static SqliteStore? OpenStore(string dataDir, LogHub log)
    {
        try { return SqliteStore.Open(dataDir, log, App.ProgressKeys.MergeRules); }
        catch (SaveFileRefusedException e)
        {
            log.Write(LogLevel.Error, e.Message);
            return null;
        }
    }

    static int BadCommandLine(string error, TextWriter stderr)
    {
        stderr.WriteLine($"starline: {error}");
        stderr.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary>Appends to starline.log in the data folder, starting afresh (keeping one old copy) past 1 MB.</summary>
    static StreamWriter? OpenLogFile(string dataDir, TextWriter stderr)
    {
        var path = Path.Combine(dataDir, "starline.log");
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxLogBytes) File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"starline: cannot write the log file '{path}': {e.Message}");
            return null;
        }
    }
}
