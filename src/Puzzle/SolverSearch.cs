using System.Runtime.CompilerServices;

namespace Starline.Puzzle;

/// <summary>What a search over one board answers, whatever set of slots it holds the free cells in.</summary>
interface ISolverSearch
{
    SolveResult Run();
    int[]? Continue(IReadOnlyList<int> prefix);
    int ChoicePoints(IReadOnlyList<int> line);
}

/// <summary>
/// One search over a compiled board; <typeparamref name="T"/> holds a set of grid slots. The tests that
/// prune a state are kept local where they can be: a step changes the free neighbours of the cell left
/// behind only, and it can split the free cells only where the cells around the new end do not join up,
/// so the flood fill over the whole board runs only then. The search keeps its own stack of states (one
/// per cell of the line), so a line as long as the largest board needs no deeper call stack.
/// The hot methods are compiled optimised on their first call: each width of set is its own compiled
/// code, and the first boards of a width would otherwise run on unoptimised code for their whole search.
/// </summary>
sealed class SolverSearch<T> : ISolverSearch where T : struct, ISlotSet<T>
{
    /// <summary>Past 512 slots the free cells' connectivity is followed cell by cell rather than by whole-set shifts (a constant of each width's code).</summary>
    static bool byCells => T.Capacity > 512;

    readonly SolverBoard b;
    readonly SolverOptions opt;
    readonly int n, gw;
    readonly T[] bit;
    readonly int[] slotOf;        // each cell's grid slot
    readonly int[][] adj;         // cells that can be next to each cell on a line (either way)
    readonly T edgeRight, edgeUp; // slots joined by a possible step to the slot on the right / above
    readonly T all, startMask;
    readonly T[] parityMask = new T[2];
    readonly ulong[] zobrist;
    // The eight cells around each cell (-1 where none) and, for each of the 256 ways they can be free,
    // whether the free ones beside the cell are joined through the free ones around it.
    readonly int[] ring;
    readonly ulong[] joined, joinedKnown;   // worked out when first asked
    readonly byte[] ringBeside;             // per cell: the ring positions next to it on a line
    readonly byte[] ringLinks;              // per cell and ring position: the ring positions next to that one

    // The line in progress.
    T free, finalMask;
    readonly bool[] isFinal;
    int end, colour, starts, covered, finalFree;
    readonly int[] path;
    readonly int[] freeStarts;  // free start cells per colour
    readonly int[] freeHalves;  // halves of free split cells per colour
    ulong hash;

    long nodes, raw;
    bool stop, capped, outOfBudget, anyDirection;
    readonly List<int[]> found = new();

    // States (free cells, end, colour) from which no winning line exists. A lossy table: a new entry
    // takes the slot of an old one.
    T[] memoKey = Array.Empty<T>();
    ulong[] memoHash = Array.Empty<ulong>();
    int memoBits, memoStores;
    readonly int memoMaxBits;

    // The search's own stack: for the state at each line length, the next move to try, the dead cell,
    // the colour it was entered with, its hash and the solutions found before it.
    readonly int[] frameMove, frameDead, frameColour;
    readonly ulong[] frameKey;
    readonly long[] frameRaw;
    // Scratch for following connectivity cell by cell.
    readonly int[] seen, queue;
    int seenMark;

    static readonly (int X, int Y)[] Around = { (-1, -1), (0, -1), (1, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0) };

