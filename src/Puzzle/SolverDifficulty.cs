namespace Starline.Puzzle;

/// <summary>
/// How hard a board is, from what the solver measures: the effort of counting its solutions to two
/// (states visited), the real choice points along its recorded line and its size. The score is
/// 2 log2(effort) + choices + cells / 10: effort counts in doublings, since a player feels a search
/// twice as long as one step harder, not twice as hard.
/// </summary>
public sealed record Difficulty(long Effort, int Choices, int Steps, int Cells, int Solutions, bool Exact)
{
    public double Score => 2 * Math.Log2(Math.Max(2, Effort)) + Choices + Cells / 10.0;

    /// <summary>Real choices per step of the line (a step is a move from one cell to the next).</summary>
    public double ChoiceRate => Steps == 0 ? 0 : (double)Choices / Steps;

    public static Difficulty Of(BoardData board, long maxNodes = 20_000_000)
    {
        var r = Solver.Solve(board, new SolverOptions { Cap = 2, MaxNodes = maxNodes });
        var line = BoardRules.SolutionIndices(board);
        int choices = line.Length > 0 ? Solver.ChoicePoints(board, line) : 0;
        return new Difficulty(r.Nodes, choices, Math.Max(0, line.Length - 1), board.Cells.Count, r.Count, r.Exact);
    }

    /// <summary>
    /// A key for a line's shape that is the same for the line turned, mirrored or drawn backwards: the
    /// smallest of its 16 forms as text, positions taken from the lower left of their bounding box.
    /// </summary>
    public static string ShapeKey(IReadOnlyList<(int X, int Y)> line)
    {
        string? best = null;
        for (int t = 0; t < 8; t++)
            for (int dir = 0; dir < 2; dir++)
            {
                var pts = line.Select(p => Turn(p, t)).ToList();
                if (dir == 1) pts.Reverse();
                int mx = pts.Min(p => p.X), my = pts.Min(p => p.Y);
                var key = string.Join(";", pts.Select(p => $"{p.X - mx},{p.Y - my}"));
                if (best == null || string.CompareOrdinal(key, best) < 0) best = key;
            }
        return best ?? "";
    }

    static (int X, int Y) Turn((int X, int Y) p, int t) => t switch
    {
        0 => (p.X, p.Y),
        1 => (-p.Y, p.X),
        2 => (-p.X, -p.Y),
        3 => (p.Y, -p.X),
        4 => (-p.X, p.Y),
        5 => (p.Y, p.X),
        6 => (p.X, -p.Y),
        _ => (-p.Y, -p.X),
    };
}
