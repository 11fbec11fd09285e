using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>Where a picture lives on the GPU: a texture and the rectangle of it that holds the picture.</summary>
public readonly record struct TextureRegion(uint Id, float U0, float V0, float U1, float V1)
{
    /// <summary>A horizontal texture coordinate from a fraction of the picture's width.</summary>
    public float U(float t) => U0 + (U1 - U0) * t;
    /// <summary>A vertical texture coordinate from a fraction of the picture's height (0 = top row).</summary>
    public float V(float t) => V0 + (V1 - V0) * t;
}

/// <summary>
/// GPU copies of the engine's pictures. Each <see cref="PixelImage"/> is uploaded once (again when its
/// Version changes), with premultiplied alpha, mipmaps and trilinear filtering, so downscaled sprites
/// stay smooth and transparent edges do not darken. Small pictures share atlas pages, so a frame of
/// many different small sprites needs few draw calls; each sits in a gutter of its own edge pixels,
/// aligned so the first mip levels never mix neighbours. Large pictures get a texture of their own
/// with clamped edges. Pictures (and whole pages) not drawn for a while are released.
/// </summary>
public sealed class TextureCache(PreparedLevels? prepared = null) : IDisposable
{
    /// <summary>Frames a texture may go unused before it is released.</summary>
    public const int EvictAfterFrames = 1800;
    /// <summary>Pictures up to this size (both sides) go into atlas pages.</summary>
    public const int AtlasMaxSide = 256;
    /// <summary>
    /// Side of an atlas page. A page holds nine of the largest atlas pictures; the software renderer
    /// keeps a page and its mipmaps in memory (5.3 MiB at this size, 21 MiB at 2048), and a screen of
    /// the game uses about one page, so a larger page would mostly hold empty space.
    /// </summary>
    const int PageSize = 1024;
    /// <summary>Gutter around each atlas picture; regions start on multiples of it, so mip level 3 keeps a texel of gutter.</summary>
    const int Gutter = 8;

    sealed class Entry
    {
        public TextureRegion Region;
        public Texture2D Own;   // standalone texture, or default when in a page
        public Page? Page;
        public int X, Y;        // top-left of the picture in its page
        public int Version;
        public long LastUsed;
        /// <summary>Whether every pixel of the picture is opaque, as of its last upload.</summary>
        public bool Opaque;
    }

    sealed class Page
    {
        public Texture2D Texture;
        /// <summary>
        /// With mip levels made on the CPU: a copy of level <see cref="BlockLevels"/>, the first level
        /// where pictures' slots share texels, from which the levels above are made; else null.
        /// </summary>
        public uint[]? Low;
        public readonly ShelfPacker Slots = new(PageSize, Gutter);
        public bool Dirty;
        public long LastUsed;
        public readonly List<PixelImage> Images = new();
    }

    readonly Dictionary<PixelImage, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Page> pages = new();
    uint[] scratch = Array.Empty<uint>();
    long frame;

    /// <summary>Pictures on the GPU now.</summary>
    public int Count => entries.Count;

    /// <summary>The region of an image, uploading it if it is new or changed.</summary>
    public TextureRegion Get(PixelImage image)
    {
        if (!entries.TryGetValue(image, out var e))
        {
            bool opaque = Opaque(image.Pixels);
            e = Add(image);
            e.Opaque = opaque;
            entries.Add(image, e);
            image.DropPixels(); // on the GPU now; read again only if evicted
        }
        else if (e.Version != image.Version)
        {
            e.Opaque = Opaque(image.Pixels);
            if (e.Page != null) { WriteToPage(e.Page, e.X, e.Y, image); e.Page.Dirty = true; }
            else
            {
                RL.UnloadTexture(e.Own);
                e.Own = UploadOwn(image);
                e.Region = new TextureRegion(e.Own.Id, 0, 0, 1, 1);
            }
            e.Version = image.Version;
        }
        e.LastUsed = frame;
        if (e.Page != null) e.Page.LastUsed = frame;
        return e.Region;
    }

