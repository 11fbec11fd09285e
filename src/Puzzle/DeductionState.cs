namespace Starline.Puzzle;

/// <summary>
/// A board as the deduction reads it: the cells, the links a line can take between side-by-side
/// cells (a split cell's two sides only), and per cell and link the colour the line has where it
/// crosses that link: a split cell's half on that side, or the cell's own colour.
/// </summary>
sealed class DeductionNet
{
    public readonly int N;
    public readonly (int X, int Y)[] At;
    public readonly bool[] Start, Split;
    public readonly int[] Own;          // a start cell's colour, else -1
    public readonly int[] EdgeA, EdgeB;
    public readonly int[][] CellEdges;
    public readonly int[] Parity;
    public readonly int StartCount;
    readonly BoardData board;

    public DeductionNet(BoardData board)
    {
        this.board = board;
        N = board.Cells.Count;
        At = board.Cells.Select(c => c.At).ToArray();
        Start = board.Cells.Select(c => c.Kind == CellKind.Start).ToArray();
        Split = board.Cells.Select(c => c.Kind == CellKind.Split).ToArray();
        Own = board.Cells.Select(c => c.Kind == CellKind.Start ? c.Color : -1).ToArray();
        Parity = board.Cells.Select(c => (c.X + c.Y) & 1).ToArray();
        StartCount = Start.Count(s => s);
        var near = ForcedSteps.Near(board);
        var a = new List<int>();
        var b = new List<int>();
        var cellEdges = new List<int>[N];
        for (int i = 0; i < N; i++) cellEdges[i] = new List<int>(4);
        for (int i = 0; i < N; i++)
            foreach (int j in near[i])
                if (i < j)
                {
                    cellEdges[i].Add(a.Count);
                    cellEdges[j].Add(a.Count);
                    a.Add(i);
                    b.Add(j);
                }
        EdgeA = a.ToArray();
        EdgeB = b.ToArray();
        CellEdges = cellEdges.Select(l => l.ToArray()).ToArray();
    }

    public int Other(int e, int c) => EdgeA[e] == c ? EdgeB[e] : EdgeA[e];

    public int EdgeOf(int a, int b)
    {
        foreach (int e in CellEdges[a]) if (Other(e, a) == b) return e;
        return -1;
    }

    /// <summary>The colour of split cell <paramref name="split"/>'s half that faces <paramref name="toward"/>.</summary>
    public int HalfToward(int split, int toward)
    {
        var c = board.Cells[split];
        var (dx, dy) = (At[toward].X - At[split].X, At[toward].Y - At[split].Y);
        bool first = c.Orientation == SplitOrientation.LeftRight ? dx < 0 : dy > 0;
        return c.Halves[first ? 0 : 1];
    }

    /// <summary>Whether a start cell's own colour is the line's colour in it: not when it lies beside a split cell, from which either half's colour may enter it.</summary>
    public bool OwnCounts(int start) => CellEdges[start].All(e => !Split[Other(e, start)]);
}

/// <summary>What is known of the line: each link taken, ruled out or open; each cell an end, passed through or open; the line's colour in each cell.</summary>
sealed class DeductionState
{
    public const byte Open = 0, Taken = 1, Refused = 2;
    public const byte Unknown = 0, IsEnd = 1, IsThrough = 2;

    public readonly DeductionNet Net;
    public readonly byte[] Edge;
    public readonly byte[] Role;
    public readonly int[] Colour;
    public readonly int[] In, Ways;   // taken links, and links not ruled out, per cell
    public bool Broken;
    /// <summary>Where facts go as they are found; null when nobody records them (a trial).</summary>
    public List<DeductionFact>? Facts;
    public int Changes;

    public DeductionState(DeductionNet net)
    {
        Net = net;
        Edge = new byte[net.EdgeA.Length];
        Role = new byte[net.N];
        Colour = new int[net.N];
        In = new int[net.N];
        Ways = new int[net.N];
        Array.Fill(Colour, -1);
        for (int i = 0; i < net.N; i++) Ways[i] = net.CellEdges[i].Length;
    }

    DeductionState(DeductionState s)
    {
        Net = s.Net;
        Edge = (byte[])s.Edge.Clone();
        Role = (byte[])s.Role.Clone();
        Colour = (int[])s.Colour.Clone();
        In = (int[])s.In.Clone();
        Ways = (int[])s.Ways.Clone();
        Broken = s.Broken;
    }

    public DeductionState Clone() => new(this);

    /// <summary>The ways a cell needs: two when the line passes through it, else one.</summary>
    public int Need(int c) => Role[c] == IsThrough ? 2 : 1;

    /// <summary>The line's colour where it crosses link <paramref name="e"/> on cell <paramref name="c"/>'s side, or -1.</summary>
    public int Port(int e, int c) => Net.Split[c] ? Net.HalfToward(c, Net.Other(e, c)) : Colour[c];

