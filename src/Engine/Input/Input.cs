using System.Numerics;

namespace Starline.Engine;

/// <summary>Keys the game and its hosts use.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Delete, Tab, F11, F12,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    LeftShift, LeftControl,
}

/// <summary>
/// Input of one frame. Pointer positions are screen pixels, origin top-left, y down.
/// A device may see a button go down and up again between two frames (a fast click, a touchpad tap):
/// such a press is shown as pressed on one frame and released on the next, so the game sees it exactly
/// as it sees a slower click. Key presses are events: a key pressed at any moment since the last frame
/// is down on this one, however short the tap.
/// </summary>
public sealed class InputState
{
    public const int ButtonCount = 3;
    // States a button still has to show, oldest first: a quick click queues "down, then up".
    const int QueueLength = 4;
    internal readonly bool[] held = new bool[ButtonCount];
    internal readonly bool[] pressed = new bool[ButtonCount];
    internal readonly bool[] released = new bool[ButtonCount];
    readonly bool[,] queued = new bool[ButtonCount, QueueLength];
    readonly int[] queuedCount = new int[ButtonCount];
    internal readonly bool[] keysDown = new bool[(int)Key.LeftControl + 1];
    internal readonly bool[] keysHeld = new bool[(int)Key.LeftControl + 1];

    public Vector2 PointerPosition { get; set; }
    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float Wheel { get; set; }

    /// <summary>
    /// Sets a button for this frame from what the device saw since the last one: whether it is down now,
    /// and whether it went down at any moment in between (<paramref name="wentDown"/>; a press already
    /// let go again is otherwise invisible). Pressed and released follow from the change of what is shown.
    /// </summary>
    public void SetButton(int button, bool down, bool wentDown = false)
    {
        if (wentDown)
        {
            // The button was up, then down, and perhaps up again: the game sees each of those states.
            Queue(button, false);
            Queue(button, true);
        }
        Queue(button, down);
        bool show = held[button];
        if (queuedCount[button] > 0)
        {
            show = queued[button, 0];
            for (int i = 1; i < queuedCount[button]; i++) queued[button, i - 1] = queued[button, i];
            queuedCount[button]--;
        }
        pressed[button] = show && !held[button];
        released[button] = !show && held[button];
        held[button] = show;
    }

    /// <summary>Adds a state to show unless it is the one the button would show anyway.</summary>
    void Queue(int button, bool down)
    {
        int n = queuedCount[button];
        bool last = n > 0 ? queued[button, n - 1] : held[button];
        if (last == down) return;
        // Clicks faster than frames can show them: the oldest pending press and release are dropped.
        if (n == QueueLength)
        {
            for (int i = 2; i < n; i++) queued[button, i - 2] = queued[button, i];
            n -= 2;
        }
        queued[button, n] = down;
        queuedCount[button] = n + 1;
    }

    /// <summary>Sets a key for this frame: down now, and whether it was pressed at any moment since the last frame.</summary>
    public void SetKey(Key key, bool down, bool wentDown = false)
    {
        keysDown[(int)key] = wentDown || (down && !keysHeld[(int)key]);
        keysHeld[(int)key] = down;
    }

    /// <summary>Marks a key as pressed this frame (and released at once).</summary>
    public void TapKey(Key key) { keysDown[(int)key] = true; keysHeld[(int)key] = false; }

    public void ClearKeyTaps() => Array.Clear(keysDown);

    public bool GetButton(int b) => held[b];
    public bool GetButtonDown(int b) => pressed[b];
    public bool GetButtonUp(int b) => released[b];
    public bool GetKeyDown(Key k) => keysDown[(int)k];
    public bool GetKey(Key k) => keysHeld[(int)k] || keysDown[(int)k];
}

/// <summary>Fills the frame's input; the window samples the device, tests play a script.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}

/// <summary>Static view of the current frame's input (0 = primary button, 1 = secondary).</summary>
public static class Input
{
    static InputState S => Runtime.Current!.Input;
    public static bool GetMouseButtonDown(int button) => S.GetButtonDown(button);
    public static bool GetMouseButton(int button) => S.GetButton(button);
    public static bool GetMouseButtonUp(int button) => S.GetButtonUp(button);
    public static Vector2 mousePosition => S.PointerPosition;
    public static float mouseWheel => S.Wheel;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
}

/// <summary>Input played from a test script: set the pointer and keys, then run a frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly bool[] buttons = new bool[InputState.ButtonCount];
    readonly bool[] wentDown = new bool[InputState.ButtonCount];
    readonly List<Key> taps = new();
    public Vector2 Pointer { get; set; }
    public float Wheel { get; set; }

    public void SetButton(int button, bool down)
    {
        if (down && !buttons[button]) wentDown[button] = true;
        buttons[button] = down;
    }

    /// <summary>Presses and releases a button before the next frame, as a fast click or a tap does.</summary>
    public void QuickClick(int button)
    {
        wentDown[button] = true;
        buttons[button] = false;
    }

    public void Tap(Key key) => taps.Add(key);

    public void Sample(InputState state)
    {
        state.PointerPosition = Pointer;
        state.Wheel = Wheel;
        Wheel = 0;
        for (int b = 0; b < buttons.Length; b++)
        {
            state.SetButton(b, buttons[b], wentDown[b]);
            wentDown[b] = false;
        }
        state.ClearKeyTaps();
        foreach (var k in taps) state.TapKey(k);
        taps.Clear();
    }
}
