namespace Starline.Puzzle;

/// <summary>
/// The techniques of the deduction, each on the present state. With once set a technique takes its
/// first application only and returns the cells it looked at; otherwise it takes every application it
/// finds (for trials, where nothing is recorded). Null means nothing followed.
/// </summary>
static class DeductionTechniques
{
    const byte Open = DeductionState.Open, Taken = DeductionState.Taken, Refused = DeductionState.Refused;
    const byte Unknown = DeductionState.Unknown, IsEnd = DeductionState.IsEnd, IsThrough = DeductionState.IsThrough;

    public static int[]? Apply(DeductionState s, Technique t, bool once) => t switch
    {
        Technique.Done => Done(s, once),
        Technique.Carry => Carry(s, once),
        Technique.SplitPass => Pass(s, once, splits: true),
        Technique.Corridor => Pass(s, once, splits: false, corner: false),
        Technique.Corner => Pass(s, once, splits: false, corner: true),
        Technique.StartExit => LastWay(s, once, starts: true),
        Technique.DeadEnd => LastWay(s, once, starts: false),
        Technique.Colours => Colours(s, once),
        Technique.NoLoop => NoLoop(s, once),
        Technique.Parity => Parity(s, once),
        Technique.Cut => Cut(s, once),
        Technique.Trial => Trial(s, once),
        _ => null,
    };

    static int[]? Done(DeductionState s, bool once)
    {
        var net = s.Net;
        int[]? found = null;
        for (int c = 0; c < net.N; c++)
        {
            bool full = s.Role[c] == IsThrough ? s.In[c] == 2 : s.Role[c] == IsEnd ? s.In[c] == 1 : s.In[c] == 2;
            if (!full || (s.Ways[c] == s.In[c] && s.Role[c] != Unknown)) continue;
            int before = s.Changes;
            if (s.Role[c] == Unknown) s.SetRole(c, IsThrough);
            foreach (int e in net.CellEdges[c]) if (s.Edge[e] == Open) s.Refuse(e);
            if (s.Changes == before) continue;
            found ??= new[] { c };
            if (once) return found;
        }
        // Both ends found: every other cell is passed through.
        if (net.N > 1 && s.Ends() == 2)
        {
            int before = s.Changes;
            for (int c = 0; c < net.N; c++) if (s.Role[c] == Unknown) s.SetRole(c, IsThrough);
            if (s.Changes != before) found ??= Enumerable.Range(0, net.N).Where(c => s.Role[c] == IsEnd).ToArray();
        }
        return found;
    }

    static int[]? Carry(DeductionState s, bool once)
    {
        var net = s.Net;
        int[]? found = null;
        for (int e = 0; e < s.Edge.Length; e++)
        {
            if (s.Edge[e] != Taken) continue;
            int a = net.EdgeA[e], b = net.EdgeB[e];
            int pa = s.Port(e, a), pb = s.Port(e, b);
            if (pa >= 0 && pb >= 0 && pa != pb) { s.Broken = true; return found ?? new[] { a, b }; }
            int before = s.Changes;
            if (pa < 0 && pb >= 0) s.SetColour(a, pb);
            else if (pb < 0 && pa >= 0) s.SetColour(b, pa);
            if (s.Changes == before) continue;
            found ??= pa < 0 ? new[] { a, b } : new[] { b, a };
            if (once) return found;
        }
        return found;
    }

