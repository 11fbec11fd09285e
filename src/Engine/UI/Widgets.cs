using System.Numerics;

namespace Starline.Engine.UI;

/// <summary>
/// The root of a widget tree. Its space is the reference resolution (1080 x 1920, y up), scaled to
/// the game's screen; canvases draw over the world, in sorting order.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => GameObject.Runtime.Canvases.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Canvases.Remove(this);

    /// <summary>Canvas units per screen pixel are 1 / Scale.</summary>
    public static float Scale(Runtime rt) => MathF.Min(rt.ScreenWidth / ReferenceWidth, rt.ScreenHeight / ReferenceHeight);

    /// <summary>Screen pixels (top-left origin) to canvas units (bottom-left origin, y up).</summary>
    public static Vector2 ScreenToCanvas(Runtime rt, Vector2 screen)
    {
        float s = Scale(rt);
        float ox = (rt.ScreenWidth - ReferenceWidth * s) / 2, oy = (rt.ScreenHeight - ReferenceHeight * s) / 2;
        return new Vector2((screen.X - ox) / s, ReferenceHeight - (screen.Y - oy) / s);
    }

    public static Vector2 CanvasToScreen(Runtime rt, Vector2 canvas)
    {
        float s = Scale(rt);
        float ox = (rt.ScreenWidth - ReferenceWidth * s) / 2, oy = (rt.ScreenHeight - ReferenceHeight * s) / 2;
        return new Vector2(ox + canvas.X * s, oy + (ReferenceHeight - canvas.Y) * s);
    }

}

/// <summary>A drawn widget with a tint that may catch the pointer.</summary>
public abstract class Graphic : Component, IColored
{
    public Color Color { get; set; } = Color.white;
    /// <summary>Whether the pointer can hit this widget.</summary>
    public bool RaycastTarget { get; set; } = true;
    public RectTransform Rect => GameObject.GetComponent<RectTransform>()!;
}

public enum ImageType { Simple, Sliced, Filled }

public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    /// <summary>For filled images: the drawn fraction, left to right.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Fits the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label; sizes are canvas units.</summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 60;
    public bool Bold { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Shrinks the font until the text fits the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; } = true;
    /// <summary>
    /// For a label in a tight slot: a larger text size (<see cref="Runtime.TextScale"/>) enlarges it only as
    /// far as its rectangle's height allows, never below its own size.
    /// </summary>
    public bool FitHeight { get; set; }
    /// <summary>Soft shadow under the glyphs, for legibility over pictures.</summary>
    public bool Shadow { get; set; } = true;
}

/// <summary>Fades a widget subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and hit-testing of its children to its rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>A simple multicast callback list with the subscribe/unsubscribe semantics of C# delegates.</summary>
public sealed class UIEvent
{
    readonly List<Action> handlers = new();
    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) { int i = handlers.LastIndexOf(a); if (i >= 0) handlers.RemoveAt(i); }
    public int Count => handlers.Count;
    public void Invoke() { foreach (var h in handlers.ToArray()) h(); }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveListener(Action<T> a) { int i = handlers.LastIndexOf(a); if (i >= 0) handlers.RemoveAt(i); }
    public int Count => handlers.Count;
    public void Invoke(T v) { if (handlers.Count == 0) return; foreach (var h in handlers.ToArray()) h(v); }
}

/// <summary>Widgets that take pointer presses from the event system.</summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 canvasPoint) { }
    void OnPointerDrag(Vector2 canvasPoint, Vector2 canvasDelta) { }
    void OnPointerUp(Vector2 canvasPoint, bool over) { }
}

/// <summary>A button: a press and release over it runs its click handlers when it is interactable.</summary>
public sealed class Button : Component, IPointerHandler
{
    public bool Interactable { get; set; } = true;
    public UIEvent OnClick { get; } = new();
    /// <summary>The graphic darkened while pressed and dimmed while not interactable.</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsPressed { get; private set; }
    /// <summary>Keyboard shortcut that clicks the button while it is shown.</summary>
    public Key Shortcut { get; set; }
    /// <summary>A second key for the same click: a panel's only button takes both Enter and Esc.</summary>
    public Key AltShortcut { get; set; }
    /// <summary>
    /// Whether the button and everything on it are drawn greyed and faded while not interactable; off
    /// for a button whose pictures already tell its state (a locked map node).
    /// </summary>
    public bool ShowsInactive { get; set; } = true;

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();
    protected internal override void OnDisable() => IsPressed = false;

    void IPointerHandler.OnPointerDown(Vector2 p) { if (Interactable) IsPressed = true; }

    void IPointerHandler.OnPointerUp(Vector2 p, bool over)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (was && over && Interactable) Click();
    }

    /// <summary>Runs the click handlers as a press would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }
}

/// <summary>A value between a minimum and a maximum shown by a fill rectangle.</summary>
public sealed class Slider : Component, IPointerHandler
{
    float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Whether the player may drag it; progress bars are not.</summary>
    public bool Interactable { get; set; }
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            bool changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed) OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float v)
    {
        this.value = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        float n = Mathf.Clamp01(NormalizedValue);
        if (FillRect != null) { FillRect.AnchorMin = new(0, 0); FillRect.AnchorMax = new(n, 1); }
        if (HandleRect != null) { HandleRect.AnchorMin = new(n, 0); HandleRect.AnchorMax = new(n, 1); }
    }

    protected internal override void OnCreate() => UpdateVisuals();

    void IPointerHandler.OnPointerDown(Vector2 p) => DragTo(p);
    void IPointerHandler.OnPointerDrag(Vector2 p, Vector2 d) => DragTo(p);

    void DragTo(Vector2 canvasPoint)
    {
        if (!Interactable) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null || !Matrix3x2.Invert(rt.LocalToCanvas, out var inv)) return;
        var local = Vector2.Transform(canvasPoint, inv);
        var r = rt.LocalRect;
        Value = MinValue + Mathf.Clamp01((local.X - r.X) / r.Width) * (MaxValue - MinValue);
    }
}

/// <summary>A vertical scrollbar: value 0 (bottom) to 1 (top), a handle of a given size fraction.</summary>
public sealed class Scrollbar : Component, IPointerHandler
{
    float value;
    public float Size { get; set; } = 0.2f;
    public RectTransform? HandleRect { get; set; }
    public bool Interactable { get; set; } = true;
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            float v = Mathf.Clamp01(value);
            bool changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed) OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) { value = Mathf.Clamp01(v); UpdateVisuals(); }

    public void UpdateVisuals()
    {
        if (HandleRect == null) return;
        float s = Mathf.Clamp01(Size);
        float lo = value * (1 - s);
        HandleRect.AnchorMin = new(0, lo);
        HandleRect.AnchorMax = new(1, lo + s);
        HandleRect.SizeDelta = Vector2.Zero;
        HandleRect.AnchoredPosition = Vector2.Zero;
    }

    protected internal override void OnCreate() => UpdateVisuals();

    void IPointerHandler.OnPointerDrag(Vector2 p, Vector2 delta)
    {
        if (!Interactable) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        float track = rt.Size.Y * (1 - Mathf.Clamp01(Size));
        if (track > 0) Value += delta.Y / track;
    }
}
