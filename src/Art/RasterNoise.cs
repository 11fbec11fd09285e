namespace Starline.Game.Art;

/// <summary>Deterministic value noise and a small seeded random source for the art recipes.</summary>
public static class Noise
{
    /// <summary>A well-mixed 32-bit hash of a lattice point and a seed.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)seed * 0x9E3779B9u;
        h ^= (uint)x * 0x85EBCA6Bu;
        h = (h ^ (h >> 15)) * 0x2C1B3C6Du;
        h ^= (uint)y * 0xC2B2AE35u;
        h = (h ^ (h >> 13)) * 0x297A2D39u;
        return h ^ (h >> 16);
    }

    /// <summary>A value in 0..1 for a lattice point.</summary>
    public static float Lattice(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;

    /// <summary>Smoothly interpolated value noise in 0..1, one feature per unit.</summary>
    public static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * fx * (fx * (fx * 6 - 15) + 10);
        fy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        float a = Lattice(ix, iy, seed), b = Lattice(ix + 1, iy, seed);
        float c = Lattice(ix, iy + 1, seed), d = Lattice(ix + 1, iy + 1, seed);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>Fractal sum of value noise in about 0..1: each octave twice the detail at half the weight.</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 101) * amp;
            norm += amp;
            // A slight rotation per octave hides the lattice.
            float nx = x * 1.6f - y * 1.2f, ny = x * 1.2f + y * 1.6f;
            x = nx + 17.3f; y = ny - 4.1f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}

/// <summary>A small seeded random source (splitmix64) whose sequence never changes between runtimes.</summary>
public sealed class ArtRandom
{
    ulong state;

    public ArtRandom(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Next();
}