    /// <summary>A cell passed through with exactly two ways takes both: split cells, corridors (straight) or corners.</summary>
    static int[]? Pass(DeductionState s, bool once, bool splits, bool corner = false)
    {
        var net = s.Net;
        int[]? found = null;
        for (int c = 0; c < net.N; c++)
        {
            if (net.Split[c] != splits || s.Role[c] != IsThrough || s.Ways[c] != 2 || s.In[c] == 2) continue;
            int x = -1, y = -1;
            foreach (int e in net.CellEdges[c])
                if (s.Edge[e] != Refused) { if (x < 0) x = e; else y = e; }
            if (y < 0) continue;
            if (!splits)
            {
                int p = net.Other(x, c), q = net.Other(y, c);
                bool straight = net.At[p].X == net.At[q].X || net.At[p].Y == net.At[q].Y;
                if (straight == corner) continue;
            }
            s.Join(x);
            s.Join(y);
            found ??= new[] { c, net.Other(x, c), net.Other(y, c) };
            if (once) return found;
        }
        return found;
    }

    /// <summary>A cell with one way left: a start cell leaves by it (and ends the line there); any other cell can only end the line.</summary>
    static int[]? LastWay(DeductionState s, bool once, bool starts)
    {
        var net = s.Net;
        int[]? found = null;
        if (net.N < 2) return null;
        for (int c = 0; c < net.N; c++)
        {
            if (net.Start[c] != starts || s.Ways[c] != 1 || s.Role[c] == IsThrough) continue;
            if (s.Role[c] == IsEnd && s.In[c] == 1) continue;
            int way = Array.Find(net.CellEdges[c], e => s.Edge[e] != Refused);
            int before = s.Changes;
            s.SetRole(c, IsEnd);
            s.Join(way);
            if (s.Changes == before) continue;
            found ??= new[] { c, net.Other(way, c) };
            if (once) return found;
        }
        return found;
    }

    /// <summary>A link between cells whose colours (or a split half's) differ is refused.</summary>
    static int[]? Colours(DeductionState s, bool once)
    {
        var net = s.Net;
        int[]? found = null;
        for (int e = 0; e < s.Edge.Length; e++)
        {
            if (s.Edge[e] != Open) continue;
            int a = net.EdgeA[e], b = net.EdgeB[e];
            int pa = s.Port(e, a), pb = s.Port(e, b);
            if (pa < 0 || pb < 0 || pa == pb) continue;
            s.Refuse(e);
            // The split cell, if one, comes first: the step is about entering its half.
            found ??= net.Split[b] ? new[] { b, a } : new[] { a, b };
            if (once) return found;
        }
        return found;
    }

    /// <summary>A link joining the two ends of one piece of line, or two pieces that end the line at both ends short of the whole board, is refused.</summary>
    static int[]? NoLoop(DeductionState s, bool once)
    {
        var net = s.Net;
        int[]? found = null;
        for (int e = 0; e < s.Edge.Length; e++)
        {
            if (s.Edge[e] != Open) continue;
            int a = net.EdgeA[e], b = net.EdgeB[e];
            if (s.In[a] == 2 || s.In[b] == 2) continue;
            var (fa, la) = s.ChainWalk(a, -1);
            bool loop = s.In[a] == 1 && s.In[b] == 1 && fa == b;
            if (!loop)
            {
                var (fb, lb) = s.ChainWalk(b, -1);
                loop = s.Role[fa] == IsEnd && s.Role[fb] == IsEnd && la + lb < net.N;
            }
            if (!loop) continue;
            s.Refuse(e);
            found ??= new[] { a, b };
            if (once) return found;
        }
        return found;
    }

    /// <summary>Cells alternate in checkerboard colour along the line: the counts say which cells can end it.</summary>
    static int[]? Parity(DeductionState s, bool once)
    {
        var net = s.Net;
        int n = net.N;
        if (n < 2) return null;
        int odd = net.Parity.Count(p => p == 1), even = n - odd;
        int? endParity = null;   // both ends have this parity
        int knownEnd = Array.FindIndex(s.Role, r => r == IsEnd);
        if (n % 2 == 1)
        {
            if (Math.Abs(odd - even) != 1) { s.Broken = true; return null; }
            endParity = odd > even ? 1 : 0;
        }
        else if (knownEnd >= 0) endParity = 1 - net.Parity[knownEnd];   // the other end
        if (endParity == null) return null;
        var changed = new List<int>();
        for (int c = 0; c < n; c++)
        {
            if (s.Role[c] != Unknown || net.Parity[c] == endParity) continue;
            if (n % 2 == 0 && c == knownEnd) continue;
            s.SetRole(c, IsThrough);
            changed.Add(c);
        }
        return changed.Count == 0 ? null : n % 2 == 0 ? new[] { knownEnd }.Concat(changed).ToArray() : changed.ToArray();
    }

