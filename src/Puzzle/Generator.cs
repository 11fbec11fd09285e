namespace Starline.Puzzle;

/// <summary>What a generated board should look like.</summary>
public sealed record BoardRecipe
{
    public int Width { get; init; } = 4;
    public int Height { get; init; } = 4;
    public int Holes { get; init; }
    /// <summary>Colours the board's lines take (at least two; more may come in while making it unique).</summary>
    public int Colours { get; init; } = 2;
    public int Splits { get; init; } = 1;
    /// <summary>Start cells in the middle of the line, besides the two at its ends.</summary>
    public int MidStarts { get; init; }
    /// <summary>Pairs of split cells side by side on a straight stretch: the line goes from one straight into the other.</summary>
    public int Chains { get; init; }
    /// <summary>
    /// Rule out up to seven other solutions per count, one split cell each, instead of trying a few
    /// places for one: fewer split cells are saved, large boards are made much sooner.
    /// </summary>
    public bool QuickSplits { get; init; }
    /// <summary>Run the attempts on every core (the board made is the same): for one large board at a time.</summary>
    public bool ParallelAttempts { get; init; }
    /// <summary>Whether holes may lie side by side, shaping corridors (otherwise they stay apart).</summary>
    public bool Corridors { get; init; }
    /// <summary>Keep the board only when it has at most this many solutions.</summary>
    public int MaxSolutions { get; init; } = 1;
    /// <summary>Split cells that may be added to rule out other solutions.</summary>
    public int MaxExtraSplits { get; init; } = 6;
    /// <summary>Solver effort allowed per measurement; a board that needs more is dropped.</summary>
    public long MaxNodes { get; init; } = 4_000_000;
    public int Attempts { get; init; } = 60;
    /// <summary>Walls (two side-by-side cells of the board without a link, off the line) laid before the count.</summary>
    public int Walls { get; init; }
    /// <summary>Walls the board may have in all: past <see cref="Walls"/>, others rule out other solutions as split cells do.</summary>
    public int MaxWalls { get; init; }
}

/// <summary>A generated board with what the solver measured on it.</summary>
public sealed record GeneratedBoard(BoardData Spec, int Solutions, long Effort, BoardRecipe Recipe, ulong Seed)
{
    public int Starts => Spec.Cells.Count(c => c.Kind == CellKind.Start);
    public int Splits => Spec.Cells.Count(c => c.Kind == CellKind.Split);
}

/// <summary>
/// Makes boards from a seed: a random line that covers a rectangle (with holes), start cells at its
/// ends and sometimes in its middle, split cells on its straight stretches where its colour changes;
/// the line is the recorded solution. The solver then counts the solutions, and split cells are added
/// where another solution goes a different way until few enough are left.
/// </summary>
public static class Generator
{
    const int SplitTrials = 6;

