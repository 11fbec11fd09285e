using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>
/// Where a widget stands on the canvas and tweens that move it there. A widget's transform position
/// is not where it is drawn (its layout is), so "world position" of a widget means the canvas point
/// of its pivot here. Under reduced motion the glides and jumps land at once.
/// </summary>
public static class UiMotion
{
    /// <summary>Canvas units of arc height per unit of jump power.</summary>
    public const float JumpUnit = 60f;

    /// <summary>The canvas point of the widget's pivot.</summary>
    public static Vector2 CanvasPosition(RectTransform rect) => Vector2.Transform(Vector2.Zero, rect.LocalToCanvas);

    /// <summary>Moves the widget (through its anchored position) so its pivot lands on a canvas point.</summary>
    public static void SetCanvasPosition(RectTransform rect, Vector2 canvasPoint)
    {
        var now = CanvasPosition(rect);
        var parent = rect.ParentRect;
        var delta = canvasPoint - now;
        if (parent != null && Matrix3x2.Invert(parent.LocalToCanvas, out var inv))
            delta = Vector2.TransformNormal(delta, inv);
        rect.AnchoredPosition += delta;
    }

    /// <summary>Glides the widget's pivot to a canvas point.</summary>
    public static Tween TweenCanvasPosition(RectTransform rect, Vector2 to, float duration)
    {
        Vector2 from = default;
        bool begun = false;
        return Tweens.TweenFloat(0, 1, Settings.Motion.Length(duration), p =>
        {
            if (!begun) { from = CanvasPosition(rect); begun = true; }
            SetCanvasPosition(rect, Vector2.Lerp(from, to, p));
        }, rect.GameObject);
    }

    /// <summary>
    /// Moves the widget's pivot to a canvas point in <paramref name="jumps"/> arcs of height
    /// <paramref name="power"/> × <see cref="JumpUnit"/>; the start is taken on the first step.
    /// </summary>
    public static Tween Jump(RectTransform rect, Vector2 to, float power, int jumps, float duration)
    {
        Vector2 from = default;
        bool begun = false;
        int n = Math.Max(1, jumps);
        return Tweens.TweenFloat(0, 1, Settings.Motion.Length(duration), p =>
        {
            if (!begun) { from = CanvasPosition(rect); begun = true; }
            float arc = p >= 1f ? 0 : MathF.Abs(MathF.Sin(p * n * MathF.PI)) * power * JumpUnit;
            SetCanvasPosition(rect, Vector2.Lerp(from, to, p) + new Vector2(0, arc));
        }, rect.GameObject);
    }
}
