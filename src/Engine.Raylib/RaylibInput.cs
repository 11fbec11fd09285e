using System.Numerics;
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
/// once, and counts as one. The pointer's position after each poll is kept too, so the frame sees the
/// path a fast move took, not only where it ended; under X11 a sampler adds where the pointer was while
/// this thread was busy drawing (<see cref="PointerSampler"/>). Key presses are read from the library's queue, so a
/// key tap always acts, each with the modifiers held as it went down: a modifier counts when it was down
/// before the poll or was pressed earlier in the same poll, so a chord typed and let go between two polls
/// keeps its modifier (the keyboard's state at the frame would have lost it).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();
    static readonly Key[] fromRaylib = BuildReverseMap();
    static readonly MouseButton[] buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    readonly bool[] lastDown = new bool[InputState.ButtonCount];
    readonly bool[] wentDown = new bool[InputState.ButtonCount];
    readonly (Key Key, KeyMods Mods)[] presses = new (Key, KeyMods)[64];
    int pressCount;
    KeyMods heldMods;
    Vector2 lastPolled;
    bool polledOnce;
    // The pointer after each poll since the last frame, in window pixels, with the primary button's state then.
    readonly PointerSample[] samples = new PointerSample[256];
    int sampleCount;
    readonly bool[] rawNow = new bool[InputState.ButtonCount];
    readonly bool[] rawPending = new bool[InputState.ButtonCount];
    readonly bool[] rawBeforeMotion = new bool[InputState.ButtonCount];
    RawButtons? raw;
    PointerSampler? sampler;
    readonly PointerSampler.Sample[] sampled = new PointerSampler.Sample[512];
    bool rawTried;
    bool windowFollowed;
    float wheel;

    /// <summary>The viewport the pointer is measured in; the host sets it each frame.</summary>
    public Viewport Viewport { get; set; }

    /// <summary>Whether the window's close button was pressed at any poll since this was last cleared.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads what the last poll of events brought; call after every poll.</summary>
    public void Collect()
    {
        if (raw != null && !windowFollowed) { raw.FollowWindows(); windowFollowed = true; }
        raw?.Drain(rawNow, rawBeforeMotion);
        bool overWindow = RL.IsCursorOnScreen();
        int pixels = RL.GetRenderWidth();
        float scale = pixels > 0 ? (float)RL.GetScreenWidth() / pixels : 1f;
        bool primaryWasDown = wentDown[0];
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
        // The pointer's path since the last poll: a primary press goes down where the pointer was as it
        // went down, when the raw events followed the pointer there, or else, when it reached the window
        // before the motions that came with it, where the pointer was at the last poll; then where the
        // sampler saw it (while this thread was drawing, say); then where the window library has it now,
        // down when a press was seen at this poll (now or through the raw events).
        if (rawNow[0])
        {
            if (raw!.PrimaryPressAt is Vector2 at) AddSample(at * scale, true);
            else if (rawBeforeMotion[0] && polledOnce) AddSample(lastPolled, true);
        }
        if (sampler != null)
        {
            sampler.Active = RL.IsWindowFocused();
            int n = sampler.Drain(sampled);
            if (n > 0)
            {
                var window = RL.GetWindowPosition();
                for (int i = 0; i < n; i++)
                    AddSample(new Vector2((sampled[i].X - window.X) * scale, (sampled[i].Y - window.Y) * scale), sampled[i].Down);
            }
        }
        lastPolled = RL.GetMousePosition();
        polledOnce = true;
        AddSample(lastPolled, lastDown[0] || (wentDown[0] && !primaryWasDown) || rawNow[0]);
        // The queue holds every key pressed during the last poll, in order; it is emptied by the next one.
        var mods = heldMods;
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var m = ModifierOf((KeyboardKey)k);
            if (m != KeyMods.None) { mods |= m; continue; }
            if (k > 0 && k < fromRaylib.Length && fromRaylib[k] != Key.None && pressCount < presses.Length)
                presses[pressCount++] = (fromRaylib[k], mods);
        }
        heldMods = HeldModifiers();
        wheel += RL.GetMouseWheelMove();
        if (RL.WindowShouldClose()) CloseRequested = true;
    }

    void AddSample(Vector2 at, bool down)
    {
        if (sampleCount > 0 && samples[sampleCount - 1].Position == at && samples[sampleCount - 1].Down == down) return;
        if (sampleCount == samples.Length) sampleCount--;
        samples[sampleCount++] = new PointerSample(at, down);
    }

    /// <summary>
    /// Takes a press since the last frame of <paramref name="key"/> with exactly <paramref name="mods"/>
    /// held, or with any when none are given (the host's own chords, such as F11 or Alt+Enter), so the
    /// game does not see it too.
    /// </summary>
    public bool TakePress(Key key, KeyMods? mods = null)
    {
        for (int i = 0; i < pressCount; i++)
        {
            if (presses[i].Key != key || (mods is { } m && presses[i].Mods != m)) continue;
            Array.Copy(presses, i + 1, presses, i, pressCount - i - 1);
            pressCount--;
            return true;
        }
        return false;
    }

    static KeyMods ModifierOf(KeyboardKey k) => k switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyMods.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyMods.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyMods.Alt,
        KeyboardKey.LeftSuper or KeyboardKey.RightSuper => KeyMods.Super,
        _ => KeyMods.None,
    };

    static KeyMods HeldModifiers()
    {
        var m = KeyMods.None;
        if (RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift)) m |= KeyMods.Shift;
        if (RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)) m |= KeyMods.Control;
        if (RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyMods.Alt;
        if (RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper)) m |= KeyMods.Super;
        return m;
    }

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
        state.Wheel = wheel;
        for (int b = 0; b < buttons.Length; b++) state.SetButton(b, lastDown[b], wentDown[b]);
        for (int i = 0; i < sampleCount; i++) state.MovePointer(Viewport.FromWindow(samples[i].Position), samples[i].Down);
        var now = RL.GetMousePosition();
        if (sampleCount == 0 || samples[sampleCount - 1].Position != now) state.MovePointer(Viewport.FromWindow(now), lastDown[0]);
        foreach (var (key, rk) in keyMap) state.SetKeyHeld(key, RL.IsKeyDown(rk));
        for (int i = 0; i < pressCount; i++) state.PressKey(presses[i].Key, presses[i].Mods);
    }

    /// <summary>Forgets what the frame just run was given, whether or not it sampled this source.</summary>
    public void FrameDone()
    {
        Array.Clear(wentDown);
        pressCount = 0;
        sampleCount = 0;
        wheel = 0;
    }

    /// <summary>Starts a run of the window afresh (a process may run several).</summary>
    public void Reset()
    {
        FrameDone();
        Array.Clear(lastDown);
        Array.Clear(rawPending);
        windowFollowed = false;
        heldMods = KeyMods.None;
        CloseRequested = false;
        if (!rawTried)
        {
            raw = RawButtons.Listen(Display.Connection);
            sampler = PointerSampler.Start();
            rawTried = true;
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

    static Key[] BuildReverseMap()
    {
        int size = 0;
        foreach (var (_, rk) in keyMap) size = Math.Max(size, (int)rk + 1);
        var map = new Key[size];
        foreach (var (k, rk) in keyMap) map[(int)rk] = k;
        return map;
    }
}
