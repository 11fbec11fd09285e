using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// Drawn pictures kept in a folder between runs, because reading one back costs a small fraction of
/// drawing it. An entry is found by its recipe (what the picture is drawn from: kind, index, size, hue,
/// seed) and holds the recipe and the code version it was drawn by, the sprite's name, pixels per unit
/// and nine-slice border, and the pixels exactly as drawn, under a checksum.
/// <para>
/// Nothing read is trusted: a file that is short, long, of another format, of another recipe or code
/// version, or whose checksum does not match is drawn again and written over. Files are written under a
/// temporary name and renamed into place, so a reader never sees half a file. The folder is kept under
/// <see cref="MaxBytes"/> by removing the entries used longest ago. A folder that cannot be created or
/// written means the pictures are drawn as before: one debug line says so, the player sees nothing.
/// </para>
/// <para>
/// A read-only seed folder shipped beside the program (made when it is built, by <c>--bake-art</c>) holds
/// the pictures of a new player's first screens: an entry missing from the data folder is read from the
/// seed, checked the same way, and not copied into the data folder. A seed made by another build fails
/// the code version and is drawn instead.
/// </para>
/// Safe to use from several threads at once (the main thread, the prefetch worker, start-up workers);
/// entries are written on a worker, so a caller pays for reading or drawing, never for writing.
/// <para>
/// The cache belongs to one run (its folder and log are that run's). Once disposed it reads, writes and
/// logs nothing: a picture it handed out that has let go of its pixels draws them again and keeps them.
/// </para>
/// </summary>
public sealed class ArtCache : IDisposable
{
    /// <summary>The folder inside the data folder that holds the entries.</summary>
    public const string FolderName = "art-cache";
    public const string Extension = ".px";
    /// <summary>The seed folder's name beside the program.</summary>
    public const string SeedFolderName = "art-seed";
    /// <summary>Every shipped galaxy's two skies and icon and every face in its three sizes fit about once.</summary>
    public const long DefaultMaxBytes = 80L << 20;

    // Layout (little-endian, as are the machines the game runs on; the pixels are stored as they lie in
    // memory): magic, format, checksum of everything after it, width, height, pixels per
    // unit, border (4 floats), key length, name length, key (UTF-8), name (UTF-8), pixels (4 bytes each).
    const uint Magic = 0x58504C53; // "SLPX"
    const uint Format = 2; // 2: XxHash3 checksums
    const int HeaderBytes = 48, ChecksumAt = 8, SummedFrom = 16;
    const int MaxSide = 4096, MaxText = 1024;

    LogHub? log;
    int cannotWrite;
    volatile bool closed;
    int tempCounter;

    /// <summary>
    /// The cache in <paramref name="dataDir"/>'s picture folder, backed by the seed in
    /// <paramref name="seedFolder"/> when given; none for an empty name.
    /// </summary>
    public static ArtCache? ForDataFolder(string? dataDir, LogHub? log, string? seedFolder = null) =>
        string.IsNullOrEmpty(dataDir) ? null : new ArtCache(Path.Combine(dataDir, FolderName), currentCodeVersion, log, DefaultMaxBytes, seedFolder);

    public ArtCache(string folder, string codeVersion, LogHub? log = null, long maxBytes = DefaultMaxBytes, string? seedFolder = null)
        : this(folder, new Lazy<string>(codeVersion), log, maxBytes, seedFolder) { }

    ArtCache(string folder, Lazy<string> codeVersion, LogHub? log, long maxBytes, string? seedFolder)
    {
        Folder = folder; this.codeVersion = codeVersion; this.log = log; MaxBytes = maxBytes;
        SeedFolder = string.IsNullOrEmpty(seedFolder) ? null : seedFolder;
    }

    readonly Lazy<string> codeVersion;

    public string Folder { get; }
    /// <summary>The read-only folder of entries shipped with the program; null for none.</summary>
    public string? SeedFolder { get; }
    public string CodeVersion => codeVersion.Value;
    public long MaxBytes { get; }

    /// <summary>
    /// The code that draws the pictures: the art's and the engine's assemblies (their module ids change
    /// with every change to their code; every cached recipe lives in the art's) and the runtime, whose
    /// maths functions the recipes call.
    /// </summary>
    public static string CurrentCodeVersion => currentCodeVersion.Value;

