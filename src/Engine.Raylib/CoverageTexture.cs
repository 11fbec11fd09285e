using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// A texture of one channel of coverage that draws as premultiplied white, (c, c, c, c): half the
/// memory and upload of gray and alpha. The window library loads a single channel as (c, c, c, 1);
/// the alpha is then pointed at the same channel with OpenGL's swizzle parameter, set through the
/// pointer to glTexParameteri the library exports. Where that is not available (no such export, or
/// an OpenGL without swizzles), <see cref="Available"/> is false and callers upload gray and alpha.
/// </summary>
internal static unsafe class CoverageTexture
{
    const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45, Red = 0x1903;

    // Filled in when a window opens, so the pointer is read at each call (as MipLevels does).
    static readonly nint slot = FindSlot();

    static nint FindSlot()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return 0;
        return NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var s) ? s : 0;
    }

    /// <summary>Whether single-channel coverage can be drawn: the window is open with an OpenGL that swizzles.</summary>
    public static bool Available =>
        slot != 0 && *(nint*)slot != 0 && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Uploads a grayscale image (with its mip levels) as coverage; needs <see cref="Available"/>.</summary>
    public static Texture2D Load(Image coverage)
    {
        // Room for every level made in one step, then each level written: given level by level, a
        // software renderer allocates the top level alone and then the whole chain again beside it.
        uint id = MipLevels.Available ? MipLevels.EmptyCoverageTexture(coverage.Width, coverage.Height, coverage.Mipmaps) : 0;
        Texture2D tex;
        if (id != 0)
        {
            var at = (byte*)coverage.Data;
            for (int level = 0, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                MipLevels.WriteCoverage(id, level, w, h, at);
                at += (long)w * h;
            }
            tex = new Texture2D { Id = id, Width = coverage.Width, Height = coverage.Height, Mipmaps = coverage.Mipmaps, Format = PixelFormat.UncompressedGrayscale };
        }
        else tex = RL.LoadTextureFromImage(coverage);
        var texParameteri = (delegate* unmanaged<int, int, int, void>)*(nint*)slot;
        Rlgl.EnableTexture(tex.Id);
        // Every channel reads the coverage (the window library sets the colour ones for its own loads).
        texParameteri(Texture2D, SwizzleR, Red);
        texParameteri(Texture2D, SwizzleG, Red);
        texParameteri(Texture2D, SwizzleB, Red);
        texParameteri(Texture2D, SwizzleA, Red);
        Rlgl.DisableTexture();
        return tex;
    }

    /// <summary>The same coverage as gray and alpha, every mip level, for where swizzles are not available.</summary>
    public static Image ToGrayAlpha(Image coverage)
    {
        long n = 0;
        for (int l = 0, w = coverage.Width, h = coverage.Height; l < coverage.Mipmaps; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            n += (long)w * h;
        var dst = (byte*)RL.MemAlloc((uint)(2 * n));
        var src = (byte*)coverage.Data;
        for (long i = 0; i < n; i++) dst[2 * i] = dst[2 * i + 1] = src[i];
        return coverage with { Data = dst, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
