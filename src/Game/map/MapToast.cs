using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>
/// A short line over the map, such as what opens a locked node: it shows at once, stays
/// <see cref="Shown"/> seconds and fades out; a new line replaces the one showing.
/// </summary>
public sealed class MapToast : Component
{
    public const float Shown = 1.6f, Fade = 0.3f;
    public Text? label;
    public CanvasGroup? group;
    float left;

    /// <summary>The line shown now, or null when none is.</summary>
    public string? Showing => GameObject.ActiveSelf && left > 0 ? label?.Value : null;

    public void Show(string text)
    {
        if (label != null) label.Value = text;
        left = Shown + Fade;
        if (group != null) group.Alpha = 1;
        GameObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        left -= Time.deltaTime;
        if (group != null) group.Alpha = Math.Clamp(left / Fade, 0, 1);
        if (left <= 0) GameObject.SetActive(false);
    }
}
