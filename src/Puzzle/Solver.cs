namespace Starline.Puzzle;

/// <summary>
/// Finds winning lines of a board and counts them up to a cap: a depth-first search from every start
/// cell under the drawing rules, pruned by colour reachability, dead ends, parity and the connectivity
/// of the free cells, with a table of states known to lead nowhere. Deterministic; the effort is the
/// number of states visited.
/// </summary>
public static class Solver
{
    public static SolveResult Solve(BoardData board, SolverOptions? options = null) => Solve(new SolverBoard(board), options);

    public static SolveResult Solve(SolverBoard board, SolverOptions? options = null)
    {
        options ??= new SolverOptions();
        return Search(board, options).Run();
    }

    /// <summary>A search holding the free cells as a set of slots of the bounding grid: as few machine words as hold it, or a set sized to the board past 512 slots.</summary>
    static ISolverSearch Search(SolverBoard board, SolverOptions options)
    {
        long slots = Math.Max((long)board.GridWidth * board.GridHeight, options.MinSlots);
        if (slots <= 64) return new SolverSearch<Slots64>(board, options);
        if (slots <= 128) return new SolverSearch<Slots128>(board, options);
        if (slots <= 256) return new SolverSearch<Slots256>(board, options);
        if (slots <= 512) return new SolverSearch<Slots512>(board, options);
        return new SolverSearch<SlotsWide>(board, options);
    }

    /// <summary>
    /// A winning line that continues <paramref name="prefix"/> (cell indices from a start cell), or null
    /// when the prefix cannot be completed (or not within <paramref name="maxNodes"/> states).
    /// </summary>
    public static int[]? Continue(SolverBoard board, IReadOnlyList<int> prefix, long maxNodes = 2_000_000, CancellationToken cancel = default)
        => Search(board, new SolverOptions { Cap = 1, MaxNodes = maxNodes, Cancel = cancel, MemoMaxBytes = HintMemoBytes }).Continue(prefix);

    /// <summary>The dead-state table of a hint's search stays this small: hints run beside the game.</summary>
    const long HintMemoBytes = 8L << 20;

    /// <summary>
    /// The hint's line for a drawn line: the longest start of <paramref name="drawn"/> that can still
    /// win (all of it when it can) and a winning line that continues it. A line that can win no further
    /// than its first cell keeps that cell; a line on no start cell gives (0, null).
    /// </summary>
    /// <remarks>A search stopped by <paramref name="cancel"/> counts as one that found nothing.</remarks>
    public static (int Keep, int[]? Line) HintLine(SolverBoard board, IReadOnlyList<int> drawn, CancellationToken cancel = default)
    {
        if (drawn.Count == 0) return (0, null);
        int[]? Continue(IReadOnlyList<int> prefix) => cancel.IsCancellationRequested ? null : Solver.Continue(board, prefix, cancel: cancel);
        if (Continue(drawn) is { } whole) return (drawn.Count, whole);
        // A start that cannot win stays unwinnable however it goes on, so the longest winnable start is
        // found by halving.
        int lo = 1, hi = drawn.Count - 1;
        int[]? best = Continue(drawn.Take(1).ToList());
        if (best == null) return (0, null);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            var line = Continue(drawn.Take(mid).ToList());
            if (line != null) { lo = mid; best = line; }
            else hi = mid - 1;
        }
        if (best.Length < lo || !best.Take(lo).SequenceEqual(drawn.Take(lo))) best = Continue(drawn.Take(lo).ToList());
        if (cancel.IsCancellationRequested) return (0, null);
        return (lo, best);
    }

    /// <summary>The steps of a winning line at which more than one way on survives the search's immediate tests.</summary>
    public static int ChoicePoints(BoardData board, IReadOnlyList<int> line)
        => Search(new SolverBoard(board), new SolverOptions()).ChoicePoints(line);

    /// <summary>Cell positions of a line of cell indices, as a board file records them.</summary>
    public static List<(int X, int Y)> Positions(BoardData board, IEnumerable<int> line) => line.Select(i => board.Cells[i].At).ToList();

    /// <summary>Whether two lines are the same drawing: equal, or one the other reversed.</summary>
    public static bool SameDrawing(IReadOnlyList<int> a, IReadOnlyList<int> b)
    {
        if (a.Count != b.Count) return false;
        bool fwd = true, back = true;
        for (int i = 0; i < a.Count && (fwd || back); i++)
        {
            if (a[i] != b[i]) fwd = false;
            if (a[i] != b[b.Count - 1 - i]) back = false;
        }
        return fwd || back;
    }
}
