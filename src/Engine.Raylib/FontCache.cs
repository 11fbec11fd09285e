using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Rasterised font atlases kept in a folder between runs: reading one back (a few MiB) costs a small
/// fraction of rasterising the glyphs, packing them and making the mip levels. An entry is found by the
/// font file's contents, the atlas's size and characters and the code that made it, and holds the glyph
/// metrics and the coverage atlas with its mip levels, under a checksum.
/// <para>
/// Nothing read is trusted: an entry that is short, long, of another format or key, or whose checksum
/// does not match is rasterised again and written over. Entries are written under a temporary name and
/// renamed into place, so a reader never sees half a file. A folder that cannot be written means the
/// fonts are rasterised each run, as without a cache. A read-only seed folder shipped beside the program
/// is read when the data folder has no sound entry; it is never written.
/// </para>
/// </summary>
public sealed class FontCache(string folder, string? seedFolder = null, LogHub? log = null)
{
    public const string Extension = ".font";

    // Layout (little-endian): magic, format, checksum of everything after it, key, glyph count, atlas
    // width, height, mip levels and pixel format, data length; then per glyph its character, offsets,
    // advance and rectangle (8 four-byte values); then the atlas's bytes, every level in turn.
    const uint Magic = 0x4E464C53; // "SLFN"
    const uint Format = 1;
    const int HeaderBytes = 48, ChecksumAt = 8, SummedFrom = 16, GlyphBytes = 32;
    const int MaxGlyphs = 1 << 16, MaxSide = 8192;

    public string Folder { get; } = folder;
    public string? SeedFolder { get; } = string.IsNullOrEmpty(seedFolder) ? null : seedFolder;

    /// <summary>What an atlas is made from: the font file's bytes, its size, padding and characters, and the code that rasterises it.</summary>
    public readonly record struct Key(ulong Hash);

    internal static Key KeyOf(ReadOnlySpan<byte> fontFile, int baseSize, int padding, ReadOnlySpan<int> codepoints)
    {
        var sum = new XxHash3();
        sum.Append(fontFile);
        Span<byte> numbers = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(numbers, baseSize);
        BinaryPrimitives.WriteInt32LittleEndian(numbers[4..], padding);
        sum.Append(numbers);
        sum.Append(MemoryMarshal.AsBytes(codepoints));
        sum.Append(Encoding.UTF8.GetBytes(codeVersion.Value));
        return new Key(sum.GetCurrentHashAsUInt64());
    }