    public SolverSearch(SolverBoard board, SolverOptions options)
    {
        b = board;
        opt = options;
        n = board.Count;
        gw = board.GridWidth;
        bit = new T[n];
        slotOf = board.Slot;
        path = new int[n];
        isFinal = new bool[n];
        frameMove = new int[n]; frameDead = new int[n]; frameColour = new int[n];
        frameKey = new ulong[n]; frameRaw = new long[n];
        seen = byCells ? new int[n] : Array.Empty<int>();
        queue = byCells ? new int[n] : Array.Empty<int>();
        // The dead-state table is held to the options' size: each entry holds a set of free cells.
        long entryBytes = Unsafe.SizeOf<T>() + sizeof(ulong) + (byCells ? 8L * ((board.GridWidth * board.GridHeight + 63) / 64) + 24 : 0);
        memoMaxBits = 10;
        while (memoMaxBits < 20 && (entryBytes << (memoMaxBits + 1)) <= options.MemoMaxBytes) memoMaxBits++;
        freeStarts = new int[board.ColourCount];
        freeHalves = new int[board.ColourCount];
        zobrist = new ulong[n];
        ulong z = 0x9E3779B97F4A7C15UL;
        var atSlot = new int[board.GridWidth * board.GridHeight];
        Array.Fill(atSlot, -1);
        for (int i = 0; i < n; i++)
        {
            bit[i] = T.Single(board.Slot[i]);
            atSlot[board.Slot[i]] = i;
            all |= bit[i];
            parityMask[board.Parity[i]] |= bit[i];
            if (board.Kind[i] == CellKind.Start) startMask |= bit[i];
            zobrist[i] = SplitMix(ref z);
        }
        var near = new List<int>[n];
        for (int i = 0; i < n; i++) near[i] = new List<int>(4);
        for (int i = 0; i < n; i++)
            foreach (int j in board.Moves[i])
            {
                if (!near[i].Contains(j)) near[i].Add(j);
                if (!near[j].Contains(i)) near[j].Add(i);
                if (byCells) continue;
                int d = board.Slot[j] - board.Slot[i];
                if (d == 1) edgeRight |= bit[i];
                else if (d == -1) edgeRight |= bit[j];
                else if (d == gw) edgeUp |= bit[i];
                else if (d == -gw) edgeUp |= bit[j];
            }
        adj = near.Select(l => l.ToArray()).ToArray();

        ring = new int[n * 8];
        joined = new ulong[n * 4];
        joinedKnown = new ulong[n * 4];
        ringBeside = new byte[n];
        ringLinks = new byte[n * 8];
        for (int i = 0; i < n; i++)
        {
            int x = board.Slot[i] % gw, y = board.Slot[i] / gw;
            for (int k = 0; k < 8; k++)
            {
                int ax = x + Around[k].X, ay = y + Around[k].Y;
                ring[i * 8 + k] = ax < 0 || ay < 0 || ax >= gw || ay >= board.GridHeight ? -1 : atSlot[ax + ay * gw];
            }
            for (int k = 0; k < 8; k++)
            {
                int rk = ring[i * 8 + k];
                if (rk < 0) continue;
                if (adj[i].Contains(rk)) ringBeside[i] |= (byte)(1 << k);
                for (int q = 0; q < 8; q++)
                    if (ring[i * 8 + q] >= 0 && adj[rk].Contains(ring[i * 8 + q])) ringLinks[i * 8 + k] |= (byte)(1 << q);
            }
        }
    }

