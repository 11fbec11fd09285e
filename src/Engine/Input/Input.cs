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

/// <summary>The modifier keys held with a key press.</summary>
[Flags]
public enum KeyMods
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    /// <summary>The Windows key, or Command on macOS.</summary>
    Super = 8,
}

/// <summary>One pointer position the device reported, and whether the primary button was down then.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Down);

/// <summary>
/// Input of one frame. Pointer positions are screen pixels, origin top-left, y down.
/// A device may see a button go down and up again between two frames (a fast click, a touchpad tap):
/// such a press is shown as pressed on one frame and released on the next, so the game sees it exactly
/// as it sees a slower click. Key presses are events: a key pressed at any moment since the last frame
/// is down on this one, however short the tap, with the modifiers that were held when it went down. A
/// key pressed twice before a frame shows its second press on the next frame, so every press counts.
/// The pointer keeps every position the device reported since the last frame (<see cref="PointerTrail"/>),
/// so a fast move can be followed along its path, not only where it ended.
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
    readonly KeyMods[] keyMods = new KeyMods[(int)Key.LeftControl + 1];
    // Presses still to show, oldest first: a key pressed again before a frame waits for the next one.
    const int PendingKeys = 64;
    readonly (Key Key, KeyMods Mods)[] pending = new (Key, KeyMods)[PendingKeys];
    int pendingCount;
    // Where the pointer was at the last frame, then each position reported since; a slow frame keeps its first ones and the latest.
    const int TrailLength = 256;
    readonly PointerSample[] trail = new PointerSample[TrailLength];
    int trailCount = 1;
    bool trailEndsAtPosition;
    Vector2 position;

    /// <summary>
    /// The pointer now. Setting it places the pointer there directly (a jump from where the last frame left
    /// it, as an input layer playing the pointer does); <see cref="MovePointer"/> adds a reported position.
    /// </summary>
    public Vector2 PointerPosition
    {
        get => position;
        set
        {
            position = value;
            trailCount = 1;
            trailEndsAtPosition = true;
        }
    }

    /// <summary>
    /// The pointer's path since the last frame, oldest first: where the last frame left it, every position
    /// the device reported in between, and the position now (the last one).
    /// </summary>
    public ReadOnlySpan<PointerSample> PointerTrail
    {
        get
        {
            if (!trailEndsAtPosition) return trail.AsSpan(0, trailCount);
            trail[trailCount] = new PointerSample(position, held[0]);
            return trail.AsSpan(0, trailCount + 1);
        }
    }

    /// <summary>Adds a position the device reported, with whether the primary button was down then; it becomes the position now.</summary>
    public void MovePointer(Vector2 at, bool primaryDown)
    {
        if (trailEndsAtPosition) { trailCount = 1; trailEndsAtPosition = false; }
        if (trailCount == TrailLength) trailCount--;
        trail[trailCount++] = new PointerSample(at, primaryDown);
        position = at;
    }

    /// <summary>
    /// Starts a frame's input (the runtime calls it before the sources sample): the trail begins where the
    /// last frame left the pointer, and the presses waiting from earlier frames are shown.
    /// </summary>
    public void BeginFrame()
    {
        trail[0] = new PointerSample(position, held[0]);
        trailCount = 1;
        trailEndsAtPosition = false;
        ClearKeyTaps();
        int shown = 0;
        while (shown < pendingCount && !keysDown[(int)pending[shown].Key])
        {
            Show(pending[shown].Key, pending[shown].Mods);
            shown++;
        }
        Array.Copy(pending, shown, pending, 0, pendingCount - shown);
        pendingCount -= shown;
    }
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
    public void SetKey(Key key, bool down, bool wentDown = false, KeyMods mods = KeyMods.None)
    {
        keysDown[(int)key] = wentDown || (down && !keysHeld[(int)key]);
        keyMods[(int)key] = mods;
        keysHeld[(int)key] = down;
    }

    /// <summary>Whether a key is held now; its presses come through <see cref="PressKey"/>.</summary>
    public void SetKeyHeld(Key key, bool down) => keysHeld[(int)key] = down;

    /// <summary>
    /// A press of a key with the modifiers held as it went down. It shows on this frame, or, when this
    /// frame already shows a press of that key (or presses are waiting), on a later one, in order.
    /// </summary>
    public void PressKey(Key key, KeyMods mods = KeyMods.None)
    {
        if (key == Key.None) return;
        if (pendingCount == 0 && !keysDown[(int)key]) { Show(key, mods); return; }
        // Far more presses than frames can show: the oldest waiting one goes.
        if (pendingCount == PendingKeys) { Array.Copy(pending, 1, pending, 0, --pendingCount); }
        pending[pendingCount++] = (key, mods);
    }

    void Show(Key key, KeyMods mods)
    {
        keysDown[(int)key] = true;
        keyMods[(int)key] = mods;
    }

    /// <summary>Marks a key as pressed this frame (and released at once).</summary>
    public void TapKey(Key key, KeyMods mods = KeyMods.None) { Show(key, mods); keysHeld[(int)key] = false; }

    public void ClearKeyTaps() => Array.Clear(keysDown);

    public bool GetButton(int b) => held[b];
    public bool GetButtonDown(int b) => pressed[b];
    public bool GetButtonUp(int b) => released[b];
    /// <summary>Whether the key was pressed this frame, with any modifiers.</summary>
    public bool GetKeyDown(Key k) => keysDown[(int)k];
    /// <summary>Whether the key was pressed this frame with exactly these modifiers held.</summary>
    public bool GetKeyDown(Key k, KeyMods mods) => keysDown[(int)k] && keyMods[(int)k] == mods;
    /// <summary>The modifiers held with this frame's press of the key (none when it was not pressed).</summary>
    public KeyMods ModifiersOf(Key k) => keysDown[(int)k] ? keyMods[(int)k] : KeyMods.None;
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
    /// <summary>The pointer's path since the last frame, ending at <see cref="mousePosition"/>.</summary>
    public static ReadOnlySpan<PointerSample> pointerTrail => S.PointerTrail;
    public static float mouseWheel => S.Wheel;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyDown(Key key, KeyMods mods) => S.GetKeyDown(key, mods);
    public static bool GetKey(Key key) => S.GetKey(key);
}

/// <summary>Input played from a test script: set the pointer and keys, then run a frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly bool[] buttons = new bool[InputState.ButtonCount];
    readonly bool[] wentDown = new bool[InputState.ButtonCount];
    readonly List<(Key Key, KeyMods Mods)> taps = new();
    readonly List<Vector2> path = new();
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

    /// <summary>A key press before the next frame, with the modifiers held as it went down.</summary>
    public void Tap(Key key, KeyMods mods = KeyMods.None) => taps.Add((key, mods));

    /// <summary>
    /// Reports the pointer at a point before the next frame, as a device does between frames; the
    /// next frame sees the path through each point so reported, then <see cref="Pointer"/>.
    /// </summary>
    public void MoveTo(Vector2 at)
    {
        path.Add(at);
        Pointer = at;
    }

    public void Sample(InputState state)
    {
        state.Wheel = Wheel;
        Wheel = 0;
        for (int b = 0; b < buttons.Length; b++)
        {
            state.SetButton(b, buttons[b], wentDown[b]);
            wentDown[b] = false;
        }
        foreach (var p in path) state.MovePointer(p, buttons[0]);
        if (path.Count == 0 || path[^1] != Pointer) state.MovePointer(Pointer, buttons[0]);
        path.Clear();
        foreach (var (k, m) in taps) state.PressKey(k, m);
        taps.Clear();
    }
}
