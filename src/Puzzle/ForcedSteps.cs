namespace Starline.Puzzle;

/// <summary>
/// Where a line leaves the player nothing to think about. A step of a line is forced when at most one
/// legal move from the cell before it keeps the free cells in one piece with at most one dead end (a
/// free cell with fewer than two ways left, the line's end counting as one): the player can only follow.
/// Long runs of forced steps are stretches of drawing without reasoning.
/// </summary>
public static class ForcedSteps
{
    /// <summary>For each step k of the line (1 to the last), whether it was forced; index 0 is the start and never forced.</summary>
    public static bool[] Forced(BoardData board, IReadOnlyList<int> line)
    {
        var forced = new bool[line.Count];
        if (line.Count == 0) return forced;
        var lb = LineBoard.From(board);
        var state = new LineState(lb);
        state.Begin(line[0]);
        int n = lb.Count;
        var near = Near(board);
        var free = new bool[n];
        var seen = new bool[n];
        var stack = new int[n];
        for (int k = 1; k < line.Count; k++)
        {
            int open = 0, end = state.End;
            foreach (int to in near[end])
            {
                if (!Legal(state, to)) continue;
                for (int i = 0; i < n; i++) free[i] = !state.IsCovered(i);
                free[to] = false;
                if (Keeps(near, free, to, seen, stack)) open++;
            }
            forced[k] = open <= 1;
            if (state.TryStep(line[k]) != null) break;
        }
        return forced;
    }

    /// <summary>The most forced steps in a row along the line.</summary>
    public static int LongestRun(BoardData board, IReadOnlyList<int> line)
    {
        int best = 0, run = 0;
        foreach (bool f in Forced(board, line))
        {
            run = f ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }

    /// <summary>A step the game takes without wiping the line.</summary>
    static bool Legal(LineState state, int to)
    {
        if (state.Judge(to, out _) != StepFault.None) return false;
        var b = state.Board;
        if (b.Kind(to) != CellKind.Start) return true;
        int starts = 0, covered = 0;
        for (int i = 0; i < b.Count; i++)
            if (b.Kind(i) == CellKind.Start) { starts++; if (state.IsCovered(i)) covered++; }
        return covered + 1 < starts || state.Covered + 1 == b.Count;
    }

    /// <summary>The free cells are one piece and at most one of them has fewer than two ways (free neighbours or the end).</summary>
    static bool Keeps(int[][] near, bool[] free, int end, bool[] seen, int[] stack)
    {
        int n = free.Length, first = -1, total = 0, dead = 0;
        for (int i = 0; i < n; i++)
        {
            if (!free[i]) continue;
            total++;
            if (first < 0) first = i;
            int ways = 0;
            foreach (int j in near[i]) if (free[j] || j == end) ways++;
            if (ways < 2 && ++dead > 1) return false;
        }
        if (total == 0) return true;
        Array.Clear(seen);
        int top = 0, reached = 1;
        stack[top++] = first;
        seen[first] = true;
        while (top > 0)
        {
            int c = stack[--top];
            foreach (int j in near[c])
                if (free[j] && !seen[j]) { seen[j] = true; reached++; stack[top++] = j; }
        }
        return reached == total;
    }

    /// <summary>
    /// The cells each cell can be beside on a line, either way round: linked cells, where a split cell's
    /// own links (its two sides) decide.
    /// </summary>
    internal static int[][] Near(BoardData board)
    {
        int n = board.Cells.Count;
        var near = new List<int>[n];
        for (int i = 0; i < n; i++) near[i] = new List<int>(4);
        for (int i = 0; i < n; i++)
        {
            var c = board.Cells[i];
            foreach (var s in c.Links)
            {
                var p = CellData.Step(c.At, s);
                int j = board.IndexAt(p.X, p.Y);
                if (j < 0 || (c.Kind != CellKind.Split && board.Cells[j].Kind == CellKind.Split)) continue;
                if (!near[i].Contains(j)) near[i].Add(j);
                if (!near[j].Contains(i)) near[j].Add(i);
            }
        }
        return near.Select(l => l.ToArray()).ToArray();
    }
}
