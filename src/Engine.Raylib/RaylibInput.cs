using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Fills the frame's input from the window: pointer in viewport pixels, the three mouse buttons, the
/// wheel and every key the game knows. The window library keeps only the latest state of a mouse
/// button, so a press let go again before the next look is lost to it. Two things make up for it: the
/// host polls the system's events about every millisecond while it waits for the next frame and calls
/// <see cref="Collect"/> after each poll, which remembers every press it saw until the next frame; and
/// under X11 the server's raw button events report every press, however short (<see cref="RawButtons"/>).
/// A raw press that the window library has not shown by the following poll was a press let go again at
/// once, and counts as one. Key presses are read from the library's queue, so a key tap always acts.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();
    static readonly Key[] fromRaylib = BuildReverseMap();
    static readonly MouseButton[] buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    readonly bool[] lastDown = new bool[InputState.ButtonCount];
    readonly bool[] wentDown = new bool[InputState.ButtonCount];
    readonly bool[] keyWentDown = new bool[(int)Key.LeftControl + 1];
    readonly bool[] rawNow = new bool[InputState.ButtonCount];
    readonly bool[] rawPending = new bool[InputState.ButtonCount];
    RawButtons? raw;
    bool rawTried;
    float wheel;

    /// <summary>The viewport the pointer is measured in; the host sets it each frame.</summary>
    public Viewport Viewport { get; set; }

    /// <summary>Whether the window's close button was pressed at any poll since this was last cleared.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads what the last poll of events brought; call after every poll.</summary>
    public void Collect()
    {
        raw?.Drain(rawNow);
        bool overWindow = RL.IsCursorOnScreen();
        for (int b = 0; b < buttons.Length; b++)
        {
            bool down = RL.IsMouseButtonDown(buttons[b]);
            bool edge = down && !lastDown[b];
            lastDown[b] = down;
            if (edge) wentDown[b] = true;
            // Match raw presses to the presses the window library showed; one it never shows was too short for it.
            int unmatched = edge ? 1 : 0;
            if (rawPending[b])
            {
                if (unmatched > 0) unmatched--;
                else if (overWindow) wentDown[b] = true;
                rawPending[b] = false;
            }
            if (rawNow[b] && unmatched == 0) rawPending[b] = true;
        }
        // The queue holds every key pressed during the last poll; it is emptied by the next one.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (k > 0 && k < fromRaylib.Length && fromRaylib[k] != Key.None) keyWentDown[(int)fromRaylib[k]] = true;
        wheel += RL.GetMouseWheelMove();
        if (RL.WindowShouldClose()) CloseRequested = true;
    }

    /// <summary>Whether a key was pressed since the last frame (the host's own keys, such as F11).</summary>
    public bool WasPressed(Key key) => keyWentDown[(int)key];

    /// <summary>Whether the window is open; before it is, a frame samples no pointer, button or key.</summary>
    public bool WindowReady { get; set; }

    public void Sample(InputState state)
    {
        if (!WindowReady)
        {
            state.Wheel = 0;
            for (int b = 0; b < buttons.Length; b++) state.SetButton(b, false, false);
            foreach (var (key, _) in keyMap) state.SetKey(key, false, false);
            return;
        }
        state.PointerPosition = Viewport.FromWindow(RL.GetMousePosition());
        state.Wheel = wheel;
        for (int b = 0; b < buttons.Length; b++) state.SetButton(b, lastDown[b], wentDown[b]);
        foreach (var (key, rk) in keyMap) state.SetKey(key, RL.IsKeyDown(rk), keyWentDown[(int)key]);
    }

    /// <summary>Forgets what the frame just run was given, whether or not it sampled this source.</summary>
    public void FrameDone()
    {
        Array.Clear(wentDown);
        Array.Clear(keyWentDown);
        wheel = 0;
    }

    /// <summary>Starts a run of the window afresh (a process may run several).</summary>
    public void Reset()
    {
        FrameDone();
        Array.Clear(lastDown);
        Array.Clear(rawPending);
        CloseRequested = false;
        if (!rawTried) { raw = RawButtons.Listen(Display.Connection); rawTried = true; }
    }

    /// <summary>The Raylib key for each of the game's keys.</summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Tab => KeyboardKey.Tab,
        Key.F11 => KeyboardKey.F11,
        Key.F12 => KeyboardKey.F12,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        _ => KeyboardKey.Null,
    };

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && ToRaylib(k) != KeyboardKey.Null) list.Add((k, ToRaylib(k)));
        return list.ToArray();
    }

    static Key[] BuildReverseMap()
    {
        int size = 0;
        foreach (var (_, rk) in keyMap) size = Math.Max(size, (int)rk + 1);
        var map = new Key[size];
        foreach (var (k, rk) in keyMap) map[(int)rk] = k;
        return map;
    }
}
