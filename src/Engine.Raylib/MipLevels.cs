using System.Runtime.InteropServices;
using Raylib_cs;

namespace Starline.Engine.Desktop;

/// <summary>
/// Mip levels made on the CPU and written into one level of a texture. A software renderer's own
/// mipmapping is slow the first time (about 100 ms to set itself up) and redoes a whole atlas page
/// for each picture added; halving on the CPU costs a few milliseconds and only for the pixels that
/// changed. Writing a level other than the top needs the OpenGL call the window library loaded, found
/// through the pointer it exports; where it is not exported, <see cref="Available"/> is false and
/// callers let the GPU make the levels as before.
/// </summary>
internal static unsafe class MipLevels
{
    const int Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    // The window library keeps each OpenGL function in an exported pointer, filled in when a window
    // opens (and again when another one does), so the pointer is read at each call.
    static readonly nint slot = FindSlot();

    static nint FindSlot()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return 0;
        return NativeLibrary.TryGetExport(lib, "glad_glTexSubImage2D", out var s) ? s : 0;
    }

    /// <summary>Whether single levels can be written: the window is open and the call was found.</summary>
    public static bool Available => slot != 0 && *(nint*)slot != 0;

    /// <summary>Writes premultiplied RGBA pixels into a rectangle of one level of a texture.</summary>
    public static void Write(uint textureId, int level, int x, int y, int width, int height, uint* pixels)
    {
        var texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(nint*)slot;
        Rlgl.EnableTexture(textureId);
        texSubImage(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, pixels);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Halves premultiplied RGBA pixels (even sides) into <paramref name="dst"/>: each pixel the rounded
    /// average of the four beneath it, as the GPU's box filter makes it.
    /// </summary>
    public static void Halve(ReadOnlySpan<uint> src, int width, int height, Span<uint> dst)
    {
        int w2 = width / 2, h2 = height / 2;
        for (int y = 0; y < h2; y++)
        {
            int r0 = 2 * y * width, r1 = r0 + width, o = y * w2;
            for (int x = 0; x < w2; x++)
            {
                uint a = src[r0 + 2 * x], b = src[r0 + 2 * x + 1], c = src[r1 + 2 * x], d = src[r1 + 2 * x + 1];
                // Two channels at a time: the sums of four bytes fit in 10 bits of each half.
                uint lo = (a & 0x00FF00FF) + (b & 0x00FF00FF) + (c & 0x00FF00FF) + (d & 0x00FF00FF) + 0x00020002;
                uint hi = ((a >> 8) & 0x00FF00FF) + ((b >> 8) & 0x00FF00FF) + ((c >> 8) & 0x00FF00FF) + ((d >> 8) & 0x00FF00FF) + 0x00020002;
                dst[o + x] = ((lo >> 2) & 0x00FF00FF) | (((hi >> 2) & 0x00FF00FF) << 8);
            }
        }
    }
}
