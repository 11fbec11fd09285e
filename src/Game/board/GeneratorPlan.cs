namespace Starline.Game.Board;

/// <summary>A run of generated boards of one kind: sizes to draw from and ranges for the features.</summary>
public sealed record LevelTier(
    int Count, (int W, int H)[] Sizes, (int Min, int Max) Holes, (int Min, int Max) Colours, (int Min, int Max) Splits,
    double MidStartChance, int MaxSolutions);

/// <summary>
/// The shipped series: levels that grow from 3 x 4 to 8 x 10 with more holes, colours and split cells,
/// and medium-sized event boards. Each tier is ordered by what the solver measured: boards with more
/// solutions first, then by the effort it took to rule the others out.
/// </summary>
public static class GeneratorPlan
{
    public const ulong LevelSeed = 20240611, EventSeed = 20240612;

    public static readonly IReadOnlyList<LevelTier> Levels = new LevelTier[]
    {
        new(8, new[] { (3, 4), (4, 4) }, (0, 0), (2, 2), (1, 1), 0.0, 3),
        new(10, new[] { (4, 4), (4, 5) }, (0, 1), (2, 2), (1, 2), 0.1, 3),
        new(15, new[] { (4, 5), (5, 5) }, (0, 2), (2, 3), (2, 2), 0.2, 2),
        new(15, new[] { (5, 6) }, (1, 2), (2, 3), (2, 3), 0.25, 2),
        new(15, new[] { (6, 6) }, (1, 3), (3, 3), (2, 3), 0.25, 1),
        new(15, new[] { (6, 7) }, (1, 3), (3, 3), (3, 4), 0.25, 1),
        new(15, new[] { (6, 8), (7, 7) }, (2, 3), (3, 4), (3, 4), 0.3, 1),
        new(15, new[] { (7, 8) }, (2, 4), (3, 4), (3, 5), 0.3, 1),
        new(15, new[] { (8, 8) }, (2, 4), (3, 4), (4, 5), 0.3, 1),
        new(15, new[] { (8, 9) }, (2, 5), (3, 5), (4, 6), 0.3, 1),
        new(17, new[] { (8, 10) }, (3, 5), (4, 5), (5, 6), 0.35, 1),
    };

    public static readonly IReadOnlyList<LevelTier> Events = new LevelTier[]
    {
        new(12, new[] { (5, 6), (6, 6), (5, 7) }, (1, 3), (3, 3), (2, 3), 0.3, 1),
        new(12, new[] { (6, 7), (6, 8), (7, 7) }, (1, 4), (3, 4), (3, 4), 0.3, 1),
        new(12, new[] { (7, 8), (6, 8), (7, 7) }, (2, 4), (3, 4), (3, 5), 0.4, 1),
    };

    /// <summary>Every board of the tiers, made in parallel; the result depends on the seed alone.</summary>
    public static List<GeneratedBoard> Series(IReadOnlyList<LevelTier> tiers, ulong seed, Action<int>? progress = null)
    {
        var jobs = new List<(int Tier, LevelTier T)>();
        for (int t = 0; t < tiers.Count; t++)
            for (int k = 0; k < tiers[t].Count; k++) jobs.Add((t, tiers[t]));
        var made = new GeneratedBoard[jobs.Count];
        int done = 0;
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, k =>
        {
            made[k] = MakeOne(jobs[k].T, GeneratorRandom.Derive(seed, k));
            progress?.Invoke(Interlocked.Increment(ref done));
        });
        var ordered = new List<GeneratedBoard>(made.Length);
        for (int t = 0; t < tiers.Count; t++)
            ordered.AddRange(Enumerable.Range(0, jobs.Count).Where(k => jobs[k].Tier == t).Select(k => made[k])
                .OrderByDescending(g => g.Solutions).ThenBy(g => g.Effort).ThenBy(g => g.Seed));
        return ordered;
    }

    /// <summary>One board of a tier: recipes are drawn from the tier until one yields a board.</summary>
    public static GeneratedBoard MakeOne(LevelTier tier, ulong seed)
    {
        for (int draw = 0; draw < 1000; draw++)
        {
            var rng = new GeneratorRandom(GeneratorRandom.Derive(seed, draw));
            var (w, h) = rng.Pick(tier.Sizes);
            int big = w * h;
            var recipe = new BoardRecipe
            {
                Width = w,
                Height = h,
                Holes = rng.Range(tier.Holes.Min, tier.Holes.Max),
                Colours = rng.Range(tier.Colours.Min, tier.Colours.Max),
                Splits = rng.Range(tier.Splits.Min, tier.Splits.Max),
                MidStarts = rng.Chance(tier.MidStartChance) ? (big >= 56 && rng.Chance(0.3) ? 2 : 1) : 0,
                MaxSolutions = tier.MaxSolutions,
                MaxExtraSplits = Math.Max(2, big / 8),
                Attempts = 20,
            };
            ulong boardSeed = rng.NextULong();
            var board = Generator.Make(recipe, boardSeed, BoardNames.For(boardSeed));
            if (board != null) return board;
        }
        throw new InvalidOperationException($"no board could be made for a {tier.Sizes[0].W} x {tier.Sizes[0].H} tier");
    }
}

/// <summary>Names for generated boards, two words from a seed.</summary>
public static class BoardNames
{
    static readonly string[] First =
    {
        "Quiet", "Silver", "Distant", "Bright", "Hidden", "Drifting", "Frozen", "Golden", "Velvet", "Hollow",
        "Shining", "Sleeping", "Twin", "Wandering", "Crystal", "Faint", "Amber", "Midnight", "Lonely", "Spiral",
        "Rising", "Broken", "Secret", "Gentle", "Burning", "Misty", "Ancient", "Little", "Falling", "Winding",
    };
    static readonly string[] Second =
    {
        "Orbit", "Comet", "Nebula", "Moon", "Harbor", "Meadow", "Lantern", "Galaxy", "Pulsar", "Cloud",
        "Garden", "Ring", "Trail", "Beacon", "Crater", "Tide", "Halo", "Canyon", "Spark", "Dune",
        "Aurora", "Bridge", "River", "Signal", "Ember", "Echo", "Quasar", "Path", "Current", "Veil",
    };

    public static string For(ulong seed)
    {
        var r = new GeneratorRandom(seed);
        return $"{r.Pick(First)} {r.Pick(Second)}";
    }
}
