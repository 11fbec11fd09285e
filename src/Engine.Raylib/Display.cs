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
