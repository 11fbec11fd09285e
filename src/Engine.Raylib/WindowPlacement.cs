namespace Starline.Engine.Desktop;

/// <summary>Where the window was and how large (in screen pixels, outside full screen), and whether it covered the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>A monitor's area on the desktop, in screen pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>
    /// The size to open at: the saved size, at least the smallest window and at most the largest monitor;
    /// <paramref name="fallbackWidth"/> x <paramref name="fallbackHeight"/> when none was saved.
    /// </summary>
    public (int Width, int Height) SizeWithin(IReadOnlyList<Area> monitors, int fallbackWidth, int fallbackHeight)
    {
        if (Width <= 0 || Height <= 0) return (fallbackWidth, fallbackHeight);
        int maxW = int.MaxValue, maxH = int.MaxValue;
        if (monitors.Count > 0) { maxW = monitors.Max(m => m.Width); maxH = monitors.Max(m => m.Height); }
        return (Math.Clamp(Width, MinWidth, Math.Max(MinWidth, maxW)), Math.Clamp(Height, MinHeight, Math.Max(MinHeight, maxH)));
    }

    /// <summary>
    /// Whether the saved place is still usable: the window's title bar (its top 40 pixels, at least 100
    /// wide) lies on a monitor, so a monitor unplugged since never leaves the window out of reach.
    /// </summary>
    public bool IsOnScreen(IReadOnlyList<Area> monitors, int width)
    {
        foreach (var m in monitors)
        {
            int left = Math.Max(X, m.X), right = Math.Min(X + width, m.X + m.Width);
            if (right - left >= 100 && Y >= m.Y && Y + 40 <= m.Y + m.Height) return true;
        }
        return false;
    }
}