    /// <summary>Whether, with the ring cells of mask <paramref name="m"/> free, the free ones beside cell <paramref name="c"/> are joined within the ring.</summary>
    bool RingJoined(int c, int m)
    {
        int beside = ringBeside[c] & m;
        if ((beside & (beside - 1)) == 0) return true;
        int reach = beside & -beside;
        while (true)
        {
            int grown = reach;
            for (int k = 0; k < 8; k++)
                if ((reach >> k & 1) != 0) grown |= ringLinks[c * 8 + k];
            grown &= m;
            if (grown == reach) break;
            reach = grown;
        }
        return (beside & ~reach) == 0;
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
            Search();
        }
        return new SolveResult(found.Count, capped, outOfBudget, nodes, found);
    }

    void Begin(int s)
    {
        Array.Clear(freeStarts);
        Array.Clear(freeHalves);
        free = all ^ bit[s];
        hash = 0;
        finalFree = 0;
        for (int i = 0; i < n; i++)
        {
            isFinal[i] = !(bit[i] & finalMask).IsEmpty;
            if (i == s) continue;
            if (isFinal[i]) finalFree++;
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

    /// <summary>
    /// A winning line that begins with <paramref name="prefix"/> (a line the player has drawn), or null
    /// when none does or the search ran out of effort.
    /// </summary>
    public int[]? Continue(IReadOnlyList<int> prefix)
    {
        if (prefix.Count == 0 || b.Kind[prefix[0]] != CellKind.Start) return null;
        int s = prefix[0], p = b.Parity[s];
        int[] parityCount = new int[2];
        for (int i = 0; i < n; i++) parityCount[b.Parity[i]]++;
        if (parityCount[1 - p] != n / 2 || parityCount[p] - 1 != (n - 1) / 2) return null;
        int finalParity = (n - 1) % 2 == 0 ? p : 1 - p;
        finalMask = (b.StartCount >= 2 ? startMask : all) & parityMask[finalParity];
        Begin(s);
        for (int k = 1; k < prefix.Count; k++)
        {
            int to = prefix[k];
            if (to < 0 || to >= n || !IsFree(to) || !b.CanStep(end, colour, to, starts, covered, out int next)) return null;
            Step(to, next);
        }
        anyDirection = true;
        Search();
        return found.Count > 0 && !outOfBudget ? found[0] : null;
    }

    /// <summary>
    /// The steps of a winning line at which the line could go on in more than one way that the search's
    /// tests do not rule out at once: the places where a player has to think rather than follow.
    /// </summary>
    public int ChoicePoints(IReadOnlyList<int> line)
    {
        int s = line[0], p = b.Parity[s];
        int finalParity = (n - 1) % 2 == 0 ? p : 1 - p;
        finalMask = (b.StartCount >= 2 ? startMask : all) & parityMask[finalParity];
        Begin(s);
        int choices = 0;
        for (int k = 1; k < line.Count; k++)
        {
            int a = end, col = colour, open = 0;
            foreach (int to in b.Moves[a])
            {
                if (!IsFree(to) || !b.CanStep(a, col, to, starts, covered, out int next)) continue;
                Step(to, next);
                if (covered == n || (ColoursReachable() && finalFree > 0 && FirstViable(out _))) open++;
                Unstep(a, col, to);
            }
            if (open >= 2) choices++;
            b.CanStep(a, col, line[k], starts, covered, out int c);
            Step(line[k], c);
        }
        return choices;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Step(int to, int next)
    {
        T.Flip(ref free, in bit[to], slotOf[to]); hash ^= zobrist[to];
        if (isFinal[to]) finalFree--;
        path[covered++] = to;
        if (b.Kind[to] == CellKind.Start) { starts++; freeStarts[b.StartColour[to]]--; }
        else if (b.Kind[to] == CellKind.Split) { freeHalves[b.Half0[to]]--; freeHalves[b.Half1[to]]--; }
        end = to; colour = next;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Unstep(int a, int col, int to)
    {
        end = a; colour = col;
        if (b.Kind[to] == CellKind.Start) { starts--; freeStarts[b.StartColour[to]]++; }
        else if (b.Kind[to] == CellKind.Split) { freeHalves[b.Half0[to]]++; freeHalves[b.Half1[to]]++; }
        covered--;
        if (isFinal[to]) finalFree++;
        T.Flip(ref free, in bit[to], slotOf[to]); hash ^= zobrist[to];
    }

    bool IsFree(int i) => free.Has(slotOf[i]);

    /// <summary>
    /// Explores every line on from the present state (a start cell, or a drawn start of a line), depth
    /// first, moves in the board's order; a state's tests run when it is entered, and a state from which
    /// no winning line was found is remembered as dead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Search()
    {
        int root = covered - 1;
        if (!Enter(-1, -1)) return;
        while (true)
        {
            int top = covered - 1, a = path[top], col = frameColour[top];
            var moves = b.Moves[a];
            int k = frameMove[top];
            bool entered = false;
            while (k < moves.Length && !stop)
            {
                int to = moves[k++];
                if (!free.Has(slotOf[to]) || !b.CanStep(a, col, to, starts, covered, out int next)) continue;
                frameMove[top] = k;
                Step(to, next);
                if (Enter(a, frameDead[top])) { entered = true; break; }
                Unstep(a, col, to);
            }
            if (entered) continue;
            // Every move from this state is tried (or the search stopped): back to the state before it.
            if (!stop && raw == frameRaw[top] && memoBits > 0) Remember(frameKey[top]);
            if (top == root) return;
            Unstep(path[top - 1], frameColour[top - 1], a);
        }
    }

    /// <summary>
    /// Tests the state just reached by a step from <paramref name="from"/> (-1 for the first cell), with
    /// <paramref name="dead"/> the one free cell that could only be the last (-1 for none) before that
    /// step; true when it is worth exploring, with its frame set up. A covered board is counted here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Enter(int from, int dead)
    {
        if (++nodes > opt.MaxNodes || ((nodes & 1023) == 0 && opt.Cancel.IsCancellationRequested)) { outOfBudget = stop = true; return false; }
        if (covered == n) { Complete(); return false; }
        if (!ColoursReachable() || finalFree == 0) return false;
        if (from < 0 ? !FirstViable(out dead) : !StepViable(from, ref dead)) return false;

        // The state's hash: the free cells, the end and the colour. Zero marks an empty slot.
        ulong key = (hash ^ ((ulong)(end * (b.ColourCount + 1) + colour + 1) * 0xD6E8FEB86659FD93UL)) | 1;
        if (memoBits == 0 && opt.Memo && nodes > opt.MemoAfter)
        {
            memoBits = Math.Min(14, memoMaxBits);
            memoKey = new T[1 << memoBits];
            memoHash = new ulong[1 << memoBits];
        }
        if (memoBits > 0)
        {
            int slot = (int)(key >> (64 - memoBits));
            if (memoHash[slot] == key && memoKey[slot].Same(free)) return false;
        }
        int top = covered - 1;
        frameMove[top] = 0;
        frameDead[top] = dead;
        frameColour[top] = colour;
        frameKey[top] = key;
        frameRaw[top] = raw;
        return true;
    }

    void Remember(ulong key)
    {
        memoHash[(int)(key >> (64 - memoBits))] = key;
        memoKey[(int)(key >> (64 - memoBits))] = free.Copy();
        // Grow the table while it is busy, keeping what it holds.
        if (++memoStores > memoHash.Length && memoBits < memoMaxBits)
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

    /// <summary>Every free start cell needs the line in its colour when it is entered: the present colour, or a colour that a free split cell can give.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool ColoursReachable()
    {
        int outColour = colour, inColour = -1;
        if (b.Kind[end] == CellKind.Split)
        {
            inColour = colour;
            outColour = b.Half0[end] != colour ? b.Half0[end] : b.Half1[end];
        }
        for (int c = 0; c < freeStarts.Length; c++)
            if (freeStarts[c] > 0 && c != outColour && c != inColour && freeHalves[c] == 0) return false;
        return true;
    }

    /// <summary>
    /// The first cell's tests over the whole board: a free cell with fewer than two free neighbours
    /// (the end counts) can only be the last cell, so there is at most one and it may end the line; the
    /// free cells form one piece that the end touches.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool FirstViable(out int dead)
    {
        dead = -1;
        if (byCells)
        {
            for (int i = 0; i < n; i++)
            {
                if (!IsFree(i)) continue;
                int degree = 0;
                foreach (int e in adj[i]) if (e == end || IsFree(e)) degree++;
                if (degree >= 2) continue;
                if (dead >= 0 || !isFinal[i]) return false;
                dead = i;
            }
            return Touches() && Connected();
        }
        T avail = free | bit[end];
        T r = (avail >> 1) & edgeRight;
        T l = (avail & edgeRight) << 1;
        T u = (avail >> gw) & edgeUp;
        T d = (avail & edgeUp) << gw;
        T two = (r & (l | u | d)) | (l & (u | d)) | (u & d);
        T deadSet = free & ~two;
        for (int i = 0; i < n; i++)
        {
            if ((deadSet & bit[i]).IsEmpty) continue;
            if (dead >= 0 || !isFinal[i]) return false;
            dead = i;
        }
        return Touches() && Connected();
    }

    /// <summary>
    /// The same tests after a step from <paramref name="from"/> to the end: only the free cells beside
    /// <paramref name="from"/> lost a neighbour, and the free cells can only have come apart at the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool StepViable(int from, ref int dead)
    {
        if (dead == end) dead = -1;
        foreach (int c in adj[from])
        {
            if (!IsFree(c)) continue;
            int degree = 0;
            foreach (int e in adj[c]) if (e == end || IsFree(e)) degree++;
            if (degree >= 2 || c == dead) continue;
            if (dead >= 0 || !isFinal[c]) return false;
            dead = c;
        }
        if (!Touches()) return false;
        int m = 0;
        for (int k = 0; k < 8; k++)
        {
            int c = ring[end * 8 + k];
            if (c >= 0 && IsFree(c)) m |= 1 << k;
        }
        int word = end * 4 + (m >> 6);
        ulong mbit = 1UL << (m & 63);
        if ((joinedKnown[word] & mbit) == 0)
        {
            joinedKnown[word] |= mbit;
            if (RingJoined(end, m)) joined[word] |= mbit;
        }
        if ((joined[word] & mbit) != 0) return true;
        // Otherwise the free cells stay one piece when the free cells beside the end still reach each other.
        if (byCells) return BesideJoined();
        T beside = default;
        foreach (int c in adj[end]) if (IsFree(c)) beside |= bit[c];
        T reach = beside.Lowest;
        while (true)
        {
            T grown = Grow(reach);
            if ((beside & ~grown).IsEmpty) return true;
            if (grown.Same(reach)) return false;
            reach = grown;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    T Grow(T reach) => (reach | ((reach & edgeRight) << 1) | ((reach >> 1) & edgeRight) | ((reach & edgeUp) << gw) | ((reach >> gw) & edgeUp)) & free;

    bool Touches()
    {
        foreach (int c in adj[end]) if (IsFree(c)) return true;
        return false;
    }

    /// <summary>Whether the free cells form one piece: a flood fill from the lowest one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Connected()
    {
        if (byCells)
        {
            int first = -1;
            for (int i = 0; i < n && first < 0; i++) if (IsFree(i)) first = i;
            return first < 0 || Flood(first, -1) == n - covered;
        }
        T reach = free.Lowest;
        while (true)
        {
            T grown = Grow(reach);
            if (grown.Same(reach)) break;
            reach = grown;
        }
        return reach.Same(free);
    }

    /// <summary>Whether the free cells beside the end reach each other through free cells, followed cell by cell.</summary>
    bool BesideJoined()
    {
        int first = -1;
        foreach (int c in adj[end])
            if (first < 0 && IsFree(c)) first = c;
        return Flood(first, end) >= 0;
    }

    /// <summary>
    /// A breadth-first walk over the free cells from <paramref name="first"/>. With <paramref name="besideOf"/>
    /// a cell, it stops once every free cell beside that one is reached (answering the cells reached) or
    /// answers -1 when they are not all reached; with -1, it answers how many free cells it reached.
    /// </summary>
    int Flood(int first, int besideOf)
    {
        int want = 0;
        if (besideOf >= 0) foreach (int c in adj[besideOf]) if (IsFree(c)) want++;
        if (++seenMark == int.MaxValue) { Array.Clear(seen); seenMark = 1; }
        int head = 0, tail = 0, found = 0;
        seen[first] = seenMark;
        queue[tail++] = first;
        while (head < tail)
        {
            int c = queue[head++];
            if (besideOf >= 0 && IsBeside(c, besideOf) && ++found == want) return tail;
            foreach (int e in adj[c])
                if (seen[e] != seenMark && IsFree(e)) { seen[e] = seenMark; queue[tail++] = e; }
        }
        return besideOf >= 0 ? -1 : tail;
    }

    bool IsBeside(int c, int of)
    {
        foreach (int e in adj[of]) if (e == c) return true;
        return false;
    }

    bool Complete()
    {
        raw++;
        var line = (int[])path.Clone();
        // A drawing whose reverse also wins is counted once, from its lower-numbered end.
        var reverse = (int[])line.Clone();
        Array.Reverse(reverse);
        if (!anyDirection && line[0] > line[^1] && b.Accepts(reverse)) return true;
        found.Add(line);
        if (found.Count >= opt.Cap) capped = stop = true;
        return true;
    }
}
