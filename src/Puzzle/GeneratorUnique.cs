namespace Starline.Puzzle;

partial class GeneratorLayout
{
    /// <summary>
    /// The layout of an existing board along one of its winning lines: its start and split cells by
    /// their place on the line, and the line's colour on each stretch between split cells.
    /// </summary>
    public static GeneratorLayout FromLine(BoardData board, IReadOnlyList<int> line, BoardRecipe recipe, GeneratorRandom rng)
    {
        var layout = new GeneratorLayout(line.Select(i => board.Cells[i].At).ToList(), recipe, rng);
        int colour = board.Cells[line[0]].Color;
        layout.colours.Add(colour);
        for (int k = 0; k < line.Count; k++)
        {
            var c = board.Cells[line[k]];
            if (c.Kind == CellKind.Start) layout.starts.Add(k);
            if (c.Kind == CellKind.Split)
            {
                layout.splits.Add(k);
                colour = c.Halves[0] == colour ? c.Halves[1] : c.Halves[0];
                layout.colours.Add(colour);
            }
        }
        foreach (var c in board.Cells)
        {
            if (c.Kind == CellKind.Start && !layout.palette.Contains(c.Color)) layout.palette.Add(c.Color);
            foreach (int h in c.Halves) if (!layout.palette.Contains(h)) layout.palette.Add(h);
        }
        return layout;
    }
}

/// <summary>What <see cref="GeneratorUnique.MakeUnique"/> did: the board (null when it could not), its solutions and the split cells added.</summary>
public sealed record UniqueResult(BoardData? Board, int Solutions, int AddedSplits, string? Why);

/// <summary>
/// The generator's last step for any board with a winning line: while the solver finds another
/// solution, a split cell is added on a straight stretch of the line where that solution goes another
/// way (the best of a few places, by the solutions it leaves), recolouring the line after it as the
/// generator does. The board's own links (walls included) are kept.
/// </summary>
public static class GeneratorUnique
{
    const int Trials = 6;

    /// <summary>
    /// Tries up to <paramref name="attempts"/> times, each from the board as given with its own random
    /// choices (as the generator retries a board), and keeps the first unique board, or the last reason.
    /// Each search visits at most <paramref name="maxNodes"/> states and all of them together at most
    /// <paramref name="totalNodes"/>, so a caller waiting for the answer waits a bounded time.
    /// </summary>
    public static UniqueResult MakeUnique(BoardData board, IReadOnlyList<int> line, ulong seed, int maxSplits = 8,
        long maxNodes = 4_000_000, long totalNodes = 40_000_000, int attempts = 8)
    {
        var budget = new Budget(maxNodes, totalNodes);
        UniqueResult made = new(null, 0, 0, "no attempt was made");
        for (int a = 0; a < attempts; a++)
        {
            made = Attempt(board, line, GeneratorRandom.Derive(seed, a), maxSplits, budget);
            if (made.Board != null || made.Solutions == 0 || made.Why == TooLarge) return made;
        }
        return made;
    }

    const string TooLarge = "the search is too large to count the solutions";

    /// <summary>States a search may still visit: the smaller of the per-search limit and what is left of the total.</summary>
    sealed class Budget(long perSearch, long total)
    {
        long left = total;
        public bool Spent => left <= 0;

        public SolveResult Solve(BoardData board, int cap)
        {
            var r = Solver.Solve(board, new SolverOptions { Cap = cap, MaxNodes = Math.Max(1, Math.Min(perSearch, left)) });
            left -= r.Nodes;
            return r;
        }
    }

    static UniqueResult Attempt(BoardData start, IReadOnlyList<int> line, ulong seed, int maxSplits, Budget budget)
    {
        var rng = new GeneratorRandom(seed);
        var recipe = new BoardRecipe { MaxSolutions = 1, MaxExtraSplits = maxSplits };
        var layout = GeneratorLayout.FromLine(start, line, recipe, rng);
        var board = start;
        for (int added = 0; ; added++)
        {
            var result = budget.Solve(board, 2);
            if (result.OutOfBudget) return new(null, result.Count, added, TooLarge);
            if (result.Count <= 1) return new(board, result.Count, added, null);
            if (added >= maxSplits) return new(null, result.Count, added, $"{maxSplits} split cells did not leave one solution");
            var other = result.Solutions.FirstOrDefault(s => !Solver.SameDrawing(s, line));
            if (other == null) return new(board, 1, added, null);
            var candidates = layout.SplitCandidates(Solver.Positions(board, other));
            GeneratorLayout? best = null;
            BoardData? bestBoard = null;
            (int Count, long Nodes) bestScore = (int.MaxValue, 0);
            for (int t = 0; t < Trials && candidates.Count > 0; t++)
            {
                int at = candidates[rng.Next(candidates.Count)];
                candidates.Remove(at);
                var next = layout.Clone();
                next.AddSplitAt(at);
                var nextBoard = WithLinksOf(board, next.Build(board.Name));
                if (budget.Spent) return new(null, result.Count, added, TooLarge);
                var tried = budget.Solve(nextBoard, 16);
                if (tried.OutOfBudget || tried.Count == 0) continue;
                if (tried.Count < bestScore.Count || (tried.Count == bestScore.Count && tried.Nodes > bestScore.Nodes))
                    (best, bestBoard, bestScore) = (next, nextBoard, (tried.Count, tried.Nodes));
            }
            if (best == null || bestBoard == null)
                return new(null, result.Count, added, "no straight stretch of the line is left for a split cell");
            layout = best;
            board = bestBoard;
        }
    }

    /// <summary>
    /// The cells of <paramref name="made"/> (kinds and colours) with the links of <paramref name="original"/>,
    /// less those across a split cell's other two sides; the cells keep the original's order.
    /// </summary>
    static BoardData WithLinksOf(BoardData original, BoardData made)
    {
        var cells = new List<CellData>(original.Cells.Count);
        foreach (var c in original.Cells)
        {
            var m = made.Cells[made.IndexAt(c.X, c.Y)];
            var links = c.Links.Where(s =>
            {
                if (!Along(m, s)) return false;
                var (nx, ny) = CellData.Step(c.At, s);
                int j = made.IndexAt(nx, ny);
                return j < 0 || Along(made.Cells[j], BoardRules.Opposite(s));
            }).ToArray();
            cells.Add(m with { Links = links });
        }
        return new BoardData { Name = original.Name, Camera = original.Camera, Cells = cells, Solution = made.Solution };
    }

    /// <summary>Whether a link on side <paramref name="s"/> may leave this cell: any side, or a split cell's two.</summary>
    static bool Along(CellData c, Side s) =>
        c.Kind != CellKind.Split || (s is Side.Left or Side.Right) == (c.Orientation == SplitOrientation.LeftRight);
}
