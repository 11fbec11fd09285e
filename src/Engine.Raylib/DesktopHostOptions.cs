namespace Starline.Engine.Desktop;

/// <summary>What the desktop host needs from its caller.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Folder for the device id and other per-user files; must exist.</summary>
    public required string DataDir { get; init; }
    /// <summary>The saved state; the caller owns and disposes it, the host flushes it on exit.</summary>
    public required IKeyValueStore Store { get; init; }
    public required LogHub Log { get; init; }

    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const string DefaultTitle = "Starline";

    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    public string Title { get; init; } = DefaultTitle;
    /// <summary>Runs this many frames, then exits; null runs until the window is closed.</summary>
    public int? FrameLimit { get; init; }
    /// <summary>Saves the last drawn frame (the whole window) to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>The window's icon in one or more sizes (the window system picks one); none keeps the default.</summary>
    public IReadOnlyList<PixelImage> Icons { get; init; } = Array.Empty<PixelImage>();
    /// <summary>The icons, asked for on the main thread once the window is open (they may be drawn meanwhile); before <see cref="Icons"/>.</summary>
    public Func<IReadOnlyList<PixelImage>>? MakeIcons { get; init; }
    /// <summary>TrueType font to use before the system fonts.</summary>
    public string? FontPath { get; init; }
    /// <summary>Where the rasterised fonts are kept between runs; none to rasterise them each run.</summary>
    public FontCache? FontCache { get; init; }
    /// <summary>Logs how long after process start the first frame was presented.</summary>
    public bool ReportFirstFrame { get; init; }
    /// <summary>Input to play instead of the mouse and keyboard (real-window tests script the pointer).</summary>
    public IInputSource? Input { get; init; }
    /// <summary>
    /// Draws a frame only when what it shows differs from the last one drawn (and at least once a
    /// second), so a still screen costs no drawing. The game's frames still run at the frame rate.
    /// </summary>
    public bool DrawOnlyChanges { get; init; } = true;
    /// <summary>Asks the window for 4x multisampling (off: the pictures carry their own smooth edges).</summary>
    public bool Multisample { get; init; }
    /// <summary>Logs frame timings every few seconds (see the log line "Frame stats: ...").</summary>
    public bool Stats { get; init; }
    /// <summary>
    /// Runs on a worker thread while the window opens, just before the first scene is built there: the
    /// caller waits here for what it started on other threads (content, saved state). What it throws
    /// ends <see cref="DesktopHost.Run"/> once the window is open (the window closes) and reaches the caller.
    /// </summary>
    public Action? BeforeFirstScene { get; init; }
    /// <summary>
    /// Called after every frame with the frame's number, whether it was drawn, the milliseconds it took
    /// (game frame and drawing, without the wait for the next frame) and, of those, the milliseconds of
    /// the present (where the window library hands the drawing to the GL, which renders it then):
    /// benchmarks read frame times here.
    /// </summary>
    public Action<int, bool, double, double>? AfterFrame { get; init; }
    /// <summary>Frames per second the loop aims for.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Frames per second while the window is not the one in use (unfocused); a minimised window only waits for events.</summary>
    public int BackgroundFps { get; init; } = 10;
    /// <summary>
    /// Where and how the last run left the window, asked on the first scene's worker after
    /// <see cref="BeforeFirstScene"/> and before the scene is built (so it reads the saved state while
    /// nothing else does); none, or null from it, opens at the default size where the system puts it.
    /// </summary>
    public Func<WindowPlacement?>? Placement { get; init; }
}
