namespace Starline.Engine;

/// <summary>
/// A named animation state: a function that poses the object for a time in seconds, a length, and
/// whether it loops. <see cref="Sample"/> gets the weight of the state (1 except during a cross-fade).
/// </summary>
public sealed class AnimState
{
    public AnimState(string name, float length, Action<float, float> sample, bool loop = false)
    {
        Name = name; Length = MathF.Max(0, length); Sample = sample; Loop = loop;
    }
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Called with (time in seconds, weight 0..1).</summary>
    public Action<float, float> Sample { get; }
    /// <summary>Runs once when a non-looping state reaches its end.</summary>
    public Action? OnEnd { get; set; }
}

/// <summary>Plays named states on its object, one at a time, with cross-fades between them.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimState> states = new();
    AnimState? currentState, fadingFrom;
    float time, fromTime, fadeElapsed, fadeDuration;
    bool ended;

    public string? CurrentState => currentState?.Name;
    public bool IsPlaying => currentState != null && !ended;
    /// <summary>Steps with unscaled time (screen transitions run while the game is paused).</summary>
    public bool Unscaled { get; set; }

    public Animator AddState(AnimState s) { states[s.Name] = s; return this; }
    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Starts a state from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string name) => Play(name, 0);

    /// <summary>
    /// Starts a state <paramref name="at"/> seconds in; a non-looping state started at or past its length
    /// is posed at its end and ends at once.
    /// </summary>
    public void Play(string name, float at)
    {
        if (!states.TryGetValue(name, out var s)) { Debug.LogWarning($"Animator on '{GameObject.Name}' has no state '{name}'"); return; }
        currentState = s; ended = false; fadingFrom = null;
        time = s.Loop ? MathF.Max(0, at) : Math.Clamp(at, 0, s.Length);
        s.Sample(s.Loop && s.Length > 0 ? time % s.Length : time, 1);
        if (!s.Loop && at >= s.Length && at > 0)
        {
            ended = true;
            s.OnEnd?.Invoke();
        }
    }

    /// <summary>Starts a state and blends from the current one over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string name, float duration)
    {
        if (!states.TryGetValue(name, out var s)) { Debug.LogWarning($"Animator on '{GameObject.Name}' has no state '{name}'"); return; }
        if (currentState == null || duration <= 0) { Play(name); return; }
        fadingFrom = currentState; fromTime = time;
        currentState = s; time = 0; ended = false;
        fadeElapsed = 0; fadeDuration = duration;
    }

    protected internal override void OnUpdate()
    {
        if (currentState == null || ended) return;
        float dt = Unscaled ? GameObject.Runtime.Time.UnscaledDeltaTime : GameObject.Runtime.Time.DeltaTime;
        time += dt;
        float w = 1;
        if (fadingFrom != null)
        {
            fadeElapsed += dt; fromTime += dt;
            w = Mathf.Clamp01(fadeElapsed / fadeDuration);
            fadingFrom.Sample(fadingFrom.Loop && fadingFrom.Length > 0 ? fromTime % fadingFrom.Length : MathF.Min(fromTime, fadingFrom.Length), 1 - w);
            if (w >= 1) fadingFrom = null;
        }
        var s = currentState;
        if (s.Loop && s.Length > 0) s.Sample(time % s.Length, w);
        else if (time >= s.Length)
        {
            s.Sample(s.Length, w);
            ended = true;
            s.OnEnd?.Invoke();
        }
        else s.Sample(time, w);
    }
}
