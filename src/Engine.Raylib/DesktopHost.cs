using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Runs the engine in a desktop window. The runtime exists from construction, so the caller can
/// register scenes; <see cref="Run"/> opens the window, loops (delta measured, runtime frame, audio,
/// draw) until the window is closed or the frame limit is reached, and closes it again, so a process
/// may run hosts one after another. Esc belongs to the game: only the window's close button ends the loop.
/// F11 toggles full screen.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly DesktopHostOptions options;
    readonly RaylibInput input = new();
    readonly IAudioBackend audio;
    bool ran, disposed;
    bool fullScreen;
    int savedWidth, savedHeight;
    Vector2 savedPosition;

    public DesktopHost(DesktopHostOptions options)
    {
        this.options = options;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        audio = RaylibAudio.Open(options.Log);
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
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Keeps the window open between runs of hosts in one process (test processes run many): opening
    /// the window library's window again after closing it does not always succeed on every system.
    /// </summary>
    public static bool KeepWindowBetweenRuns { get; set; }
    static bool windowOpen;
    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }
    /// <summary>Whether the screenshot asked for was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>
    /// Opens the window, loads <paramref name="startScene"/> and runs until the window is closed or the
    /// frame limit is reached. Returns false when a screenshot was asked for and could not be written.
    /// Throws <see cref="WindowUnavailableException"/> when there is no display to open a window on.
    /// </summary>
    public bool Run(int startScene)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (ran) throw new InvalidOperationException("a desktop host runs once");
        if (!Runtime.Scenes.IsRegistered(startScene)) throw new ArgumentException($"scene {startScene} is not registered", nameof(startScene));
        if (Display.WhyNoWindow() is string why) throw new WindowUnavailableException($"cannot open a window: {why}");
        ran = true;

        if (windowOpen)
        {
            RL.SetWindowSize(options.WindowWidth, options.WindowHeight);
            RL.SetWindowTitle(options.Title);
        }
        else
        {
            RL.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
            RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
            if (!RL.IsWindowReady()) throw new WindowUnavailableException("cannot open a window: the window system refused it");
            windowOpen = true;
        }
        FontSet? fonts = null;
        FrameRenderer? renderer = null;
        try
        {
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(180, 320);
            RL.SetTargetFPS(options.TargetFps);
            fonts = FontSet.Load(options.FontPath, options.Log);
            Runtime.Services.TextMeasurer = fonts;
            Runtime.Services.Clipboard = new RaylibClipboard();
            renderer = new FrameRenderer(fonts);
            Runtime.MakeCurrent();
            UpdateViewport();
            Runtime.Scenes.LoadImmediately(startScene);
            Loop(renderer);
        }
        finally
        {
            renderer?.Dispose();
            fonts?.Dispose();
            if (fullScreen && RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
            if (!KeepWindowBetweenRuns)
            {
                RL.CloseWindow();
                windowOpen = false;
            }
        }
        return options.ScreenshotPath == null || ScreenshotSaved;
    }

    void Loop(FrameRenderer renderer)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool captured = false;
        while (!RL.WindowShouldClose())
        {
            if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
            var vp = UpdateViewport();
            double now = clock.Elapsed.TotalSeconds;
            float dt = FramesRun == 0 ? 1f / options.TargetFps : (float)(now - last);
            last = now;

            Runtime.Frame(dt);
            audio.Update();
            FramesRun++;
            bool final = options.FrameLimit is int limit && FramesRun >= limit;

            RL.BeginDrawing();
            renderer.Draw(Runtime, vp);
            if (final && options.ScreenshotPath != null) { Capture(options.ScreenshotPath); captured = true; }
            RL.EndDrawing();
            if (FramesRun == 1 && options.ReportFirstFrame) ReportFirstFrame();
            if (final) break;
        }
        if (options.ScreenshotPath != null && !captured)
        {
            // Closed by the player: draw the last state once more to save it.
            RL.BeginDrawing();
            renderer.Draw(Runtime, UpdateViewport());
            Capture(options.ScreenshotPath);
            RL.EndDrawing();
        }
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

    void ReportFirstFrame()
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        options.Log.Write(LogLevel.Information, $"First frame presented {since.TotalMilliseconds:0} ms after process start");
    }

    /// <summary>Destroys the scene objects, flushes the store and closes the sound device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Dispose();
        audio.Dispose();
    }
}
