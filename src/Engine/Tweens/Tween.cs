using System.Numerics;

namespace Starline.Engine;

public enum Ease { OutQuad, Linear, InQuad, InOutQuad, OutCubic, OutBack }

public static class Easing
{
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Ease.OutCubic => 1 - (1 - t) * (1 - t) * (1 - t),
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => 1 - (1 - t) * (1 - t),
    };
}

/// <summary>
/// One running tween. The start value is taken when the tween first steps, so
/// tweens chained from completion callbacks start where the previous one ended.
/// </summary>
public sealed class Tween
{
    internal GameObject? owner;
    internal Action? begin;
    internal Action<float>? apply;       // eased progress 0..1
    internal Action? onComplete;
    internal float duration, elapsed;
    internal bool begun;
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }
    /// <summary>Free label so tests and code can tell tweens apart.</summary>
    public string Label { get; internal set; } = "";

    public Tween OnComplete(Action callback) { onComplete += callback; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public void Kill() => IsActive = false;

    internal void EnsureBegun()
    {
        if (begun) return;
        begun = true;
        begin?.Invoke();
    }

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    internal void FinishNow()
    {
        if (!IsActive) return;
        EnsureBegun();
        apply?.Invoke(1f);
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
    }
}

/// <summary>Steps every running tween once per frame, after routines and before destruction.</summary>
public sealed class TweenEngine
{
    readonly Runtime runtime;
    readonly List<Tween> tweens = new();
    readonly List<Tween> buffer = new();

    internal TweenEngine(Runtime runtime) { this.runtime = runtime; }

    public int RunningCount { get { int n = 0; foreach (var t in tweens) if (t.IsActive) n++; return n; } }

    internal Tween Add(Tween t) { tweens.Add(t); return t; }

    internal void Step()
    {
        if (tweens.Count == 0) return;
        buffer.Clear();
        buffer.AddRange(tweens);
        foreach (var t in buffer)
        {
            if (!t.IsActive) continue;
            if (t.owner != null && t.owner.IsDestroyed) { t.IsActive = false; continue; }
            float dt = runtime.Time.DeltaTime;
            t.EnsureBegun();
            t.elapsed += dt;
            if (t.elapsed >= t.duration) t.FinishNow();
            else t.apply?.Invoke(Easing.Apply(t.Ease, t.elapsed / t.duration));
        }
        tweens.RemoveAll(t => !t.IsActive);
        buffer.Clear();
    }

    /// <summary>
    /// Completes every tween running now: each jumps to its end value, calls its step function with
    /// that value and runs its completion callback. Tweens started by those callbacks run normally.
    /// </summary>
    public void CompleteAll()
    {
        var snapshot = tweens.ToArray();
        foreach (var t in snapshot) t.FinishNow();
        tweens.RemoveAll(t => !t.IsActive);
    }

    /// <summary>Stops the tweens of an object without completing them.</summary>
    public void Kill(GameObject owner)
    {
        foreach (var t in tweens) if (t.owner == owner) t.IsActive = false;
    }

    internal void KillFor(List<GameObject> objects)
    {
        if (tweens.Count == 0) return;
        foreach (var t in tweens) if (t.owner != null && t.owner.IsDestroyed) t.IsActive = false;
    }
}

/// <summary>The tween operations: each returns the running tween, to chain a completion callback.</summary>
public static class Tweens
{
    static TweenEngine E => Runtime.Current!.Tweens;

    static Tween Make(GameObject? owner, float duration, string label)
    {
        var t = new Tween { owner = owner, duration = MathF.Max(0, duration), Label = label };
        return t;
    }

    /// <summary>Completes every running tween at once (see <see cref="TweenEngine.CompleteAll"/>).</summary>
    public static void CompleteAll() => E.CompleteAll();
    public static void Kill(GameObject owner) => E.Kill(owner);

    public static Tween TweenScale(this Transform tr, Vector3 to, float duration)
    {
        var t = Make(tr.GameObject, duration, "scale");
        Vector3 from = default;
        t.begin = () => from = tr.LocalScale;
        t.apply = p => tr.LocalScale = Vector3.Lerp(from, to, p);
        return E.Add(t);
    }

