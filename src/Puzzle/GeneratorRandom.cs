namespace Starline.Puzzle;

/// <summary>
/// The generator's random numbers: SplitMix64, so that a seed gives the same boards on every machine
/// and runtime version.
/// </summary>
public sealed class GeneratorRandom(ulong seed)
{
    ulong state = seed;

    public ulong NextULong()
    {
        ulong x = state += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>A number in [0, n).</summary>
    public int Next(int n) => n <= 1 ? 0 : (int)((NextULong() >> 11) % (ulong)n);

    /// <summary>A number in [min, max].</summary>
    public int Range(int min, int max) => min + Next(max - min + 1);

    public bool Chance(double p) => (NextULong() >> 11) * (1.0 / (1UL << 53)) < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    /// <summary>A seed for the k-th part of a job, independent of how many numbers other parts drew.</summary>
    public static ulong Derive(ulong seed, long k)
    {
        var r = new GeneratorRandom(seed ^ ((ulong)k * 0xD1B54A32D192ED03UL));
        r.NextULong();
        return r.NextULong();
    }
}
