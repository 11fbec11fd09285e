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

/// <summary>Input of one frame. Pointer positions are screen pixels, origin top-left, y down.</summary>
public sealed class InputState
{
    public const int ButtonCount = 3;
    internal readonly bool[] held = new bool[ButtonCount];
    internal readonly bool[] pressed = new bool[ButtonCount];
    internal readonly bool[] released = new bool[ButtonCount];
    internal readonly bool[] keysDown = new bool[(int)Key.LeftControl + 1];
    internal readonly bool[] keysHeld = new bool[(int)Key.LeftControl + 1];

    public Vector2 PointerPosition { get; set; }
    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float Wheel { get; set; }

    /// <summary>Sets a button's state for this frame; pressed and released follow from the change.</summary>
    public void SetButton(int button, bool down)
    {
        pressed[button] = down && !held[button];
        released[button] = !down && held[button];
        held[button] = down;
    }

    public void SetKey(Key key, bool down)
    {
        keysDown[(int)key] = down && !keysHeld[(int)key];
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
    readonly List<Key> taps = new();
    public Vector2 Pointer { get; set; }
    public float Wheel { get; set; }

    public void SetButton(int button, bool down) => buttons[button] = down;
    public void Tap(Key key) => taps.Add(key);

    public void Sample(InputState state)
    {
        state.PointerPosition = Pointer;
        state.Wheel = Wheel;
        Wheel = 0;
        for (int b = 0; b < buttons.Length; b++) state.SetButton(b, buttons[b]);
        state.ClearKeyTaps();
        foreach (var k in taps) state.TapKey(k);
        taps.Clear();
    }
}
