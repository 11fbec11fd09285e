using System.Numerics;

namespace Starline.Engine.Desktop;

/// <summary>
/// The game's screen inside the window: the largest 9:16 rectangle centred in it, in window pixels.
/// Everything outside it is letterbox.
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9, AspectHeight = 16;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The viewport of a window of the given size (empty for a minimised window).</summary>
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return default;
        // Width-limited when the window is narrower than 9:16, height-limited otherwise.
        long w = windowWidth, h = windowHeight;
        if (w * AspectHeight <= h * AspectWidth) h = (w * AspectHeight + AspectWidth / 2) / AspectWidth;
        else w = (h * AspectWidth + AspectHeight / 2) / AspectHeight;
        w = Math.Min(w, windowWidth); h = Math.Min(h, windowHeight);
        return new Viewport((int)(windowWidth - w) / 2, (int)(windowHeight - h) / 2, (int)w, (int)h);
    }

    /// <summary>A window point in viewport pixels (origin top-left, y down).</summary>
    public Vector2 FromWindow(Vector2 window) => new(window.X - X, window.Y - Y);
}
