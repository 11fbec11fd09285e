namespace Starline.Engine;

/// <summary>Frame clock of one runtime: game time (scaled) and unscaled time.</summary>
public sealed class TimeState
{
    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        // A long stall (window dragged, debugger) must not fast-forward the game by seconds.
        if (dt > 0.25f) dt = 0.25f;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        UnscaledTime += dt;
        GameTime += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the current runtime's clock.</summary>
public static class Time
{
    static TimeState S => Runtime.Current!.Time;
    public static float deltaTime => S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float time => (float)S.GameTime;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static long frameCount => S.FrameCount;
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }
}
