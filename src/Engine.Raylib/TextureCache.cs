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
public sealed class TextureCache : IDisposable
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
    }

    sealed class Page
    {
        public Texture2D Texture;
        /// <summary>
        /// With mip levels made on the CPU: a copy of level <see cref="BlockLevels"/>, the first level
        /// where pictures' slots share texels, from which the levels above are made; else null.
        /// </summary>
        public uint[]? Low;
        public int ShelfY, ShelfHeight, CursorX;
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
    /// <summary>Atlas pages in use.</summary>
    public int PageCount => pages.Count;

    /// <summary>The region of an image, uploading it if it is new or changed.</summary>
    public TextureRegion Get(PixelImage image)
    {
        if (!entries.TryGetValue(image, out var e))
        {
            e = Add(image);
            entries.Add(image, e);
            image.DropPixels(); // on the GPU now; read again only if evicted
        }
        else if (e.Version != image.Version)
        {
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

    /// <summary>Finds room for a picture on a shelf of some page, opening a new page when none has room.</summary>
    (Page, int X, int Y) Place(int width, int height)
    {
        int w = RoundUp(width + 2 * Gutter), h = RoundUp(height + 2 * Gutter);
        foreach (var p in pages)
            if (TryPlace(p, w, h, out var x, out var y)) return (p, x + Gutter, y + Gutter);
        var page = NewPage();
        pages.Add(page);
        TryPlace(page, w, h, out var nx, out var ny);
        return (page, nx + Gutter, ny + Gutter);
    }

    static int RoundUp(int v) => (v + Gutter - 1) / Gutter * Gutter;

    static bool TryPlace(Page p, int w, int h, out int x, out int y)
    {
        if (p.CursorX + w > PageSize) { p.ShelfY += p.ShelfHeight; p.ShelfHeight = 0; p.CursorX = 0; }
        x = p.CursorX; y = p.ShelfY;
        if (p.ShelfY + h > PageSize) return false;
        p.CursorX += w;
        p.ShelfHeight = Math.Max(p.ShelfHeight, h);
        return true;
    }

    /// <summary>Rows of transparent pixels a new page is cleared with, a strip at a time.</summary>
    const int ClearRows = 64;
    static readonly uint[] clearStrip = new uint[PageSize * ClearRows];

    static unsafe Page NewPage()
    {
        if (MipLevels.Available)
        {
            // Every level made at once, empty; the levels are then written from the CPU as pictures come.
            int levels = BitOperations.Log2(PageSize) + 1;
            long bytes = 0;
            for (int l = 0; l < levels; l++) bytes += 4L * (PageSize >> l) * (PageSize >> l);
            void* zero = NativeMemory.AllocZeroed((nuint)bytes);
            uint id;
            try { id = Rlgl.LoadTexture(zero, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, levels); }
            finally { NativeMemory.Free(zero); }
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

    /// <summary>Pictures with their own texture whose lower mip levels were made where they were drawn, newest last.</summary>
    static readonly List<(PixelImage Image, uint[] Below)> prepared = new();
    /// <summary>Chains kept waiting for their upload at most: a galaxy's two skies and its neighbours'.</summary>
    const int MaxPrepared = 4;

    /// <summary>
    /// Makes the lower mip levels of a picture too large for the atlas, on the thread that drew it, so
    /// its upload in a frame is mostly a copy; the oldest waiting levels go when too many wait.
    /// </summary>
    public static void PrepareOwn(PixelImage image)
    {
        if (image.Width <= AtlasMaxSide && image.Height <= AtlasMaxSide) return;
        var below = MipLevels.Below(image);
        lock (prepared)
        {
            prepared.Add((image, below));
            if (prepared.Count > MaxPrepared) prepared.RemoveAt(0);
        }
    }

    static uint[]? TakePrepared(PixelImage image)
    {
        lock (prepared)
            for (int i = 0; i < prepared.Count; i++)
                if (ReferenceEquals(prepared[i].Image, image))
                {
                    var below = prepared[i].Below;
                    prepared.RemoveAt(i);
                    return below;
                }
        return null;
    }

    /// <summary>
    /// Uploads a picture too large for the atlas, premultiplied, with its lower mip levels made where the
    /// picture was drawn when they were (see <see cref="PrepareOwn"/>) or here; no copy is kept after.
    /// </summary>
    static unsafe Texture2D UploadOwn(PixelImage image)
    {
        var below = (image.Version == 0 ? TakePrepared(image) : null) ?? MipLevels.Below(image);
        var (levels, total) = MipLevels.ChainOf(image.Width, image.Height);
        int top = image.Width * image.Height;
        // The texture is loaded from one block of every level; it is freed at once.
        var chain = (uint*)NativeMemory.Alloc((nuint)total, sizeof(uint));
        Texture2D tex;
        try
        {
            Premultiply(image.Pixels, new Span<uint>(chain, top));
            below.AsSpan().CopyTo(new Span<uint>(chain + top, total - top));
            tex = new Texture2D
            {
                Id = Rlgl.LoadTexture(chain, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, levels),
                Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        finally { NativeMemory.Free(chain); }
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
    public static void Premultiply(ReadOnlySpan<uint> src, Span<uint> dst)
    {
        for (int i = 0; i < src.Length; i++) dst[i] = Premultiply(src[i]);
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
