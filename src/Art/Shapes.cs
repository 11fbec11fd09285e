using System.Numerics;

namespace Starline.Game.Art;

/// <summary>An axis-aligned box in drawing units.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public Box Grow(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public static Box Around(ReadOnlySpan<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return new Box(x0, y0, x1, y1);
    }
}

/// <summary>
/// A filled region given by its signed distance (negative inside, in drawing units) and a box that
/// holds it. Shapes combine by union, subtraction and intersection, and turn into outlines by stroking.
/// </summary>
public sealed class Shape
{
    public Shape(Func<float, float, float> distance, Box bounds) { Distance = distance; Bounds = bounds; }

    public Func<float, float, float> Distance { get; }
    public Box Bounds { get; }

    public Shape Union(Shape o)
    {
        var (a, b) = (Distance, o.Distance);
        return new Shape((x, y) => MathF.Min(a(x, y), b(x, y)), Bounds.Union(o.Bounds));
    }

    public Shape Subtract(Shape o)
    {
        var (a, b) = (Distance, o.Distance);
        return new Shape((x, y) => MathF.Max(a(x, y), -b(x, y)), Bounds);
    }

    public Shape Intersect(Shape o)
    {
        var (a, b) = (Distance, o.Distance);
        return new Shape((x, y) => MathF.Max(a(x, y), b(x, y)), Bounds.Intersect(o.Bounds));
    }

    /// <summary>The band of the given width centred on this shape's edge.</summary>
    public Shape Stroke(float width)
    {
        var a = Distance; float h = width / 2;
        return new Shape((x, y) => MathF.Abs(a(x, y)) - h, Bounds.Grow(h));
    }

    /// <summary>The shape grown outward (or shrunk, for a negative amount), which also rounds its corners.</summary>
    public Shape Grow(float amount)
    {
        var a = Distance;
        return new Shape((x, y) => a(x, y) - amount, Bounds.Grow(MathF.Max(0, amount)));
    }

    public Shape Translate(float dx, float dy)
    {
        var a = Distance;
        var b = Bounds;
        return new Shape((x, y) => a(x - dx, y - dy), new Box(b.X0 + dx, b.Y0 + dy, b.X1 + dx, b.Y1 + dy));
    }

    /// <summary>Turned by an angle in degrees (clockwise on screen, since y points down) about a point.</summary>
    public Shape Rotate(float degrees, float cx, float cy)
    {
        var a = Distance;
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        var b = Bounds;
        Span<Vector2> corners = stackalloc Vector2[4];
        int i = 0;
        foreach (var (px, py) in new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) })
        {
            float dx = px - cx, dy = py - cy;
            corners[i++] = new Vector2(cx + dx * c - dy * s, cy + dx * s + dy * c);
        }
        return new Shape((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c + dy * s, cy - dx * s + dy * c);
        }, Box.Around(corners));
    }

    /// <summary>Mirrored about the vertical line x = cx.</summary>
    public Shape MirrorX(float cx)
    {
        var a = Distance;
        var b = Bounds;
        return new Shape((x, y) => a(2 * cx - x, y), new Box(2 * cx - b.X1, b.Y0, 2 * cx - b.X0, b.Y1));
    }
}

