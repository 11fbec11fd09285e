using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>
/// Keeps only the chunks near the view built and awake, so a long map builds, draws and walks just
/// what can be seen. A chunk within one screen of the view is built (the first time) and woken; the
/// rest sleep until the view comes near. It looks again whenever the map scrolls, at once, so a jump
/// of the view (the opening centring, a key press) finds its nodes there in the same frame.
/// </summary>
public sealed class MapCulling : Component
{
    public RectTransform? content;
    public MapManager? map;
    float lastBottom = float.NaN, lastHeight = float.NaN;
    int lastVersion = -1;
    Action<System.Numerics.Vector2>? onScroll;

    public int ActiveChunks { get; private set; }

    protected override void OnStart()
    {
        onScroll = _ => Refresh(false);
        map?.mapScrollRect?.OnValueChanged.AddListener(onScroll);
    }

    protected override void OnDestroy()
    {
        if (onScroll != null) map?.mapScrollRect?.OnValueChanged.RemoveListener(onScroll);
    }

    protected override void OnUpdate() => Refresh(false);

    /// <summary>Builds, wakes and puts to sleep chunks for the content's present position.</summary>
    public void Refresh(bool force)
    {
        if (content == null || map == null) return;
        var view = content.ParentRect;
        if (view == null) return;
        float bottom = content.LayoutRect.Y;
        var v = view.LocalRect;
        if (!force && bottom == lastBottom && v.Height == lastHeight && map.ChunkVersion == lastVersion) return;
        lastBottom = bottom;
        lastHeight = v.Height;
        // The band from a screen below the view to a screen above it, in content units from its bottom.
        float lo = v.Y - v.Height - bottom, hi = v.Y + 2 * v.Height - bottom;
        ActiveChunks = map.ShowChunks(lo, hi);
        lastVersion = map.ChunkVersion;
    }
}
