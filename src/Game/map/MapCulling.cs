using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>
/// Keeps only the chunks near the view active, so a long map draws and walks just what can be seen.
/// A chunk within one screen of the view stays active; the rest sleep until the view comes near.
/// </summary>
public sealed class MapCulling : Component
{
    public RectTransform? content;
    readonly List<RectTransform> chunks = new();
    float lastBottom = float.NaN;
    int lastCount = -1;

    public int ActiveChunks { get; private set; }

    protected override void OnUpdate() => Refresh(false);

    /// <summary>Wakes and puts to sleep chunks for the content's present position.</summary>
    public void Refresh(bool force)
    {
        if (content == null) return;
        var view = content.ParentRect;
        if (view == null) return;
        if (content.Transform.ChildCount != lastCount)
        {
            chunks.Clear();
            foreach (var child in content.Transform.Children)
                if (child.GameObject.GetComponent<MapPiece>() != null && child.GameObject.GetComponent<RectTransform>() is { } rt) chunks.Add(rt);
            lastCount = content.Transform.ChildCount;
            force = true;
        }
        float bottom = content.LayoutRect.Y;
        if (!force && bottom == lastBottom) return;
        lastBottom = bottom;
        var v = view.LocalRect;
        float lo = v.Y - v.Height, hi = v.Y + 2 * v.Height;
        int active = 0;
        foreach (var c in chunks)
        {
            float y = bottom + c.AnchoredPosition.Y;
            bool near = y + c.Size.Y >= lo && y <= hi;
            if (c.GameObject.ActiveSelf != near) c.GameObject.SetActive(near);
            if (near) active++;
        }
        ActiveChunks = active;
    }
}
