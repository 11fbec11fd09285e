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

    /// <summary>
    /// The monitors, the primary first, each with its work area: under X11 the area the window manager
    /// leaves free of panels and docks (with no window manager running, the whole monitor, and no title
    /// bar); where it cannot be read, the monitor less a margin for a top panel or menu bar and a task bar
    /// or dock.
    /// </summary>
    static List<WindowPlacement.Monitor> Monitors(float scale, out int titleBar)
    {
        var list = new List<WindowPlacement.Monitor>();
        var desktop = Display.WorkArea(out bool windowManager);
        titleBar = windowManager ? (int)MathF.Round(TitleBar * scale) : 0;
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var p = RL.GetMonitorPosition(i);
            var bounds = new WindowPlacement.Area((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            WindowPlacement.Area work;
            if (desktop is { } d) work = bounds.Intersect(d);
            else if (!windowManager) work = bounds;
            else
            {
                int top = (int)MathF.Round(PanelMargin * scale), bottom = (int)MathF.Round(DockMargin * scale);
                work = new WindowPlacement.Area(bounds.X, bounds.Y + top, bounds.Width, Math.Max(0, bounds.Height - top - bottom));
            }
            list.Add(new WindowPlacement.Monitor(bounds, work));
        }
        return list;
    }

    // Unscaled pixels: a window's title bar, and where the work area is unknown, a top panel or menu bar
    // and a task bar or dock.
    const int TitleBar = 32, PanelMargin = 40, DockMargin = 80;

    /// <summary>
    /// Opens where the last run left off (<paramref name="saved"/>, read from the saved state by the first
    /// scene's worker), sized and placed inside a monitor's work area (<see cref="WindowPlacement.Fit"/>),
    /// and in full screen when it was.
    /// </summary>
    void ApplyStartPlacement(WindowPlacement? saved)
    {
        // Off macOS the window library sizes a window in pixels, and scales the asked size by the display's scale.
        float scale = OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, RL.GetWindowScaleDPI().X);
        var monitors = Monitors(scale, out int titleBar);
        var inPixels = saved is { Width: > 0 } s ? s with { Width = (int)(s.Width * scale), Height = (int)(s.Height * scale) } : saved;
        var fit = WindowPlacement.Fit(inPixels, monitors, options.WindowWidth, options.WindowHeight, scale, titleBar, out bool place);
        RL.SetWindowSize(fit.Width, fit.Height);
        if (place) RL.SetWindowPosition(fit.X, fit.Y);
        var at = RL.GetWindowPosition();
        placement = new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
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
