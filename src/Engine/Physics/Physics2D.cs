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
        var center = Transform.TransformPoint(new Vector3(Offset, 0));
        var s = Transform.LossyScale;
        float hw = MathF.Abs(Size.X * s.X) / 2f, hh = MathF.Abs(Size.Y * s.Y) / 2f;
        return world.X >= center.X - hw && world.X <= center.X + hw && world.Y >= center.Y - hh && world.Y <= center.Y + hh;
    }
}

/// <summary>2D point queries against the enabled colliders.</summary>
public static class Physics2D
{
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
