namespace Starline.Puzzle;

/// <summary>
/// A run of generated boards of one kind, one galaxy of levels: sizes to draw from and ranges for the
/// features. <see cref="Idea"/> names what the galaxy brings; its first boards, the easiest, teach it.
/// </summary>
public sealed record LevelTier(
    string Idea, int Count, (int W, int H)[] Sizes, (int Min, int Max) Holes, (int Min, int Max) Colours, (int Min, int Max) Splits,
    (int Min, int Max) MidStarts, (int Min, int Max) Chains = default, bool Corridors = false,
    (int Min, int Max) Walls = default, bool BothWays = false, int MaxForcedRun = int.MaxValue, int SurplusPart = 3)
{
    /// <summary>Candidates made for the tier: its count and a part of it more (a third by default).</summary>
    public int Pool => Count + (Count + SurplusPart - 1) / SurplusPart;

    /// <summary>Whether a board fits the tier beyond its recipe: both split orientations where asked, no longer run of forced steps than allowed.</summary>
    public bool Fits(GeneratedBoard board, int forcedRun) =>
        forcedRun <= MaxForcedRun && BoardWalls.Count(board.Spec) >= Walls.Min && (!BothWays || (board.Spec.Cells.Any(c => c.Kind == CellKind.Split && c.Orientation == SplitOrientation.LeftRight)
                                                    && board.Spec.Cells.Any(c => c.Kind == CellKind.Split && c.Orientation == SplitOrientation.TopBottom)));
}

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

    /// <summary>The longest run of forced steps a level's line may have (see <see cref="ForcedSteps"/>).</summary>
    public const int MaxForcedRun = 20;
    /// <summary>A galaxy's first board is at most this many times easier (by effort) than the last board before it.</summary>
    public const int MaxOpeningDrop = 3;

    public static readonly IReadOnlyList<LevelTier> Levels = new LevelTier[]
    {
        new("split cells both ways", 15, new[] { (4, 4), (4, 5) }, (0, 1), (2, 2), (1, 2), (0, 0), BothWays: true, MaxForcedRun: MaxForcedRun),
        new("three start cells", 20, new[] { (4, 5), (5, 5) }, (0, 1), (2, 3), (1, 2), (1, 1), MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("holes that shape corridors", 25, new[] { (5, 6), (6, 6) }, (4, 6), (2, 3), (1, 2), (0, 0), Corridors: true, MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("chains of split cells", 25, new[] { (5, 6), (6, 6) }, (1, 2), (3, 3), (0, 1), (0, 0), (1, 1), MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("lines that change colour many times", 25, new[] { (6, 6), (6, 7) }, (1, 3), (4, 4), (3, 4), (0, 0), MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("three starts among corridors", 25, new[] { (6, 7), (7, 7) }, (4, 6), (3, 3), (2, 3), (1, 1), Corridors: true, MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("chains with three starts", 30, new[] { (7, 7), (7, 8) }, (1, 3), (3, 4), (1, 2), (1, 1), (1, 2), MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("chains among corridors", 30, new[] { (7, 8), (8, 8) }, (5, 7), (3, 4), (1, 3), (0, 1), (1, 1), Corridors: true, MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("four start cells", 30, new[] { (8, 8), (8, 9) }, (2, 4), (4, 5), (2, 4), (2, 2), MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("everything at once", 30, new[] { (8, 9), (8, 10) }, (3, 6), (4, 5), (2, 4), (1, 2), (1, 2), Corridors: true, MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("walls between cells", 30, new[] { (9, 10), (9, 11) }, (3, 6), (4, 5), (3, 5), (1, 2), (1, 2), Walls: (1, 3), MaxForcedRun: MaxForcedRun, SurplusPart: 2),
        new("expert: the largest boards", 30, new[] { (9, 12), (10, 12), (10, 13), (10, 14) }, (4, 8), (5, 5), (4, 6), (1, 2), (1, 2), Corridors: true, Walls: (1, 3), MaxForcedRun: MaxForcedRun, SurplusPart: 2),
    };

    /// <summary>A made board with its measured difficulty and its longest run of forced steps.</summary>
    public sealed record Made(GeneratedBoard Board, Difficulty Difficulty, string Shape, int ForcedRun = 0)
    {
        /// <summary>The deduction's grade, worked out for the boards of a series before their runs are chosen.</summary>
        public DeductionGrade Grade { get; init; } = new(Technique.Done, 0, false, 0);
    }

    /// <summary>
    /// Every board of the tiers, made in parallel; the result depends on the seed alone. Line shapes
    /// in <paramref name="taken"/> (and those of earlier tiers) are not used again. With
    /// <paramref name="curve"/> each tier's boards are the run of its pool (in score order) that keeps the
    /// curve between galaxies (see <see cref="Windows"/>); otherwise the middle of the pool.
    /// </summary>
    public static List<Made> Series(IReadOnlyList<LevelTier> tiers, ulong seed, ISet<string> taken, Action<int, int>? progress = null, bool curve = false,
        IReadOnlyCollection<Technique>? seen = null)
    {
        var jobs = new List<(int Tier, LevelTier T)>();
        for (int t = 0; t < tiers.Count; t++)
            for (int k = 0; k < tiers[t].Pool; k++) jobs.Add((t, tiers[t]));
        var made = new Made[jobs.Count];
        int done = 0;
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, k =>
        {
            made[k] = MakeOne(jobs[k].T, GeneratorRandom.Derive(seed, k));
            progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
        });
        if (curve) Parallel.For(0, made.Length, k => made[k] = made[k] with { Grade = Deduction.Run(made[k].Board.Spec).Grade });
        var pools = new List<List<Made>>();
        for (int t = 0; t < tiers.Count; t++)
        {
            var pool = Enumerable.Range(0, jobs.Count).Where(k => jobs[k].Tier == t).Select(k => made[k])
                .OrderBy(m => m.Difficulty.Score).ThenBy(m => m.Board.Seed).ToList();
            // Boards short of real choices only where the pool has too few others.
            var rich = pool.Where(Rich).ToList();
            if (rich.Count >= tiers[t].Count) pool = rich;
            var fresh = new List<Made>();
            foreach (var m in pool) if (taken.Add(m.Shape)) fresh.Add(m);
            pools.Add(fresh);
        }
        var runs = curve ? Windows(pools, tiers.Select(t => t.Count).ToList(), seen)
            : pools.Select((p, t) => p.Skip(Math.Max(0, p.Count - tiers[t].Count) / 3).Take(tiers[t].Count).ToList()).ToList();
        var ordered = runs.SelectMany(r => r).ToList();
        return ordered;
    }

    /// <summary>
    /// Each tier's run of boards from its pool (sorted by score). By default the middle of the pool: a
    /// third of what is over dropped from the easy end, the rest from the hard end. The runs are moved
    /// from there as little as keeps the curve from each galaxy to the next: its first board at most
    /// <see cref="MaxOpeningDrop"/> times easier than the last board before it, its median effort not
    /// below and its median score above the previous galaxy's. Where runs allow it, the reasoning rules of
    /// <see cref="GeneratorCurveReasoning"/> hold as well from the second tier on (<paramref name="seen"/>:
    /// the techniques the levels before the series need as their hardest): a run then leaves out the
    /// boards that would bring in a second new technique, or the new one past its first boards. A tier no
    /// run of which keeps the curve takes its middle run, and the curve check reports it.
    /// </summary>
    public static List<List<Made>> Windows(IReadOnlyList<List<Made>> pools, IReadOnlyList<int> counts, IReadOnlyCollection<Technique>? seen = null)
    {
        if (seen != null && Chain(pools, counts, seen) is { } reasoned) return reasoned;
        return Chain(pools, counts, null)!;
    }

    /// <summary>
    /// The runs of least total move that keep the curve, found tier by tier over (run start, techniques
    /// seen so far); null when the reasoning rules are asked for and no runs keep them.
    /// </summary>
    static List<List<Made>>? Chain(IReadOnlyList<List<Made>> pools, IReadOnlyList<int> counts, IReadOnlyCollection<Technique>? seen)
    {
        int tiers = pools.Count;
        if (tiers == 0) return new List<List<Made>>();
        var states = new List<Dictionary<(int S, int Mask), ChainState>>();
        int startMask = seen == null ? 0 : seen.Aggregate(0, (m, t) => m | 1 << (int)t);
        for (int t = 0; t < tiers; t++)
        {
            int over = Math.Max(0, pools[t].Count - counts[t]), mid = over / 3;
            var here = new Dictionary<(int S, int Mask), ChainState>();
            for (int s = 0; s <= over; s++)
            {
                double own = Math.Abs(s - mid) * (t == 0 ? 1000 : 1);
                if (t == 0)
                {
                    var first = pools[t].Skip(s).Take(counts[t]).ToList();
                    Keep(here, (s, startMask | MaskOf(first)), new(own, (-1, 0), first));
                    continue;
                }
                foreach (var (prev, state) in states[t - 1])
                {
                    var run = seen == null ? pools[t].Skip(s).Take(counts[t]).ToList() : Pick(pools[t], s, counts[t], prev.Mask);
                    if (run == null || !Follows(state.Run, run)) continue;
                    if (seen != null && !Reasoned(state.Run, run, prev.Mask)) continue;
                    Keep(here, (s, prev.Mask | MaskOf(run)), new(state.Cost + own, prev, run));
                }
            }
            if (here.Count == 0)
            {
                if (seen != null) return null;
                // No run keeps the curve after the tier before: its middle run stands, and the chain starts again.
                var best = states[t - 1].MinBy(x => x.Value.Cost).Key;
                for (int s = 0; s <= over; s++) Keep(here, (s, 0), new(Math.Abs(s - mid), best, pools[t].Skip(s).Take(counts[t]).ToList()));
            }
            states.Add(here);
        }
        var runs = new List<Made>[tiers];
        var at = states[^1].MinBy(x => x.Value.Cost).Key;
        for (int t = tiers - 1; t >= 0; t--)
        {
            runs[t] = states[t][at].Run;
            at = states[t][at].From;
        }
        return runs.ToList();
    }

    sealed record ChainState(double Cost, (int S, int Mask) From, List<Made> Run);

    static int MaskOf(List<Made> run) => run.Aggregate(0, (m, x) => m | 1 << (int)x.Grade.Hardest);

    static void Keep(Dictionary<(int S, int Mask), ChainState> states, (int S, int Mask) key, ChainState state)
    {
        if (!states.TryGetValue(key, out var had) || state.Cost < had.Cost) states[key] = state;
    }

    /// <summary>
    /// A run of <paramref name="count"/> boards from <paramref name="s"/> on that brings in at most one
    /// technique not in <paramref name="mask"/>, within its first boards: boards that would bring in another
    /// are left out. Null when the pool runs out first.
    /// </summary>
    static List<Made>? Pick(List<Made> pool, int s, int count, int mask)
    {
        var run = new List<Made>(count);
        int fresh = -1;
        for (int i = s; i < pool.Count && run.Count < count; i++)
        {
            int t = (int)pool[i].Grade.Hardest;
            if ((mask & 1 << t) != 0 || t == fresh) run.Add(pool[i]);
            else if (fresh < 0 && run.Count < GeneratorCurveReasoning.FirstBoards) { fresh = t; run.Add(pool[i]); }
        }
        return run.Count == count ? run : null;
    }

    /// <summary>The reasoning rules from one galaxy's run to the next, given the techniques seen before it.</summary>
    static bool Reasoned(List<Made> before, List<Made> after, int seenMask)
    {
        if (GeneratorCurveReasoning.MedianRank(after.Select(m => m.Grade)) < GeneratorCurveReasoning.MedianRank(before.Select(m => m.Grade))) return false;
        var fresh = after.Select(m => m.Grade.Hardest).Distinct().Where(t => (seenMask & 1 << (int)t) == 0).ToList();
        if (fresh.Count > 1) return false;
        return fresh.All(t => after.Take(GeneratorCurveReasoning.FirstBoards).Any(m => m.Grade.Hardest == t));
    }

    static bool Follows(List<Made> x, List<Made> y)
    {
        if (x.Count == 0 || y.Count == 0) return true;
        if (y[0].Difficulty.Effort * MaxOpeningDrop < x[^1].Difficulty.Effort) return false;
        if (GeneratorCurve.Median(y.Select(m => (double)m.Difficulty.Effort)) < GeneratorCurve.Median(x.Select(m => (double)m.Difficulty.Effort))) return false;
        return GeneratorCurve.Median(y.Select(m => m.Difficulty.Score)) > GeneratorCurve.Median(x.Select(m => m.Difficulty.Score));
    }

    static bool Rich(Made m) => m.Difficulty.Choices * ChoiceEvery >= m.Difficulty.Steps;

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
            if (tier.Walls.Max > 0)
            {
                int walls = rng.Range(tier.Walls.Min, tier.Walls.Max);
                recipe = recipe with { Walls = walls, MaxWalls = walls + 3 };
            }
            var board = Generator.Make(recipe, boardSeed, BoardNames.For(boardSeed));
            if (board == null) continue;
            int run = ForcedSteps.LongestRun(board.Spec, BoardRules.SolutionIndices(board.Spec));
            if (!tier.Fits(board, run)) continue;
            var d = Difficulty.Of(board.Spec);
            var m = new Made(board, d, Difficulty.ShapeKey(board.Spec.Solution), run);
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
