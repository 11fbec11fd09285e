using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>
/// Lets a scrollbar come to rest on one of three stops, 0, 0.5 and 1: whenever the primary pointer is
/// not held, each frame moves the value a fraction of the way to the nearest stop (0.25 and 0.75
/// belong to the upper one).
/// </summary>
public sealed class ScrollbarController : Component
{
    public Scrollbar? scrollbar;
    bool isDragging;
    public float targetValue;
    public float transitionSpeed = 1f;
    float currentValue;

    public bool IsDragging => isDragging;
    public float CurrentValue => currentValue;

    /// <summary>The stop a value comes to rest on.</summary>
    public static float StopFor(float v) => v < 0.25f ? 0f : v < 0.75f ? 0.5f : 1f;

    protected override void OnUpdate()
    {
        if (Engine.Input.GetMouseButtonDown(0)) isDragging = true;
        if (Engine.Input.GetMouseButtonUp(0)) isDragging = false;
        else if (isDragging) return;
        if (scrollbar == null) return;
        float v = scrollbar.Value;
        targetValue = StopFor(v);
        v += (targetValue - v) * Math.Clamp(transitionSpeed * Time.deltaTime, 0f, 1f);
        currentValue = v;
        scrollbar.Value = v;
    }
}
