using System.Numerics;

namespace Starline.Engine;

/// <summary>
/// A small particle emitter in world space: bursts and a steady rate, random direction within a cone
/// (full circle by default), speed, size and colour picked between two values, gravity and fade out.
/// Particles live in a fixed array, so emitting allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
        public Color Color;
    }

    Particle[] particles = new Particle[256];
    float emitAccumulator;

    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; } = 50;
    public float Rate { get; set; }
    public int Burst { get; set; } = 40;
    public float Lifetime { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 6f;
    public float SizeMin { get; set; } = 0.1f;
    public float SizeMax { get; set; } = 0.3f;
    public Color StartColor { get; set; } = Color.white;
    /// <summary>Second colour; each particle takes a random mix of the two.</summary>
    public Color StartColor2 { get; set; } = Color.white;
    public Vector3 Gravity { get; set; } = new(0, -6f, 0);
    public float SpawnRadius { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>The most particles alive at once; setting it clears the live ones.</summary>
    public int Capacity
    {
        get => particles.Length;
        set { particles = new Particle[Math.Max(0, value)]; AliveCount = 0; }
    }
    public int AliveCount { get; private set; }
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, AliveCount);
    /// <summary>The live particles, writable in place (for effects that recolour them).</summary>
    public Span<Particle> AliveMutable => particles.AsSpan(0, AliveCount);
    public int PlayCount { get; private set; }

    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }

    /// <summary>Starts emitting: one burst now, then the steady rate until stopped.</summary>
    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their life.</summary>
    public void Stop() => IsPlaying = false;
    public void Clear() => AliveCount = 0;

    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rng = GameObject.Runtime.Services.Random;
        for (int i = 0; i < count && AliveCount < particles.Length; i++)
        {
            float ang = rng.Range(0f, MathF.PI * 2);
            var dir = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0);
            ref var p = ref particles[AliveCount++];
            p.Position = origin + dir * rng.Range(0f, SpawnRadius);
            p.Velocity = dir * rng.Range(SpeedMin, SpeedMax);
            p.Age = 0;
            p.Life = Lifetime * rng.Range(0.7f, 1f);
            p.Size = rng.Range(SizeMin, SizeMax);
            p.Rotation = rng.Range(0f, 360f);
            p.Spin = rng.Range(-180f, 180f);
            p.Color = Color.Lerp(StartColor, StartColor2, rng.Range(0f, 1f));
        }
    }

    protected internal override void OnUpdate()
    {
        float dt = GameObject.Runtime.Time.DeltaTime;
        if (IsPlaying && Rate > 0)
        {
            emitAccumulator += Rate * dt;
            int n = (int)emitAccumulator;
            emitAccumulator -= n;
            if (n > 0) Emit(n);
        }
        for (int i = 0; i < AliveCount;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles[i] = particles[--AliveCount]; continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    /// <summary>Colour of a particle now, faded towards the end of its life.</summary>
    public static Color CurrentColor(in Particle p)
    {
        float t = p.Life <= 0 ? 1 : p.Age / p.Life;
        float fade = t < 0.7f ? 1 : 1 - (t - 0.7f) / 0.3f;
        return p.Color.WithAlpha(p.Color.a * fade);
    }
}
