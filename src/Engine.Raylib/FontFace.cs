using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// One font rasterised once at a large size into a premultiplied, mipmapped atlas, kept as one channel
/// of coverage where the renderer can draw that (see <see cref="CoverageTexture"/>). Glyph metrics are
/// kept in managed arrays, so measuring needs no native call and draws allocate nothing.
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>What a face keeps of a glyph: its character, its offsets and advance, and where it lies in the atlas.</summary>
    internal readonly record struct GlyphMetrics(int Value, float OffsetX, float OffsetY, float AdvanceX, Rectangle Rec);

    readonly struct Glyph(float offsetX, float offsetY, float advance, Rectangle rec)
    {
        public readonly float OffsetX = offsetX, OffsetY = offsetY, Advance = advance;
        public readonly Rectangle Rec = rec;
    }

    /// <summary>Pixel height the atlas is rasterised at.</summary>
    public const int BaseSize = 96;
    /// <summary>Level-of-detail bias of the atlas in hundredths of a mip level (negative is sharper).</summary>
    const int TextMipBiasPercent = -50;

    readonly Glyph[] glyphs;
    readonly Dictionary<int, int> index = new();
    readonly int fallback;
    readonly float basePixels, padding;
    Texture2D texture;
    // The rasterised atlas until it is uploaded: the metrics serve layout before the window opens.
    Image pendingAtlas;

    FontFace(ReadOnlySpan<GlyphMetrics> metrics, float baseSize, float glyphPadding, string source)
    {
        Source = source;
        basePixels = baseSize;
        padding = glyphPadding;
        glyphs = new Glyph[metrics.Length];
        for (int i = 0; i < metrics.Length; i++)
        {
            var g = metrics[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : g.Rec.Width + g.OffsetX;
            glyphs[i] = new Glyph(g.OffsetX, g.OffsetY, adv, g.Rec);
            index.TryAdd(g.Value, i);
        }
        fallback = index.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>Where the font came from, for the log.</summary>
    public string Source { get; }

    /// <summary>Whether the atlas is on the GPU, so the face can draw (it can always measure).</summary>
    public bool Uploaded => texture.Id != 0;

    /// <summary>Uploads the atlas kept since rasterising; needs the window. Does nothing when uploaded.</summary>
    public unsafe void Upload()
    {
        if (pendingAtlas.Data == null) return;
        Texture2D tex;
        if (pendingAtlas.Format != PixelFormat.UncompressedGrayscale) tex = RL.LoadTextureFromImage(pendingAtlas);
        else if (CoverageTexture.Available) tex = CoverageTexture.Load(pendingAtlas);
        else
        {
            var grayAlpha = CoverageTexture.ToGrayAlpha(pendingAtlas);
            tex = RL.LoadTextureFromImage(grayAlpha);
            RL.UnloadImage(grayAlpha);
        }
        SetUp(ref tex);
        texture = tex;
        RL.UnloadImage(pendingAtlas);
        pendingAtlas = default;
    }

    /// <summary>
    /// A face rasterised into an atlas in memory, without the window: start-up rasterises the fonts on
    /// a worker thread while the window opens (or reads them from the font cache), and <see cref="Face"/>
    /// makes a face that measures at once and draws once <see cref="Upload"/> has put its atlas on the GPU.
    /// </summary>
    internal sealed unsafe class Raster
    {
        internal const int Padding = 4;
        readonly string path;
        internal readonly GlyphMetrics[] Glyphs;
        /// <summary>The coverage atlas with its mip levels, in memory the window library frees.</summary>
        internal Image Atlas;

        internal Raster(string path, GlyphMetrics[] glyphs, Image atlas)
        {
            this.path = path; Glyphs = glyphs; Atlas = atlas;
        }

        /// <summary>
        /// Null when the file cannot be read or holds no glyphs. With a cache, the atlas made from the same
        /// font file before is read from it; one that is missing or unsound is rasterised and written.
        /// </summary>
        public static Raster? Rasterise(string path, FontCache? cache = null) => Open(path, cache)?.Make(cache);

        /// <summary>A font file read, and its atlas when the cache has it; null when the file cannot be read or is empty.</summary>
        public static Source? Open(string path, FontCache? cache)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
            if (data.Length == 0) return null;
            var cps = Codepoints();
            if (cache == null) return new Source(path, data, cps, default, null);
            var key = FontCache.KeyOf(data, BaseSize, Padding, cps);
            return new Source(path, data, cps, key, cache.TryRead(path, key));
        }

        internal sealed record Source(string Path, byte[] Data, int[] Codepoints, FontCache.Key Key, Raster? Cached)
        {
            /// <summary>The cached atlas, else the font rasterised (and written to the cache); null when it holds no glyphs.</summary>
            public Raster? Make(FontCache? cache)
            {
                if (Cached != null) return Cached;
                var made = Raster.Make(Path, Data, Codepoints);
                if (made != null) cache?.Write(Path, Key, made);
                return made;
            }
        }

        /// <summary>Width of a rasterised atlas; it is as tall as its rows of glyphs need.</summary>
        const int AtlasWidth = 2048;

        static Raster? Make(string path, byte[] data, int[] cps)
        {
            GlyphInfo* g;
            fixed (byte* d = data)
            fixed (int* c = cps)
                g = RL.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
            if (g == null) return null;
            try
            {
                // Rows of glyphs, one after another, each glyph in a border of empty padding; a row is as
                // tall as its tallest glyph, and the atlas as tall as its rows (a square power of two
                // would leave most of a face's atlas empty).
                var glyphs = new GlyphMetrics[cps.Length];
                int x = Padding, y = Padding, rowHeight = 0;
                for (int i = 0; i < glyphs.Length; i++)
                {
                    int w = g[i].Image.Width, h = g[i].Image.Height;
                    if (w + 2 * Padding > AtlasWidth) return null;
                    if (x + w + Padding > AtlasWidth)
                    {
                        x = Padding;
                        y += rowHeight + 2 * Padding;
                        rowHeight = 0;
                    }
                    glyphs[i] = new GlyphMetrics(g[i].Value, g[i].OffsetX, g[i].OffsetY, g[i].AdvanceX, new Rectangle(x, y, w, h));
                    rowHeight = Math.Max(rowHeight, h);
                    x += w + 2 * Padding;
                }
                int height = y + rowHeight + Padding;
                // Premultiplied white is one channel of coverage: the atlas keeps only that, each glyph's
                // coverage as rasterised, the rest cleared.
                var atlas = (byte*)RL.MemAlloc((uint)(AtlasWidth * height));
                for (int i = 0; i < glyphs.Length; i++)
                {
                    var image = g[i].Image;
                    if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) continue;
                    var r = glyphs[i].Rec;
                    for (int row = 0; row < image.Height; row++)
                        new ReadOnlySpan<byte>((byte*)image.Data + row * image.Width, image.Width)
                            .CopyTo(new Span<byte>(atlas + ((int)r.Y + row) * AtlasWidth + (int)r.X, image.Width));
                }
                var img = new Image { Data = atlas, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                // The mip levels are made here, off the window's thread; a software renderer takes far longer.
                RL.ImageMipmaps(ref img);
                return new Raster(path, glyphs, img);
            }
            finally { RL.UnloadFontData(g, cps.Length); }
        }

        /// <summary>Makes the face, without the window; the raster is used up.</summary>
        public FontFace Face()
        {
            var face = new FontFace(Glyphs, BaseSize, Padding, path) { pendingAtlas = Atlas };
            Atlas = default;
            return face;
        }
    }

    /// <summary>Raylib's small built-in font, the last resort.</summary>
    public static FontFace BuiltIn()
    {
        var font = RL.GetFontDefault();
        // The built-in font belongs to Raylib; only our premultiplied copy of its atlas is ours.
        unsafe
        {
            var metrics = new GlyphMetrics[font.GlyphCount];
            for (int i = 0; i < metrics.Length; i++)
                metrics[i] = new GlyphMetrics(font.Glyphs[i].Value, font.Glyphs[i].OffsetX, font.Glyphs[i].OffsetY, font.Glyphs[i].AdvanceX, font.Recs[i]);
            return new FontFace(metrics, font.BaseSize, font.GlyphPadding, "built-in") { texture = PremultipliedCopy(font.Texture) };
        }
    }

    /// <summary>
    /// A premultiplied copy of a font atlas. Raylib's atlases are white with coverage in alpha, stored
    /// as gray and alpha, so premultiplying only means copying alpha into gray, which keeps the copy at
    /// two bytes a pixel.
    /// </summary>
    static unsafe Texture2D PremultipliedCopy(Texture2D source)
    {
        var img = RL.LoadImageFromTexture(source);
        Premultiply(ref img);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        SetUp(ref tex);
        return tex;
    }

    /// <summary>Premultiplies an atlas image in place (gray and alpha: alpha copied into gray).</summary>
    static unsafe void Premultiply(ref Image img)
    {
        if (img.Format == PixelFormat.UncompressedGrayAlpha)
        {
            byte* p = (byte*)img.Data;
            long n = (long)img.Width * img.Height;
            for (long i = 0; i < n; i++) p[2 * i] = p[2 * i + 1];
        }
        else
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageAlphaPremultiply(ref img);
        }
    }

    static void SetUp(ref Texture2D tex)
    {
        // A rasterised atlas brings its mip levels, made on the CPU while the window opened; the
        // built-in font's copy has them made by the GPU.
        if (tex.Mipmaps > 1)
        {
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        else TextureCache.Prepare(ref tex);
        // Mipmaps keep small text from shimmering; a bias towards the larger level keeps it sharp.
        Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, TextMipBiasPercent);
    }

    /// <summary>
    /// Printable ASCII, Latin-1 and Latin Extended-A (the letters of the shipped languages and of most
    /// European names), and the punctuation and symbols labels use; others draw as '?'.
    /// </summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        for (int c = 0x2030; c <= 0x203A; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2717, 0x221E, 0x0152, 0x0153 });
        return list.Distinct().ToArray();
    }

    /// <summary>Whether the atlas holds the character, so it is not drawn as the fallback.</summary>
    public bool Has(int codepoint) => index.ContainsKey(codepoint);

    /// <summary>The number of glyphs and the atlas's size in pixels (its base level), for the start-up figures.</summary>
    public unsafe (int Glyphs, int Width, int Height) AtlasSize => (glyphs.Length, pendingAtlas.Data != null ? pendingAtlas.Width : texture.Width, pendingAtlas.Data != null ? pendingAtlas.Height : texture.Height);

    int GlyphIndex(int codepoint) => index.TryGetValue(codepoint, out var i) ? i : fallback;

    /// <summary>Width of one line of text at a font size, in the size's units.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float size)
    {
        float k = size / basePixels, w = 0;
        for (int i = 0; i < line.Length;)
        {
            int cp = Next(line, ref i);
            if (cp == '\r') continue;
            w += Advance(cp) * k;
        }
        return w;
    }

    float Advance(int cp) => cp == '\t' ? glyphs[GlyphIndex(' ')].Advance * 4 : glyphs[GlyphIndex(cp)].Advance;

    static int Next(ReadOnlySpan<char> s, ref int i)
    {
        if (Rune.DecodeFromUtf16(s[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) { i++; return '?'; }
        i += used;
        return rune.Value;
    }

    /// <summary>
    /// Draws one line with its top-left at (x, top) in a local space with y up, in the size's units,
    /// mapped to window pixels by <paramref name="toWindow"/>.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> line, float x, float top, float size, in Matrix3x2 toWindow, (byte R, byte G, byte B, byte A) color)
    {
        float k = size / basePixels;
        float tw = texture.Width, th = texture.Height;
        for (int i = 0; i < line.Length;)
        {
            int cp = Next(line, ref i);
            if (cp == '\r') continue;
            if (cp == ' ' || cp == '\t' || cp == 0xA0) { x += Advance(cp) * k; continue; }
            ref readonly var g = ref glyphs[GlyphIndex(cp)];
            var r = g.Rec;
            float x0 = x + (g.OffsetX - padding) * k;
            float y1 = top - (g.OffsetY - padding) * k;
            float x1 = x0 + (r.Width + 2 * padding) * k;
            float y0 = y1 - (r.Height + 2 * padding) * k;
            float u0 = (r.X - padding) / tw, v0 = (r.Y - padding) / th;
            float u1 = (r.X + r.Width + padding) / tw, v1 = (r.Y + r.Height + padding) / th;
            Quads.DrawLocal(texture.Id, toWindow, x0, y0, x1, y1, u0, v0, u1, v1, color);
            x += g.Advance * k;
        }
    }

    public unsafe void Dispose()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
        if (pendingAtlas.Data != null) RL.UnloadImage(pendingAtlas);
        pendingAtlas = default;
    }
}
