using System.Runtime.InteropServices;

namespace Starline.Engine.Desktop;

/// <summary>
/// Whether a window can be opened. Raylib crashes the process when its window system cannot start, so
/// the host asks first. On Linux the bundled library speaks X11 only (Wayland desktops run it through
/// XWayland), so the X display is opened and closed once as a probe.
/// </summary>
public static class Display
{
    public const string NoDisplay = "no display (set DISPLAY or run under xvfb-run)";

    static readonly Lazy<string?> probe = new(Probe, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Null when a window can be opened here, else why not. The display is probed once per process, on
    /// one thread at a time: test runners ask from several threads at once, and Xlib's set-up is not
    /// safe to race.
    /// </summary>
    public static string? WhyNoWindow() => probe.Value;

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return NoDisplay;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads))
            return "the X11 library (libX11.so.6) cannot be used";
        unsafe
        {
            // Xlib must be made thread-safe before its first call when more than one thread may use it
            // (test runners do); the window library calls this too, but only after our probe.
            ((delegate* unmanaged<int>)initThreads)();
            nint display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return $"the display '{name}' cannot be opened";
            ((delegate* unmanaged<nint, int>)close)(display);
        }
        return null;
    }
}

/// <summary>No window could be opened (no display, or the window system refused).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
