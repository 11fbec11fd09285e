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
    static abstract T operator ~(T a);
    static abstract T operator <<(T a, int s);
    static abstract T operator >>(T a, int s);
    bool IsEmpty { get; }
    /// <summary>Whether the set holds this slot: one word read, however wide the set.</summary>
    bool Has(int slot);
    /// <summary>The set holding only this set's lowest slot (empty for an empty set).</summary>
    T Lowest { get; }
    bool Same(T other);
    /// <summary>Adds or removes one slot in place; <paramref name="single"/> is <c>Single(slot)</c>.</summary>
    static abstract void Flip(ref T set, in T single, int slot);
    /// <summary>A copy that later flips of this set leave alone (sets held by value are copies already).</summary>
    T Copy();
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int slot) => (v >> slot & 1) != 0;
    public Slots64 Lowest => new(v & (0 - v));
    public bool Same(Slots64 o) => v == o.v;
    public static void Flip(ref Slots64 set, in Slots64 single, int slot) => set ^= single;
    public Slots64 Copy() => this;
}

readonly struct Slots128(UInt128 v) : ISlotSet<Slots128>
{
    readonly UInt128 v = v;
    public static int Capacity => 128;
    public static Slots128 Single(int slot) => new(UInt128.One << slot);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots128 operator &(Slots128 a, Slots128 b) => new(a.v & b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots128 operator |(Slots128 a, Slots128 b) => new(a.v | b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots128 operator ^(Slots128 a, Slots128 b) => new(a.v ^ b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots128 operator ~(Slots128 a) => new(~a.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots128 operator <<(Slots128 a, int s) => new(a.v << s);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots128 operator >>(Slots128 a, int s) => new(a.v >> s);
    public bool IsEmpty => v == UInt128.Zero;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int slot) => ((slot < 64 ? (ulong)v : (ulong)(v >> 64)) >> (slot & 63) & 1) != 0;
    public Slots128 Lowest => new(v & (UInt128.Zero - v));
    public bool Same(Slots128 o) => v == o.v;
    public static void Flip(ref Slots128 set, in Slots128 single, int slot) => set ^= single;
    public Slots128 Copy() => this;
}

/// <summary>256 slots in four words, a0 the lowest.</summary>
readonly struct Slots256(ulong a0, ulong a1, ulong a2, ulong a3) : ISlotSet<Slots256>
{
    readonly ulong a0 = a0, a1 = a1, a2 = a2, a3 = a3;
    public static int Capacity => 256;

    public static Slots256 Single(int slot) => slot switch
    {
        < 64 => new(1UL << slot, 0, 0, 0),
        < 128 => new(0, 1UL << (slot - 64), 0, 0),
        < 192 => new(0, 0, 1UL << (slot - 128), 0),
        _ => new(0, 0, 0, 1UL << (slot - 192)),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots256 operator &(Slots256 a, Slots256 b) => new(a.a0 & b.a0, a.a1 & b.a1, a.a2 & b.a2, a.a3 & b.a3);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots256 operator |(Slots256 a, Slots256 b) => new(a.a0 | b.a0, a.a1 | b.a1, a.a2 | b.a2, a.a3 | b.a3);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots256 operator ^(Slots256 a, Slots256 b) => new(a.a0 ^ b.a0, a.a1 ^ b.a1, a.a2 ^ b.a2, a.a3 ^ b.a3);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots256 operator ~(Slots256 a) => new(~a.a0, ~a.a1, ~a.a2, ~a.a3);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots256 operator <<(Slots256 a, int s)
    {
        ulong w0 = a.a0, w1 = a.a1, w2 = a.a2, w3 = a.a3;
        while (s >= 64) { w3 = w2; w2 = w1; w1 = w0; w0 = 0; s -= 64; }
        if (s == 0) return new(w0, w1, w2, w3);
        int r = 64 - s;
        return new(w0 << s, (w1 << s) | (w0 >> r), (w2 << s) | (w1 >> r), (w3 << s) | (w2 >> r));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots256 operator >>(Slots256 a, int s)
    {
        ulong w0 = a.a0, w1 = a.a1, w2 = a.a2, w3 = a.a3;
        while (s >= 64) { w0 = w1; w1 = w2; w2 = w3; w3 = 0; s -= 64; }
        if (s == 0) return new(w0, w1, w2, w3);
        int r = 64 - s;
        return new((w0 >> s) | (w1 << r), (w1 >> s) | (w2 << r), (w2 >> s) | (w3 << r), w3 >> s);
    }

    public bool IsEmpty => (a0 | a1 | a2 | a3) == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int slot) => (Unsafe.Add(ref Unsafe.AsRef(in a0), slot >> 6) >> (slot & 63) & 1) != 0;

    public Slots256 Lowest =>
        a0 != 0 ? new(a0 & (0 - a0), 0, 0, 0) :
        a1 != 0 ? new(0, a1 & (0 - a1), 0, 0) :
        a2 != 0 ? new(0, 0, a2 & (0 - a2), 0) :
        new(0, 0, 0, a3 & (0 - a3));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Same(Slots256 o) => ((a0 ^ o.a0) | (a1 ^ o.a1) | (a2 ^ o.a2) | (a3 ^ o.a3)) == 0;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Flip(ref Slots256 set, in Slots256 single, int slot) => set ^= single;
    public Slots256 Copy() => this;
}

/// <summary>512 slots as two halves of 256, lo the lower.</summary>
readonly struct Slots512(Slots256 lo, Slots256 hi) : ISlotSet<Slots512>
{
    readonly Slots256 lo = lo, hi = hi;
    public static int Capacity => 512;
    public static Slots512 Single(int slot) => slot < 256 ? new(Slots256.Single(slot), default) : new(default, Slots256.Single(slot - 256));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator &(Slots512 a, Slots512 b) => new(a.lo & b.lo, a.hi & b.hi);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator |(Slots512 a, Slots512 b) => new(a.lo | b.lo, a.hi | b.hi);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator ^(Slots512 a, Slots512 b) => new(a.lo ^ b.lo, a.hi ^ b.hi);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator ~(Slots512 a) => new(~a.lo, ~a.hi);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator <<(Slots512 a, int s)
    {
        if (s == 0) return a;
        if (s >= 256) return new(default, a.lo << (s - 256));
        return new(a.lo << s, (a.hi << s) | (a.lo >> (256 - s)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator >>(Slots512 a, int s)
    {
        if (s == 0) return a;
        if (s >= 256) return new(a.hi >> (s - 256), default);
        return new((a.lo >> s) | (a.hi << (256 - s)), a.hi >> s);
    }

    public bool IsEmpty => lo.IsEmpty && hi.IsEmpty;
    public bool Has(int slot) => slot < 256 ? lo.Has(slot) : hi.Has(slot - 256);
    public Slots512 Lowest => lo.IsEmpty ? new(default, hi.Lowest) : new(lo.Lowest, default);
    public bool Same(Slots512 o) => lo.Same(o.lo) && hi.Same(o.hi);
    public static void Flip(ref Slots512 set, in Slots512 single, int slot) => set ^= single;
    public Slots512 Copy() => this;
}

/// <summary>
/// Any number of slots, in as many words as the board needs: the set for boards past 512 slots. The
/// search flips its free set in place and follows connectivity cell by cell on these boards, so the
/// whole-set operations run only while it sets up, and the dead-state table keeps copies. Words past
/// the end of the array are empty; the complement and the shifts, which would need the board's width,
/// are not offered.
/// </summary>
readonly struct SlotsWide(ulong[]? w) : ISlotSet<SlotsWide>
{
    readonly ulong[]? w = w;
    public static int Capacity => int.MaxValue;
    int Words => w?.Length ?? 0;
    ulong Word(int i) => i < Words ? w![i] : 0;

    public static SlotsWide Single(int slot)
    {
        var a = new ulong[(slot >> 6) + 1];
        a[slot >> 6] = 1UL << (slot & 63);
        return new(a);
    }

    public static SlotsWide operator &(SlotsWide a, SlotsWide b)
    {
        var r = new ulong[Math.Min(a.Words, b.Words)];
        for (int i = 0; i < r.Length; i++) r[i] = a.w![i] & b.w![i];
        return new(r);
    }

    public static SlotsWide operator |(SlotsWide a, SlotsWide b)
    {
        var r = new ulong[Math.Max(a.Words, b.Words)];
        for (int i = 0; i < r.Length; i++) r[i] = a.Word(i) | b.Word(i);
        return new(r);
    }

    public static SlotsWide operator ^(SlotsWide a, SlotsWide b)
    {
        var r = new ulong[Math.Max(a.Words, b.Words)];
        for (int i = 0; i < r.Length; i++) r[i] = a.Word(i) ^ b.Word(i);
        return new(r);
    }

    public static SlotsWide operator ~(SlotsWide a) => throw new NotSupportedException("a wide slot set has no fixed width to complement");
    public static SlotsWide operator <<(SlotsWide a, int s) => throw new NotSupportedException("a wide slot set is not shifted");
    public static SlotsWide operator >>(SlotsWide a, int s) => throw new NotSupportedException("a wide slot set is not shifted");

    public bool IsEmpty
    {
        get
        {
            for (int i = 0; i < Words; i++) if (w![i] != 0) return false;
            return true;
        }
    }

    public bool Has(int slot) => (Word(slot >> 6) >> (slot & 63) & 1) != 0;

    public SlotsWide Lowest
    {
        get
        {
            for (int i = 0; i < Words; i++)
                if (w![i] != 0)
                {
                    var r = new ulong[i + 1];
                    r[i] = w[i] & (0 - w[i]);
                    return new(r);
                }
            return new(null);
        }
    }

    public bool Same(SlotsWide o)
    {
        for (int i = Math.Max(Words, o.Words) - 1; i >= 0; i--) if (Word(i) != o.Word(i)) return false;
        return true;
    }

    /// <summary>The set must hold a word for the slot: the search flips only its own free set, made as wide as the board.</summary>
    public static void Flip(ref SlotsWide set, in SlotsWide single, int slot) => set.w![slot >> 6] ^= 1UL << (slot & 63);
    public SlotsWide Copy() => new(w == null ? null : (ulong[])w.Clone());
}
