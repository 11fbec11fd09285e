using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Fills the frame's input from the window: pointer in viewport pixels, the three mouse buttons,
/// the wheel and every key the game knows. A press and release that both fall between two frames
/// still counts: the button is down for one frame and up on the next.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();
    static readonly MouseButton[] buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    readonly bool[] releaseNext = new bool[InputState.ButtonCount];

    /// <summary>The viewport the pointer is measured in; the host sets it each frame.</summary>
    public Viewport Viewport { get; set; }

    public void Sample(InputState state)
    {
        state.PointerPosition = Viewport.FromWindow(RL.GetMousePosition());
        state.Wheel = RL.GetMouseWheelMove();
        for (int b = 0; b < buttons.Length; b++)
        {
            bool down = RL.IsMouseButtonDown(buttons[b]);
            if (releaseNext[b]) releaseNext[b] = false;
            else if (!down && RL.IsMouseButtonPressed(buttons[b]))
            {
                // Clicked and let go within one frame: show the press now, the release next frame.
                down = true;
                releaseNext[b] = true;
            }
            state.SetButton(b, down);
        }
        foreach (var (key, rk) in keyMap)
        {
            bool down = RL.IsKeyDown(rk);
            if (!down && RL.IsKeyPressed(rk)) state.TapKey(key);
            else state.SetKey(key, down);
        }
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
}
