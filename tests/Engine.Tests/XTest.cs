using System.Runtime.InteropServices;

namespace Starline.Testing;

/// <summary>
/// Real key, button and pointer events for real-window tests, sent through the X server's test
/// extension on a connection of their own, so the window sees them exactly as it sees a keyboard and a
/// mouse. Null from <see cref="Open"/> where there is no X display or no extension.
/// </summary>
public sealed class XTest : IDisposable
{
    readonly nint display;

    XTest(nint display) => this.display = display;

    public static XTest? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var d = XOpenDisplay(null);
            if (d == 0) return null;
            if (!XTestQueryExtension(d, out _, out _, out _, out _)) { XCloseDisplay(d); return null; }
            return new XTest(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Presses or lets go of a key named by its X key symbol ("z", "Control_L", "Return", ...).</summary>
    public XTest Key(string keysym, bool down)
    {
        uint code = XKeysymToKeycode(display, XStringToKeysym(keysym));
        if (code == 0) throw new ArgumentException($"no key for '{keysym}'", nameof(keysym));
        XTestFakeKeyEvent(display, code, down, 0);
        return this;
    }

    /// <summary>Presses the keys in order, then lets them go in reverse order: a chord such as Control_L+z.</summary>
    public XTest Chord(params string[] keysyms)
    {
        foreach (var k in keysyms) Key(k, true);
        for (int i = keysyms.Length - 1; i >= 0; i--) Key(keysyms[i], false);
        return this;
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public XTest Move(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        return this;
    }

    /// <summary>
    /// Makes the pointer jump to a point of the screen, as desktop tools and remote sessions do: the
    /// window sees the pointer move, but no device moved, so no raw motion is reported.
    /// </summary>
    public XTest Warp(int x, int y)
    {
        XWarpPointer(display, 0, XDefaultRootWindow(display), 0, 0, 0, 0, x, y);
        return this;
    }

    /// <summary>Presses or lets go of a mouse button (1 left, 2 middle, 3 right).</summary>
    public XTest Button(int button, bool down)
    {
        XTestFakeButtonEvent(display, (uint)button, down, 0);
        return this;
    }

    /// <summary>
    /// Raises the top-level window of this title and gives it the keyboard: test processes run side by
    /// side on one display, each with a window of its own, and without a window manager the events go to
    /// the focused window and the top one under the pointer. False when there is no such window.
    /// </summary>
    public bool Focus(string title)
    {
        var root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out nint children, out uint count) == 0) return false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = (nuint)(nint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, w, out nint name) == 0 || name == 0) continue;
                string? text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text != title) continue;
                XRaiseWindow(display, w);
                XSetInputFocus(display, w, 2 /* RevertToParent */, 0 /* CurrentTime */);
                XSync(display, false);
                return true;
            }
            return false;
        }
        finally { if (children != 0) XFree(children); }
    }

    /// <summary>Sends what was queued and waits until the server has it.</summary>
    public void Send() => XSync(display, false);

    public void Dispose() => XCloseDisplay(display);

    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern int XSync(nint display, bool discard);
    [DllImport(X11)] static extern nuint XStringToKeysym(string name);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(X11)] static extern int XFetchName(nint display, nuint window, out nint name);
    [DllImport(X11)] static extern int XFree(nint data);
    [DllImport(X11)] static extern int XRaiseWindow(nint display, nuint window);
    [DllImport(X11)] static extern int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);
    [DllImport(X11)]
    static extern int XWarpPointer(nint display, nuint from, nuint to, int fromX, int fromY, uint fromWidth, uint fromHeight, int x, int y);
    [DllImport(X11)] static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(Xtst)] static extern bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Xtst)] static extern int XTestFakeKeyEvent(nint display, uint keycode, bool isPress, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(nint display, uint button, bool isPress, nuint delay);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
