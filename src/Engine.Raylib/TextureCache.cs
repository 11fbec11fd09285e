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
        }
        else if (e.Version != image.Version)
        {
            if (e.Page != null) { WriteToPage(e.Page, e.X, e.Y, image); e.Page.Dirty = true; }
            else UpdateOwn(e.Own, image);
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
            RL.GenTextureMipmaps(ref p.Texture);
            p.Dirty = false;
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
    }

    unsafe Texture2D UploadOwn(PixelImage image)
    {
        var tex = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        WriteStrips(tex, image);
        Prepare(ref tex);
        return tex;
    }

    void UpdateOwn(Texture2D tex, PixelImage image)
    {
        WriteStrips(tex, image);
        // The mip chain is rebuilt from the new top level.
        RL.GenTextureMipmaps(ref tex);
    }

    /// <summary>Pixels premultiplied and uploaded at a time for a picture of its own.</summary>
    const int StripPixels = 65536;

    /// <summary>
    /// Uploads a large picture premultiplied, a strip of rows at a time, so the copy it needs is a strip
    /// rather than the whole picture (a window-sized sky is 2 MiB), and none is kept after it.
    /// </summary>
    unsafe void WriteStrips(Texture2D tex, PixelImage image)
    {
        int w = image.Width, h = image.Height, rows = Math.Max(1, StripPixels / w);
        if (scratch.Length < rows * w) scratch = new uint[rows * w];
        var src = image.Pixels;
        for (int y = 0; y < h; y += rows)
        {
            int n = Math.Min(rows, h - y);
            Premultiply(src.AsSpan(y * w, n * w), scratch);
            fixed (uint* p = scratch)
                RL.UpdateTextureRec(tex, new Rectangle(0, y, w, n), p);
        }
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
