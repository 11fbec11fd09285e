/*
 * Maps between the content's anchored position and a 0 to 1 scroll position, and moves the content
 * for drags, the wheel, a scrollbar and inertia. Drag, wheel and glide go through ScrollBy, which
 * clamps, while the position setters and the scrollbar go straight to SetNormalized, which does
 * not. SetNormalized moves the content, updates the scrollbar and raises OnValueChanged.
 * EventSystem sends pointer down, drags, then up; the velocity gathered during the drags drives
 * OnUpdate after release.
 */
using System.Numerics;

namespace Starline.Engine.UI;

/// <summary>
/// A scroll view: a content rectangle moved inside a viewport by dragging, the wheel or code.
/// The normalized position is 0 at the bottom (left) end and 1 at the top (right) end.
/// </summary>
public sealed class ScrollRect : Component, IPointerHandler
{
    Vector2 velocity;
    bool dragging;
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Velocity lost per second while gliding (fraction, 0..1).</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 160f;
    public Scrollbar? VerticalScrollbar { get; set; }
    public UIEvent<Vector2> OnValueChanged { get; } = new();
    public bool IsDragging => dragging;
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    RectTransform View => Viewport ?? GameObject.GetComponent<RectTransform>()!;

    /// <summary>How far the content can move on each axis.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = Content.LayoutRect; var v = View.LocalRect;
            return new Vector2(MathF.Max(0, c.Width - v.Width), MathF.Max(0, c.Height - v.Height));
        }
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            // The two rectangles are comparable only when Content is a direct child of the
            // viewport, because LayoutRect is measured in the parent's local space.
            var c = Content.LayoutRect; var v = View.LocalRect; var range = ScrollRange;
            float nx = range.X <= 0 ? 0 : (v.X - c.X) / range.X;
            // A viewport 400 high with v.Y = -200 and content 1000 high give a range of 600; c.Y =
            // -800 then yields 600 / 600 = 1, the top end. Content that fits reads as 0.
            float ny = range.Y <= 0 ? 0 : (v.Y - c.Y) / range.Y;
            return new Vector2(nx, ny);
        }
        set => SetNormalized(value, true);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    void SetNormalized(Vector2 n, bool notify)
    {
        if (Content == null) return;
        var before = NormalizedPosition;
        var c = Content.LayoutRect; var v = View.LocalRect; var range = ScrollRange;
        var pos = Content.AnchoredPosition;
        if (Horizontal && range.X > 0) pos.X += (v.X - n.X * range.X) - c.X;
        // Inverse of the getter: the shift is the wanted lower edge less the current one. Going
        // from 1 to 0.5 with a range of 600 adds 300 to pos.Y.
        if (Vertical && range.Y > 0) pos.Y += (v.Y - n.Y * range.Y) - c.Y;
        Content.AnchoredPosition = pos;
        var after = NormalizedPosition;
        if (VerticalScrollbar != null) VerticalScrollbar.Value = after.Y;
        if (notify && after != before) OnValueChanged.Invoke(after);
    }

    /// <summary>Moves the content by a delta in canvas units, clamped to the ends.</summary>
    public void ScrollBy(Vector2 delta)
    {
        var range = ScrollRange;
        var n = NormalizedPosition;
        if (Horizontal && range.X > 0) n.X = Mathf.Clamp01(n.X - delta.X / range.X);
        if (Vertical && range.Y > 0) n.Y = Mathf.Clamp01(n.Y - delta.Y / range.Y);
        SetNormalized(n, true);
    }

    void IPointerHandler.OnPointerDown(Vector2 p) { dragging = true; velocity = Vector2.Zero; }

    void IPointerHandler.OnPointerDrag(Vector2 p, Vector2 delta)
    {
        ScrollBy(delta);
        // The floor avoids dividing by a zero frame time.
        float dt = MathF.Max(GameObject.Runtime.Time.UnscaledDeltaTime, 1e-3f);
        velocity = Vector2.Lerp(velocity, delta / dt, 0.5f);
    }

    void IPointerHandler.OnPointerUp(Vector2 p, bool over) { dragging = false; }

    /// <summary>The wheel: positive values scroll towards the top.</summary>
    public void OnWheel(float notches)
    {
        velocity = Vector2.Zero;
        ScrollBy(new Vector2(0, -notches * WheelStep));
    }

    protected internal override void OnCreate()
    {
        // The listener is attached only if the scrollbar is set before OnCreate runs. It does
        // nothing during a drag, when the content drives the scrollbar.
        VerticalScrollbar?.OnValueChanged.AddListener(v => { if (!dragging) SetNormalized(new Vector2(NormalizedPosition.X, v), true); });
    }

    protected internal override void OnUpdate()
    {
        if (dragging || !Inertia || velocity == Vector2.Zero) return;
        float dt = GameObject.Runtime.Time.UnscaledDeltaTime;
        // The rate acts as the share of velocity kept after one second: at 0.135, 1000 falls to
        // 135 whatever the frame length.
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.Length() < 5f) { velocity = Vector2.Zero; return; }
        var before = NormalizedPosition;
        ScrollBy(velocity * dt);
        // An unchanged position means an end was reached or the content cannot move that way, so
        // the glide stops.
        if (NormalizedPosition == before) velocity = Vector2.Zero;
    }
}
