using System.Numerics;
using System.Runtime.InteropServices;

namespace Starline.Engine.Desktop;

/// <summary>
/// Every mouse-button press the X server saw, however short. The window library keeps only a button's
/// latest state, so a press let go again before it looks (a touchpad tap, a fast click) is lost to it;
/// the X input extension's raw button events report each press to any client that asks, and the
/// display connection the host holds asks for them. Linux and BSD under X11 only; elsewhere, or when
/// the extension is missing, nothing is reported and the host's frequent polling is all there is.
/// The same connection follows the pointer's motions over the game's own window, in the order the
/// server made them with the presses, so a press is known to go down where the pointer was just then:
/// a pointer made to jump (a warp, as a desktop tool or a remote session does) sends no raw motion, so
/// the raw events alone cannot tell a jump followed by a press from a press followed by a drag.
/// </summary>
sealed class RawButtons
{
    const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIRawMotion = 17, XIAllMasterDevices = 1;
    const int EnterNotify = 7, LeaveNotify = 8, MotionNotify = 6;
    const long EnterWindowMask = 1 << 4, LeaveWindowMask = 1 << 5, PointerMotionMask = 1 << 6;
    readonly nint display;
    readonly int opcode;
    readonly bool[] pressed = new bool[InputState.ButtonCount];
    readonly bool[] beforeMotion = new bool[InputState.ButtonCount];
    readonly nint eventBuffer = Marshal.AllocHGlobal(192); // an XEvent; lives as long as the process
    static RawButtons? listening;
    // Where the pointer last moved over a followed window, in that window's pixels; null when unknown:
    // it left the window, or a button was held (the window library's client then has the pointer's
    // motions to itself until the button is let go).
    Vector2? pointer;

    RawButtons(nint display, int opcode) { this.display = display; this.opcode = opcode; }

    /// <summary>
    /// Asks the X server for raw button presses on the given connection, or returns null. One listener
    /// serves the process (hosts run one at a time on the window's thread).
    /// </summary>
    public static RawButtons? Listen(nint display)
    {
        if (display == 0) return null;
        if (listening?.display == display) return listening;
        try
        {
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _)) return null;
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0) return null;
            unsafe
            {
                byte* bits = stackalloc byte[4];
                new Span<byte>(bits, 4).Clear();
                bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
                bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
                bits[XIRawMotion >> 3] |= 1 << (XIRawMotion & 7);
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
                if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0) return null;
            }
            XFlush(display);
            return listening = new RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Reads the presses that arrived since the last call; <paramref name="pressedNow"/>[b] is set for each
    /// button (0 primary, 1 secondary, 2 middle) pressed at least once, and <paramref name="beforeAnyMotion"/>[b]
    /// when that press came before every pointer motion that arrived with it: it was pressed where the
    /// pointer was before, not where it is now (a press and a drag that reached the window together).
    /// </summary>
    public void Drain(bool[] pressedNow, bool[] beforeAnyMotion)
    {
        Array.Clear(pressed);
        Array.Clear(beforeMotion);
        PrimaryPressAt = null;
        bool moved = false;
        unsafe
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, eventBuffer);
                var cookie = (XGenericEventCookie*)eventBuffer;
                if (cookie->Type is MotionNotify or EnterNotify)
                {
                    // A crossing event begins as a motion event does.
                    var motion = (XMotionEvent*)eventBuffer;
                    pointer = new Vector2(motion->X, motion->Y);
                    continue;
                }
                if (cookie->Type == LeaveNotify) { pointer = null; continue; }
                if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
                if (!XGetEventData(display, eventBuffer)) continue;
                if (cookie->EvType == XIRawMotion) moved = true;
                else if (cookie->EvType == XIRawButtonRelease)
                {
                    if (((XIRawEvent*)cookie->Data)->Detail is >= 1 and <= 3) pointer = null;
                }
                else if (cookie->EvType == XIRawButtonPress)
                {
                    int button = ((XIRawEvent*)cookie->Data)->Detail;
                    // X numbers the buttons left 1, middle 2, right 3 (4 and up are the wheel).
                    int b = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    if (b >= 0 && !pressed[b])
                    {
                        pressed[b] = true;
                        beforeMotion[b] = !moved;
                        if (b == 0) PrimaryPressAt = pointer;
                    }
                }
                XFreeEventData(display, eventBuffer);
            }
        }
        // A press counts as made before the motions that came with it only when raw motions did come
        // after it: with none, the pointer's moves since the last look were jumps, made before the press.
        for (int b = 0; b < pressed.Length; b++)
        {
            pressedNow[b] = pressed[b];
            beforeAnyMotion[b] = beforeMotion[b] && moved;
        }
    }

    /// <summary>
    /// Where the pointer was, in the followed window's pixels, when the first primary press that the last
    /// <see cref="Drain"/> read went down; null when there was none, or no motion over a followed window
    /// has been seen yet.
    /// </summary>
    public Vector2? PrimaryPressAt { get; private set; }

    /// <summary>
    /// Follows the pointer's motions over this process's windows (each top-level window carries its
    /// owner's process id); call once the window is open. Returns how many windows are followed.
    /// </summary>
    public int FollowWindows()
    {
        pointer = null;
        int found = 0;
        unsafe
        {
            // Other programs' windows may go while they are looked at; Xlib's own handler would end the
            // process on the error that brings, so errors are ignored until the server has answered all.
            var before = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);
            try { found = Follow(XDefaultRootWindow(display), Environment.ProcessId, 0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            finally
            {
                XSync(display, false);
                XSetErrorHandler(before);
            }
        }
        return found;
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    int Follow(nuint window, int pid, int depth)
    {
        int found = 0;
        if (depth > 0 && Display.ReadCardinals(display, window, "_NET_WM_PID", 1) is [var owner, ..] && owner == pid)
        {
            XSelectInput(display, window, (nint)(PointerMotionMask | EnterWindowMask | LeaveWindowMask));
            return 1;
        }
        // A window manager puts each top-level window inside a frame of its own; look a few levels down.
        if (depth >= 3 || XQueryTree(display, window, out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
                found += Follow((nuint)(nint)Marshal.ReadIntPtr(children, i * IntPtr.Size), pid, depth + 1);
        }
        finally { if (children != 0) XFree(children); }
        return found;
    }

    [StructLayout(LayoutKind.Sequential)]
    unsafe struct XIEventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    unsafe struct XGenericEventCookie
    {
        public int Type; public nuint Serial; public int SendEvent; public nint Display;
        public int Extension; public int EvType; public uint Cookie; public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XMotionEvent
    {
        public int Type; public nuint Serial; public int SendEvent; public nint Display;
        public nuint Window; public nuint Root; public nuint Subwindow; public nuint Time;
        public int X, Y, XRoot, YRoot;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type; public nuint Serial; public int SendEvent; public nint Display;
        public int Extension; public int EvType; public nuint Time; public int DeviceId; public int SourceId; public int Detail;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, nint evt);
    [DllImport(X11)] static extern bool XGetEventData(nint display, nint cookie);
    [DllImport(X11)] static extern void XFreeEventData(nint display, nint cookie);
    [DllImport(X11)] static extern int XSync(nint display, bool discard);
    [DllImport(X11)] static extern nint XSetErrorHandler(nint handler);
    [DllImport(X11)] static extern int XSelectInput(nint display, nuint window, nint mask);
    [DllImport(X11)] static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(X11)] static extern int XFree(nint data);
    [DllImport(Xi)] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nuint window, ref XIEventMask mask, int count);
}
