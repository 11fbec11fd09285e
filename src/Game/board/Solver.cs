using System.Numerics;

namespace Starline.Game.Board;

/// <summary>
/// Finds winning lines of a board and counts them up to a cap: a depth-first search from every start
/// cell under the drawing rules, pruned by colour reachability, dead ends, parity and the connectivity
/// of the free cells, with a table of states known to lead nowhere. Deterministic; the effort is the
/// number of states visited.
/// </summary>
public static class Solver
{
    public static SolveResult Solve(BoardData spec, SolverOptions? options = null) => Solve(new SolverBoard(spec), options);

    public static SolveResult Solve(SolverBoard board, SolverOptions? options = null)
    {
        options ??= new SolverOptions();
        int slots = board.GridWidth * board.GridHeight;
        // The free cells are a bitset over the bounding grid: one machine word where it fits.
        if (slots <= 64) return new SolverSearch<ulong>(board, options).Run();
        if (slots <= 128) return new SolverSearch<UInt128>(board, options).Run();
        return new SolverSearch<BigInteger>(board, options).Run();
    }

    /// <summary>Cell positions of a line of cell indices, as a board file records them.</summary>
    public static List<(int X, int Y)> Positions(BoardData spec, IEnumerable<int> line) => line.Select(i => spec.Cells[i].At).ToList();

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

/// <summary>One search over a compiled board; <typeparamref name="T"/> holds a set of grid slots.</summary>
sealed class SolverSearch<T> where T : struct, IBinaryInteger<T>
{
    readonly SolverBoard b;
    readonly SolverOptions opt;
    readonly int n, gw;
    readonly T[] bit;
    readonly T[] near;          // cells that can be next to each cell on a line
    readonly T edgeRight, edgeUp; // slots joined by a possible step to the slot on the right / above
    readonly T all, startMask;
    readonly T[] parityMask = new T[2];
    readonly ulong[] zobrist;

    // The line in progress.
    T free, finalMask;
    int end, colour, starts, covered;
    readonly int[] path;
    readonly int[] freeStarts;  // free start cells per colour
    readonly int[] freeHalves;  // halves of free split cells per colour
    ulong hash;

    long nodes, raw;
    bool stop, capped, outOfBudget;
    readonly List<int[]> found = new();

    // States (free cells, end, colour) from which no winning line exists. A lossy table: a new entry
    // takes the slot of an old one.
    T[] memoKey = Array.Empty<T>();
    ulong[] memoHash = Array.Empty<ulong>();
    int memoBits, memoStores;
    const int MemoMaxBits = 20;

    public SolverSearch(SolverBoard board, SolverOptions options)
    {
        b = board;
        opt = options;
        n = board.Count;
        gw = board.GridWidth;
        bit = new T[n];
        near = new T[n];
        path = new int[n];
        freeStarts = new int[board.ColourCount];
        freeHalves = new int[board.ColourCount];
        zobrist = new ulong[n];
        ulong z = 0x9E3779B97F4A7C15UL;
        for (int i = 0; i < n; i++)
        {
            bit[i] = T.One << board.Slot[i];
            all |= bit[i];
            parityMask[board.Parity[i]] |= bit[i];
            if (board.Kind[i] == CellKind.Start) startMask |= bit[i];
            zobrist[i] = SplitMix(ref z);
        }
        for (int i = 0; i < n; i++)
            foreach (int j in board.Moves[i])
            {
                near[i] |= bit[j];
                near[j] |= bit[i];
                int d = board.Slot[j] - board.Slot[i];
                if (d == 1) edgeRight |= bit[i];
                else if (d == -1) edgeRight |= bit[j];
                else if (d == gw) edgeUp |= bit[i];
                else if (d == -gw) edgeUp |= bit[j];
            }
    }

    static ulong SplitMix(ref ulong s)
    {
        ulong x = s += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    public SolveResult Run()
    {
        int[] parityCount = new int[2];
        for (int i = 0; i < n; i++) parityCount[b.Parity[i]]++;
        for (int s = 0; s < n && !stop; s++)
        {
            if (b.Kind[s] != CellKind.Start) continue;
            // Cells alternate in checkerboard colour along a line: the n - 1 cells after the origin
            // hold n / 2 of the other colour and (n - 1) / 2 of the origin's own.
            int p = b.Parity[s];
            if (parityCount[1 - p] != n / 2 || parityCount[p] - 1 != (n - 1) / 2) continue;
            int finalParity = (n - 1) % 2 == 0 ? p : 1 - p;
            // With two start cells or more the line ends on one: reaching the last one earlier wipes it.
            finalMask = (b.StartCount >= 2 ? startMask : all) & parityMask[finalParity];
            Begin(s);
            Visit();
        }
        return new SolveResult(found.Count, capped, outOfBudget, nodes, found);
    }

    void Begin(int s)
    {
        Array.Clear(freeStarts);
        Array.Clear(freeHalves);
        free = all ^ bit[s];
        hash = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == s) continue;
            hash ^= zobrist[i];
            if (b.Kind[i] == CellKind.Start) freeStarts[b.StartColour[i]]++;
            else if (b.Kind[i] == CellKind.Split) { freeHalves[b.Half0[i]]++; freeHalves[b.Half1[i]]++; }
        }
        end = s;
        colour = b.StartColour[s];
        starts = 1;
        covered = 1;
        path[0] = s;
    }