    // The rasteriser is the window library's and the packing and mip levels this assembly's: both
    // change the atlas. Compiled ahead of time there may be no module id: the executable stands in.
    static readonly Lazy<string> codeVersion = new(() =>
    {
        string? id = null;
        try
        {
            var mvid = typeof(FontCache).Assembly.ManifestModule.ModuleVersionId;
            if (mvid != Guid.Empty) id = mvid.ToString("N");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { }
        if (id == null)
        {
            var exe = Environment.ProcessPath;
            var info = exe != null ? new FileInfo(exe) : null;
            id = info is { Exists: true } ? $"{info.Length}-{info.LastWriteTimeUtc.Ticks}" : "unknown";
        }
        return $"{id} {typeof(Raylib).Assembly.GetName().Version} {RuntimeInformation.ProcessArchitecture}";
    });

    /// <summary>The entry's file name for a font file, the same in the data folder and the seed.</summary>
    public static string FileNameOf(string fontPath, Key key) => $"{ReadableName(fontPath)}-{key.Hash:x16}{Extension}";

    /// <summary>The start of an entry's file name: the font file's name in plain letters, for a person looking.</summary>
    static string ReadableName(string fontPath)
    {
        var readable = new StringBuilder("font-");
        foreach (char c in Path.GetFileNameWithoutExtension(fontPath))
        {
            if (readable.Length >= 40) break;
            readable.Append(char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-');
        }
        return readable.ToString();
    }

    /// <summary>Removes the entries of the same font file made by other builds (or from an older file), which no run reads again.</summary>
    void RemoveOthers(string fontPath, string keep)
    {
        var prefix = ReadableName(fontPath) + "-";
        foreach (var old in Directory.EnumerateFiles(Folder, prefix + "*" + Extension))
        {
            var name = Path.GetFileName(old);
            // Only this font's own entries: the prefix, sixteen hex digits, the extension.
            if (name == keep || name.Length != prefix.Length + 16 + Extension.Length || !ulong.TryParse(name.AsSpan(prefix.Length, 16), System.Globalization.NumberStyles.AllowHexSpecifier, null, out _))
                continue;
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The sound entry for the font, from the data folder or else the seed; null when there is none.</summary>
    internal FontFace.Raster? TryRead(string fontPath, Key key)
    {
        var name = FileNameOf(fontPath, key);
        return TryRead(Path.Combine(Folder, name), fontPath, key, seed: false)
            ?? (SeedFolder != null ? TryRead(Path.Combine(SeedFolder, name), fontPath, key, seed: true) : null);
    }

    FontFace.Raster? TryRead(string path, string fontPath, Key key, bool seed)
    {
        if (!File.Exists(path)) return null;
        string? problem;
        FontFace.Raster? raster = null;
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            problem = Read(file, fontPath, key, out raster);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "cannot be read (" + e.GetType().Name + ")"; }
        if (problem != null)
            log?.Write(LogLevel.Debug, $"Font {(seed ? "seed" : "cache")} entry {Path.GetFileName(path)} {problem}; rasterising the font instead");
        return raster;
    }

    static unsafe string? Read(SafeFileHandle file, string fontPath, Key key, out FontFace.Raster? raster)
    {
        raster = null;
        long length = RandomAccess.GetLength(file);
        Span<byte> head = stackalloc byte[HeaderBytes];
        if (length < HeaderBytes || RandomAccess.Read(file, head, 0) != HeaderBytes) return "is too short";
        if (U32(head, 0) != Magic || U32(head, 4) != Format) return "is not in this cache's format";
        if (BinaryPrimitives.ReadUInt64LittleEndian(head[16..]) != key.Hash) return "is of another font or build";
        int count = I32(head, 24), width = I32(head, 28), height = I32(head, 32), mipmaps = I32(head, 36), format = I32(head, 40), bytes = I32(head, 44);
        if (count is <= 0 or > MaxGlyphs || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || mipmaps is <= 0 or > 16) return "has an impossible size";
        if ((PixelFormat)format != PixelFormat.UncompressedGrayscale && (PixelFormat)format != PixelFormat.UncompressedR8G8B8A8) return "has an unknown pixel format";
        if (bytes != ChainBytes(width, height, mipmaps, (PixelFormat)format)) return "has the wrong length";
        if (length != HeaderBytes + (long)count * GlyphBytes + bytes) return "has the wrong length";

        var table = new byte[count * GlyphBytes];
        if (RandomAccess.Read(file, table, HeaderBytes) != table.Length) return "is too short";
        // Read into memory the window library frees once the atlas is uploaded.
        var data = (byte*)RL.MemAlloc((uint)bytes);
        bool kept = false;
        try
        {
            var pixels = new Span<byte>(data, bytes);
            if (RandomAccess.Read(file, pixels, HeaderBytes + table.Length) != bytes) return "is too short";
            if (Sum(head[SummedFrom..], table, pixels) != BinaryPrimitives.ReadUInt64LittleEndian(head[ChecksumAt..])) return "fails its checksum";
            var glyphs = new FontFace.GlyphMetrics[count];
            for (int i = 0; i < count; i++)
            {
                var g = table.AsSpan(i * GlyphBytes, GlyphBytes);
                glyphs[i] = new FontFace.GlyphMetrics(I32(g, 0), F32(g, 4), F32(g, 8), F32(g, 12), new Rectangle(F32(g, 16), F32(g, 20), F32(g, 24), F32(g, 28)));
            }
            raster = new FontFace.Raster(fontPath, glyphs, new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = (PixelFormat)format });
            kept = true;
            return null;
        }
        finally { if (!kept) RL.MemFree(data); }
    }

    /// <summary>Writes the entry for a font just rasterised; a folder that cannot be written costs the entry, never the font.</summary>
    internal unsafe void Write(string fontPath, Key key, FontFace.Raster raster)
    {
        var atlas = raster.Atlas;
        int bytes = ChainBytes(atlas.Width, atlas.Height, atlas.Mipmaps, atlas.Format);
        var head = new byte[HeaderBytes + raster.Glyphs.Length * GlyphBytes];
        var h = head.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(h, Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], Format);
        BinaryPrimitives.WriteUInt64LittleEndian(h[16..], key.Hash);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], raster.Glyphs.Length);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], atlas.Width);
        BinaryPrimitives.WriteInt32LittleEndian(h[32..], atlas.Height);
        BinaryPrimitives.WriteInt32LittleEndian(h[36..], atlas.Mipmaps);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)atlas.Format);
        BinaryPrimitives.WriteInt32LittleEndian(h[44..], bytes);
        for (int i = 0; i < raster.Glyphs.Length; i++)
        {
            var g = raster.Glyphs[i];
            var at = h.Slice(HeaderBytes + i * GlyphBytes, GlyphBytes);
            BinaryPrimitives.WriteInt32LittleEndian(at, g.Value);
            BinaryPrimitives.WriteSingleLittleEndian(at[4..], g.OffsetX);
            BinaryPrimitives.WriteSingleLittleEndian(at[8..], g.OffsetY);
            BinaryPrimitives.WriteSingleLittleEndian(at[12..], g.AdvanceX);
            BinaryPrimitives.WriteSingleLittleEndian(at[16..], g.Rec.X);
            BinaryPrimitives.WriteSingleLittleEndian(at[20..], g.Rec.Y);
            BinaryPrimitives.WriteSingleLittleEndian(at[24..], g.Rec.Width);
            BinaryPrimitives.WriteSingleLittleEndian(at[28..], g.Rec.Height);
        }
        var pixels = new ReadOnlySpan<byte>(atlas.Data, bytes);
        BinaryPrimitives.WriteUInt64LittleEndian(h[ChecksumAt..], Sum(h[SummedFrom..HeaderBytes], h[HeaderBytes..], pixels));

        var path = Path.Combine(Folder, FileNameOf(fontPath, key));
        var temp = $"{path}.{Environment.ProcessId}-{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            // The folder is made inside the data folder, never the data folder itself.
            if (!Directory.Exists(Folder))
            {
                if (!Directory.Exists(Path.GetDirectoryName(Folder))) throw new DirectoryNotFoundException("the data folder is gone");
                Directory.CreateDirectory(Folder);
            }
            using (var file = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.None, head.Length + bytes))
            {
                RandomAccess.Write(file, head, 0);
                RandomAccess.Write(file, pixels, head.Length);
            }
            File.Move(temp, path, overwrite: true);
            RemoveOthers(fontPath, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            log?.Write(LogLevel.Debug, $"Font cache entry {Path.GetFileName(path)} was not written ({e.GetType().Name}); the font is rasterised each run");
        }
    }

    /// <summary>The bytes of an atlas and its mip levels, each level half the one before (at least one pixel).</summary>
    static int ChainBytes(int width, int height, int mipmaps, PixelFormat format)
    {
        int perPixel = format == PixelFormat.UncompressedGrayscale ? 1 : 4;
        long n = 0;
        for (int l = 0, w = width, h = height; l < mipmaps; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) n += (long)w * h;
        return (int)Math.Min(int.MaxValue, n * perPixel);
    }

    static ulong Sum(ReadOnlySpan<byte> head, ReadOnlySpan<byte> table, ReadOnlySpan<byte> pixels)
    {
        var sum = new XxHash3();
        sum.Append(head);
        sum.Append(table);
        sum.Append(pixels);
        return sum.GetCurrentHashAsUInt64();
    }

    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static int I32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b[at..]);
    static float F32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadSingleLittleEndian(b[at..]);
}
