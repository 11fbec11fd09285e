using System.Numerics;
using System.Runtime.CompilerServices;

namespace Starline.Engine.Desktop;

/// <summary>
/// A 64-bit digest of what one frame would draw: every picture, its place, colour and version, every
/// text and its look. Two frames with the same digest look the same, so the host need not draw the
/// second. Built while the frame's drawing list is gathered; allocates nothing.
/// </summary>
internal struct DrawFingerprint
{
    const ulong Prime = 0x100000001B3UL;
    ulong h;

    public DrawFingerprint() { h = 0xCBF29CE484222325UL; }

    public readonly ulong Value => h;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(ulong v)
    {
        h ^= v;
        h *= Prime;
        h ^= h >> 29;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    public void Add(in Matrix3x2 m) { Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32); }
    /// <summary>An object by identity (a sprite, a widget): the same object adds the same value.</summary>
    public void AddRef(object? o) => Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));
    /// <summary>A text by content, so a label given an equal new string each frame counts as unchanged.</summary>
    public void Add(string? s) => Add(s == null ? 0 : string.GetHashCode(s.AsSpan()));
}
