using System.Numerics;

namespace Starline.Engine;

/// <summary>An axis-aligned box around the object's position, scaled with it, for point queries.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    protected internal override void OnEnable() => GameObject.Runtime.Colliders.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Colliders.Remove(this);

    public bool Contains(Vector2 world)
    {
        var (center, hw, hh) = Box();
        return world.X >= center.X - hw && world.X <= center.X + hw && world.Y >= center.Y - hh && world.Y <= center.Y + hh;
    }

    /// <summary>
    /// Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the box (edges included),
    /// and where along it (0 at a, 1 at b) it enters and leaves.
    /// </summary>
    public bool Intersects(Vector2 a, Vector2 b, out float enter, out float exit)
    {
        var (center, hw, hh) = Box();
        enter = 0; exit = 1;
        return Slab(a.X, b.X - a.X, center.X - hw, center.X + hw, ref enter, ref exit)
            && Slab(a.Y, b.Y - a.Y, center.Y - hh, center.Y + hh, ref enter, ref exit);
    }

    /// <summary>Narrows [enter, exit] to where the moving coordinate lies between min and max.</summary>
    static bool Slab(float from, float delta, float min, float max, ref float enter, ref float exit)
    {
        if (delta == 0) return from >= min && from <= max;
        float t0 = (min - from) / delta, t1 = (max - from) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    (Vector3 Center, float HalfWidth, float HalfHeight) Box()
    {
        var center = Transform.TransformPoint(new Vector3(Offset, 0));
        var s = Transform.LossyScale;
        return (center, MathF.Abs(Size.X * s.X) / 2f, MathF.Abs(Size.Y * s.Y) / 2f);
    }
}

/// <summary>A collider that a segment meets: where along the segment (0 at its start, 1 at its end) it enters and leaves.</summary>
public readonly record struct SegmentHit(BoxCollider2D Collider, float Enter, float Exit);

/// <summary>2D point and segment queries against the enabled colliders.</summary>
public static class Physics2D
{
    static readonly Comparison<SegmentHit> alongSegment = (x, y) =>
        x.Enter != y.Enter ? x.Enter.CompareTo(y.Enter) : x.Exit.CompareTo(y.Exit);

    /// <summary>
    /// Fills <paramref name="hits"/> with the colliders the segment from <paramref name="a"/> to
    /// <paramref name="b"/> meets, in the order it enters them (one only touched at a corner comes
    /// before one entered at the same point and crossed). Reuses the list, so a frame allocates nothing.
    /// </summary>
    public static void OverlapSegment(Vector2 a, Vector2 b, List<SegmentHit> hits)
    {
        hits.Clear();
        var list = Runtime.Current?.Colliders;
        if (list == null) return;
        foreach (var c in list)
            if (c.Intersects(a, b, out float enter, out float exit)) hits.Add(new SegmentHit(c, enter, exit));
        if (hits.Count > 1) hits.Sort(alongSegment);
    }

    /// <summary>The collider at a world point (a ray of zero length), or null. With overlaps, the one enabled last wins.</summary>
    public static BoxCollider2D? OverlapPoint(Vector2 world)
    {
        var list = Runtime.Current?.Colliders;
        if (list == null) return null;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Contains(world)) return list[i];
        return null;
    }
}
