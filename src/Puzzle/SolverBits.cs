/*
 * Stores sets of grid slots as 64, 128, 256 or 512 bits behind one interface, so that SolverSearch
 * is written once over T and runs at the width Solver picks for the board. Slot i is bit i,
 * counted from the lowest bit of the lowest word, and operators return new values without changing
 * their operands. The search builds masks with Single, combines them with the bitwise operators,
 * and floods through the free cells by shifting one slot for a sideways step and one grid width
 * for a step up or down. The widest set delegates to two sets of 256.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Starline.Puzzle;

/// <summary>
/// A fixed-width set of grid slots for the solver: the few operations its search needs, on value types
/// the JIT compiles separately, so a 64-slot board costs one machine word and a 256-slot board four.
/// Shifts move slots towards higher (left) or lower (right) numbers by less than the width.
/// </summary>
interface ISlotSet<T> where T : struct, ISlotSet<T>
{
    static abstract int Capacity { get; }
    static abstract T Single(int slot);
    static abstract T operator &(T a, T b);
    static abstract T operator |(T a, T b);
    static abstract T operator ^(T a, T b);
    /// <summary>
    /// The complement also holds slots where the board has no cell, so callers intersect it with a
    /// set of cells, as in free &amp; ~two.
    /// </summary>
    static abstract T operator ~(T a);
    /// <summary>
    /// Shifts know nothing of rows: on a grid 5 wide, slot 4 shifted by 1 becomes slot 5, the first
    /// of the next row. The search masks with edgeRight and edgeUp to drop such false neighbours.
    /// </summary>
    static abstract T operator <<(T a, int s);
    static abstract T operator >>(T a, int s);
    bool IsEmpty { get; }
    /// <summary>Whether the set holds this slot: one word read, however wide the set.</summary>
    bool Has(int slot);
    /// <summary>The set holding only this set's lowest slot (empty for an empty set).</summary>
    T Lowest { get; }
    bool Same(T other);
}

readonly struct Slots64(ulong v) : ISlotSet<Slots64>
{
    readonly ulong v = v;
    public static int Capacity => 64;
    public static Slots64 Single(int slot) => new(1UL << slot);
    public static Slots64 operator &(Slots64 a, Slots64 b) => new(a.v & b.v);
    public static Slots64 operator |(Slots64 a, Slots64 b) => new(a.v | b.v);
    public static Slots64 operator ^(Slots64 a, Slots64 b) => new(a.v ^ b.v);
    public static Slots64 operator ~(Slots64 a) => new(~a.v);
    public static Slots64 operator <<(Slots64 a, int s) => new(a.v << s);
    public static Slots64 operator >>(Slots64 a, int s) => new(a.v >> s);
    public bool IsEmpty => v == 0;
    public bool Has(int slot) => (v >> slot & 1) != 0;
    /// <summary>
    /// Negation by wraparound keeps only the lowest set bit: 12 (binary 1100) gives 4, and 0 stays
    /// 0.
    /// </summary>
    public Slots64 Lowest => new(v & (0 - v));
    public bool Same(Slots64 o) => v == o.v;
}

readonly struct Slots128(UInt128 v) : ISlotSet<Slots128>
{
    readonly UInt128 v = v;
    public static int Capacity => 128;
    public static Slots128 Single(int slot) => new(UInt128.One << slot);
    public static Slots128 operator &(Slots128 a, Slots128 b) => new(a.v & b.v);
    public static Slots128 operator |(Slots128 a, Slots128 b) => new(a.v | b.v);
    public static Slots128 operator ^(Slots128 a, Slots128 b) => new(a.v ^ b.v);
    public static Slots128 operator ~(Slots128 a) => new(~a.v);
    public static Slots128 operator <<(Slots128 a, int s) => new(a.v << s);
    public static Slots128 operator >>(Slots128 a, int s) => new(a.v >> s);
    public bool IsEmpty => v == UInt128.Zero;
    /// <summary>
    /// Picks the 64-bit half first, then the bit within it: slot 70 is bit 6 of the upper half.
    /// </summary>
    public bool Has(int slot) => ((slot < 64 ? (ulong)v : (ulong)(v >> 64)) >> (slot & 63) & 1) != 0;
    public Slots128 Lowest => new(v & (UInt128.Zero - v));
    public bool Same(Slots128 o) => v == o.v;
}

/// <summary>256 slots in four words, a0 the lowest.</summary>
readonly struct Slots256(ulong a0, ulong a1, ulong a2, ulong a3) : ISlotSet<Slots256>
{
    /// <summary>
    /// Has indexes these fields as consecutive words starting at a0, so their order and type must
    /// not change.
    /// </summary>
    readonly ulong a0 = a0, a1 = a1, a2 = a2, a3 = a3;
    public static int Capacity => 256;

    public static Slots256 Single(int slot) => slot switch
    {
        < 64 => new(1UL << slot, 0, 0, 0),
        < 128 => new(0, 1UL << (slot - 64), 0, 0),
        < 192 => new(0, 0, 1UL << (slot - 128), 0),
        _ => new(0, 0, 0, 1UL << (slot - 192)),
    };

    public static Slots256 operator &(Slots256 a, Slots256 b) => new(a.a0 & b.a0, a.a1 & b.a1, a.a2 & b.a2, a.a3 & b.a3);
    public static Slots256 operator |(Slots256 a, Slots256 b) => new(a.a0 | b.a0, a.a1 | b.a1, a.a2 | b.a2, a.a3 | b.a3);
    public static Slots256 operator ^(Slots256 a, Slots256 b) => new(a.a0 ^ b.a0, a.a1 ^ b.a1, a.a2 ^ b.a2, a.a3 ^ b.a3);
    public static Slots256 operator ~(Slots256 a) => new(~a.a0, ~a.a1, ~a.a2, ~a.a3);

    /// <summary>
    /// Moves whole words first, then the remaining bits with carries: for s = 70 one round leaves s
    /// = 6, and slot 3 lands on bit 9 of w1, slot 73.
    /// </summary>
    public static Slots256 operator <<(Slots256 a, int s)
    {
        ulong w0 = a.a0, w1 = a.a1, w2 = a.a2, w3 = a.a3;
        while (s >= 64) { w3 = w2; w2 = w1; w1 = w0; w0 = 0; s -= 64; }
        // Without this return r would be 64, which C# masks to a shift by 0, and each word would
        // be merged whole into the next.
        if (s == 0) return new(w0, w1, w2, w3);
        int r = 64 - s;
        return new(w0 << s, (w1 << s) | (w0 >> r), (w2 << s) | (w1 >> r), (w3 << s) | (w2 >> r));
    }

    public static Slots256 operator >>(Slots256 a, int s)
    {
        ulong w0 = a.a0, w1 = a.a1, w2 = a.a2, w3 = a.a3;
        while (s >= 64) { w0 = w1; w1 = w2; w2 = w3; w3 = 0; s -= 64; }
        if (s == 0) return new(w0, w1, w2, w3);
        int r = 64 - s;
        return new((w0 >> s) | (w1 << r), (w1 >> s) | (w2 << r), (w2 >> s) | (w3 << r), w3 >> s);
    }

    public bool IsEmpty => (a0 | a1 | a2 | a3) == 0;

    /// <summary>
    /// Reads word slot / 64 without a branch or bounds check, so slot must be 0 to 255; slot 130
    /// reads bit 2 of a2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int slot) => (Unsafe.Add(ref Unsafe.AsRef(in a0), slot >> 6) >> (slot & 63) & 1) != 0;

    /// <summary>
    /// The last arm also serves the empty set, since a3 is then 0 and the result is empty.
    /// </summary>
    public Slots256 Lowest =>
        a0 != 0 ? new(a0 & (0 - a0), 0, 0, 0) :
        a1 != 0 ? new(0, a1 & (0 - a1), 0, 0) :
        a2 != 0 ? new(0, 0, a2 & (0 - a2), 0) :
        new(0, 0, 0, a3 & (0 - a3));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Same(Slots256 o) => ((a0 ^ o.a0) | (a1 ^ o.a1) | (a2 ^ o.a2) | (a3 ^ o.a3)) == 0;
}

/// <summary>512 slots as two halves of 256, lo the lower.</summary>
readonly struct Slots512(Slots256 lo, Slots256 hi) : ISlotSet<Slots512>
{
    readonly Slots256 lo = lo, hi = hi;
    public static int Capacity => 512;
    public static Slots512 Single(int slot) => slot < 256 ? new(Slots256.Single(slot), default) : new(default, Slots256.Single(slot - 256));
    public static Slots512 operator &(Slots512 a, Slots512 b) => new(a.lo & b.lo, a.hi & b.hi);
    public static Slots512 operator |(Slots512 a, Slots512 b) => new(a.lo | b.lo, a.hi | b.hi);
    public static Slots512 operator ^(Slots512 a, Slots512 b) => new(a.lo ^ b.lo, a.hi ^ b.hi);
    public static Slots512 operator ~(Slots512 a) => new(~a.lo, ~a.hi);

    public static Slots512 operator <<(Slots512 a, int s)
    {
        if (s == 0) return a;
        // From 256 up, only the lower half can still land inside the set, and 256 - s below would
        // turn negative: for s = 300, slot 10 becomes bit 54 of hi, slot 310.
        if (s >= 256) return new(default, a.lo << (s - 256));
        return new(a.lo << s, (a.hi << s) | (a.lo >> (256 - s)));
    }

    public static Slots512 operator >>(Slots512 a, int s)
    {
        if (s == 0) return a;
        if (s >= 256) return new(a.hi >> (s - 256), default);
        // The lowest s slots of hi drop into the top of lo: for s = 20, slot 256 moves to 236.
        return new((a.lo >> s) | (a.hi << (256 - s)), a.hi >> s);
    }

    public bool IsEmpty => lo.IsEmpty && hi.IsEmpty;
    public bool Has(int slot) => slot < 256 ? lo.Has(slot) : hi.Has(slot - 256);
    public Slots512 Lowest => lo.IsEmpty ? new(default, hi.Lowest) : new(lo.Lowest, default);
    public bool Same(Slots512 o) => lo.Same(o.lo) && hi.Same(o.hi);
}