    public bool Join(int e)
    {
        if (Edge[e] == Taken) return false;
        if (Edge[e] == Refused) { Broken = true; return false; }
        int a = Net.EdgeA[e], b = Net.EdgeB[e];
        if (In[a] == 1 && In[b] == 1 && ChainEnd(a, -1) == b) Broken = true;
        Edge[e] = Taken;
        In[a]++; In[b]++;
        if (In[a] > 2 || In[b] > 2) Broken = true;
        Note(new(FactKind.Joined, a, b));
        return true;
    }

    public bool Refuse(int e)
    {
        if (Edge[e] == Refused) return false;
        if (Edge[e] == Taken) { Broken = true; return false; }
        int a = Net.EdgeA[e], b = Net.EdgeB[e];
        Edge[e] = Refused;
        Ways[a]--; Ways[b]--;
        Note(new(FactKind.Apart, a, b));
        return true;
    }

    public bool SetRole(int c, byte role)
    {
        if (Role[c] == role) return false;
        if (Role[c] != Unknown) { Broken = true; return false; }
        if (role == IsEnd && Net.StartCount >= 2 && !Net.Start[c]) Broken = true;
        Role[c] = role;
        Note(new(role == IsEnd ? FactKind.End : FactKind.Through, c, 0));
        return true;
    }

    public bool SetColour(int c, int colour)
    {
        if (Colour[c] == colour || Net.Split[c]) return false;
        if (Colour[c] >= 0) { Broken = true; return false; }
        Colour[c] = colour;
        Note(new(FactKind.Colour, c, colour));
        return true;
    }

    void Note(DeductionFact f)
    {
        Changes++;
        Facts?.Add(f);
    }

    /// <summary>The far end of the piece of line that ends at <paramref name="c"/> (entered from <paramref name="from"/>).</summary>
    public int ChainEnd(int c, int from) => ChainWalk(c, from).End;

    public (int End, int Length) ChainWalk(int c, int from)
    {
        int prev = from, cur = c, length = 1;
        while (true)
        {
            int next = -1;
            foreach (int e in Net.CellEdges[cur])
            {
                if (Edge[e] != Taken) continue;
                int o = Net.Other(e, cur);
                if (o != prev) { next = o; break; }
            }
            if (next < 0 || next == c) return (cur, length);
            prev = cur;
            cur = next;
            length++;
            if (length > Net.N) return (cur, length);
        }
    }

    public int Ends()
    {
        int k = 0;
        for (int i = 0; i < Net.N; i++) if (Role[i] == IsEnd) k++;
        return k;
    }

    /// <summary>Whether the links not ruled out, less <paramref name="skip"/>, hold every cell in one piece.</summary>
    public bool Connected(Func<int, bool>? skip = null)
    {
        int n = Net.N;
        if (n == 0) return true;
        var seen = new bool[n];
        var stack = new int[n];
        int top = 0, reached = 1;
        stack[top++] = 0;
        seen[0] = true;
        while (top > 0)
        {
            int c = stack[--top];
            foreach (int e in Net.CellEdges[c])
            {
                if (Edge[e] == Refused || (skip != null && skip(e))) continue;
                int o = Net.Other(e, c);
                if (!seen[o]) { seen[o] = true; reached++; stack[top++] = o; }
            }
        }
        return reached == n;
    }

    /// <summary>
    /// Whether what is known contradicts itself: a cell with too many links or too few ways, colours
    /// that differ across a taken link, more than two ends, a piece of line joining both ends short of
    /// the whole board, or the cells no longer one piece.
    /// </summary>
    public bool Contradicts()
    {
        if (Broken) return true;
        int n = Net.N, ends = 0, mustEnd = 0;
        for (int i = 0; i < n; i++)
        {
            if (In[i] > Need(i) && Role[i] != Unknown) return true;
            if (In[i] > 2 || Ways[i] < Need(i)) return true;
            if (Role[i] == IsEnd) ends++;
            else if (Ways[i] == 1) { if (Role[i] == IsThrough || (Net.StartCount >= 2 && !Net.Start[i])) return true; mustEnd++; }
        }
        if (n > 1 && ends + mustEnd > 2) return true;
        for (int e = 0; e < Edge.Length; e++)
        {
            if (Edge[e] != Taken) continue;
            int a = Net.EdgeA[e], b = Net.EdgeB[e];
            int pa = Port(e, a), pb = Port(e, b);
            if (pa >= 0 && pb >= 0 && pa != pb) return true;
        }
        for (int i = 0; i < n; i++)
        {
            if (Role[i] != IsEnd || In[i] != 1) continue;
            var (far, length) = ChainWalk(i, -1);
            if (far != i && Role[far] == IsEnd && length < n) return true;
        }
        return !Connected();
    }
}
