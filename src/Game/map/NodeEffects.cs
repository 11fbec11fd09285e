using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>
/// Whether the ambient motions (the breathing glow, the floating face) play. They play while the player
/// is about and come to rest, easing out, after <see cref="RestAfter"/> seconds without a pointer move,
/// press, wheel turn or key, so a screen left alone is still and the window need not be drawn again;
/// the next input starts them again, easing in.
/// </summary>
public static class AmbientMotion
{
    public const float RestAfter = 10f;
    /// <summary>How fast the motions' strength follows (per second, 0 to 1).</summary>
    const float Ease = 1.5f;
    static readonly Key[] keys = Enum.GetValues<Key>();
    /// <summary>The motions' state, one per running engine (tests run engines side by side).</summary>
    sealed class State
    {
        public bool Started;
        public long Frame = -1;
        public float LastActive, Strength = 1;
        public Vector2 LastPointer;
    }

    /// <summary>The motions' strength this frame: 1 while the player is about, easing to exactly 0 at rest.</summary>
    public static float Strength
    {
        get
        {
            // Reduced motion: the glow and the face stay at rest.
            if (Settings.Motion.Reduced) return 0;
            var s = RuntimeLocal<State>.Value;
            if (!s.Started) { s.Started = true; s.LastActive = Time.unscaledTime; s.LastPointer = Engine.Input.mousePosition; }
            if (Time.frameCount == s.Frame) return s.Strength;
            s.Frame = Time.frameCount;
            float now = Time.unscaledTime;
            if (Active(s)) s.LastActive = now;
            float target = now - s.LastActive > RestAfter ? 0 : 1;
            float step = Ease * Time.unscaledDeltaTime;
            s.Strength = s.Strength < target ? MathF.Min(target, s.Strength + step) : MathF.Max(target, s.Strength - step);
            return s.Strength;
        }
    }

    static bool Active(State s)
    {
        var p = Engine.Input.mousePosition;
        bool moved = p != s.LastPointer;
        s.LastPointer = p;
        if (moved || Engine.Input.mouseWheel != 0 || Engine.Input.GetMouseButton(0) || Engine.Input.GetMouseButton(1)) return true;
        foreach (var k in keys) if (k != Key.None && Engine.Input.GetKey(k)) return true;
        return false;
    }
}

/// <summary>A slow breathing of the scale, for the glow under the current level.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.07f, speed = 2.2f;

    protected override void OnUpdate()
    {
        float s = 1 + AmbientMotion.Strength * amount * MathF.Sin(Time.time * speed);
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
        if (rect != null) rect.AnchoredPosition = rest + new Vector2(0, AmbientMotion.Strength * height * (0.5f + 0.5f * MathF.Sin(Time.time * speed)));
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
        // Reduced motion: the ring's end state, hidden, at once.
        if (Settings.Motion.Reduced) { Transform.LocalScale = Vector3.One; GameObject.SetActive(false); return; }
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