    /// <summary>
    /// Whether a picture uploaded by <see cref="Get"/> has no transparent pixel at all, so that drawn
    /// at full alpha it hides whatever lies under it; false for a picture not uploaded.
    /// </summary>
    public bool IsOpaque(PixelImage image) => entries.TryGetValue(image, out var e) && e.Opaque;

    /// <summary>Rebuilds the mipmaps of pages written since the last call; call after uploads, before drawing.</summary>
    public void FinishUploads()
    {
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (!p.Dirty) continue;
            if (p.Low != null) WriteTopLevels(p);
            else RL.GenTextureMipmaps(ref p.Texture);
            p.Dirty = false;
        }
    }

    /// <summary>Levels where slots stay apart: a slot starts and ends on multiples of the gutter, 2^3.</summary>
    const int BlockLevels = 3;
    uint[] block = Array.Empty<uint>(), half = Array.Empty<uint>();
    readonly uint[] topA = new uint[(PageSize >> (BlockLevels + 1)) * (PageSize >> (BlockLevels + 1))];
    readonly uint[] topB = new uint[(PageSize >> (BlockLevels + 2)) * (PageSize >> (BlockLevels + 2))];

    /// <summary>
    /// Writes the first mip levels of one slot (its picture and gutter, padded to whole blocks), which
    /// no other slot shares, and keeps the last of them for the levels above.
    /// </summary>
    unsafe void WriteSlotLevels(Page page, int bx, int by, int pw, int ph)
    {
        int sw = RoundUp(pw), sh = RoundUp(ph);
        if (block.Length < sw * sh) block = new uint[sw * sh];
        if (half.Length < sw * sh / 4) half = new uint[sw * sh / 4];
        for (int row = 0; row < sh; row++)
        {
            var dst = block.AsSpan(row * sw, sw);
            if (row < ph) { scratch.AsSpan(row * pw, pw).CopyTo(dst); dst[pw..].Clear(); }
            else dst.Clear();
        }
        uint[] src = block, dstBuf = half;
        int w = sw, h = sh;
        for (int level = 1; level <= BlockLevels; level++)
        {
            MipLevels.Halve(src, w, h, dstBuf);
            w /= 2; h /= 2;
            fixed (uint* p = dstBuf) MipLevels.Write(page.Texture.Id, level, bx >> level, by >> level, w, h, p);
            (src, dstBuf) = (dstBuf, src);
        }
        // src holds the last level written.
        int lowSide = PageSize >> BlockLevels, lx = bx >> BlockLevels, ly = by >> BlockLevels;
        for (int row = 0; row < h; row++) src.AsSpan(row * w, w).CopyTo(page.Low.AsSpan((ly + row) * lowSide + lx, w));
    }

    /// <summary>Makes and writes the levels above the slots' own from the page's copy of the last of those.</summary>
    unsafe void WriteTopLevels(Page page)
    {
        ReadOnlySpan<uint> src = page.Low;
        int side = PageSize >> BlockLevels;
        bool toA = true;
        for (int level = BlockLevels + 1; side > 1; level++)
        {
            var dst = toA ? topA : topB;
            MipLevels.Halve(src, side, side, dst);
            side /= 2;
            fixed (uint* p = dst) MipLevels.Write(page.Texture.Id, level, 0, 0, side, side, p);
            src = dst.AsSpan(0, side * side);
            toA = !toA;
        }
    }

    /// <summary>Called once per drawn frame; now and then releases what was not used for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        foreach (var (image, e) in entries)
        {
            if (e.Page != null || frame - e.LastUsed <= EvictAfterFrames) continue;
            RL.UnloadTexture(e.Own);
            entries.Remove(image);
        }
        // Atlas pictures go with their whole page, once none of them was drawn for a while.
        for (int i = pages.Count - 1; i >= 0; i--)
        {
            var p = pages[i];
            if (frame - p.LastUsed <= EvictAfterFrames) continue;
            foreach (var img in p.Images) entries.Remove(img);
            RL.UnloadTexture(p.Texture);
            pages.RemoveAt(i);
        }
    }

    Entry Add(PixelImage image)
    {
        var e = new Entry { Version = image.Version };
        if (image.Width <= AtlasMaxSide && image.Height <= AtlasMaxSide)
        {
            var (page, x, y) = Place(image.Width, image.Height);
            WriteToPage(page, x, y, image);
            page.Dirty = true;
            page.Images.Add(image);
            e.Page = page; e.X = x; e.Y = y;
            const float s = PageSize;
            e.Region = new TextureRegion(page.Texture.Id, x / s, y / s, (x + image.Width) / s, (y + image.Height) / s);
        }
        else
        {
            e.Own = UploadOwn(image);
            e.Region = new TextureRegion(e.Own.Id, 0, 0, 1, 1);
        }
        return e;
    }

    /// <summary>Finds room for a picture and its gutter on some page, opening a new page when none has room.</summary>
    (Page, int X, int Y) Place(int width, int height)
    {
        int w = width + 2 * Gutter, h = height + 2 * Gutter;
        foreach (var p in pages)
            if (p.Slots.TryPlace(w, h, out var x, out var y)) return (p, x + Gutter, y + Gutter);
        var page = NewPage();
        pages.Add(page);
        page.Slots.TryPlace(w, h, out var nx, out var ny);
        return (page, nx + Gutter, ny + Gutter);
    }

    static int RoundUp(int v) => (v + Gutter - 1) / Gutter * Gutter;

    /// <summary>Rows of transparent pixels a new page is cleared with, a strip at a time.</summary>
    const int ClearRows = 64;
    static readonly uint[] clearStrip = new uint[PageSize * ClearRows];

    static unsafe Page NewPage()
    {
        if (MipLevels.Available)
        {
            // Every level made at once with no pixels given, not copied from a block of zeros. Space
            // outside the slots is never read: each slot's first levels are written with it, and the
            // levels above are written whole (WriteTopLevels) before the page is drawn.
            int levels = BitOperations.Log2(PageSize) + 1;
            uint id = MipLevels.EmptyTexture(PageSize, PageSize, levels);
            if (id == 0) id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, levels);
            var t = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(t, TextureFilter.Trilinear);
            RL.SetTextureWrap(t, TextureWrap.Clamp);
            return new Page { Texture = t, Low = new uint[(PageSize >> BlockLevels) * (PageSize >> BlockLevels)] };
        }
        // Cleared to transparent so unused space never bleeds into pictures: the texture is made
        // empty and cleared strip by strip, without a whole page of pixels in memory.
        var tex = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        fixed (uint* p = clearStrip)
            for (int y = 0; y < PageSize; y += ClearRows)
                RL.UpdateTextureRec(tex, new Rectangle(0, y, PageSize, ClearRows), p);
        Prepare(ref tex);
        return new Page { Texture = tex, Dirty = true };
    }

    /// <summary>Writes a picture and its gutter of repeated edge pixels into a page.</summary>
    unsafe void WriteToPage(Page page, int x, int y, PixelImage image)
    {
        int w = image.Width, h = image.Height, pw = w + 2 * Gutter, ph = h + 2 * Gutter;
        if (scratch.Length < pw * ph) scratch = new uint[pw * ph];
        var src = image.Pixels;
        for (int row = 0; row < ph; row++)
        {
            int sy = Math.Clamp(row - Gutter, 0, h - 1);
            int srcRow = sy * w, dstRow = row * pw;
            for (int col = 0; col < pw; col++)
                scratch[dstRow + col] = Premultiply(src[srcRow + Math.Clamp(col - Gutter, 0, w - 1)]);
        }
        fixed (uint* p = scratch)
            RL.UpdateTextureRec(page.Texture, new Rectangle(x - Gutter, y - Gutter, pw, ph), p);
        if (page.Low != null) WriteSlotLevels(page, x - Gutter, y - Gutter, pw, ph);
    }

    /// <summary>
    /// Uploads a picture too large for the atlas, premultiplied, with its lower mip levels made where the
    /// picture was drawn when they were (see <see cref="PreparedLevels"/>) or here; no copy is kept after.
    /// </summary>
    unsafe Texture2D UploadOwn(PixelImage image)
    {
        var below = (image.Version == 0 ? prepared?.Take(image) : null) ?? MipLevels.Below(image);
        int w = image.Width, h = image.Height, top = w * h;
        var (levels, total) = MipLevels.ChainOf(w, h);
        uint id = MipLevels.EmptyTexture(w, h, levels);
        if (id == 0)
        {
            // The texture is loaded from one block of every level; it is freed at once.
            var chain = (uint*)NativeMemory.Alloc((nuint)total, sizeof(uint));
            try
            {
                Premultiply(image.Pixels, new Span<uint>(chain, top));
                below.AsSpan().CopyTo(new Span<uint>(chain + top, total - top));
                id = Rlgl.LoadTexture(chain, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
            }
            finally { NativeMemory.Free(chain); }
        }
        else
        {
            // Each level is written from where it is kept: an opaque picture as it is (premultiplying
            // changes nothing), else a premultiplied copy freed at once; the levels below from theirs.
            var copy = Opaque(image.Pixels) ? null : (uint*)NativeMemory.Alloc((nuint)top, sizeof(uint));
            try
            {
                fixed (uint* pixels = image.Pixels)
                {
                    if (copy != null) Premultiply(image.Pixels, new Span<uint>(copy, top));
                    MipLevels.Write(id, 0, 0, 0, w, h, copy != null ? copy : pixels);
                }
            }
            finally { if (copy != null) NativeMemory.Free(copy); }
            fixed (uint* p = below)
                for (int level = 1, at = 0, lw = w, lh = h; level < levels; level++)
                {
                    lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
                    MipLevels.Write(id, level, 0, 0, lw, lh, p + at);
                    at += lw * lh;
                }
        }
        var tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Loads an image as a texture with its mip levels made on the CPU, set up the way every picture is drawn.</summary>
    internal static Texture2D LoadMipmapped(Image image)
    {
        var withMips = RL.ImageCopy(image);
        RL.ImageMipmaps(ref withMips);
        var tex = RL.LoadTextureFromImage(withMips);
        RL.UnloadImage(withMips);
        RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Sets up a freshly loaded texture the way every picture is drawn.</summary>
    internal static void Prepare(ref Texture2D tex)
    {
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
    }

    /// <summary>Copies 0xAABBGGRR pixels with each colour channel multiplied by alpha.</summary>
    // Compiled optimised at once: its first call, at start-up, goes over a whole sky.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Premultiply(ReadOnlySpan<uint> src, Span<uint> dst)
    {
        if (dst.Length < src.Length) throw new ArgumentException("the destination is shorter than the source", nameof(dst));
        // Opaque runs (a whole sky, mostly) are copied as they are, a block at a time.
        const int Block = 256;
        for (int at = 0; at < src.Length; at += Block)
        {
            var from = src.Slice(at, Math.Min(Block, src.Length - at));
            var to = dst.Slice(at, from.Length);
            if (Opaque(from)) from.CopyTo(to);
            else for (int i = 0; i < from.Length; i++) to[i] = Premultiply(from[i]);
        }
    }

    /// <summary>Whether every pixel's alpha is 255.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static bool Opaque(ReadOnlySpan<uint> pixels)
    {
        var alpha = new Vector<uint>(0xFF000000);
        var vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, Vector<uint>>(pixels);
        foreach (var v in vectors)
            if (!Vector.EqualsAll(v & alpha, alpha)) return false;
        for (int i = vectors.Length * Vector<uint>.Count; i < pixels.Length; i++)
            if (pixels[i] >> 24 != 255) return false;
        return true;
    }

    static uint Premultiply(uint p)
    {
        uint a = p >> 24;
        if (a == 255) return p;
        if (a == 0) return 0;
        uint r = ((p & 0xFF) * a + 127) / 255;
        uint g = (((p >> 8) & 0xFF) * a + 127) / 255;
        uint b = (((p >> 16) & 0xFF) * a + 127) / 255;
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.Page == null) RL.UnloadTexture(e.Own);
        entries.Clear();
        foreach (var p in pages) RL.UnloadTexture(p.Texture);
        pages.Clear();
    }
}
