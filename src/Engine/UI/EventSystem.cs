using System.Numerics;

namespace Starline.Engine.UI;

/// <summary>
/// Hands the primary pointer button to widgets: a press goes to the top-most hit widget's nearest
/// pointer handler (button, slider, scrollbar, scroll view); a drag that starts on a button inside a
/// scroll view beyond a small distance becomes a scroll instead. Runs right after input is sampled.
/// </summary>
public sealed class EventSystem
{
    const float DragThreshold = 24f; // canvas units
    readonly Runtime runtime;
    readonly List<UIItem> items = new();
    IPointerHandler? pressed;
    Component? pressedComponent;
    Vector2 pressPoint, lastPoint;
    ScrollRect? scrollParent;
    bool scrolling;

    internal EventSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>True when the current press began on a widget that catches the pointer.</summary>
    public bool PressIsOverUI { get; private set; }

    /// <summary>Whether the widget at a screen point takes presses: an interactable button or slider.</summary>
    public bool IsOverPressable(Vector2 screen)
    {
        var hit = TopHit(Canvas.ScreenToCanvas(runtime, screen));
        return hit != null && HandlerFor(hit, out _) is Button { Interactable: true } or Slider { Interactable: true };
    }

    internal void Process()
    {
        var input = runtime.Input;
        var point = Canvas.ScreenToCanvas(runtime, input.PointerPosition);

        if (input.Wheel != 0) Wheel(point, input.Wheel);
        for (int k = 0; k < (int)Key.LeftControl + 1; k++)
            if (input.keysDown[k] && (Key)k != Key.None) Shortcut((Key)k);

        if (input.GetButtonDown(0)) Press(point);
        else if (input.GetButton(0) && pressed != null) Drag(point);
        if (input.GetButtonUp(0)) Release(point);
        if (!input.GetButton(0) && !input.GetButtonUp(0)) PressIsOverUI = false;
    }

    Graphic? TopHit(Vector2 p)
    {
        UIWalker.Collect(runtime, items);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            ref readonly var it = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items)[i];
            if (it.Graphic.RaycastTarget && it.Hittable && UIWalker.Hits(it, p)) return it.Graphic;
        }
        return null;
    }

    static IPointerHandler? HandlerFor(Graphic g, out Component? comp)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.components)
                if (c is IPointerHandler h && c.IsActiveAndEnabled) { comp = c; return h; }
        comp = null;
        return null;
    }

    void Press(Vector2 p)
    {
        var hit = TopHit(p);
        PressIsOverUI = hit != null;
        pressed = hit != null ? HandlerFor(hit, out pressedComponent) : null;
        scrollParent = pressedComponent?.GameObject.GetComponentInParent<ScrollRect>();
        if (pressedComponent is ScrollRect sr) scrollParent = sr;
        else if (scrollParent != null && pressedComponent != null && scrollParent.GameObject == pressedComponent.GameObject) scrollParent = null;
        scrolling = pressed is ScrollRect;
        pressPoint = lastPoint = p;
        pressed?.OnPointerDown(p);
    }

    void Drag(Vector2 p)
    {
        var delta = p - lastPoint;
        lastPoint = p;
        if (delta == Vector2.Zero) return;
        if (!scrolling && scrollParent != null && pressed is Button && Vector2.Distance(p, pressPoint) > DragThreshold)
        {
            // The press turns into a scroll of the enclosing view: the button lets go without a click.
            pressed.OnPointerUp(p, false);
            pressed = scrollParent;
            pressedComponent = scrollParent;
            scrolling = true;
            ((IPointerHandler)scrollParent).OnPointerDown(p);
            delta = p - pressPoint;
        }
        pressed?.OnPointerDrag(p, delta);
    }

    void Release(Vector2 p)
    {
        if (pressed == null) return;
        var handler = pressed;
        var comp = pressedComponent;
        pressed = null; pressedComponent = null; scrollParent = null; scrolling = false;
        bool over = false;
        var hit = TopHit(p);
        if (hit != null && comp != null)
            for (var t = hit.Transform; t != null && !over; t = t.Parent) over = t.GameObject == comp.GameObject;
        handler.OnPointerUp(p, over);
    }

    void Wheel(Vector2 p, float notches)
    {
        var hit = TopHit(p);
        var scroll = hit?.GameObject.GetComponentInParent<ScrollRect>();
        // A widget outside any scroll view (a panel, a cover) keeps the wheel from the views below it.
        if (scroll == null && hit == null)
        {
            // Over no widget: the wheel goes to the first scroll view whose rectangle holds the point.
            var all = new List<ScrollRect>();
            runtime.FindAll(all);
            foreach (var s in all)
                if (s.IsActiveAndEnabled && s.GameObject.GetComponent<RectTransform>() is { } r && r.ContainsCanvasPoint(p)) { scroll = s; break; }
        }
        scroll?.OnWheel(notches);
    }

    void Shortcut(Key key)
    {
        UIWalker.Collect(runtime, items);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var b = items[i].Graphic.GetComponent<Button>();
            if (b != null && (b.Shortcut == key || b.AltShortcut == key) && b.Interactable && b.IsActiveAndEnabled && items[i].Hittable) { b.Click(); return; }
        }
    }
}
