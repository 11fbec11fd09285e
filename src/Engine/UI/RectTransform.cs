using System.Numerics;

namespace Starline.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units (y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Layout of a widget inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own size), an anchored position of the pivot relative to the anchors, and a size
/// delta added to the anchored size. Canvas units, y up. The object's transform scale and z rotation
/// apply about the pivot when drawing and hit-testing.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas's rectangle, which a root widget is laid out in.</summary>
    internal static readonly Rect CanvasRect = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The parent's rectangle in its own local layout space (the canvas for a root widget).</summary>
    Rect ParentLocalRect()
    {
        var p = ParentRect;
        if (p != null) return p.LocalRect;
        return CanvasRect;
    }

    /// <summary>The rectangle relative to the parent's pivot-free layout space.</summary>
    public Rect LayoutRect => LayoutIn(ParentLocalRect());

    /// <summary>The rectangle in the layout space of a parent whose own local rectangle is <paramref name="parent"/>.</summary>
    internal Rect LayoutIn(Rect parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in this widget's own space, pivot at the origin.</summary>
    public Rect LocalRect => LocalOf(LayoutRect);

    /// <summary>The rectangle in this widget's own space, from its <see cref="LayoutRect"/>.</summary>
    internal Rect LocalOf(Rect layout) => new(-layout.Width * Pivot.X, -layout.Height * Pivot.Y, layout.Width, layout.Height);

    public Vector2 Size => LayoutRect.Size;

    /// <summary>Local widget space to canvas space, including every ancestor's scale and z rotation.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var m = ToParent(LayoutRect);
            var p = ParentRect;
            return p != null ? m * p.LocalToCanvas : m;
        }
    }

    /// <summary>Local widget space to the parent's, from the widget's <see cref="LayoutRect"/>.</summary>
    internal Matrix3x2 ToParent(Rect layout)
    {
        var pivotInParent = layout.Min + layout.Size * Pivot;
        var s = Transform.LocalScale;
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(Transform.LocalEulerAngles.Z * Mathf.Deg2Rad)
               * Matrix3x2.CreateTranslation(pivotInParent);
    }

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = LocalToCanvas;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>Whether a canvas point lies inside the (possibly scaled and rotated) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>Centre of the rectangle in canvas space.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(LocalRect.Center, LocalToCanvas);

    /// <summary>Sets anchors to stretch over the whole parent with no margin.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(bottom + top));
        AnchoredPosition = new((left - right) / 2, (bottom - top) / 2);
    }
}