    // Worked out on first use (a few milliseconds of reflection), on whichever thread draws first.
    static readonly Lazy<string> currentCodeVersion = new(MakeCodeVersion);

    static string MakeCodeVersion()
    {
        string Of(Type t)
        {
            try
            {
                var id = t.Assembly.ManifestModule.ModuleVersionId;
                if (id != Guid.Empty) return id.ToString("N");
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { }
            // Compiled ahead of time there may be no module id: the executable's size and time stand in.
            var exe = Environment.ProcessPath;
            var info = exe != null ? new FileInfo(exe) : null;
            return info is { Exists: true } ? $"{info.Length}-{info.LastWriteTimeUtc.Ticks}" : "unknown";
        }
        return $"{Of(typeof(ArtCache))} {Of(typeof(Sprite))} {Environment.Version} {RuntimeInformation.ProcessArchitecture}";
    }

    /// <summary>The entry's file: the recipe in plain letters, for a person looking, and a hash of it.</summary>
    public string PathOf(string recipe) => Path.Combine(Folder, FileNameOf(recipe));

    /// <summary>The entry's file name, the same in the data folder and the seed.</summary>
    public static string FileNameOf(string recipe)
    {
        var readable = new StringBuilder(recipe.Length);
        foreach (char c in recipe)
        {
            if (readable.Length >= 40) break;
            readable.Append(char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-');
        }
        var hash = Checksum(Encoding.UTF8.GetBytes(recipe));
        return $"{readable}-{hash:x16}{Extension}";
    }

    /// <summary>
    /// The sound cached picture of <paramref name="recipe"/>, or the one <paramref name="make"/> draws, written for next time.
    /// <para>
    /// A picture whose entry is on disk (read from it, or written) can let go of its pixels
    /// (<see cref="PixelImage.DropPixels"/>): they are read from the entry again when next asked for. If the
    /// entry is no longer sound by then (removed to keep the folder's bound, or written over by another
    /// build), the picture is drawn again by <paramref name="redraw"/> (by default <paramref name="make"/>,
    /// which must then draw afresh rather than answer a picture it kept) and keeps its pixels from then on.
    /// </para>
    /// </summary>
    public Sprite Get(string recipe, Func<Sprite> make, Func<Sprite>? redraw = null)
    {
        if (closed) return make();
        redraw ??= make;
        var name = FileNameOf(recipe);
        var path = Path.Combine(Folder, name);
        var key = Encoding.UTF8.GetBytes(recipe + "\n" + CodeVersion);
        if (TryRead(path, key, seed: false) is { } cached) return ReadAgainFrom(cached, path, key, seed: false, redraw);
        // The seed is read-only and shipped whole, so a picture read from it is not copied; an unsound
        // entry of the data folder in its way (an older build's) is removed, so it is not read again.
        if (SeedFolder != null && TryRead(Path.Combine(SeedFolder, name), key, seed: true) is { } seeded)
        {
            if (File.Exists(path)) TryDelete(path);
            return ReadAgainFrom(seeded, Path.Combine(SeedFolder, name), key, seed: true, redraw);
        }
        var made = make();
        // Written behind the caller's back, one entry at a time: a frame that had to draw a picture
        // does not wait for the disk as well. A picture changed after it was drawn is not written (see Write).
        lock (writes) pendingWrites = pendingWrites.ContinueWith(_ => WriteQuietly(path, key, made, redraw), TaskScheduler.Default);
        return made;
    }

    /// <summary>Lets the sprite's picture read its pixels from the entry at <paramref name="path"/> again once it has let go of them.</summary>
    Sprite ReadAgainFrom(Sprite sprite, string path, byte[] key, bool seed, Func<Sprite> redraw)
    {
        int width = sprite.Image.Width, height = sprite.Image.Height;
        sprite.Image.RemakeWith((out bool again) =>
        {
            if (closed)
            {
                again = false;
                return redraw().Image.Pixels;
            }
            if (TryRead(path, key, seed) is { } read && read.Image.Width == width && read.Image.Height == height)
            {
                again = true;
                return read.Image.Pixels;
            }
            Note($"Picture cache entry {Path.GetFileName(path)} is gone; the picture is drawn again and kept in memory");
            again = false;
            return redraw().Image.Pixels;
        });
        return sprite;
    }

    readonly object writes = new();
    Task pendingWrites = Task.CompletedTask;

    /// <summary>Waits up to <paramref name="limit"/> for the entries still being written (at the end of a run).</summary>
    public void Flush(TimeSpan limit)
    {
        Task last;
        lock (writes) last = pendingWrites;
        last.Wait(limit);
    }

    void Note(string line) => Volatile.Read(ref log)?.Write(LogLevel.Debug, line);

    /// <summary>
    /// Ends the cache's run: waits up to two seconds for the entries still being written, then reads,
    /// writes and logs nothing more.
    /// </summary>
    public void Dispose()
    {
        if (closed) return;
        Flush(TimeSpan.FromSeconds(2));
        closed = true;
        Volatile.Write(ref log, null);
    }

    Sprite? TryRead(string path, byte[] key, bool seed)
    {
        // A missing entry is the usual miss: asked first, as a failed open would cost an exception.
        if (!File.Exists(path)) return null;
        SafeFileHandle file;
        try { file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        string? problem;
        Sprite? sprite = null;
        using (file)
        {
            try { problem = Read(file, key, out sprite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "cannot be read (" + e.GetType().Name + ")"; }
        }
        if (problem != null)
        {
            Note(seed
                ? $"Picture seed entry {Path.GetFileName(path)} {problem}; drawing it instead"
                : $"Picture cache entry {Path.GetFileName(path)} {problem}; drawing it again");
            return null;
        }
        if (seed) return sprite;
        // Using an entry makes it the newest, so the size bound removes the ones no longer shown.
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return sprite;
    }

    /// <summary>Reads and checks one entry; answers why it is not sound, or null with the sprite.</summary>
    static string? Read(SafeFileHandle file, byte[] key, out Sprite? sprite)
    {
        sprite = null;
        long length = RandomAccess.GetLength(file);
        Span<byte> head = stackalloc byte[HeaderBytes];
        if (length < HeaderBytes || RandomAccess.Read(file, head, 0) != HeaderBytes) return "is too short";
        if (U32(head, 0) != Magic || U32(head, 4) != Format) return "is not in this cache's format";
        int width = (int)U32(head, 16), height = (int)U32(head, 20);
        int keyLength = BinaryPrimitives.ReadUInt16LittleEndian(head[44..]), nameLength = BinaryPrimitives.ReadUInt16LittleEndian(head[46..]);
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || nameLength > MaxText) return "has an impossible size";
        if (keyLength != key.Length) return "is of another recipe or code version";
        if (length != HeaderBytes + keyLength + nameLength + 4L * width * height) return "has the wrong length";

        var text = new byte[keyLength + nameLength];
        if (RandomAccess.Read(file, text, HeaderBytes) != text.Length) return "is too short";
        if (!text.AsSpan(0, keyLength).SequenceEqual(key)) return "is of another recipe or code version";
        var image = PixelImage.ToBeFilled(width, height);
        var pixels = MemoryMarshal.AsBytes(image.Pixels.AsSpan());
        if (RandomAccess.Read(file, pixels, HeaderBytes + text.Length) != pixels.Length) return "is too short";
        if (EntrySum(head[SummedFrom..], text, pixels) != BinaryPrimitives.ReadUInt64LittleEndian(head[ChecksumAt..])) return "fails its checksum";

        float ppu = F32(head, 24);
        var border = new Vector4(F32(head, 28), F32(head, 32), F32(head, 36), F32(head, 40));
        if (!(ppu > 0) || !float.IsFinite(ppu)) return "has an impossible scale";
        sprite = new Sprite(Encoding.UTF8.GetString(text, keyLength, nameLength), image, ppu, border);
        return null;
    }

    /// <summary>On the writing worker: whatever goes wrong costs the entry, never the game.</summary>
    void WriteQuietly(string path, byte[] key, Sprite sprite, Func<Sprite> redraw)
    {
        try { Write(path, key, sprite, redraw); }
        catch (Exception e) { Note($"Picture cache entry {Path.GetFileName(path)} was not written ({e.GetType().Name}: {e.Message})"); }
    }

    void Write(string path, byte[] key, Sprite sprite, Func<Sprite> redraw)
    {
        if (closed || Volatile.Read(ref cannotWrite) != 0) return;
        var image = sprite.Image;
        // Changed since it was drawn (PixelImage.MarkChanged): no longer what the recipe draws.
        if (image.Version > 0) return;
        var name = Encoding.UTF8.GetBytes(sprite.Name);
        if (key.Length > ushort.MaxValue || name.Length > MaxText || image.Width > MaxSide || image.Height > MaxSide) return;

        var head = new byte[HeaderBytes + key.Length + name.Length];
        var h = head.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(h, Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], Format);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], image.Width);
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], image.Height);
        BinaryPrimitives.WriteSingleLittleEndian(h[24..], sprite.PixelsPerUnit);
        var b = sprite.Border;
        BinaryPrimitives.WriteSingleLittleEndian(h[28..], b.X);
        BinaryPrimitives.WriteSingleLittleEndian(h[32..], b.Y);
        BinaryPrimitives.WriteSingleLittleEndian(h[36..], b.Z);
        BinaryPrimitives.WriteSingleLittleEndian(h[40..], b.W);
        BinaryPrimitives.WriteUInt16LittleEndian(h[44..], (ushort)key.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(h[46..], (ushort)name.Length);
        key.CopyTo(h[HeaderBytes..]);
        name.CopyTo(h[(HeaderBytes + key.Length)..]);

        var pixels = MemoryMarshal.AsBytes(image.Pixels.AsSpan());
        BinaryPrimitives.WriteUInt64LittleEndian(h[ChecksumAt..], EntrySum(h[SummedFrom..HeaderBytes], h[HeaderBytes..], pixels));

        var temp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}.tmp";
        try
        {
            // The folder is made inside the data folder, never the data folder itself: a data folder that
            // has gone means no cache.
            if (!Directory.Exists(Folder))
            {
                if (!Directory.Exists(Path.GetDirectoryName(Folder))) throw new DirectoryNotFoundException("the data folder is gone");
                Directory.CreateDirectory(Folder);
            }
            using (var file = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.None, head.Length + pixels.Length))
            {
                RandomAccess.Write(file, head, 0);
                RandomAccess.Write(file, pixels, head.Length);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (Interlocked.Exchange(ref cannotWrite, 1) == 0)
                Note($"Picture cache folder {Folder} cannot be written ({e.GetType().Name}); pictures are drawn afresh each run");
            return;
        }
        ReadAgainFrom(sprite, path, key, seed: false, redraw);
        Trim(path);
    }

    /// <summary>Removes the entries used longest ago (and temporary files left by a stopped run) until the folder fits its bound.</summary>
    void Trim(string keep)
    {
        try
        {
            var entries = new DirectoryInfo(Folder).GetFiles();
            long total = 0;
            var now = DateTime.UtcNow;
            var byAge = new List<FileInfo>(entries.Length);
            foreach (var f in entries)
            {
                if (f.Name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    // Another run may be writing it right now; one from minutes ago was left by a run that stopped.
                    if (now - f.LastWriteTimeUtc > TimeSpan.FromMinutes(10)) TryDelete(f.FullName);
                    continue;
                }
                if (!f.Name.EndsWith(Extension, StringComparison.Ordinal)) continue;
                total += f.Length;
                byAge.Add(f);
            }
            if (total <= MaxBytes) return;
            byAge.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
            foreach (var f in byAge)
            {
                if (total <= MaxBytes) break;
                if (f.FullName == keep) continue;
                total -= f.Length;
                TryDelete(f.FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note($"Picture cache folder {Folder} could not be trimmed ({e.GetType().Name})");
        }
    }

    /// <summary>Deletes a file another run may have removed first.</summary>
    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static float F32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadSingleLittleEndian(b[at..]);

    /// <summary>A 64-bit checksum of <paramref name="data"/> (XxHash3): it catches damage, not tampering.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data) => XxHash3.HashToUInt64(data);

    /// <summary>The checksum of an entry: its header from the picture's size on, its texts and its pixels.</summary>
    static ulong EntrySum(ReadOnlySpan<byte> head, ReadOnlySpan<byte> text, ReadOnlySpan<byte> pixels)
    {
        var sum = new XxHash3();
        sum.Append(head);
        sum.Append(text);
        sum.Append(pixels);
        return sum.GetCurrentHashAsUInt64();
    }
}