    /// <summary>
    /// The free cells must stay one piece: a link that is the only one between two parts of the board is
    /// taken; a link whose taking would cut the cells in two (its cells then take no other link) or leave
    /// more cells with one way than the line has ends is refused.
    /// </summary>
    static int[]? Cut(DeductionState s, bool once)
    {
        var net = s.Net;
        int[]? found = null;
        foreach (int e in Bridges(s))
        {
            if (s.Edge[e] != Open) continue;
            s.Join(e);
            found ??= new[] { net.EdgeA[e], net.EdgeB[e] };
            if (once) return found;
        }
        for (int e = 0; e < s.Edge.Length; e++)
        {
            if (s.Edge[e] != Open || !Cuts(s, e)) continue;
            s.Refuse(e);
            found ??= new[] { net.EdgeA[e], net.EdgeB[e] };
            if (once) return found;
        }
        return found;
    }

    /// <summary>Whether taking link <paramref name="e"/> leaves the cells in two pieces or too many dead ends.</summary>
    static bool Cuts(DeductionState s, int e)
    {
        var t = s.Clone();
        t.Join(e);
        Done(t, once: false);
        return t.Contradicts();
    }

    /// <summary>Links not ruled out whose loss would leave the cells in two pieces.</summary>
    static List<int> Bridges(DeductionState s)
    {
        var net = s.Net;
        int n = net.N, time = 0;
        var order = new int[n];
        var low = new int[n];
        Array.Fill(order, -1);
        var bridges = new List<int>();
        var stack = new Stack<(int Cell, int ViaEdge, int Next)>();
        for (int root = 0; root < n; root++)
        {
            if (order[root] >= 0) continue;
            order[root] = low[root] = time++;
            stack.Push((root, -1, 0));
            while (stack.Count > 0)
            {
                var (c, via, k) = stack.Pop();
                var edges = net.CellEdges[c];
                if (k < edges.Length)
                {
                    stack.Push((c, via, k + 1));
                    int e = edges[k];
                    if (e == via || s.Edge[e] == Refused) continue;
                    int o = net.Other(e, c);
                    if (order[o] < 0)
                    {
                        order[o] = low[o] = time++;
                        stack.Push((o, e, 0));
                    }
                    else low[c] = Math.Min(low[c], order[o]);
                    continue;
                }
                if (via < 0) continue;
                int parent = net.Other(via, c);
                low[parent] = Math.Min(low[parent], low[c]);
                if (low[c] > order[parent]) bridges.Add(via);
            }
        }
        return bridges;
    }

    /// <summary>
    /// Supposes a link taken and follows the techniques below this one: a contradiction refuses it.
    /// Then supposes it refused: a contradiction takes it.
    /// </summary>
    static int[]? Trial(DeductionState s, bool once)
    {
        var net = s.Net;
        int[]? found = null;
        for (int e = 0; e < s.Edge.Length; e++)
        {
            if (s.Edge[e] != Open) continue;
            for (int take = 1; take >= 0; take--)
            {
                var t = s.Clone();
                if (take == 1) t.Join(e); else t.Refuse(e);
                Deduction.Settle(t, Technique.Parity);
                if (!t.Contradicts()) continue;
                if (take == 1) s.Refuse(e); else s.Join(e);
                found ??= new[] { net.EdgeA[e], net.EdgeB[e] };
                if (once) return found;
                break;
            }
        }
        return found;
    }
}
