/*
 * Holds a colour as four floats, with ways to build, parse, blend, multiply and compare it.
 * FromHex unpacks its digits into bytes and hands them to FromBytes, which scales them to 0..1,
 * while Lerp limits its factor and leaves the mixing to LerpUnclamped. Neither the constructor nor
 * the multiply operator clamps, so channels can leave 0..1. Both Equals methods and != go through
 * ==, which allows a small tolerance.
 */
namespace Starline.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);

    /// <summary>Builds a colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; throws FormatException otherwise.</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        // Six digits carry no alpha, so an opaque one is appended: FF8000 becomes FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return LerpUnclamped(x, y, t);
    }

    /// <summary>
    /// With no clamp, t outside 0..1 extrapolates: a channel going from 0 to 1 reaches 1.5 at t =
    /// 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Colours are equal when the squared distance of their channels is below 9.9999994e-11.</summary>
    public static bool operator ==(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        // One channel off by 0.000005 gives 2.5e-11 and counts as equal; one byte step, 1/255,
        // gives about 1.5e-5 and does not.
        return dr * dr + dg * dg + db * db + da * da < 9.9999994e-11f;
    }

    public static bool operator !=(Color x, Color y) => !(x == y);
    public readonly bool Equals(Color other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Color c && this == c;
    // Near-equal colours must hash alike, so the hash ignores the channels.
    public override readonly int GetHashCode() => 0;
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