    /// <summary>Explores from the present state; true when some winning line continues it.</summary>
    bool Visit()
    {
        if (++nodes > opt.MaxNodes) { outOfBudget = stop = true; return false; }
        if (free == T.Zero) return Complete();
        if (!Viable()) return false;

        // The state's hash: the free cells, the end and the colour. Zero marks an empty slot.
        ulong key = (hash ^ ((ulong)(end * (b.ColourCount + 1) + colour + 1) * 0xD6E8FEB86659FD93UL)) | 1;
        if (memoBits == 0 && opt.Memo && nodes > opt.MemoAfter)
        {
            memoBits = 14;
            memoKey = new T[1 << memoBits];
            memoHash = new ulong[1 << memoBits];
        }
        if (memoBits > 0)
        {
            int slot = (int)(key >> (64 - memoBits));
            if (memoHash[slot] == key && memoKey[slot] == free) return false;
        }

        long before = raw;
        int a = end, col = colour;
        var moves = b.Moves[a];
        for (int k = 0; k < moves.Length; k++)
        {
            int to = moves[k];
            T tb = bit[to];
            if ((free & tb) == T.Zero) continue;
            if (!b.CanStep(a, col, to, starts, covered, out int next)) continue;

            free ^= tb; hash ^= zobrist[to];
            path[covered++] = to;
            var kind = b.Kind[to];
            if (kind == CellKind.Start) { starts++; freeStarts[b.StartColour[to]]--; }
            else if (kind == CellKind.Split) { freeHalves[b.Half0[to]]--; freeHalves[b.Half1[to]]--; }
            end = to; colour = next;

            Visit();

            end = a; colour = col;
            if (kind == CellKind.Start) { starts--; freeStarts[b.StartColour[to]]++; }
            else if (kind == CellKind.Split) { freeHalves[b.Half0[to]]++; freeHalves[b.Half1[to]]++; }
            covered--;
            free ^= tb; hash ^= zobrist[to];
            if (stop) return raw > before;
        }
        if (raw == before && memoBits > 0) Remember(key);
        return raw > before;
    }

    void Remember(ulong key)
    {
        memoHash[(int)(key >> (64 - memoBits))] = key;
        memoKey[(int)(key >> (64 - memoBits))] = free;
        // Grow the table while it is busy, keeping what it holds.
        if (++memoStores > memoHash.Length && memoBits < MemoMaxBits)
        {
            var oldKey = memoKey; var oldHash = memoHash;
            memoBits++;
            memoKey = new T[1 << memoBits];
            memoHash = new ulong[1 << memoBits];
            memoStores = 0;
            for (int i = 0; i < oldHash.Length; i++)
            {
                if (oldHash[i] == 0) continue;
                int s = (int)(oldHash[i] >> (64 - memoBits));
                memoHash[s] = oldHash[i];
                memoKey[s] = oldKey[i];
                memoStores++;
            }
        }
    }

    /// <summary>Cheap tests that the free cells can still be covered from the present end.</summary>
    bool Viable()
    {
        // Every free start cell needs the line in its colour when it is entered: the present colour,
        // or a colour that a free split cell can give.
        int outColour = colour, inColour = -1;
        if (b.Kind[end] == CellKind.Split)
        {
            inColour = colour;
            outColour = b.Half0[end] != colour ? b.Half0[end] : b.Half1[end];
        }
        for (int c = 0; c < freeStarts.Length; c++)
            if (freeStarts[c] > 0 && c != outColour && c != inColour && freeHalves[c] == 0) return false;

        if ((free & finalMask) == T.Zero) return false;

        // A free cell with fewer than two free neighbours (the end counts) can only be the last cell.
        T avail = free | bit[end];
        T r = (avail >> 1) & edgeRight;
        T l = (avail & edgeRight) << 1;
        T u = (avail >> gw) & edgeUp;
        T d = (avail & edgeUp) << gw;
        T two = (r & (l | u | d)) | (l & (u | d)) | (u & d);
        T dead = free & ~two;
        if (dead != T.Zero)
        {
            if ((dead & (dead - T.One)) != T.Zero) return false;
            if ((dead & ~finalMask) != T.Zero) return false;
        }

        // The free cells must form one piece that the end touches.
        if ((near[end] & free) == T.Zero) return false;
        T reach = free & (T.Zero - free);
        while (true)
        {
            T grown = (reach | ((reach & edgeRight) << 1) | ((reach >> 1) & edgeRight) | ((reach & edgeUp) << gw) | ((reach >> gw) & edgeUp)) & free;
            if (grown == reach) break;
            reach = grown;
        }
        return reach == free;
    }

    bool Complete()
    {
        raw++;
        var line = (int[])path.Clone();
        // A drawing whose reverse also wins is counted once, from its lower-numbered end.
        var reverse = (int[])line.Clone();
        Array.Reverse(reverse);
        if (line[0] > line[^1] && b.Accepts(reverse)) return true;
        found.Add(line);
        if (found.Count >= opt.Cap) capped = stop = true;
        return true;
    }
}
