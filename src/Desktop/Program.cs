using System.Text;
using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Puzzle;

namespace Starline.Game.Desktop;

/// <summary>Start-up: flags, data folder, log, saved state, scenes, then the window.</summary>
public static class Program
{
    /// <summary>Set to any value to log how long the first frame took to appear.</summary>
    public const string StartupTimingVariable = "STARLINE_STARTUP_TIMING";
    const long MaxLogBytes = 1 << 20;

    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        return args is [ArtSeed.BakeFlag, var seed] ? ArtSeed.Bake(seed, Console.Out, Console.Error) : Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// Runs the game; returns the process exit status (0 ok, 1 failed, 2 bad command line). It opens its
    /// window and closes it at the end, or runs in <paramref name="window"/> (a test process's), leaving it open.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, DesktopWindow? window = null)
    {
        StartWarmUp();
        var parsed = CommandLine.Parse(args, () => DataFolder.DefaultDataDir() ?? "");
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

        // --play: the board is read and checked now, so a bad code or file is a bad command line.
        int startScene = options.Scene;
        BoardData? played = null;
        if (options.Play != null)
        {
            try { played = Scenes.SharedBoard.Load(options.Play); }
            catch (BoardFileException e) { return BadCommandLine("--play: " + e.Message, stderr); }
            startScene = Scenes.Scenes.Level;
        }

        if (SqliteStore.PathProblem(options.DataDir) is string pathProblem)
        {
            stderr.WriteLine($"starline: {pathProblem}");
            return 1;
        }

        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"starline: cannot create the data folder '{options.DataDir}': {e.Message}");
            return 1;
        }

        // The window is asked for first, on this thread, and everything else is made beside it on a
        // worker while it opens: the log, the picture cache, the content, the saved state, the host, and
        // the host's first scene.
        var making = Task.Run(() => Session.Make(options, played, startScene, stderr));
        // Where it cannot open, the host's run says why, in the log, once the log is made.
        DesktopWindow? own = null;
        if (window == null)
        {
            try { window = own = DesktopWindow.Open(DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight, DesktopHostOptions.DefaultTitle); }
            catch (WindowUnavailableException) { }
        }
        using var closing = own;
        Session session;
        try { session = making.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            stderr.WriteLine($"starline: the game could not start: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        using (session)
        {
            try
            {
                bool ok = session.Host.Run(startScene, window);
                WindowSettings.Save(session.Store, session.Host.Placement);
                return ok ? 0 : 1;
            }
            catch (Exception e) when (e is WindowUnavailableException or Puzzle.ContentException or SaveFileRefusedException)
            {
                // A bad content file, a save file that is another program's, or no display: one clear line
                // (on standard error and in the log file).
                session.Log.Write(LogLevel.Error, e.Message);
                FatalNotice.Show(e.Message, session.Host, window, options.Frames == null, session.Log);
                return 1;
            }
            catch (Exception e)
            {
                // Anything else that stops the game (the first frame that cannot be made, say) is one line
                // too; the log file keeps where it came from.
                var line = $"The game stopped: {e.GetType().Name}: {e.Message}";
                session.Log.Write(LogLevel.Error, line);
                session.Log.Write(LogLevel.Debug, e.ToString());
                FatalNotice.Show(line, session.Host, window, options.Frames == null, session.Log);
                return 1;
            }
        }
    }

    /// <summary>What a run is made of besides the window: its log, saved state and host (whose runtime owns its pictures).</summary>
    sealed class Session : IDisposable
    {
        public required LogHub Log { get; init; }
        public required PendingStore Store { get; init; }
        public required DesktopHost Host { get; init; }
        StreamWriter? logFile;
        IDisposable? export;

        /// <summary>Makes everything but the window; on a worker, while the window opens.</summary>
        public static Session Make(LaunchOptions options, BoardData? played, int startScene, TextWriter stderr)
        {
            var log = new LogHub();
            // The console shows the game's debug lines only when asked; the log file keeps them all.
            log.Add(new TextLogSink(stderr, options.Verbose ? LogLevel.Debug : LogLevel.Information, name: "standard error"));
            var logFile = OpenLogFile(options.DataDir, stderr);
            if (logFile != null) log.Add(new TextLogSink(logFile, name: "the log file"));
            log.Write(LogLevel.Information, $"Starline {App.GameVersion.Text} starting");
            // The run's pictures, read from and kept in its picture cache; its runtime disposes them.
            var pictures = new Art.PictureSet(Art.ArtCache.ForDataFolder(options.DataDir, log, ArtSeed.Folder));

            // Everything that does not need the window runs on worker threads while the window opens: the
            // icon, the content (read and checked; then the sounds synthesised, when there is a sound
            // device to play them) and the saved state. The host builds the first scene on a worker too,
            // once they are ready; a bad content file or a refused save file then stops start-up with its
            // one line once the window is open.
            var icons = Task.Run(() => WindowIcons(pictures, log));
            var content = Task.Run(() => Scenes.GameContent.Load(Scenes.GameContent.DefaultDirectory));
            var store = new PendingStore(Task.Run(() => (IKeyValueStore)SqliteStore.Open(options.DataDir, log, App.ProgressKeys.MergeRules)));
            var host = new DesktopHost(new DesktopHostOptions
            {
                DataDir = options.DataDir,
                Store = store,
                Log = log,
                FrameLimit = options.Frames,
                ScreenshotPath = options.Screenshot,
                FontPath = options.Font,
                FontCache = new FontCache(Path.Combine(options.DataDir, Art.ArtCache.FolderName), ArtSeed.Folder, log),
                Stats = options.Stats,
                MakeIcons = () => icons.Result,
                BeforeFirstScene = () =>
                {
                    Scenes.GameContent.Current = content.GetAwaiter().GetResult();
                    store.Wait();
                },
                ReportFirstFrame = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StartupTimingVariable)),
                Placement = () => PlacementOf(store),
            });
            host.Runtime.Services.SystemLanguage = SystemLanguage.Detect();
            Art.PictureSet.Current = host.Runtime.Own(pictures);
            // Without a sound device nothing is played, and the sounds are not made at all.
            _ = content.ContinueWith(t =>
            {
                try { if (host.HasSound) t.Result.Sounds.SynthesiseAll(); }
                catch (Exception e) { log.Write(LogLevel.Warning, $"The sounds could not be made ({e.GetType().Name}: {e.Message}); some may be silent"); }
            }, TaskContinuationOptions.OnlyOnRanToCompletion);
            Analytics.AnalyticsSettings.DataDir = options.DataDir;
            // Beside the local files, an export where one is configured (and the environment leaves the statistics on).
            var export = Analytics.AnalyticsSettings.OffByEnvironment ? null : OtlpExport.Create(Environment.GetEnvironmentVariable(OtlpExport.EndpointVariable), log);
            Analytics.AnalyticsSettings.Export = export;
            Scenes.SharedBoard.Pending = played;
            Scenes.Scenes.RegisterAll(host.Runtime.Scenes);
            // Where there is no display the host's run says so; its workers are not started for nothing.
            if (Display.WhyNoWindow() == null) host.Start(startScene);
            // The host's runtime is the window thread's (its run makes it current there): this worker lets it go.
            host.Runtime.LeaveCurrent();
            return new Session { Log = log, Store = store, Host = host, logFile = logFile, export = export };
        }

        public void Dispose()
        {
            Host.Dispose();
            // What the export holds is sent before the log closes.
            export?.Dispose();
            Store.Dispose();
            // Lines written after this (a worker ending late) go nowhere rather than to a closed file.
            Log.Dispose();
            // A log file that could not be written (a full disk) still holds the lines it failed on.
            try { logFile?.Dispose(); }
            catch (IOException) { }
        }
    }

    /// <summary>The window's icons; none (the system's own) when they cannot be drawn, which is logged.</summary>
    static PixelImage[] WindowIcons(Art.PictureSet pictures, LogHub log)
    {
        try { return Art.IconArt.WindowIcons(pictures); }
        catch (Exception e)
        {
            log.Write(LogLevel.Warning, $"The window's icons could not be drawn ({e.GetType().Name}: {e.Message})");
            return [];
        }
    }

    /// <summary>
    /// From the very start, beside the rest of start-up, one thread of its own: probes the display (a
    /// connection to the window system, kept open; the host asks for the answer before it opens the
    /// window), reads the local time zone (the first log line's timestamp needs it; reading it costs a few
    /// milliseconds) and starts the thread pool (the same), so the main thread reaches the window sooner.
    /// Nothing is made by it, so a run that stops at a bad flag loses nothing.
    /// </summary>
    static void StartWarmUp()
    {
        new Thread(() =>
        {
            // Whatever fails here fails again where start-up asks for it, and is reported there.
            try
            {
                ThreadPool.UnsafeQueueUserWorkItem(_ => { }, null);
                Display.WhyNoWindow();
                _ = TimeZoneInfo.Local;
            }
            catch (Exception) { }
        })
        { IsBackground = true, Name = "start-up warm-up" }.Start();
    }

    /// <summary>The saved window placement; none when the save is refused (that is reported before the first scene).</summary>
    static WindowPlacement? PlacementOf(PendingStore store)
    {
        try { return WindowSettings.Load(store); }
        catch (SaveFileRefusedException) { return null; }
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