    public static Tween TweenPosition(this Transform tr, Vector3 to, float duration)
    {
        var t = Make(tr.GameObject, duration, "position");
        Vector3 from = default;
        t.begin = () => from = tr.Position;
        t.apply = p => tr.Position = Vector3.Lerp(from, to, p);
        return E.Add(t);
    }

    public static Tween TweenColor(this IColored target, Color to, float duration)
    {
        var t = Make((target as Component)?.GameObject, duration, "color");
        Color from = default;
        t.begin = () => from = target.Color;
        t.apply = p => target.Color = Color.LerpUnclamped(from, to, p);
        return E.Add(t);
    }

    /// <summary>Tweens the alpha of a group (or anything with an alpha setter).</summary>
    public static Tween TweenAlpha(this UI.CanvasGroup group, float to, float duration)
    {
        var t = Make(group.GameObject, duration, "alpha");
        float from = 0;
        t.begin = () => from = group.Alpha;
        t.apply = p => group.Alpha = from + (to - from) * p;
        return E.Add(t);
    }

    /// <summary>Tweens a widget's anchored vertical position.</summary>
    public static Tween TweenAnchorPosY(this UI.RectTransform rect, float to, float duration)
    {
        var t = Make(rect.GameObject, duration, "anchorPosY");
        float from = 0;
        t.begin = () => from = rect.AnchoredPosition.Y;
        t.apply = p => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, from + (to - from) * p);
        return E.Add(t);
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="step"/>.</summary>
    public static Tween TweenFloat(float from, float to, float duration, Action<float> step, GameObject? owner = null)
    {
        var t = Make(owner, duration, "float");
        t.apply = p => step(from + (to - from) * p);
        return E.Add(t);
    }

    /// <summary>
    /// A spring-like shake of the scale by <paramref name="punch"/> per axis that ends at the start scale.
    /// <paramref name="vibrato"/> is the number of swings; <paramref name="elasticity"/> (0..1) how far each
    /// swing goes back past the start (0 = only outward).
    /// </summary>
    public static Tween PunchScale(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var t = Make(tr.GameObject, duration, "punchScale");
        Vector3 from = default;
        int swings = Math.Max(1, vibrato);
        float el = Mathf.Clamp01(elasticity);
        t.begin = () => from = tr.LocalScale;
        t.apply = p =>
        {
            if (p >= 1f) { tr.LocalScale = from; return; }
            float wave = MathF.Sin(p * swings * MathF.PI);
            if (wave < 0) wave *= el;
            tr.LocalScale = from + punch * (wave * (1f - p));
        };
        t.SetEase(Ease.Linear);
        return E.Add(t);
    }

    /// <summary>Moves in <paramref name="jumps"/> arcs of height <paramref name="power"/> to a world position.</summary>
    public static Tween Jump(this Transform tr, Vector3 to, float power, int jumps, float duration)
    {
        var t = Make(tr.GameObject, duration, "jump");
        Vector3 from = default;
        int n = Math.Max(1, jumps);
        t.begin = () => from = tr.Position;
        t.apply = p =>
        {
            var basePos = Vector3.Lerp(from, to, p);
            float arc = p >= 1f ? 0 : MathF.Abs(MathF.Sin(p * n * MathF.PI)) * power;
            tr.Position = basePos + new Vector3(0, arc, 0);
        };
        return E.Add(t);
    }

    /// <summary>Tweens a scroll view's normalized position.</summary>
    public static Tween TweenNormalizedPosition(this UI.ScrollRect scroll, Vector2 to, float duration)
    {
        var t = Make(scroll.GameObject, duration, "normalizedPosition");
        Vector2 from = default;
        t.begin = () => from = scroll.NormalizedPosition;
        t.apply = p => scroll.NormalizedPosition = Vector2.Lerp(from, to, p);
        return E.Add(t);
    }
}
