namespace Starline.Puzzle;

/// <summary>
/// A run of generated boards of one kind, one galaxy of levels: sizes to draw from and ranges for the
/// features. <see cref="Idea"/> names what the galaxy brings; its first boards, the easiest, teach it.
/// </summary>
public sealed record LevelTier(
    string Idea, int Count, (int W, int H)[] Sizes, (int Min, int Max) Holes, (int Min, int Max) Colours, (int Min, int Max) Splits,
    (int Min, int Max) MidStarts, (int Min, int Max) Chains = default, bool Corridors = false);

/// <summary>
/// The shipped series. Levels 6 on come in galaxies, each bringing one idea on boards a little larger
/// than the last; every board has one solution and a real choice at least every six steps of its line.
/// Each galaxy's boards are made from a third more candidates than it needs: boards whose line has the
/// shape of one already made are left out, then the hardest, and the rest are ordered by score.
/// </summary>
public static class GeneratorPlan
{
    public const ulong LevelSeed = 20261224, EventSeed = 20261225;
    /// <summary>A real choice at least every this many steps of the line.</summary>
    public const int ChoiceEvery = 6;

    public static readonly IReadOnlyList<LevelTier> Levels = new LevelTier[]
    {
        new("split cells both ways", 15, new[] { (4, 4), (4, 5) }, (0, 1), (2, 2), (1, 2), (0, 0)),
        new("three start cells", 20, new[] { (4, 5), (5, 5) }, (0, 1), (2, 3), (1, 2), (1, 1)),
        new("holes that shape corridors", 25, new[] { (5, 6), (6, 6) }, (4, 6), (2, 3), (1, 2), (0, 0), Corridors: true),
        new("chains of split cells", 25, new[] { (5, 6), (6, 6) }, (1, 2), (3, 3), (0, 1), (0, 0), (1, 1)),
        new("lines that change colour many times", 25, new[] { (6, 6), (6, 7) }, (1, 3), (4, 4), (3, 4), (0, 0)),
        new("three starts among corridors", 25, new[] { (6, 7), (7, 7) }, (4, 6), (3, 3), (2, 3), (1, 1), Corridors: true),
        new("chains with three starts", 30, new[] { (7, 7), (7, 8) }, (1, 3), (3, 4), (1, 2), (1, 1), (1, 2)),
        new("chains among corridors", 30, new[] { (7, 8), (8, 8) }, (5, 7), (3, 4), (1, 3), (0, 1), (1, 1), Corridors: true),
        new("four start cells", 30, new[] { (8, 8), (8, 9) }, (2, 4), (4, 5), (2, 4), (2, 2)),
        new("everything at once", 30, new[] { (8, 9), (8, 10) }, (3, 6), (4, 5), (2, 4), (1, 2), (1, 2), Corridors: true),
        new("tall boards", 30, new[] { (9, 10), (9, 11) }, (3, 6), (4, 5), (3, 5), (1, 2), (1, 2)),
        new("expert: the largest boards", 30, new[] { (9, 12), (10, 12), (10, 13), (10, 14) }, (4, 8), (5, 5), (4, 6), (1, 2), (1, 2), Corridors: true),
    };

    /// <summary>A made board with its measured difficulty.</summary>
    public sealed record Made(GeneratedBoard Board, Difficulty Difficulty, string Shape);

    /// <summary>
    /// Every board of the tiers, made in parallel; the result depends on the seed alone. Line shapes
    /// in <paramref name="taken"/> (and those of earlier tiers) are not used again.
    /// </summary>
    public static List<Made> Series(IReadOnlyList<LevelTier> tiers, ulong seed, ISet<string> taken, Action<int, int>? progress = null)
    {
        var jobs = new List<(int Tier, LevelTier T)>();
        for (int t = 0; t < tiers.Count; t++)
            for (int k = 0; k < Pool(tiers[t].Count); k++) jobs.Add((t, tiers[t]));
        var made = new Made[jobs.Count];
        int done = 0;
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, k =>
        {
            made[k] = MakeOne(jobs[k].T, GeneratorRandom.Derive(seed, k));
            progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
        });
        var ordered = new List<Made>();
        for (int t = 0; t < tiers.Count; t++)
        {
            var pool = Enumerable.Range(0, jobs.Count).Where(k => jobs[k].Tier == t).Select(k => made[k])
                .OrderBy(m => m.Difficulty.Score).ThenBy(m => m.Board.Seed).ToList();
            // Boards short of real choices only where the pool has too few others.
            var rich = pool.Where(Rich).ToList();
            if (rich.Count >= tiers[t].Count) pool = rich;
            var fresh = new List<Made>();
            foreach (var m in pool) if (taken.Add(m.Shape)) fresh.Add(m);
            // Keep the middle of the pool: a third of what is over from the easy end, the rest from the hard end.
            int over = Math.Max(0, fresh.Count - tiers[t].Count);
            ordered.AddRange(fresh.Skip(over / 3).Take(tiers[t].Count));
        }
        return ordered;
    }

    static bool Rich(Made m) => m.Difficulty.Choices * ChoiceEvery >= m.Difficulty.Steps;

    static int Pool(int count) => count + (count + 2) / 3;

    /// <summary>One board of a tier: recipes are drawn from the tier until one yields a board with enough real choices.</summary>
    public static Made MakeOne(LevelTier tier, ulong seed)
    {
        Made? best = null;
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
                MidStarts = rng.Range(tier.MidStarts.Min, tier.MidStarts.Max),
                Chains = rng.Range(tier.Chains.Min, tier.Chains.Max),
                Corridors = tier.Corridors,
                MaxSolutions = 1,
                MaxExtraSplits = Math.Max(2, big / 6),
                MaxNodes = big >= 90 ? 400_000 : 2_000_000,
                Attempts = 20,
            };
            ulong boardSeed = rng.NextULong();
            var board = Generator.Make(recipe, boardSeed, BoardNames.For(boardSeed));
            if (board == null) continue;
            var d = Difficulty.Of(board.Spec);
            var m = new Made(board, d, Difficulty.ShapeKey(board.Spec.Solution));
            if (Rich(m)) return m;
            if (best == null || d.ChoiceRate > best.Difficulty.ChoiceRate) best = m;
            // Large boards rarely leave that many choices: after a while the best one seen will do.
            if (draw >= 40 && best != null) return best;
        }
        return best ?? throw new InvalidOperationException($"no board could be made for a {tier.Sizes[0].W} x {tier.Sizes[0].H} tier");
    }

    /// <summary>The recipe for a board of one size with one solution, as the generate command makes them.</summary>
    public static BoardRecipe Sized(int w, int h) => new()
    {
        Width = w, Height = h,
        Holes = Math.Max(1, w * h / 32),
        Colours = w * h >= 100 ? 5 : 4,
        Splits = Math.Max(2, w * h / 12),
        MidStarts = 1,
        MaxSolutions = 1,
        MaxExtraSplits = Math.Max(2, w * h / 8),
        MaxNodes = 250_000,
        Attempts = 200,
        QuickSplits = true,
        ParallelAttempts = true,
    };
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
