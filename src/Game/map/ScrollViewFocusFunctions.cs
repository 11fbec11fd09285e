using System.Collections;
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>
/// The normalized scroll position that puts a point or an item of a scroll view's content at the
/// centre of its viewport, moving there at once or gliding, and whether the view lies past an item.
/// Positions outside the scrollable range are clamped to 0..1; an axis that does not scroll, or whose
/// content fits, keeps its current value.
/// </summary>
public static class ScrollViewFocusFunctions
{
    /// <summary>Focus position of a point in content units, measured from the content's bottom-left corner.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, Vector2 focusPoint)
    {
        var content = scrollView.Content;
        var r = scrollView.NormalizedPosition;
        if (content == null) return r;
        var s = content.Size;
        var v = content.ParentRect?.Size ?? Vector2.Zero;
        var k = content.Transform.LocalScale;
        if (scrollView.Horizontal && s.X * k.X > v.X)
            r.X = Mathf.Clamp01((focusPoint.X * k.X - v.X * 0.5f) / (s.X * k.X - v.X));
        if (s.Y * k.Y > v.Y && scrollView.Vertical)
            r.Y = Mathf.Clamp01((focusPoint.Y * k.Y - v.Y * 0.5f) / (s.Y * k.Y - v.Y));
        return r;
    }

    /// <summary>Focus position that centres the item's rectangle.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, RectTransform item)
    {
        var content = scrollView.Content;
        if (content == null) return scrollView.NormalizedPosition;
        // The item's centre, through the canvas, into the content's own space (pivot at the origin).
        var onCanvas = Vector2.Transform(item.LocalRect.Center, item.LocalToCanvas);
        if (!Matrix3x2.Invert(content.LocalToCanvas, out var toContent)) return scrollView.NormalizedPosition;
        var p = Vector2.Transform(onCanvas, toContent);
        var s = content.Size;
        p += new Vector2(s.X * content.Pivot.X, s.Y * content.Pivot.Y);
        return CalculateFocusedScrollPosition(scrollView, p);
    }

    public static void FocusAtPoint(ScrollRect scrollView, Vector2 focusPoint) =>
        scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, focusPoint);

    public static void FocusOnItem(ScrollRect scrollView, RectTransform item, Vector2 offset) =>
        scrollView.NormalizedPosition = getPosFocusOnItem(scrollView, item, offset);

    public static Vector2 getPosFocusOnItem(ScrollRect scrollView, RectTransform item, Vector2 offset) =>
        CalculateFocusedScrollPosition(scrollView, item) + offset;

    /// <summary>Glides to the focus position of a point; a speed of s lasts 1 / s seconds of real time.</summary>
    public static IEnumerator FocusAtPointCoroutine(ScrollRect scrollView, Vector2 focusPoint, float speed)
    {
        var target = CalculateFocusedScrollPosition(scrollView, focusPoint);
        yield return Glide(scrollView, target, speed);
    }

    /// <summary>Glides to the focus position of an item; a speed of s lasts 1 / s seconds of real time.</summary>
    public static IEnumerator FocusOnItemCoroutine(ScrollRect scrollView, RectTransform item, float speed)
    {
        var target = CalculateFocusedScrollPosition(scrollView, item);
        yield return Glide(scrollView, target, speed);
    }

    /// <summary>An ease-out glide on unscaled time, so a slowed or paused game does not hold it up.</summary>
    static IEnumerator Glide(ScrollRect scrollView, Vector2 target, float speed)
    {
        var p0 = scrollView.NormalizedPosition;
        float t = 0;
        scrollView.NormalizedPosition = p0;
        yield return null;
        while (true)
        {
            t += speed * Time.unscaledDeltaTime;
            if (t >= 1)
            {
                scrollView.NormalizedPosition = target;
                yield break;
            }
            float e = 1 - (1 - t) * (1 - t);
            scrollView.NormalizedPosition = p0 + (target - p0) * e;
            yield return null;
        }
    }

    /// <summary>True when the view has been scrolled past the item's focus position (up or right).</summary>
    public static bool itemAbove(ScrollRect scrollView, RectTransform item, Vector2 offset)
    {
        var f = CalculateFocusedScrollPosition(scrollView, item);
        var r = scrollView.NormalizedPosition;
        if (r.X > f.X + offset.X || r.Y > f.Y + offset.Y)
        {
            Debug.Log("Focused on item: " + item.Name);
            return true;
        }
        return false;
    }

    /// <summary>True when the view lies before the item's focus position (down or left).</summary>
    public static bool itemBelow(ScrollRect scrollView, RectTransform item, Vector2 offset)
    {
        var f = CalculateFocusedScrollPosition(scrollView, item);
        var r = scrollView.NormalizedPosition;
        if (r.X < f.X + offset.X || r.Y < f.Y + offset.Y)
        {
            Debug.Log("Focused on item: " + item.Name);
            return true;
        }
        return false;
    }

    public static void PrintFocusDirection(ScrollRect scrollView, RectTransform item)
    {
        float f = CalculateFocusedScrollPosition(scrollView, item).Y;
        float r = scrollView.NormalizedPosition.Y;
        if (f > r) Debug.Log("Focus is above the item: " + item.Name);
        else if (f < r) Debug.Log("Focus is below the item: " + item.Name);
        else Debug.Log("Focus is on the item: " + item.Name);
    }
}
