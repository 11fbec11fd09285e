namespace Starline.Game.Board;

/// <summary>
/// Board checks on the plain board model, shared by validation, the generator, the solver and tests:
/// the structure of a board, and whether a line is a winning line under the drawing rules
/// (<see cref="LineState"/>, which the live game plays by as well).
/// </summary>
public static class BoardRules
{
    public static readonly Grid.side[] Sides = { Grid.side.left, Grid.side.right, Grid.side.top, Grid.side.bottom };

    public static Grid.side Opposite(Grid.side s) => s switch
    {
        Grid.side.left => Grid.side.right, Grid.side.right => Grid.side.left,
        Grid.side.top => Grid.side.bottom, _ => Grid.side.top,
    };

    /// <summary>Checks positions, links and the solution's cells; throws with file, entry and fault.</summary>
    public static void ValidateStructure(BoardData spec, string file)
    {
        if (spec.Cells.Count == 0) throw BoardFile.Fail(file, "the board", "has no cells");
        // Positions are checked first, so no step or width below can overflow.
        var seen = new HashSet<(int, int)>(spec.Cells.Count);
        for (int i = 0; i < spec.Cells.Count; i++)
        {
            var c = spec.Cells[i];
            string entry = $"cell {i} at ({c.X}, {c.Y})";
            if (c.X < BoardData.MinPosition || c.X > BoardData.MaxPosition || c.Y < BoardData.MinPosition || c.Y > BoardData.MaxPosition)
                throw BoardFile.Fail(file, entry, $"x and y must lie between {BoardData.MinPosition} and {BoardData.MaxPosition}");
            if (!seen.Add(c.At)) throw BoardFile.Fail(file, entry, "another cell already sits at this position");
        }
        var (w, h) = spec.Span;
        if (w > BoardData.MaxSpan || h > BoardData.MaxSpan)
            throw BoardFile.Fail(file, "the board", $"is {w} x {h} cells, larger than the game shows (at most {BoardData.MaxSpan} x {BoardData.MaxSpan})");
        bool anyStart = false;
        for (int i = 0; i < spec.Cells.Count; i++)
        {
            var c = spec.Cells[i];
            string entry = $"cell {i} at ({c.X}, {c.Y})";
            if (c.Kind == CellKind.Start) anyStart = true;
            foreach (var s in c.Links)
            {
                var (nx, ny) = CellData.Step(c.At, s);
                int j = spec.IndexAt(nx, ny);
                if (j < 0) throw BoardFile.Fail(file, entry, $"links {s} to ({nx}, {ny}), where there is no cell (a neighbour must be the adjacent cell)");
                var other = spec.Cells[j];
                if (!other.Links.Contains(Opposite(s)) && other.Kind != CellKind.Split && c.Kind != CellKind.Split)
                    throw BoardFile.Fail(file, entry, $"links {s} to ({nx}, {ny}), but that cell does not link back {Opposite(s)}");
            }
            if (c.Kind == CellKind.Split)
            {
                var (a, b) = c.Orientation == SplitOrientation.TopBottom ? (Grid.side.top, Grid.side.bottom) : (Grid.side.left, Grid.side.right);
                foreach (var s in c.Links)
                    if (s != a && s != b) throw BoardFile.Fail(file, entry, $"a {(c.Orientation == SplitOrientation.TopBottom ? "top/bottom" : "left/right")} split cell can only link {a} and {b}, not {s}");
            }
        }
        if (!anyStart) throw BoardFile.Fail(file, "the board", "has no start cell");
        var inSolution = new HashSet<(int, int)>();
        for (int k = 0; k < spec.Solution.Count; k++)
        {
            var p = spec.Solution[k];
            if (spec.IndexAt(p.X, p.Y) < 0) throw BoardFile.Fail(file, $"solution step {k}", $"({p.X}, {p.Y}) is not a cell of the board");
            if (!inSolution.Add(p)) throw BoardFile.Fail(file, $"solution step {k}", $"({p.X}, {p.Y}) is visited twice");
        }
    }

    /// <summary>
    /// Walks a line along cell indices under the drawing rules. Returns null when every step is allowed
    /// (and, with <paramref name="mustCover"/>, the line covers the board); otherwise the fault.
    /// </summary>
    public static string? CheckLine(BoardData spec, IReadOnlyList<int> path, bool mustCover = true)
    {
        if (path.Count == 0) return "the line is empty";
        var first = spec.Cells[path[0]];
        if (first.Kind != CellKind.Start) return $"step 0: ({first.X}, {first.Y}) is not a start cell";
        var state = new LineState(spec);
        state.Begin(path[0]);
        for (int k = 1; k < path.Count; k++)
        {
            var fault = state.TryStep(path[k]);
            if (fault != null) return $"step {k}: {fault}";
        }
        if (mustCover && state.Covered != spec.Cells.Count) return $"the line covers {state.Covered} of {spec.Cells.Count} cells";
        return null;
    }

    public static int[] SolutionIndices(BoardData spec) => spec.Solution.Select(p => spec.IndexAt(p.X, p.Y)).ToArray();
}
