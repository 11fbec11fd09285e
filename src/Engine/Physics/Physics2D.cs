using System.Numerics;

namespace Starline.Engine;

/// <summary>An axis-aligned box around the object's position, scaled with it, for point queries.</summary>
public sealed class BoxCollider2D : Component
{
    internal static readonly List<BoxCollider2D> active = new();
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    protected internal override void OnEnable() => active.Add(this);
    protected internal override void OnDisable() => active.Remove(this);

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
        var rt = Runtime.Current;
        var list = BoxCollider2D.active;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.GameObject.Runtime == rt && c.Contains(world)) return c;
        }
        return null;
    }
}
