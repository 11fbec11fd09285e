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
    static readonly nint slot = FindSlot("glad_glTexSubImage2D");
    static readonly nint genSlot = FindSlot("glad_glGenTextures"), storageSlot = FindSlot("glad_glTexStorage2D");
    static readonly nint alignSlot = FindSlot("glad_glPixelStorei");

    static nint FindSlot(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return 0;
        return NativeLibrary.TryGetExport(lib, name, out var s) ? s : 0;
    }

    /// <summary>Whether single levels can be written: the window is open and the call was found.</summary>
    public static bool Available => slot != 0 && *(nint*)slot != 0;

    /// <summary>
    /// An RGBA texture with room for every level and no pixels, made in one step (glTexStorage2D),
    /// which costs a software renderer less than giving each level in turn; 0 when the OpenGL in use
    /// has no such call, and the caller makes it the usual way.
    /// </summary>
    public static uint EmptyTexture(int width, int height, int levels) => EmptyTexture(width, height, levels, Rgba8);

    const int Rgba8 = 0x8058, R8 = 0x8229, Red = 0x1903, UnpackAlignment = 0x0CF5;

    /// <summary>A texture of one 8-bit channel with room for every level, as <see cref="EmptyTexture(int, int, int)"/>; 0 where it cannot be made so.</summary>
    public static uint EmptyCoverageTexture(int width, int height, int levels) =>
        alignSlot != 0 && *(nint*)alignSlot != 0 ? EmptyTexture(width, height, levels, R8) : 0;

    static uint EmptyTexture(int width, int height, int levels, int internalFormat)
    {
        // Its levels are then written with Write, which needs its own call.
        if (!Available || genSlot == 0 || storageSlot == 0 || *(nint*)genSlot == 0 || *(nint*)storageSlot == 0) return 0;
        uint id;
        ((delegate* unmanaged<int, uint*, void>)*(nint*)genSlot)(1, &id);
        if (id == 0) return 0;
        Rlgl.EnableTexture(id);
        ((delegate* unmanaged<int, int, int, int, int, void>)*(nint*)storageSlot)(Texture2D, levels, internalFormat, width, height);
        Rlgl.DisableTexture();
        return id;
    }

    /// <summary>Writes premultiplied RGBA pixels into a rectangle of one level of a texture.</summary>
    public static void Write(uint textureId, int level, int x, int y, int width, int height, uint* pixels)
    {
        var texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(nint*)slot;
        Rlgl.EnableTexture(textureId);
        texSubImage(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, pixels);
        Rlgl.DisableTexture();
    }

    /// <summary>Writes one-channel coverage, rows packed tight, into a whole level of a texture made by <see cref="EmptyCoverageTexture"/>.</summary>
    public static void WriteCoverage(uint textureId, int level, int width, int height, byte* coverage)
    {
        var texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(nint*)slot;
        var pixelStore = (delegate* unmanaged<int, int, void>)*(nint*)alignSlot;
        Rlgl.EnableTexture(textureId);
        // Rows of a level a few pixels wide are not multiples of four bytes.
        pixelStore(UnpackAlignment, 1);
        texSubImage(Texture2D, level, 0, 0, width, height, Red, UnsignedByte, coverage);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Halves premultiplied RGBA pixels into <paramref name="dst"/> (each side halved, rounded down, at
    /// least 1): each pixel the rounded average of the two-by-two beneath it, as the GPU's box filter
    /// makes it; an odd last row or column is used again.
    /// </summary>
    public static void Halve(ReadOnlySpan<uint> src, int width, int height, Span<uint> dst)
    {
        int w2 = Math.Max(1, width / 2), h2 = Math.Max(1, height / 2);
        for (int y = 0; y < h2; y++)
        {
            int r0 = 2 * y * width, r1 = Math.Min(2 * y + 1, height - 1) * width, o = y * w2;
            for (int x = 0; x < w2; x++)
            {
                int x0 = 2 * x, x1 = Math.Min(2 * x + 1, width - 1);
                uint a = src[r0 + x0], b = src[r0 + x1], c = src[r1 + x0], d = src[r1 + x1];
                // Two channels at a time: the sums of four bytes fit in 10 bits of each half.
                uint lo = (a & 0x00FF00FF) + (b & 0x00FF00FF) + (c & 0x00FF00FF) + (d & 0x00FF00FF) + 0x00020002;
                uint hi = ((a >> 8) & 0x00FF00FF) + ((b >> 8) & 0x00FF00FF) + ((c >> 8) & 0x00FF00FF) + ((d >> 8) & 0x00FF00FF) + 0x00020002;
                dst[o + x] = ((lo >> 2) & 0x00FF00FF) | (((hi >> 2) & 0x00FF00FF) << 8);
            }
        }
    }

    /// <summary>The number of levels down to one pixel, and the pixels of them all, for a picture's size.</summary>
    public static (int Levels, int Pixels) ChainOf(int width, int height)
    {
        int levels = 1, pixels = width * height;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2); height = Math.Max(1, height / 2);
            levels++; pixels += width * height;
        }
        return (levels, pixels);
    }

    /// <summary>
    /// The mip levels of a picture below its full size, premultiplied, one after another from half the
    /// size down to one pixel, as a texture with levels is loaded after its top level.
    /// </summary>
    public static uint[] Below(PixelImage image)
    {
        var (_, total) = ChainOf(image.Width, image.Height);
        int w = image.Width, h = image.Height;
        var below = new uint[total - w * h];
        if (below.Length == 0) return below;
        // The first level is made from the picture two rows at a time, premultiplied on the way, so no
        // premultiplied copy of the whole picture is made (for a window-sized sky, 2 MiB of garbage).
        int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
        var pixels = image.Pixels;
        var rows = new uint[2 * w];
        for (int y = 0; y < h2; y++)
        {
            int r0 = 2 * y, r1 = Math.Min(2 * y + 1, h - 1);
            TextureCache.Premultiply(pixels.AsSpan(r0 * w, w), rows.AsSpan(0, w));
            TextureCache.Premultiply(pixels.AsSpan(r1 * w, w), rows.AsSpan(w, w));
            Halve(rows, w, 2, below.AsSpan(y * w2, w2));
        }
        ReadOnlySpan<uint> src = below.AsSpan(0, w2 * h2);
        int at = w2 * h2;
        w = w2; h = h2;
        while (w > 1 || h > 1)
        {
            w2 = Math.Max(1, w / 2); h2 = Math.Max(1, h / 2);
            var dst = below.AsSpan(at, w2 * h2);
            Halve(src, w, h, dst);
            src = dst; at += w2 * h2; w = w2; h = h2;
        }
        return below;
    }
}
