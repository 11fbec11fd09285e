using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>A slow breathing of the scale, for the glow under the current level.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.07f, speed = 2.2f;

    protected override void OnUpdate()
    {
        float s = 1 + amount * MathF.Sin(Time.time * speed);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>A gentle up-and-down float of a widget around where it was laid out.</summary>
public sealed class Bob : Component
{
    public float height = 10f, speed = 3f;
    Vector2 rest;
    RectTransform? rect;

    protected override void OnCreate()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null) rest = rect.AnchoredPosition;
    }

    protected override void OnUpdate()
    {
        if (rect != null) rect.AnchoredPosition = rest + new Vector2(0, height * (0.5f + 0.5f * MathF.Sin(Time.time * speed)));
    }
}

/// <summary>A ring that grows and fades each time it is shown, then hides itself.</summary>
public sealed class Burst : Component
{
    public float duration = 0.9f, from = 0.6f, to = 1.8f;

    protected override void OnEnable()
    {
        var img = GetComponent<Image>();
        if (img == null) return;
        var c = img.Color;
        Tweens.Kill(GameObject);
        Tweens.TweenFloat(0, 1, duration, p =>
        {
            float s = from + (to - from) * p;
            Transform.LocalScale = new Vector3(s, s, 1);
            img.Color = c.WithAlpha(c.a * (1 - p));
        }, GameObject).OnComplete(() =>
        {
            img.Color = c;
            GameObject.SetActive(false);
        });
    }
}
