namespace Starline.Engine.Desktop;

/// <summary>Where the window was and how large (in screen pixels, outside full screen), and whether it covered the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>An area on the desktop, in screen pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        public int Right => X + Width;
        public int Bottom => Y + Height;

        /// <summary>The part of this area inside <paramref name="other"/> (empty when they do not meet).</summary>
        public Area Intersect(Area other)
        {
            int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
            int r = Math.Min(Right, other.Right), b = Math.Min(Bottom, other.Bottom);
            return r <= x || b <= y ? default : new Area(x, y, r - x, b - y);
        }
    }

    /// <summary>A monitor: all of it, and its work area (what task bars, panels and docks leave free).</summary>
    public readonly record struct Monitor(Area Bounds, Area WorkArea);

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

    /// <summary>
    /// Where and how large the window opens, so that it and its title bar lie inside a monitor's work
    /// area. A first window (nothing saved) is the <paramref name="preferredWidth"/> x
    /// <paramref name="preferredHeight"/> times the display's <paramref name="scale"/>, made smaller at
    /// 9:16 where the work area is too small, and centred in the first (primary) monitor's work area. A
    /// saved window keeps its size where it fits (else it is made smaller at its own shape) and its place,
    /// moved as little as needed to lie inside the work area of the monitor it is on; a saved place on no
    /// monitor (one unplugged since) opens centred on the primary monitor. Sizes and places are in screen
    /// pixels, the window's inner area, with <paramref name="titleBar"/> pixels of decoration above it.
    /// With no monitor known, the size is worked out alone and <paramref name="place"/> is false.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement? saved, IReadOnlyList<Monitor> monitors, int preferredWidth, int preferredHeight,
        float scale, int titleBar, out bool place)
    {
        bool full = saved?.FullScreen == true;
        bool remembered = saved is { Width: > 0, Height: > 0 };
        int w = remembered ? saved!.Value.Width : (int)MathF.Round(preferredWidth * Math.Max(scale, 1f));
        int h = remembered ? saved!.Value.Height : (int)MathF.Round(preferredHeight * Math.Max(scale, 1f));
        place = monitors.Count > 0;
        if (!place) return new WindowPlacement(0, 0, Math.Max(w, MinWidth), Math.Max(h, MinHeight), full);

        // The monitor the saved window's title bar is on, else the primary one.
        int on = 0;
        bool keepPlace = false;
        if (remembered)
        {
            var s = saved!.Value;
            for (int i = 0; i < monitors.Count && !keepPlace; i++)
                if (s.IsOnScreen(new[] { monitors[i].Bounds }, w)) { on = i; keepPlace = true; }
        }
        var work = monitors[on].WorkArea;
        if (work.Width <= 0 || work.Height <= 0) work = monitors[on].Bounds;
        int roomW = Math.Max(MinWidth, work.Width), roomH = Math.Max(MinHeight, work.Height - titleBar);

        if (w > roomW || h > roomH)
        {
            // Smaller at the same shape (9:16 for a first window, the player's own for a saved one), as
            // large as the room allows in the direction that limits it.
            long w0 = w, h0 = h;
            if ((long)roomW * h0 <= (long)roomH * w0) { w = roomW; h = (int)((roomW * h0 + w0 / 2) / w0); }
            else { h = roomH; w = (int)((roomH * w0 + h0 / 2) / h0); }
        }
        w = Math.Clamp(w, MinWidth, roomW);
        h = Math.Clamp(h, MinHeight, roomH);

        int x, y;
        if (keepPlace)
        {
            x = Math.Clamp(saved!.Value.X, work.X, Math.Max(work.X, work.Right - w));
            y = Math.Clamp(saved!.Value.Y, work.Y + titleBar, Math.Max(work.Y + titleBar, work.Bottom - h));
        }
        else
        {
            x = work.X + (work.Width - w) / 2;
            y = work.Y + titleBar + (work.Height - titleBar - h) / 2;
        }
        return new WindowPlacement(x, y, w, h, full);
    }
}
