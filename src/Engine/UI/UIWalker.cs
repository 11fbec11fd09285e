using System.Numerics;

namespace Starline.Engine.UI;

/// <summary>One widget to draw (or hit-test), in drawing order.</summary>
public struct UIItem
{
    public Graphic Graphic;
    public Matrix3x2 LocalToCanvas;
    public Rect LocalRect;
    /// <summary>The widget's tint with every enclosing group's alpha applied.</summary>
    public Color Color;
    /// <summary>Canvas-space clip rectangle from enclosing masks; empty Width means none.</summary>
    public Rect Clip;
    public bool HasClip;
    /// <summary>False when an enclosing group ignores the pointer or is not interactable.</summary>
    public bool Hittable;
}

/// <summary>
/// Walks the active canvases in sorting order and their widgets depth first (later siblings on top),
/// producing the one ordered list that both drawing and pointer hit-testing use.
/// </summary>
public static class UIWalker
{
    /// <summary>Which canvases to collect: those behind the world (sorting order below 0), in front, or all.</summary>
    public enum Layer { All, Back, Front }

    /// <summary>
    /// Collects the widgets of the chosen canvases. Canvases with a sorting order below 0 draw behind
    /// the world (full-screen backgrounds); the others over it.
    /// </summary>
    public static void Collect(Runtime rt, List<UIItem> into, Layer layer = Layer.All)
    {
        into.Clear();
        var sorted = rt.CanvasScratch;
        sorted.Clear();
        foreach (var c in rt.Canvases)
            if ((layer == Layer.All || (layer == Layer.Back) == (c.SortingOrder < 0))) sorted.Add(c);
        // Insertion sort keeps enable order among equal sorting orders, without allocating.
        for (int i = 1; i < sorted.Count; i++)
        {
            var x = sorted[i]; int j = i - 1;
            while (j >= 0 && sorted[j].SortingOrder > x.SortingOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = x;
        }
        foreach (var canvas in sorted)
        {
            var tr = canvas.Transform;
            // Each widget is laid out from its parent's rectangle and mapping, handed down the walk.
            var top = canvas.GameObject.GetComponent<RectTransform>();
            var place = top != null ? new Place(true, top.LocalRect, top.LocalToCanvas) : Place.Root;
            for (int i = 0; i < tr.ChildCount; i++) Walk(tr.GetChild(i), 1f, true, false, default, false, place, into);
        }
        sorted.Clear();
    }

    /// <summary>
    /// A parent's rectangle in its own space and its mapping to the canvas, when the parent is a widget;
    /// else the canvas's rectangle (a widget under anything else is laid out as a root one).
    /// </summary>
    readonly record struct Place(bool IsWidget, Rect Local, Matrix3x2 ToCanvas)
    {
        public static readonly Place Root = new(false, RectTransform.CanvasRect, Matrix3x2.Identity);
    }

    static void Walk(Transform t, float alpha, bool hittable, bool inactive, Rect clip, bool hasClip, in Place parent, List<UIItem> into)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var comps = go.components;
        RectTransform? rect = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RectTransform r) rect = r;
            else if (c is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                if (!g.BlocksRaycasts || !g.Interactable) hittable = false;
            }
            else if (c is Button { Interactable: false, ShowsInactive: true } b && b.Enabled) inactive = true;
        }
        if (rect == null) return;
        if (alpha <= 0.001f) return;
        // As rect.LocalToCanvas and rect.LocalRect give them, without walking up the parents again.
        var layout = rect.LayoutIn(parent.Local);
        var lr = rect.LocalOf(layout);
        var m = rect.ToParent(layout);
        if (parent.IsWidget) m *= parent.ToCanvas;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.Enabled)
            {
                var col = gr.Color.WithAlpha(gr.Color.a * alpha);
                into.Add(new UIItem { Graphic = gr, LocalToCanvas = m, LocalRect = lr, Color = inactive ? Inactive(col) : col, Clip = clip, HasClip = hasClip, Hittable = hittable });
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask mask && mask.Enabled)
            {
                var box = Bounds(m, lr);
                if (hasClip) box = Intersect(box, clip);
                clip = box; hasClip = true;
            }
        }
        var place = new Place(true, lr, m);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), alpha, hittable, inactive, clip, hasClip, place, into);
    }

    /// <summary>
    /// The look of a button that does not respond, and of everything on it: most of its colour drained
    /// toward grey, a little darker, and half faded, so it reads as switched off on any background.
    /// </summary>
    public static Color Inactive(Color c)
    {
        float grey = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        const float keep = 0.3f, dark = 0.85f;
        return new Color((grey + (c.r - grey) * keep) * dark, (grey + (c.g - grey) * keep) * dark, (grey + (c.b - grey) * keep) * dark, c.a * 0.5f);
    }

    static Rect Bounds(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(r.Min, m); var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m); var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Whether a canvas point hits an item (inside its rectangle and its clip).</summary>
    public static bool Hits(in UIItem item, Vector2 canvasPoint)
    {
        if (item.HasClip && !item.Clip.Contains(canvasPoint)) return false;
        if (!Matrix3x2.Invert(item.LocalToCanvas, out var inv)) return false;
        return item.LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }
}
