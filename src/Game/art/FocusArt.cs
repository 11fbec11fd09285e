using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// The marks of keyboard focus: a rounded frame for interface rows, a ring for map nodes and a frame
/// for the board cursor. White with a soft glow, tinted by their renderer.
/// </summary>
public static class FocusArt
{

    /// <summary>A nine-sliced rounded frame for any rectangle of the interface.</summary>
    public static Sprite Frame => Pictures.Named("focus-frame", MakeFrame);
    /// <summary>A round ring for map nodes.</summary>
    public static Sprite Ring => Pictures.Named("focus-ring", MakeRing);
    /// <summary>A cell-sized rounded frame for the board cursor: one world unit.</summary>
    public static Sprite Cell => Pictures.Named("focus-cell", MakeCell);

    static Sprite MakeFrame()
    {
        const int n = 120, m = 10, radius = 40;
        var r = new Raster(n, n);
        var s = Shapes.RoundRect(m, m, n - m, n - m, radius).Stroke(7);
        r.Fill(s.Grow(4), new Color(1, 1, 1, 0.35f), feather: 4f);
        r.Fill(s, Color.white);
        float b = m + radius + 4;
        return new Sprite("focus-frame", r.ToImage(), UiArt.PixelsPerUnit, new Vector4(b, b, b, b));
    }

    static Sprite MakeRing()
    {
        const int n = 128;
        var r = new Raster(n, n);
        var s = Shapes.Ring(n / 2f, n / 2f, 52, 8);
        r.Fill(s.Grow(4), new Color(1, 1, 1, 0.35f), feather: 4f);
        r.Fill(s, Color.white);
        return new Sprite("focus-ring", r.ToImage(), UiArt.PixelsPerUnit);
    }

    static Sprite MakeCell()
    {
        const int n = 128;
        var r = new Raster(n, n);
        var s = Shapes.RoundRect(6, 6, n - 6, n - 6, 26).Stroke(8);
        r.Fill(s.Grow(3), new Color(0, 0, 0, 0.35f), feather: 3f);
        r.Fill(s, Color.white);
        return new Sprite("focus-cell", r.ToImage(), BoardArt.PixelsPerUnit);
    }
}
