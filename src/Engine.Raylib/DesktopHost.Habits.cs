using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// The desktop habits of the host: the window the game can ask for full screen or to close, the place
/// and size it reopens at, the pointer that turns into a hand over what can be pressed, and the lower
/// frame rate while the window is in the background.
/// </summary>
public sealed partial class DesktopHost : IWindowControl
{
    bool wantFullScreen, handShown;
    /// <summary>The window's place and size, outside full screen, as last seen.</summary>
    WindowPlacement placement;

    /// <summary>The window's place when the last run ended (or now, while running).</summary>
    public WindowPlacement Placement => placement with { FullScreen = fullScreen };

    bool IWindowControl.FullScreen { get => wantFullScreen; set => wantFullScreen = value; }
    void IWindowControl.Quit() => RequestClose();

    /// <summary>Frames per second now: the host's rate while the window has the focus, the background rate otherwise.</summary>
    int FrameRate() => RL.IsWindowFocused() ? options.TargetFps : Math.Clamp(options.BackgroundFps, 1, options.TargetFps);

    static List<WindowPlacement.Area> Monitors()
    {
        var list = new List<WindowPlacement.Area>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            list.Add(new((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>
    /// Opens where the last run left off (<paramref name="saved"/>, read from the saved state by the first
    /// scene's worker): its size and place (when still on a monitor) and full screen.
    /// </summary>
    void ApplyStartPlacement(WindowPlacement? saved)
    {
        var monitors = Monitors();
        var (w, h) = (saved ?? default).SizeWithin(monitors, options.WindowWidth, options.WindowHeight);
        if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight()) RL.SetWindowSize(w, h);
        if (saved is { } s && s.Width > 0 && s.IsOnScreen(monitors, w)) RL.SetWindowPosition(s.X, s.Y);
        var at = RL.GetWindowPosition();
        placement = new WindowPlacement((int)at.X, (int)at.Y, w, h, false);
        wantFullScreen = saved?.FullScreen == true;
        fullScreen = false;
    }

    /// <summary>
    /// Whether F11, Alt+Enter, and on macOS also Ctrl+Cmd+F, were pressed an odd number of times since the
    /// last frame: each press of these chords toggles full screen. They are taken from the frame's input,
    /// so Enter with Alt does not also press a button.
    /// </summary>
    bool FullScreenAsked()
    {
        bool toggle = false;
        while (input.TakePress(Key.F11)) toggle = !toggle;
        while (input.TakePress(Key.Enter, KeyMods.Alt)) toggle = !toggle;
        while (OperatingSystem.IsMacOS() && input.TakePress(Key.F, KeyMods.Control | KeyMods.Super)) toggle = !toggle;
        return toggle;
    }

    /// <summary>Once a frame: full screen as asked, the window's place noted, the pointer's shape.</summary>
    void KeepHabits()
    {
        if (FullScreenAsked()) wantFullScreen = !wantFullScreen;
        if (wantFullScreen != fullScreen) ToggleFullScreen();
        if (!fullScreen && !RL.IsWindowMinimized())
        {
            var at = RL.GetWindowPosition();
            placement = new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        }
        bool hand = RL.IsWindowFocused() && Runtime.Events.IsOverPressable(Runtime.Input.PointerPosition);
        if (hand != handShown)
        {
            RL.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
            handShown = hand;
        }
    }
}
