using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Scenes;

/// <summary>Where a widget hangs in its parent: a corner, an edge's middle, the centre, or stretched over it.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

/// <summary>
/// A small layout helper for scene builders: each call makes one widget object under a parent,
/// anchored and sized in canvas units (1080 x 1920, y up), and returns it for nesting.
/// </summary>
public static class Ui
{
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }

    public static RectTransform Rect(GameObject go, Anchor anchor, Vector2 position, Vector2 size)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        if (anchor == Anchor.Stretch) { rt.Stretch(); rt.AnchoredPosition = position; rt.SizeDelta = size; return rt; }
        var a = anchor switch
        {
            Anchor.TopLeft => new Vector2(0, 1),
            Anchor.Top => new Vector2(0.5f, 1),
            Anchor.TopRight => new Vector2(1, 1),
            Anchor.Left => new Vector2(0, 0.5f),
            Anchor.Center => new Vector2(0.5f, 0.5f),
            Anchor.Right => new Vector2(1, 0.5f),
            Anchor.BottomLeft => new Vector2(0, 0),
            Anchor.Bottom => new Vector2(0.5f, 0),
            _ => new Vector2(1, 0),
        };
        rt.AnchorMin = a; rt.AnchorMax = a; rt.Pivot = a;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An empty widget that groups others.</summary>
    public static GameObject Panel(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        Rect(go, anchor, position, size);
        return go;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Anchor anchor, Vector2 position, Vector2 size, Color? color = null, bool catchesPointer = false)
    {
        var go = Panel(parent, name, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.white;
        img.RaycastTarget = catchesPointer;
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Anchor anchor, Vector2 position, Vector2 size,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Panel(parent, name, anchor, position, size);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Color.white;
        return t;
    }

    /// <summary>A button: a background picture, an optional icon on it, a click handler and a key.</summary>
    public static Button Button(Transform parent, string name, Sprite? background, Sprite? icon, Anchor anchor, Vector2 position, Vector2 size,
        Action onClick, Color? color = null, Color? iconColor = null, Key shortcut = Key.None)
    {
        var img = Image(parent, name, background, anchor, position, size, color, catchesPointer: true);
        if (icon != null)
        {
            float s = MathF.Min(size.X, size.Y) * 0.62f;
            Image(img.Transform, "Icon", icon, Anchor.Center, Vector2.Zero, new Vector2(s, s), iconColor ?? Color.white);
        }
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        b.Shortcut = shortcut;
        return b;
    }
}
