using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// What a shape is filled with: a solid colour, a linear or radial gradient, or any function of the
/// drawing position. Gradients interpolate premultiplied colours, so fading to transparent never greys.
/// </summary>
public sealed class Paint
{
    enum Kind { Solid, Linear, Radial, Function }

    readonly Kind kind;
    readonly Vector4 solid;
    readonly float[] stopsT = Array.Empty<float>();
    readonly Vector4[] stopsC = Array.Empty<Vector4>();
    readonly Vector2 p0, axis;           // linear: start and direction / length²; radial: centre and (1/rx, 1/ry)
    readonly Func<float, float, Color>? fn;

    Paint(Color c) { kind = Kind.Solid; solid = Raster.Premul(c); }

    Paint(Kind kind, Vector2 p0, Vector2 axis, (float t, Color c)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        this.kind = kind; this.p0 = p0; this.axis = axis;
        var sorted = stops.OrderBy(s => s.t).ToArray();
        stopsT = sorted.Select(s => s.t).ToArray();
        stopsC = sorted.Select(s => Raster.Premul(s.c)).ToArray();
    }

    Paint(Func<float, float, Color> fn) { kind = Kind.Function; this.fn = fn; }

    public static implicit operator Paint(Color c) => new(c);

    public static Paint Solid(Color c) => new(c);

    /// <summary>A gradient along the line from (x0, y0) to (x1, y1); stops are at 0..1 along it.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float t, Color c)[] stops)
    {
        var d = new Vector2(x1 - x0, y1 - y0);
        float len2 = d.LengthSquared();
        return new Paint(Kind.Linear, new Vector2(x0, y0), len2 > 0 ? d / len2 : Vector2.Zero, stops);
    }

    public static Paint Linear(float x0, float y0, float x1, float y1, Color c0, Color c1) =>
        Linear(x0, y0, x1, y1, (0f, c0), (1f, c1));

    /// <summary>A gradient out from a centre; stops are at 0..1 of the radius.</summary>
    public static Paint Radial(float cx, float cy, float radius, params (float t, Color c)[] stops) =>
        new(Kind.Radial, new Vector2(cx, cy), new Vector2(1f / radius, 1f / radius), stops);

    public static Paint Radial(float cx, float cy, float radius, Color inner, Color outer) =>
        Radial(cx, cy, radius, (0f, inner), (1f, outer));

    /// <summary>An elliptical radial gradient.</summary>
    public static Paint Radial(float cx, float cy, float rx, float ry, params (float t, Color c)[] stops) =>
        new(Kind.Radial, new Vector2(cx, cy), new Vector2(1f / rx, 1f / ry), stops);

    public static Paint Function(Func<float, float, Color> fn) => new(fn);

    public bool IsSolid => kind == Kind.Solid;
    internal Vector4 SolidPremul => solid;

    /// <summary>The premultiplied colour at a drawing position.</summary>
    public Vector4 At(float x, float y)
    {
        switch (kind)
        {
            case Kind.Solid: return solid;
            case Kind.Linear:
                return Stop((x - p0.X) * axis.X + (y - p0.Y) * axis.Y);
            case Kind.Radial:
                float dx = (x - p0.X) * axis.X, dy = (y - p0.Y) * axis.Y;
                return Stop(MathF.Sqrt(dx * dx + dy * dy));
            default:
                return Raster.Premul(fn!(x, y));
        }
    }

    Vector4 Stop(float t)
    {
        var ts = stopsT;
        if (t <= ts[0]) return stopsC[0];
        int last = ts.Length - 1;
        if (t >= ts[last]) return stopsC[last];
        int i = 1;
        while (ts[i] < t) i++;
        float span = ts[i] - ts[i - 1];
        float f = span > 0 ? (t - ts[i - 1]) / span : 1f;
        f = f * f * (3f - 2f * f);  // smooth between stops: no visible banding corners
        return Vector4.Lerp(stopsC[i - 1], stopsC[i], f);
    }
}
