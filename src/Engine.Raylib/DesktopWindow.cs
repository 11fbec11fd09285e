using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// The game's window. Its owner opens it, hands it to each host that runs in it
/// (<see cref="DesktopHost.Run(int, DesktopWindow?)"/>), and closes it by disposing it: the program opens
/// it before its host exists, so the window is asked for first; a test process keeps one for all its
/// window tests, as opening the window library's window again after closing it does not always succeed.
/// The window library has one window per process, and its GL context is current only on the thread
/// that opened it, so the window is used, and closed, on that thread alone.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    // The window library's one window.
    static DesktopWindow? open;
    static readonly object gate = new();

    readonly List<(string Step, DateTime At)> marks = new();

    DesktopWindow(string title)
    {
        Thread = Thread.CurrentThread;
        Title = title;
    }

    /// <summary>The thread that opened the window, the only one that may draw in it.</summary>
    public Thread Thread { get; }

    /// <summary>The title shown; a host sets its own.</summary>
    internal string Title { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Opens the window on the calling thread. Throws <see cref="WindowUnavailableException"/> when there is
    /// no display or the window system refuses the window, and <see cref="InvalidOperationException"/> when
    /// the process has a window open already.
    /// </summary>
    public static DesktopWindow Open(int width, int height, string title, bool multisample = false)
    {
        if (Display.WhyNoWindow() is string why) throw new WindowUnavailableException($"cannot open a window: {why}");
        lock (gate)
        {
            if (open != null) throw new InvalidOperationException("this process has a window open already; the window library opens one at a time");
            var window = new DesktopWindow(title);
            window.Mark("window asked");
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Always run: a minimised window must still notice a request to close (the host idles itself).
            // No multisampling by default: every picture carries its own smooth edges, and on a software
            // renderer 4x multisampling costs about 40 % of each frame.
            RL.SetConfigFlags((multisample ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow);
            RL.InitWindow(width, height, title);
            if (!RL.IsWindowReady()) throw new WindowUnavailableException("cannot open a window: the window system refused it");
            window.IsOpen = true;
            window.Mark("window open");
            open = window;
            return window;
        }
    }

    void Mark(string step)
    {
        lock (marks) marks.Add((step, DateTime.UtcNow));
    }

    /// <summary>The steps of opening the window and their times, handed over once (to the first-frame report).</summary>
    internal List<(string Step, DateTime At)> TakeMarks()
    {
        lock (marks)
        {
            var taken = new List<(string, DateTime)>(marks);
            marks.Clear();
            return taken;
        }
    }

    /// <summary>Closes the window; on the thread that opened it.</summary>
    public void Dispose()
    {
        if (!IsOpen) return;
        if (Thread.CurrentThread != Thread) throw new InvalidOperationException("a window is closed on the thread that opened it");
        lock (gate)
        {
            RL.CloseWindow();
            IsOpen = false;
            open = null;
        }
    }
}
