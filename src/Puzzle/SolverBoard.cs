namespace Starline.Puzzle;

/// <summary>
/// A board compiled for search: kinds and colours in flat arrays, the cells each cell may step to, the
/// cell beside each split half, and every cell's position on the bounding grid. Each step is tested by
/// the same <see cref="StepRule"/> as <see cref="LineState.TryStep"/>, on the board's
/// <see cref="LineBoard"/>, so the solver allocates nothing per step; tests hold the two to agreement on
/// random lines.
/// </summary>
public sealed class SolverBoard
{
    public int Count { get; }
    public int StartCount { get; }
    public int SplitCount { get; }
    /// <summary>One more than the highest colour index on the board.</summary>
    public int ColourCount { get; }
    /// <summary>Width and height of the bounding grid; a cell's grid slot is x + y * width from the lower left.</summary>
    public int GridWidth { get; }
    public int GridHeight { get; }

    internal readonly CellKind[] Kind;
    internal readonly int[] StartColour;    // -1 unless a start cell
    internal readonly int[] Half0, Half1;   // -1 unless a split cell (top or left half, bottom or right half)
    internal readonly int[] Entry0, Entry1; // for a split cell: the cell beside each half, or -1
    internal readonly int[] LinkTo;         // [cell * 4 + side]: the linked cell on that side, or -1
    internal readonly int[][] Moves;        // cells that a step from this cell may reach under some colour
    internal readonly int[] Slot;           // grid slot of each cell
    internal readonly int[] Parity;         // (x + y) & 1
    /// <summary>The board as the step rule reads it.</summary>
    internal readonly LineBoard Rules;

    public SolverBoard(BoardData board)
    {
        int n = Count = board.Cells.Count;
        var (minX, minY, maxX, maxY) = board.Bounds;
        GridWidth = maxX - minX + 1;
        GridHeight = maxY - minY + 1;
        Kind = new CellKind[n];
        StartColour = new int[n];
        Half0 = new int[n]; Half1 = new int[n];
        Entry0 = new int[n]; Entry1 = new int[n];
        LinkTo = new int[n * 4];
        Slot = new int[n];
        Parity = new int[n];
        int colours = 1;
        for (int i = 0; i < n; i++)
        {
            var c = board.Cells[i];
            Kind[i] = c.Kind;
            StartColour[i] = c.Kind == CellKind.Start ? c.Color : -1;
            Half0[i] = c.Kind == CellKind.Split ? c.Halves[0] : -1;
            Half1[i] = c.Kind == CellKind.Split ? c.Halves[1] : -1;
            colours = Math.Max(colours, Math.Max(StartColour[i], Math.Max(Half0[i], Half1[i])) + 1);
            if (c.Kind == CellKind.Start) StartCount++;
            if (c.Kind == CellKind.Split) SplitCount++;
            Slot[i] = (c.X - minX) + (c.Y - minY) * GridWidth;
            Parity[i] = (c.X + c.Y) & 1;
            for (int s = 0; s < 4; s++) LinkTo[i * 4 + s] = -1;
            foreach (var side in c.Links)
            {
                var p = CellData.Step(c.At, side);
                LinkTo[i * 4 + (int)side] = board.IndexAt(p.X, p.Y);
            }
            Entry0[i] = Entry1[i] = -1;
            if (c.Kind == CellKind.Split)
            {
                var (a, b) = c.Orientation == SplitOrientation.TopBottom ? (Side.Top, Side.Bottom) : (Side.Left, Side.Right);
                Entry0[i] = LinkTo[i * 4 + (int)a];
                Entry1[i] = LinkTo[i * 4 + (int)b];
            }
        }
        ColourCount = colours;
        Rules = LineBoard.From(board);

        var moves = new List<int>[n];
        for (int i = 0; i < n; i++) moves[i] = new List<int>(4);
        for (int i = 0; i < n; i++)
        {
            for (int s = 0; s < 4; s++)
            {
                int j = LinkTo[i * 4 + s];
                if (j >= 0 && Kind[j] != CellKind.Split && !moves[i].Contains(j)) moves[i].Add(j);
            }
            // A split cell is entered from the cell beside one of its halves, whatever that cell links.
            if (Kind[i] == CellKind.Split)
            {
                if (Entry0[i] >= 0 && !moves[Entry0[i]].Contains(i)) moves[Entry0[i]].Add(i);
                if (Entry1[i] >= 0 && !moves[Entry1[i]].Contains(i)) moves[Entry1[i]].Add(i);
            }
        }
        Moves = new int[n][];
        for (int i = 0; i < n; i++) Moves[i] = moves[i].ToArray();
    }

    /// <summary>
    /// Whether the line ending at <paramref name="end"/> with colour <paramref name="colour"/> may step
    /// into the free cell <paramref name="to"/>, and the line's colour afterwards: the game's
    /// <see cref="StepRule"/>, with a step that would wipe the line refused. The caller checks that
    /// <paramref name="to"/> is free; <paramref name="startsCovered"/> and <paramref name="covered"/> count
    /// the line's start cells and cells so far.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool CanStep(int end, int colour, int to, int startsCovered, int covered, out int newColour)
        => StepRule.Judge(Rules, LineRules.Game, end, colour, to, out newColour) == StepFault.None
            && !StepRule.Wipes(Rules, to, startsCovered, StartCount, covered);

    /// <summary>Walks a line of cell indices with the solver's rules: true when every step is allowed (and, with <paramref name="mustCover"/>, the board is covered).</summary>
    public bool Accepts(IReadOnlyList<int> path, bool mustCover = true)
    {
        if (path.Count == 0 || path[0] < 0 || path[0] >= Count || Kind[path[0]] != CellKind.Start) return false;
        var covered = new bool[Count];
        int end = path[0], colour = StartColour[end], starts = 1;
        covered[end] = true;
        for (int k = 1; k < path.Count; k++)
        {
            int to = path[k];
            if (to < 0 || to >= Count || covered[to]) return false;
            if (!CanStep(end, colour, to, starts, k, out colour)) return false;
            if (Kind[to] == CellKind.Start) starts++;
            covered[to] = true;
            end = to;
        }
        return !mustCover || path.Count == Count;
    }
}
