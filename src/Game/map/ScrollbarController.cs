using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>
/// Lets a scrollbar come to rest on one of <see cref="stops"/> evenly spaced stops (three by default: 0,
/// 0.5 and 1): whenever the primary pointer is not held, each frame moves the value a fraction of the
/// way to the nearest stop (a value halfway between two belongs to the upper one).
/// </summary>
public sealed class ScrollbarController : Component
{
    public Scrollbar? scrollbar;
    bool isDragging;
    public float targetValue;
    public float transitionSpeed = 1f;
    float currentValue;
    /// <summary>How many stops, from 0 to 1 inclusive.</summary>
    public int stops = 3;

    public bool IsDragging => isDragging;
    public float CurrentValue => currentValue;

    /// <summary>The stop a value comes to rest on.</summary>
    public static float StopFor(float v) => StopFor(v, 3);

    /// <summary>The stop a value comes to rest on, of <paramref name="stops"/> from 0 to 1.</summary>
    public static float StopFor(float v, int stops)
    {
        if (stops < 2) return 0f;
        int gaps = stops - 1;
        return Math.Clamp(MathF.Floor(v * gaps + 0.5f), 0, gaps) / gaps;
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.GetMouseButtonDown(0)) isDragging = true;
        if (Engine.Input.GetMouseButtonUp(0)) isDragging = false;
        else if (isDragging) return;
        if (scrollbar == null) return;
        float v = scrollbar.Value;
        targetValue = StopFor(v, stops);
        v += (targetValue - v) * Math.Clamp(transitionSpeed * Time.deltaTime, 0f, 1f);
        currentValue = v;
        scrollbar.Value = v;
    }
}