/// <summary>Shape makers. Angles are in degrees, 0 along +x and 90 along +y (down on screen).</summary>
public static class Shapes
{
    const float Deg = MathF.PI / 180f;

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, new Box(cx - r, cy - r, cx + r, cy + r));

    public static Shape Ring(float cx, float cy, float r, float width) => Circle(cx, cy, r).Stroke(width);

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        float m = MathF.Min(rx, ry);
        return new Shape((x, y) =>
        {
            float px = (x - cx) / rx, py = (y - cy) / ry;
            float k0 = MathF.Sqrt(px * px + py * py);
            float qx = px / rx, qy = py / ry;
            float k1 = MathF.Sqrt(qx * qx + qy * qy);
            return k1 < 1e-6f ? -m : k0 * (k0 - 1f) / k1;
        }, new Box(cx - rx, cy - ry, cx + rx, cy + ry));
    }

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape RoundRect(float x0, float y0, float x1, float y1, float radius)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hw = (x1 - x0) / 2, hh = (y1 - y0) / 2;
        float r = MathF.Min(radius, MathF.Min(hw, hh));
        return new Shape((x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, new Box(x0, y0, x1, y1));
    }

    /// <summary>A rectangle whose four corners have their own radii (top-left, top-right, bottom-right, bottom-left).</summary>
    public static Shape RoundRect(float x0, float y0, float x1, float y1, float tl, float tr, float br, float bl)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hw = (x1 - x0) / 2, hh = (y1 - y0) / 2;
        float lim = MathF.Min(hw, hh);
        tl = MathF.Min(tl, lim); tr = MathF.Min(tr, lim); br = MathF.Min(br, lim); bl = MathF.Min(bl, lim);
        return new Shape((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float r = dx < 0 ? (dy < 0 ? tl : bl) : (dy < 0 ? tr : br);
            float qx = MathF.Abs(dx) - hw + r, qy = MathF.Abs(dy) - hh + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, new Box(x0, y0, x1, y1));
    }

    /// <summary>A thick line from a to b with round caps; <paramref name="width"/> is the full thickness.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float width)
    {
        float h = width / 2;
        float ex = bx - ax, ey = by - ay, e2 = ex * ex + ey * ey;
        return new Shape((x, y) =>
        {
            float wx = x - ax, wy = y - ay;
            float t = e2 > 0 ? Math.Clamp((wx * ex + wy * ey) / e2, 0f, 1f) : 0f;
            float dx = wx - ex * t, dy = wy - ey * t;
            return MathF.Sqrt(dx * dx + dy * dy) - h;
        }, new Box(MathF.Min(ax, bx) - h, MathF.Min(ay, by) - h, MathF.Max(ax, bx) + h, MathF.Max(ay, by) + h));
    }

    /// <summary>A round-jointed thick line through the points.</summary>
    public static Shape Polyline(float width, params Vector2[] pts)
    {
        if (pts.Length < 2) throw new ArgumentException("a polyline needs two points", nameof(pts));
        var s = Capsule(pts[0].X, pts[0].Y, pts[1].X, pts[1].Y, width);
        for (int i = 2; i < pts.Length; i++) s = s.Union(Capsule(pts[i - 1].X, pts[i - 1].Y, pts[i].X, pts[i].Y, width));
        return s;
    }

    /// <summary>A thick circular arc with round caps, swept from <paramref name="fromDeg"/> by <paramref name="sweepDeg"/>.</summary>
    public static Shape Arc(float cx, float cy, float r, float fromDeg, float sweepDeg, float width)
    {
        if (sweepDeg < 0) { fromDeg += sweepDeg; sweepDeg = -sweepDeg; }
        float h = width / 2;
        float a0 = fromDeg * Deg, sweep = MathF.Min(sweepDeg, 360f) * Deg;
        float e0x = cx + r * MathF.Cos(a0), e0y = cy + r * MathF.Sin(a0);
        float e1x = cx + r * MathF.Cos(a0 + sweep), e1y = cy + r * MathF.Sin(a0 + sweep);
        return new Shape((x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float t = MathF.Atan2(dy, dx) - a0;
            t %= 2 * MathF.PI;
            if (t < 0) t += 2 * MathF.PI;
            if (t <= sweep) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - h;
            float d0 = MathF.Sqrt((x - e0x) * (x - e0x) + (y - e0y) * (y - e0y));
            float d1 = MathF.Sqrt((x - e1x) * (x - e1x) + (y - e1y) * (y - e1y));
            return MathF.Min(d0, d1) - h;
        }, new Box(cx - r - h, cy - r - h, cx + r + h, cy + r + h));
    }

    /// <summary>A filled polygon (any simple outline, either winding).</summary>
    public static Shape Polygon(params Vector2[] v)
    {
        if (v.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(v));
        var pts = (Vector2[])v.Clone();
        return new Shape((x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.DistanceSquared(p, pts[0]);
            float s = 1f;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                var b = w - e * t;
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }, Box.Around(pts));
    }

    public static Shape Triangle(Vector2 a, Vector2 b, Vector2 c) => Polygon(a, b, c);

    /// <summary>Corner points of a regular polygon or, with an inner radius, a star.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90f)
    {
        bool star = inner > 0;
        int n = star ? points * 2 : points;
        var v = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (rotationDeg + 360f * i / n) * Deg;
            float r = star && (i & 1) == 1 ? inner : outer;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return v;
    }

    /// <summary>A star with its first point up; <paramref name="round"/> softens its tips.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float round = 0f, float rotationDeg = -90f)
    {
        if (round <= 0) return Polygon(StarPoints(cx, cy, outer, inner, points, rotationDeg));
        // Shrink, then grow by the rounding, so the rounded star keeps its size.
        float k = round * 1.6f;
        return Polygon(StarPoints(cx, cy, outer - k, MathF.Max(0.01f, inner - round * 0.6f), points, rotationDeg)).Grow(round);
    }

    /// <summary>A heart centred at (cx, cy), <paramref name="size"/> tall, point down.</summary>
    public static Shape Heart(float cx, float cy, float size)
    {
        // Built on a unit heart with its point at the origin, lobes up (y up), 1.104 tall.
        const float H = 1.1036f, Mid = 0.56f;
        float s = size / H;
        float lobeR = MathF.Sqrt(2f) / 4f;
        return new Shape((x, y) =>
        {
            float px = MathF.Abs(x - cx) / s, py = Mid - (y - cy) / s;
            float d;
            if (py + px > 1f)
            {
                float ax = px - 0.25f, ay = py - 0.75f;
                d = MathF.Sqrt(ax * ax + ay * ay) - lobeR;
            }
            else
            {
                float bx = px, by = py - 1f;
                float m = 0.5f * MathF.Max(px + py, 0f);
                float cx2 = px - m, cy2 = py - m;
                d = MathF.Sqrt(MathF.Min(bx * bx + by * by, cx2 * cx2 + cy2 * cy2)) * MathF.Sign(px - py);
            }
            return d * s;
        }, new Box(cx - 0.61f * s, cy - (H - Mid) * s, cx + 0.61f * s, cy + Mid * s));
    }
}
