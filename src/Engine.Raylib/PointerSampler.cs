using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Starline.Engine.Desktop;

/// <summary>
/// Under X11, asks the X server where the pointer is about every millisecond from a thread of its own
/// while the window has the focus and the primary button is held, so a drag's path is known while the
/// window's thread is busy: the window library sees the pointer only when that thread polls, and a
/// frame that takes 20 ms to present (a software renderer, a slow machine) would leave that long a
/// straight gap in the path. It uses a connection of its own. Elsewhere, or without a display, there is
/// no sampler and the host's polling is all there is.
/// </summary>
sealed class PointerSampler
{
    public readonly record struct Sample(long Timestamp, int X, int Y, bool Down);

    const uint Button1Mask = 1 << 8;
    readonly nint display;
    readonly nuint root;
    readonly object gate = new();
    readonly Sample[] buffer = new Sample[512];
    int count;
    volatile bool active;

    PointerSampler(nint display)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
        var thread = new Thread(Run) { IsBackground = true, Name = "pointer sampler" };
        thread.Start();
    }

    /// <summary>A sampler on a connection of its own, or null where there is no X display; one serves the process.</summary>
    public static PointerSampler? Start()
    {
        if (started) return instance;
        started = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (Display.WhyNoWindow() != null || Display.Connection == 0) return null;
        try
        {
            var d = XOpenDisplay(null);
            return d == 0 ? null : instance = new PointerSampler(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    static bool started;
    static PointerSampler? instance;

    /// <summary>Whether to sample now: the window has the focus. The window's thread sets it once a frame.</summary>
    public bool Active { get => active; set => active = value; }

    /// <summary>Moves the samples taken since the last call, oldest first, into <paramref name="into"/>; returns how many.</summary>
    public int Drain(Sample[] into)
    {
        lock (gate)
        {
            int n = Math.Min(count, into.Length);
            Array.Copy(buffer, count - n, into, 0, n);
            count = 0;
            return n;
        }
    }

    void Run()
    {
        Sample last = default;
        while (true)
        {
            if (!active) { Thread.Sleep(50); continue; }
            if (!XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out uint mask)) { Thread.Sleep(50); continue; }
            bool down = (mask & Button1Mask) != 0;
            if (down && (x != last.X || y != last.Y || !last.Down) || down != last.Down)
            {
                last = new Sample(Stopwatch.GetTimestamp(), x, y, down);
                lock (gate)
                {
                    // A window thread that stopped draining keeps the latest: the oldest give way.
                    if (count == buffer.Length) { Array.Copy(buffer, 1, buffer, 0, --count); }
                    buffer[count++] = last;
                }
            }
            // Finely while the button is held (a drag), coarsely otherwise (to notice a press).
            Thread.Sleep(down ? 1 : 10);
        }
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)]
    static extern bool XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);
}
