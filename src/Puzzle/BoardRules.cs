namespace Starline.Puzzle;

/// <summary>
/// Board checks on the plain board model, shared by validation, the generator, the solver and tests:
/// the structure of a board, and whether a line is a winning line under the drawing rules
/// (<see cref="LineState"/>, which the live game plays by as well).
/// </summary>
public static class BoardRules
{
    public static readonly Side[] Sides = { Side.Left, Side.Right, Side.Top, Side.Bottom };

    public static Side Opposite(Side s) => s switch
    {
        Side.Left => Side.Right,
        Side.Right => Side.Left,
        Side.Top => Side.Bottom,
        _ => Side.Top,
    };

    /// <summary>Checks positions, links and the solution's cells; throws with file, entry and fault.</summary>
    public static void ValidateStructure(BoardData board, string file)
    {
        if (board.Cells.Count == 0) throw BoardError.At(file, "the board", "has no cells");
        // Positions are checked first, so no step or width below can overflow.
        var seen = new HashSet<(int, int)>(board.Cells.Count);
        for (int i = 0; i < board.Cells.Count; i++)
        {
            var c = board.Cells[i];
            string entry = $"cell {i} at ({c.X}, {c.Y})";
            if (c.X < BoardData.MinPosition || c.X > BoardData.MaxPosition || c.Y < BoardData.MinPosition || c.Y > BoardData.MaxPosition)
                throw BoardError.At(file, entry, $"x and y must lie between {BoardData.MinPosition} and {BoardData.MaxPosition}");
            if (!seen.Add(c.At)) throw BoardError.At(file, entry, "another cell already sits at this position");
        }
        var (w, h) = board.Span;
        if (w > BoardData.MaxSpan || h > BoardData.MaxSpan)
            throw BoardError.At(file, "the board", $"is {w} x {h} cells, larger than the game shows (at most {BoardData.MaxSpan} x {BoardData.MaxSpan})");
        bool anyStart = false;
        for (int i = 0; i < board.Cells.Count; i++)
        {
            var c = board.Cells[i];
            string entry = $"cell {i} at ({c.X}, {c.Y})";
            if (c.Kind == CellKind.Start) anyStart = true;
            foreach (var s in c.Links)
            {
                var (nx, ny) = CellData.Step(c.At, s);
                int j = board.IndexAt(nx, ny);
                if (j < 0) throw BoardError.At(file, entry, $"links {s} to ({nx}, {ny}), where there is no cell (a neighbour must be the adjacent cell)");
                var other = board.Cells[j];
                if (!other.Links.Contains(Opposite(s)) && other.Kind != CellKind.Split && c.Kind != CellKind.Split)
                    throw BoardError.At(file, entry, $"links {s} to ({nx}, {ny}), but that cell does not link back {Opposite(s)}");
            }
            if (c.Kind == CellKind.Split)
            {
                if (c.Halves.Length != 2 || c.Halves[0] == c.Halves[1]) throw BoardError.At(file, entry, "a split cell's two halves must have different colours");
                var (a, b) = c.Orientation == SplitOrientation.TopBottom ? (Side.Top, Side.Bottom) : (Side.Left, Side.Right);
                foreach (var s in c.Links)
                    if (s != a && s != b) throw BoardError.At(file, entry, $"a {(c.Orientation == SplitOrientation.TopBottom ? "top/bottom" : "left/right")} split cell can only link {a} and {b}, not {s}");
            }
        }
        if (!anyStart) throw BoardError.At(file, "the board", "has no start cell");
        var inSolution = new HashSet<(int, int)>();
        for (int k = 0; k < board.Solution.Count; k++)
        {
            var p = board.Solution[k];
            if (board.IndexAt(p.X, p.Y) < 0) throw BoardError.At(file, $"solution step {k}", $"({p.X}, {p.Y}) is not a cell of the board");
            if (!inSolution.Add(p)) throw BoardError.At(file, $"solution step {k}", $"({p.X}, {p.Y}) is visited twice");
        }
    }

    /// <summary>
    /// Walks a line along cell indices under the drawing rules. Returns null when every step is allowed
    /// (and, with <paramref name="mustCover"/>, the line covers the board); otherwise the fault.
    /// </summary>
    public static string? CheckLine(BoardData board, IReadOnlyList<int> path, bool mustCover = true)
    {
        if (path.Count == 0) return "the line is empty";
        var first = board.Cells[path[0]];
        if (first.Kind != CellKind.Start) return $"step 0: ({first.X}, {first.Y}) is not a start cell";
        var state = new LineState(board);
        state.Begin(path[0]);
        for (int k = 1; k < path.Count; k++)
        {
            var fault = state.TryStep(path[k]);
            if (fault != null) return $"step {k}: {fault}";
        }
        if (mustCover && state.Covered != board.Cells.Count) return $"the line covers {state.Covered} of {board.Cells.Count} cells";
        return null;
    }

    public static int[] SolutionIndices(BoardData board) => board.Solution.Select(p => board.IndexAt(p.X, p.Y)).ToArray();
}
