using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>Colour helpers for the recipes.</summary>
public static class Colors
{
    /// <summary>A colour from hue (degrees), saturation and value in 0..1.</summary>
    public static Color Hsv(float hueDeg, float s, float v, float a = 1f)
    {
        float h = ((hueDeg % 360f) + 360f) % 360f / 60f;
        float c = v * s, x = c * (1 - MathF.Abs(h % 2 - 1)), m = v - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, a);
    }

    /// <summary>Mixed toward white by t.</summary>
    public static Color Lighter(this Color c, float t) => new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);

    /// <summary>Mixed toward black by t.</summary>
    public static Color Darker(this Color c, float t) => new(c.r * (1 - t), c.g * (1 - t), c.b * (1 - t), c.a);

    public static Color Hex(string hex) => Color.FromHex(hex);
}