    /// <summary>
    /// A board for the recipe, or null when no attempt gave one within its limits. With
    /// <see cref="BoardRecipe.ParallelAttempts"/> attempts run on every core, taken in order; the board is
    /// still the first attempt's that succeeds, as when they are tried one by one. A cancelled
    /// <paramref name="cancel"/> stops the attempts at their next count and gives null.
    /// </summary>
    public static GeneratedBoard? Make(BoardRecipe recipe, ulong seed, string name = "", CancellationToken cancel = default)
    {
        if (recipe.Width * recipe.Height - recipe.Holes < 3) throw new ArgumentException("a board needs at least three cells", nameof(recipe));
        var made = new GeneratedBoard?[recipe.Attempts];
        int next = -1, first = int.MaxValue;
        void Work()
        {
            while (true)
            {
                int k = Interlocked.Increment(ref next);
                if (k >= recipe.Attempts || k > Volatile.Read(ref first) || cancel.IsCancellationRequested) return;
                // An attempt after one that has succeeded is not needed: it gives up at its next count.
                var m = TryMake(recipe, new GeneratorRandom(GeneratorRandom.Derive(seed, k)), name, () => k > Volatile.Read(ref first) || cancel.IsCancellationRequested);
                if (m == null) continue;
                made[k] = m;
                int seen;
                while (k < (seen = Volatile.Read(ref first)) && Interlocked.CompareExchange(ref first, k, seen) != seen) { }
            }
        }
        int workers = recipe.ParallelAttempts ? Math.Min(Environment.ProcessorCount, recipe.Attempts) : 1;
        if (workers <= 1) Work();
        else
        {
            var tasks = Enumerable.Range(0, workers).Select(_ => Task.Run(Work)).ToArray();
            try { Task.WaitAll(tasks); }
            catch (AggregateException e) when (e.InnerExceptions.Count > 0) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]); }
        }
        if (cancel.IsCancellationRequested) return null;
        return first < made.Length ? made[first]! with { Seed = seed } : null;
    }

    static GeneratedBoard? TryMake(BoardRecipe r, GeneratorRandom rng, string name, Func<bool> abandon)
    {
        var path = GeneratorPaths.RandomPath(r.Width, r.Height, r.Holes, rng, r.Corridors);
        if (path == null) return null;
        var layout = new GeneratorLayout(path, r, rng);
        if (!layout.PlaceFeatures()) return null;

        var options = new SolverOptions { Cap = r.QuickSplits ? r.MaxSolutions + 7 : r.MaxSolutions + 1, MaxNodes = r.MaxNodes };
        var trial = new SolverOptions { Cap = 16, MaxNodes = Math.Max(1, r.MaxNodes / 4) };
        int tooOpen = 0;
        for (int extra = 0; ; extra++)
        {
            var board = layout.Build(name);
            var fault = BoardRules.CheckLine(board, BoardRules.SolutionIndices(board));
            if (fault != null) throw new InvalidOperationException($"generated board breaks its own line: {fault}");
            if (abandon()) return null;
            var result = Solver.Solve(board, options);
            if (!result.OutOfBudget && result.Count <= r.MaxSolutions) return new GeneratedBoard(board, result.Count, result.Nodes, r, 0);
            if (extra >= r.MaxExtraSplits) return null;
            if (result.OutOfBudget)
            {
                // Too open to count: more split cells anywhere on the line narrow the search. One at a time
                // saves split cells; the quick way doubles the number each time the count still runs out,
                // since on a large open board most of the time goes to counts that run out.
                int batch = r.QuickSplits ? 1 << Math.Min(tooOpen++, 4) : 1;
                for (int k = 0; k < batch; k++)
                {
                    var anywhere = layout.SplitCandidates(null);
                    if (anywhere.Count == 0) { if (k == 0) return null; break; }
                    layout.AddSplitAt(rng.Pick(anywhere));
                }
                continue;
            }
            var recorded = BoardRules.SolutionIndices(board);
            if (r.QuickSplits)
            {
                int added = 0;
                foreach (var o in result.Solutions.Where(s => !Solver.SameDrawing(s, recorded)))
                {
                    var places = layout.SplitCandidates(Solver.Positions(board, o));
                    if (places.Count == 0) continue;
                    layout.AddSplitAt(rng.Pick(places));
                    added++;
                }
                if (added == 0) return null;
                continue;
            }
            var other = result.Solutions.FirstOrDefault(s => !Solver.SameDrawing(s, recorded));
            if (other == null) return null;
            var otherLine = Solver.Positions(board, other);
            var candidates = layout.SplitCandidates(otherLine);
            // Where walls are allowed, a wall across a step of the other solution rules it out as well.
            var walls = layout.WallCount < r.MaxWalls ? layout.WallCandidates(otherLine) : new List<int>();
            if (candidates.Count == 0 && walls.Count == 0) return null;
            // Try a few places and keep the one that leaves the fewest solutions (the most effort on a tie),
            // so that few split cells are needed.
            GeneratorLayout? best = null;
            (int Count, long Nodes) bestScore = (int.MaxValue, 0);
            // Split cells and walls take turns; without walls, the split cells alone.
            for (int t = 0; t < SplitTrials * 2 && (candidates.Count > 0 || walls.Count > 0); t++)
            {
                bool wall = t % 2 == 1 || candidates.Count == 0;
                if (wall && walls.Count == 0) continue;
                var next = layout.Clone();
                var from = wall ? walls : candidates;
                int at = from[rng.Next(from.Count)];
                from.Remove(at);
                if (wall) next.AddWallAt(at);
                else next.AddSplitAt(at);
                var tried = Solver.Solve(next.Build(name), trial);
                if (tried.OutOfBudget) continue;
                if (tried.Count < bestScore.Count || (tried.Count == bestScore.Count && tried.Nodes > bestScore.Nodes))
                {
                    best = next;
                    bestScore = (tried.Count, tried.Nodes);
                }
            }
            if (best == null) return null;
            layout = best;
        }
    }
}

