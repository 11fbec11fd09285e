using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Runs the engine in a desktop window. The runtime exists from construction, so the caller can
/// register scenes; <see cref="Run"/> opens the window, loops (delta measured, runtime frame, audio,
/// draw) until the window is closed or the frame limit is reached, and closes it again, so a process
/// may run hosts one after another. Esc belongs to the game: only the window's close button ends the loop,
/// and a request to end the process (SIGTERM, as a desktop logout sends) is taken as that button.
/// F11 or Alt+Enter toggles full screen. The host keeps the frame rate itself and polls the system's events every
/// millisecond while it waits, so a click shorter than a frame is still seen.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    readonly DesktopHostOptions options;
    readonly RaylibInput input = new();
    readonly OpeningAudio audio;
    readonly PreparedLevels prepared = new();
    readonly PosixSignalRegistration? terminate;
    volatile bool closeAsked;
    bool ran, disposed;
    bool fullScreen;
    int savedWidth, savedHeight;
    Vector2 savedPosition;

    public DesktopHost(DesktopHostOptions options)
    {
        this.options = options;
        Mark("host");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens beside the window rather than before it is asked for.
        audio = RaylibAudio.OpenInBackground(options.Log, () => Mark("sound device"));
        Runtime = new Runtime(new RuntimeServices
        {
            InputSource = options.Input ?? input,
            Store = options.Store,
            Audio = audio,
            Clock = new SystemClock(),
            Random = new SeededRandom(unchecked((int)DateTime.UtcNow.Ticks)),
            Device = new FileDeviceId(options.DataDir),
            Log = options.Log,
        })
        { ScreenWidth = options.WindowWidth, ScreenHeight = options.WindowHeight };
        // Large pictures drawn on workers bring their mip levels, so showing one costs a frame little.
        Runtime.Prefetches.Drawn = prepared.Prepare;
        // Not on every system (Windows has no SIGTERM); where it is missing, the default applies.
        try { terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate); }
        catch (PlatformNotSupportedException) { }
    }

    void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestClose();
    }

    /// <summary>Ends the loop at the next frame, as the window's close button does; safe from any thread.</summary>
    public void RequestClose() => closeAsked = true;

    public Runtime Runtime { get; }

    /// <summary>
    /// Whether a sound device was found: without one the game's sounds are never heard. Waits until the
    /// device, opening on a thread of its own, is open.
    /// </summary>
    public bool HasSound => audio.HasSound;

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }
    /// <summary>Of those, the frames drawn: a frame that shows nothing new is not drawn.</summary>
    public int FramesDrawn { get; private set; }
    /// <summary>Whether the screenshot asked for was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>What <see cref="Start"/> set going: the workers that prepare the first scene while the window opens.</summary>
    sealed record Started(int Scene, Task<FontSet?> Fonts, TaskCompletionSource<FontSet> BuiltInFonts,
        BlockingCollection<PixelImage> Pictures, TaskCompletionSource<WindowPlacement?> Placement, Task FirstScene)
    {
        /// <summary>
        /// Lets the first scene's worker finish before the runtime goes; it ends at once when it was
        /// waiting for the built-in font, which a run that ended early never makes.
        /// </summary>
        public void Settle()
        {
            BuiltInFonts.TrySetCanceled();
            try { FirstScene.Wait(); } catch (AggregateException) { }
        }
    }

    Started? started;
    DesktopWindow? window;

    /// <summary>
    /// Sets the first scene's preparation going on workers (the fonts rasterised, then the scene built,
    /// its first frame run and its pictures made), from any thread, so a program that opens the window
    /// first (<see cref="DesktopWindow.Open"/>) can make its host beside it; <see cref="Run"/> does it itself
    /// when it was not done. Call it once, only when a window can be opened (<see cref="Display.WhyNoWindow"/>),
    /// and then <see cref="Run"/> with the same scene.
    /// </summary>
    public void Start(int startScene)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (started != null || ran) throw new InvalidOperationException("a desktop host starts once");
        if (!Runtime.Scenes.IsRegistered(startScene)) throw new ArgumentException($"scene {startScene} is not registered", nameof(startScene));
        started = Begin(startScene);
    }

    Started Begin(int startScene)
    {
        // While the window opens, workers rasterise the fonts and then build the first scene, run its
        // first frame and make the pictures it shows; the main thread only opens the window and uploads.
        input.Reset();
        // Pictures drawn ahead wait until the first frame is on the screen.
        Runtime.Prefetches.Hold();
        var fontsPrepared = Task.Run(() => FontSet.Prepare(FontSet.Rasterise(options.FontPath, options.FontCache)));
        // Raylib's built-in font, when no TrueType face was found, needs the window: the scene waits for it.
        var builtInFonts = new TaskCompletionSource<FontSet>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first frame's pictures, as the workers make them, for the main thread to upload meanwhile.
        var firstPictures = new BlockingCollection<PixelImage>();
        // The saved window placement, read by the worker before the scene uses the saved state.
        var placementRead = new TaskCompletionSource<WindowPlacement?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var firstScene = Task.Run(() =>
        {
            try
            {
                PrepareFirstScene(startScene, fontsPrepared, builtInFonts.Task, placementRead, image =>
                {
                    prepared.Prepare(image);
                    firstPictures.Add(image);
                });
            }
            finally
            {
                placementRead.TrySetCanceled();
                firstPictures.CompleteAdding();
            }
        });
        return new Started(startScene, fontsPrepared, builtInFonts, firstPictures, placementRead, firstScene);
    }

    /// <summary>
    /// Runs in <paramref name="window"/> (sized and titled for this host; left open), or in a window of its
    /// own that it opens and closes, loads <paramref name="startScene"/> and runs until the window is
    /// closed or the frame limit is reached. Returns false when a screenshot was asked for and could not be
    /// written. Throws <see cref="WindowUnavailableException"/> when there is no display to open a window
    /// on, and <see cref="InvalidOperationException"/> when the window given was opened on another thread.
    /// </summary>
    public bool Run(int startScene, DesktopWindow? window = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (ran) throw new InvalidOperationException("a desktop host runs once");
        if (!Runtime.Scenes.IsRegistered(startScene)) throw new ArgumentException($"scene {startScene} is not registered", nameof(startScene));
        if (started != null && started.Scene != startScene) throw new ArgumentException($"the host was started on scene {started.Scene}", nameof(startScene));
        if (window is { IsOpen: false }) throw new ObjectDisposedException(nameof(DesktopWindow), "the window given is closed");
        // A window draws only on the thread that opened it; from any other, every frame would come out black.
        if (window != null && Thread.CurrentThread != window.Thread)
            throw new InvalidOperationException("the window given belongs to another thread; run the host on the thread that opened it");
        Mark("run");
        if (Display.WhyNoWindow() is string why) throw new WindowUnavailableException($"cannot open a window: {why}");
        Mark("display probed");
        ran = true;
        // The window's thread holds the runtime (a host made on a worker left it there).
        Runtime.MakeCurrent();
        var start = started ?? Begin(startScene);
        var (fontsPrepared, builtInFonts, firstPictures, placementRead, firstScene) =
            (start.Fonts, start.BuiltInFonts, start.Pictures, start.Placement, start.FirstScene);
        using var picturesDone = firstPictures;
        FontSet? fonts = null;
        FrameRenderer? renderer = null;
        DesktopWindow? own = null;
        try
        {
            if (window != null)
            {
                // Opened by the program before the host was made, or kept by its owner from an earlier run.
                if (RL.GetScreenWidth() != options.WindowWidth || RL.GetScreenHeight() != options.WindowHeight)
                    RL.SetWindowSize(options.WindowWidth, options.WindowHeight);
                if (window.Title != options.Title) RL.SetWindowTitle(window.Title = options.Title);
            }
            else window = own = DesktopWindow.Open(options.WindowWidth, options.WindowHeight, options.Title, options.Multisample);
            this.window = window;
            SetIcons(options.MakeIcons?.Invoke() ?? options.Icons);
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(180, 320);
            RL.SetTargetFPS(0);
            fonts = fontsPrepared.GetAwaiter().GetResult();
            if (fonts != null) fonts.Upload(options.Log);
            else builtInFonts.SetResult(fonts = FontSet.BuiltIn(null, options.Log));
            Mark("fonts");
            // What stopped the worker before it read the placement (a bad content file) is thrown here.
            try { ApplyStartPlacement(placementRead.Task.GetAwaiter().GetResult()); }
            catch (TaskCanceledException) { firstScene.GetAwaiter().GetResult(); throw; }
            renderer = new FrameRenderer(fonts, prepared);
            foreach (var image in firstPictures.GetConsumingEnumerable()) renderer.Textures.Get(image);
            // What stopped the worker after it read the placement (a board file that cannot be read) is thrown here.
            firstScene.GetAwaiter().GetResult();
            Mark("first pictures uploaded");
            Runtime.MakeCurrent();
            // The window's input is read from here on: the first frame, made on the worker, saw it still.
            input.WindowReady = true;
            Loop(renderer);
        }
        finally
        {
            // A run that ends early (no window, a bad content file) waits for the first scene's worker.
            start.Settle();
            input.WindowReady = false;
            renderer?.Dispose();
            (fonts ?? (fontsPrepared.IsCompletedSuccessfully ? fontsPrepared.Result : null))?.Dispose();
            if (fullScreen && window?.IsOpen == true && RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
            own?.Dispose();
            this.window = null;
        }
        return options.ScreenshotPath == null || ScreenshotSaved;
    }

    /// <summary>
    /// On a worker, while the window opens: waits for what the caller started (content, saved state),
    /// loads the first scene at the window's likely size, runs its first frame and makes the pictures
    /// that frame shows, handing each to <paramref name="pictureMade"/>. The window's input is still
    /// until the window is open. The worker is left with no current runtime.
    /// </summary>
    void PrepareFirstScene(int startScene, Task<FontSet?> fontsPrepared, Task<FontSet> builtInFonts,
        TaskCompletionSource<WindowPlacement?> placementRead, Action<PixelImage> pictureMade)
    {
        Runtime.MakeCurrent();
        try
        {
            options.BeforeFirstScene?.Invoke();
            Mark("waited for the rest");
            // Read here, before the scene writes to the saved state: the store is used by one thread at a time.
            var saved = options.Placement?.Invoke();
            placementRead.SetResult(saved);
            var fonts = fontsPrepared.GetAwaiter().GetResult() ?? builtInFonts.GetAwaiter().GetResult();
            Runtime.Services.TextMeasurer = fonts;
            Runtime.Services.Clipboard = new RaylibClipboard();
            Runtime.Services.Window = this;
            // The size the window will most likely have: the saved one, else the asked one.
            var vp = saved is { Width: > 0, Height: > 0 } s ? Viewport.Fit(s.Width, s.Height) : Viewport.Fit(options.WindowWidth, options.WindowHeight);
            Runtime.ScreenWidth = vp.Width;
            Runtime.ScreenHeight = vp.Height;
            Runtime.Scenes.LoadImmediately(startScene);
            Mark("scene built");
            RunFrame(1f / options.TargetFps);
            Mark("first game frame");
            FrameRenderer.MakePictures(Runtime, vp, fonts, pictureMade);
            Mark("first pictures made");
        }
        finally { Runtime.LeaveCurrent(); }
    }

    /// <summary>One frame of the game: the runtime's frame, then the input and sound kept up to date.</summary>
    void RunFrame(float dt)
    {
        Runtime.Frame(dt);
        LogKeys();
        input.FrameDone();
        audio.Update();
        FramesRun++;
    }

    static readonly Key[] allKeys = Enum.GetValues<Key>();

    /// <summary>Writes each key press the frame was given, with its modifiers, to the log at debug level ("Key Z Control").</summary>
    void LogKeys()
    {
        var state = Runtime.Input;
        foreach (var k in allKeys)
            if (k != Key.None && state.GetKeyDown(k)) options.Log.Write(LogLevel.Debug, $"Key {k} {state.ModifiersOf(k)}");
    }

    /// <summary>A still screen is drawn again after this long, in case the window system lost its picture.</summary>
    const double RedrawStillAfter = 1.0;

    void Loop(FrameRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        double last = 0, next = 0, lastDrawn = double.NegativeInfinity;
        ulong lastPrint = 0;
        bool captured = false, firstFrameRun = FramesRun == 1;
        var stats = options.Stats ? new FrameStats(options.Log) : null;
        while (!input.CloseRequested && !closeAsked)
        {
            if (RL.IsWindowMinimized())
            {
                // Nothing to show: keep the game's time still and look for events now and then.
                Thread.Sleep(MinimisedPause);
                PollEvents();
                last = next = clock.Elapsed.TotalSeconds;
                lastDrawn = double.NegativeInfinity;
                continue;
            }
            KeepHabits();
            var vp = UpdateViewport();
            double now = clock.Elapsed.TotalSeconds;
            // The first frame was run while the window opened; it is drawn now.
            if (firstFrameRun) firstFrameRun = false;
            else RunFrame(FramesRun == 0 ? 1f / options.TargetFps : (float)(now - last));
            last = now;
            bool final = options.FrameLimit is int limit && FramesRun >= limit;

            // The frame is drawn when it shows something new; a still screen is left as it is.
            ulong print = renderer.Prepare(Runtime, vp);
            if (FramesRun == 1) Mark("first frame gathered");
            bool draw = !options.DrawOnlyChanges || print != lastPrint || final || now - lastDrawn >= RedrawStillAfter;
            double drawStart = clock.Elapsed.TotalSeconds, presentStart = 0, presentEnd = 0;
            if (draw)
            {
                RL.BeginDrawing();
                renderer.Draw(Runtime);
                if (final && options.ScreenshotPath != null) { Capture(options.ScreenshotPath); captured = true; }
                presentStart = clock.Elapsed.TotalSeconds;
                RL.EndDrawing(); // presents the frame and polls events once
                presentEnd = clock.Elapsed.TotalSeconds;
                input.Collect();
                lastPrint = print;
                lastDrawn = now;
                FramesDrawn++;
            }
            else PollEvents();
            if (FramesRun == 1 && options.ReportFirstFrame) ReportFirstFrame();
            double end = clock.Elapsed.TotalSeconds;
            stats?.Add((end - now) * 1000, (end - drawStart) * 1000, draw, end);
            options.AfterFrame?.Invoke(FramesRun, draw, (end - now) * 1000, (presentEnd - presentStart) * 1000);
            if (final) break;
            if (FramesRun == 1) Runtime.Prefetches.Release();
            next = WaitForNextFrame(clock, next);
        }
        stats?.Flush(clock.Elapsed.TotalSeconds);
        if (options.ScreenshotPath != null && !captured)
        {
            // Closed by the player: draw the last state once more to save it.
            RL.BeginDrawing();
            renderer.Draw(Runtime, UpdateViewport());
            Capture(options.ScreenshotPath);
            RL.EndDrawing();
        }
    }

    /// <summary>Hands the icon pictures to the open window; the window library copies them.</summary>
    public static unsafe void SetIcons(IReadOnlyList<PixelImage> icons)
    {
        if (icons.Count == 0) return;
        var images = new Image[icons.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                // 0xAABBGGRR words are R, G, B, A bytes in memory on little-endian machines, as Raylib wants.
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* p = images) RL.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    static readonly TimeSpan MinimisedPause = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Waits until the next frame is due (frames are due at a steady rate; a late frame starts the next
    /// one at once without catching up), polling the system's events about every millisecond meanwhile.
    /// Returns the time the frame now starting was due.
    /// </summary>
    double WaitForNextFrame(Stopwatch clock, double due)
    {
        double period = 1.0 / FrameRate();
        double now = clock.Elapsed.TotalSeconds;
        due += period;
        if (due < now - period) due = now;
        while (now < due && !input.CloseRequested && !closeAsked)
        {
            Thread.Sleep(1);
            PollEvents();
            now = clock.Elapsed.TotalSeconds;
        }
        return due;
    }

    void PollEvents()
    {
        RL.PollInputEvents();
        input.Collect();
    }

    /// <summary>Fits the game's screen into the window and tells the runtime and the pointer about it.</summary>
    Viewport UpdateViewport()
    {
        var vp = Viewport.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
        // A minimised window keeps the last size, so the camera never divides by zero.
        if (vp.IsEmpty) return vp;
        Runtime.ScreenWidth = vp.Width;
        Runtime.ScreenHeight = vp.Height;
        input.Viewport = vp;
        return vp;
    }

    void ToggleFullScreen()
    {
        if (!fullScreen)
        {
            savedWidth = RL.GetScreenWidth();
            savedHeight = RL.GetScreenHeight();
            savedPosition = RL.GetWindowPosition();
            RL.ToggleBorderlessWindowed();
            fullScreen = true;
        }
        else
        {
            RL.ToggleBorderlessWindowed();
            RL.SetWindowSize(savedWidth, savedHeight);
            RL.SetWindowPosition((int)savedPosition.X, (int)savedPosition.Y);
            fullScreen = false;
        }
    }

    /// <summary>Reads back what was drawn this frame (before it is presented) and writes it as PNG.</summary>
    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            ScreenshotSaved = RL.ExportImage(image, full);
            if (!ScreenshotSaved) options.Log.Write(LogLevel.Error, $"Could not save the screenshot to '{full}'");
        }
        finally { RL.UnloadImage(image); }
    }

    readonly List<(string Step, DateTime At)> marks = new();

    /// <summary>Notes a start-up step's time, for the first-frame report.</summary>
    void Mark(string step)
    {
        if (!options.ReportFirstFrame) return;
        // The window's thread and the first scene's worker both mark their steps.
        lock (marks) marks.Add((step, DateTime.UtcNow));
    }

    void ReportFirstFrame()
    {
        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        // The window's own steps (asked for and open, maybe before this host existed) come first.
        var all = window?.TakeMarks() ?? [];
        lock (marks) all.AddRange(marks);
        all.Sort((a, b) => a.At.CompareTo(b.At));
        if (all.Count > 0)
            options.Log.Write(LogLevel.Information, "Start-up steps after process start: " +
                string.Join(", ", all.Select(m => $"{m.Step} {(m.At - start).TotalMilliseconds:0} ms")));
        options.Log.Write(LogLevel.Information, $"First frame presented {(DateTime.UtcNow - start).TotalMilliseconds:0} ms after process start");
    }

    /// <summary>Destroys the scene objects, flushes the store and closes the sound device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (started != null && !ran)
        {
            // Started but never run: its workers finish first.
            started.Settle();
            started.Pictures.Dispose();
        }
        terminate?.Dispose();
        Runtime.Dispose();
        audio.Dispose();
        prepared.Clear();
    }
}
