namespace Starline.Game.Board;

/// <summary>
/// The drawing rules on the plain board model, shared by validation, the solver and tests: a line
/// begins on a start cell, steps only to linked neighbours, enters start cells of its colour only,
/// enters a split cell only from beside the half of its colour and leaves through the other half
/// taking its colour, and may take the last free start cell only when that covers the board.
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

/// <summary>A line in progress on the plain model: its cells, colour and the cells it covers.</summary>
public sealed class LineState
{
    readonly BoardData spec;
    readonly bool[] covered;
    readonly int startCount;
    int startsCovered;

    public LineState(BoardData spec)
    {
        this.spec = spec;
        covered = new bool[spec.Cells.Count];
        foreach (var c in spec.Cells) if (c.Kind == CellKind.Start) startCount++;
    }

    public int End { get; private set; } = -1;
    public int Color { get; private set; } = -1;
    public int Covered { get; private set; }
    public bool IsCovered(int i) => covered[i];

    public void Begin(int start)
    {
        End = start;
        Color = spec.Cells[start].Color;
        covered[start] = true;
        Covered = 1;
        startsCovered = 1;
    }

    /// <summary>Whether cell <paramref name="from"/> lists <paramref name="to"/> as its neighbour.</summary>
    bool Linked(int from, int to, out Grid.side side)
    {
        var a = spec.Cells[from];
        foreach (var s in a.Links)
        {
            var p = CellData.Step(a.At, s);
            if (p == spec.Cells[to].At) { side = s; return true; }
        }
        side = Grid.side.left;
        return false;
    }

    /// <summary>The neighbour beside a split cell's half of a colour, as the cell's own table gives it.</summary>
    int NeighbourBesideHalf(int split, int colour)
    {
        var c = spec.Cells[split];
        int h = c.Halves[0] == colour ? 0 : c.Halves[1] == colour ? 1 : -1;
        if (h < 0) return -1;
        var side = c.Orientation == SplitOrientation.TopBottom ? (h == 0 ? Grid.side.top : Grid.side.bottom) : (h == 0 ? Grid.side.left : Grid.side.right);
        if (!c.Links.Contains(side)) return -1;
        var p = CellData.Step(c.At, side);
        return spec.IndexAt(p.X, p.Y);
    }

    /// <summary>Extends the line to a cell, or returns why the step is refused (the state is unchanged then).</summary>
    public string? TryStep(int to)
    {
        var a = spec.Cells[End];
        var b = spec.Cells[to];
        if (covered[to]) return $"({b.X}, {b.Y}) is already covered";
        if (b.Kind == CellKind.Split)
        {
            int c;
            if (a.Kind == CellKind.Split)
            {
                // The colour of a's half that differs from the line's colour, the last such half.
                c = -1;
                foreach (var h in a.Halves) if (h != Color) c = h;
            }
            else c = Color;
            if (c < 0 || (b.Halves[0] != c && b.Halves[1] != c)) return $"split cell ({b.X}, {b.Y}) has no half of the line's colour";
            if (NeighbourBesideHalf(to, c) != End) return $"split cell ({b.X}, {b.Y}) must be entered beside its {LineColors.Names[c]} half";
            Color = c;
        }
        else
        {
            if (!Linked(End, to, out _)) return $"({b.X}, {b.Y}) is not a neighbour of ({a.X}, {a.Y})";
            int newColour = Color;
            if (a.Kind == CellKind.Split) newColour = a.Halves[0] != Color ? a.Halves[0] : a.Halves[1] != Color ? a.Halves[1] : Color;
            if (b.Kind == CellKind.Start)
            {
                bool ok = a.Kind == CellKind.Split ? (b.Color == a.Halves[0] || b.Color == a.Halves[1]) : b.Color == Color;
                if (!ok) return $"start cell ({b.X}, {b.Y}) has another colour than the line";
                if (startsCovered + 1 == startCount && Covered + 1 < spec.Cells.Count)
                    return $"start cell ({b.X}, {b.Y}) is the last free one but cells are still free (the line would be wiped)";
                startsCovered++;
            }
            Color = newColour;
        }
        covered[to] = true;
        Covered++;
        End = to;
        return null;
    }
}
