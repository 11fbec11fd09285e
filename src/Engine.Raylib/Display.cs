using System.Runtime.InteropServices;

namespace Starline.Engine.Desktop;

/// <summary>
/// Whether a window can be opened, and a hold on the display while it is. Raylib crashes the process
/// when its window system cannot start, so the host asks first. On Linux the bundled library speaks X11
/// only (Wayland desktops run it through XWayland). An X server started without <c>-noreset</c> resets
/// when its last client leaves, and a connection made during the reset fails; so the probe's own
/// connection is kept open for the life of the process: while it is open the server cannot reset under
/// the window library, whoever else comes and goes.
/// </summary>
public static class Display
{
    public const string NoDisplay = "no display (set DISPLAY or run under xvfb-run)";

    /// <summary>How long the probe keeps trying while the X server is resetting.</summary>
    static readonly TimeSpan ResetWait = TimeSpan.FromSeconds(2);
    static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(25);

    static readonly Lazy<string?> probe = new(Probe, LazyThreadSafetyMode.ExecutionAndPublication);
    // The held X connection (never closed: the process's end closes it).
    static nint held;

    /// <summary>
    /// Null when a window can be opened here, else why not. The display is probed once per process, on
    /// one thread at a time: test runners ask from several threads at once, and Xlib's set-up is not
    /// safe to race.
    /// </summary>
    public static string? WhyNoWindow() => probe.Value;

    /// <summary>The held X connection (0 when there is none); only the window's thread uses it.</summary>
    internal static nint Connection => held;

    /// <summary>
    /// The desktop's work area (what panels and docks leave free) as the X11 window manager publishes it,
    /// or null where it cannot be read: not under X11, or no window manager says. <paramref name="windowManager"/>
    /// tells whether one runs (off X11: assumed); with none there are neither panels nor title bars.
    /// </summary>
    internal static WindowPlacement.Area? WorkArea(out bool windowManager)
    {
        windowManager = true;
        if (held == 0) return null;
        try
        {
            var root = XDefaultRootWindow(held);
            var check = ReadCardinals(held, root, "_NET_SUPPORTING_WM_CHECK", 1);
            windowManager = check is { Length: > 0 } && check[0] != 0;
            if (!windowManager) return null;
            var desktop = ReadCardinals(held, root, "_NET_CURRENT_DESKTOP", 1);
            long d = desktop is { Length: > 0 } ? desktop[0] : 0;
            var area = ReadCardinals(held, root, "_NET_WORKAREA", 4 * (d + 1));
            if (area == null || area.Length < 4 * (d + 1)) return null;
            var a = new WindowPlacement.Area((int)area[4 * d], (int)area[4 * d + 1], (int)area[4 * d + 2], (int)area[4 * d + 3]);
            return a.Width > 0 && a.Height > 0 ? a : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>A 32-bit property of a window (X returns each as a C long), or null when it is not set.</summary>
    internal static long[]? ReadCardinals(nint display, nuint window, string name, long count)
    {
        var atom = XInternAtom(display, name, true);
        if (atom == 0) return null;
        const nuint AnyPropertyType = 0;
        if (XGetWindowProperty(display, window, atom, 0, (nint)count, false, AnyPropertyType, out _, out int format, out nuint items, out _, out nint data) != 0)
            return null;
        try
        {
            if (data == 0 || format != 32 || items == 0) return null;
            var values = new long[(int)items];
            for (int i = 0; i < values.Length; i++) values[i] = (long)(nuint)Marshal.ReadIntPtr(data, i * IntPtr.Size);
            return values;
        }
        finally { if (data != 0) XFree(data); }
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern nuint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(X11)]
    static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, bool delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport(X11)] static extern int XFree(nint data);

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return NoDisplay;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads))
            return "the X11 library (libX11.so.6) cannot be used";
        unsafe
        {
            // Xlib must be made thread-safe before its first call when more than one thread may use it
            // (test runners do); the window library calls this too, but only after our probe.
            ((delegate* unmanaged<int>)initThreads)();
            var openDisplay = (delegate* unmanaged<nint, nint>)open;
            var until = DateTime.UtcNow + ResetWait;
            while ((held = openDisplay(0)) == 0)
            {
                // Refused: the server may be in the middle of a reset; it answers again within moments.
                if (DateTime.UtcNow >= until) return $"the display '{name}' cannot be opened";
                Thread.Sleep(RetryPause);
            }
        }
        return null;
    }
}

/// <summary>No window could be opened (no display, or the window system refused).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
