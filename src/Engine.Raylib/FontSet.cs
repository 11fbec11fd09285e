using System.Numerics;

namespace Starline.Engine.Desktop;

/// <summary>
/// The regular and bold faces the labels use, and the text measurer the engine's layout asks.
/// Order of choice: the font file from the settings, the faces bundled in the app's fonts/ folder,
/// DejaVu Sans or a common system sans, Raylib's own font.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Distance between the tops of two lines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The faces the build copies into fonts/ beside the executable.</summary>
    public static (string Regular, string Bold) BundledFont { get; } =
        (Path.Combine(AppFiles.PathOf("fonts"), "Inter-Regular.ttf"), Path.Combine(AppFiles.PathOf("fonts"), "Inter-Bold.ttf"));

    static readonly (string Regular, string Bold)[] systemFonts =
    {
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/local/share/fonts/DejaVuSans.ttf", "/usr/local/share/fonts/DejaVuSans-Bold.ttf"),
        ("/Library/Fonts/DejaVuSans.ttf", "/Library/Fonts/DejaVuSans-Bold.ttf"),
        ("~/Library/Fonts/DejaVuSans.ttf", "~/Library/Fonts/DejaVuSans-Bold.ttf"),
        (@"C:\Windows\Fonts\DejaVuSans.ttf", @"C:\Windows\Fonts\DejaVuSans-Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        (@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
        (@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
    };

    FontSet(FontFace regular, FontFace bold) { Regular = regular; Bold = bold; }

    internal FontFace Regular { get; }
    /// <summary>The file the regular face came from, or "built-in".</summary>
    public string Source => Regular.Source;
    internal FontFace Bold { get; }

    /// <summary>The faces found and rasterised, ready to upload; the warning to log, if any.</summary>
    public sealed class Rasterised
    {
        internal FontFace.Raster? Regular, Bold;
        internal string? Source, Warning;
    }

    /// <summary>
    /// Finds and rasterises the faces without the window, so it can run on a worker thread while the
    /// window opens; <see cref="Finish"/> makes them once it is open. With a cache, faces rasterised
    /// before are read from it instead.
    /// </summary>
    public static Rasterised Rasterise(string? fontPath, FontCache? cache = null)
    {
        var result = new Rasterised();
        if (!string.IsNullOrEmpty(fontPath))
        {
            var regular = FontFace.Raster.Rasterise(fontPath, cache);
            if (regular != null)
            {
                result.Regular = regular;
                result.Bold = BoldSibling(fontPath) is string b ? FontFace.Raster.Rasterise(b, cache) : null;
                result.Source = fontPath;
                return result;
            }
            result.Warning = $"Could not load the font '{fontPath}'; using the default font";
        }
        foreach (var (r, b) in systemFonts.Prepend(BundledFont))
        {
            var rp = Expand(r);
            if (!File.Exists(rp)) continue;
            if (FontFace.Raster.Open(rp, cache) is not { } regularFile) continue;
            var bp = Expand(b);
            var boldFile = File.Exists(bp) ? FontFace.Raster.Open(bp, cache) : null;
            // What the cache does not hold is rasterised, the two faces side by side.
            var bold = boldFile == null ? null : boldFile.Cached != null ? Task.FromResult<FontFace.Raster?>(boldFile.Cached) : Task.Run(() => boldFile.Make(cache));
            var regular = regularFile.Make(cache);
            if (regular == null) continue;
            result.Regular = regular;
            result.Bold = bold?.GetAwaiter().GetResult();
            result.Source = rp;
            return result;
        }
        return result;
    }

    /// <summary>
    /// Makes the faces rasterised by <see cref="Rasterise"/> without the window: they measure text at
    /// once (so a scene can be laid out while the window opens) and draw after <see cref="Upload"/>.
    /// Null when no TrueType face was found; the built-in font then needs the window (<see cref="Finish"/>).
    /// </summary>
    public static FontSet? Prepare(Rasterised r)
    {
        if (r.Regular == null) return null;
        var regular = r.Regular.Face();
        var bold = r.Bold?.Face();
        r.Regular = r.Bold = null;
        return new FontSet(regular, bold ?? regular) { warning = r.Warning };
    }

    string? warning;

    /// <summary>Puts the atlases on the GPU and logs the font used; needs the window.</summary>
    public void Upload(LogHub log)
    {
        if (Regular.Uploaded) return;
        if (warning != null) log.Write(LogLevel.Warning, warning);
        Regular.Upload();
        Bold.Upload();
        log.Write(LogLevel.Information, $"Text font: {Source}");
    }

    /// <summary>Makes and uploads the faces rasterised by <see cref="Rasterise"/>; needs an open window.</summary>
    public static FontSet Finish(Rasterised r, LogHub log)
    {
        var warning = r.Warning;
        if (Prepare(r) is FontSet set)
        {
            set.Upload(log);
            return set;
        }
        return BuiltIn(warning, log);
    }

    /// <summary>Raylib's built-in font, when no TrueType face was found; needs an open window.</summary>
    public static FontSet BuiltIn(string? warning, LogHub log)
    {
        if (warning != null) log.Write(LogLevel.Warning, warning);
        log.Write(LogLevel.Warning, "No TrueType font found; text uses Raylib's built-in font");
        var builtIn = FontFace.BuiltIn();
        return new FontSet(builtIn, builtIn);
    }

    static string Expand(string path) =>
        path.StartsWith("~/", StringComparison.Ordinal) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[2..]) : path;

    /// <summary>"Name.ttf" has its bold face in "Name-Bold.ttf" or "NameBold.ttf" when either exists.</summary>
    static string? BoldSibling(string path)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        if (name.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase)) name = name[..^8];
        foreach (var candidate in new[] { name + "-Bold" + ext, name + "Bold" + ext })
        {
            var p = Path.Combine(dir, candidate);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    internal FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>The characters of a text that a face has no glyph for (they would be drawn as '?'), each once; line breaks aside.</summary>
    public IReadOnlyList<string> Missing(string text, bool bold)
    {
        var face = Face(bold);
        var missing = new List<string>();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value is not ('\n' or '\r' or '\t') && !face.Has(rune.Value) && !missing.Contains(rune.ToString())) missing.Add(rune.ToString());
        return missing;
    }

    /// <summary>The regular face's glyph count and atlas size in pixels.</summary>
    public (int Glyphs, int Width, int Height) Atlas => Regular.AtlasSize;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var face = Face(bold);
        float width = 0;
        int lines = 0;
        var span = text.AsSpan();
        for (int pos = 0; NextLine(span, ref pos, out var line);)
        {
            width = MathF.Max(width, face.LineWidth(line, fontSize));
            lines++;
        }
        return new Vector2(width, BlockHeight(lines, fontSize));
    }

    /// <summary>Height of a block of lines: the first line's size plus the spacing of each further line.</summary>
    public static float BlockHeight(int lines, float fontSize) => lines == 0 ? 0 : fontSize + (lines - 1) * fontSize * LineSpacing;

    /// <summary>
    /// Steps through the lines of a text separated by '\n', starting with <paramref name="pos"/> = 0;
    /// false when there are no more. A trailing newline ends with an empty line.
    /// </summary>
    public static bool NextLine(ReadOnlySpan<char> text, ref int pos, out ReadOnlySpan<char> line)
    {
        if (pos < 0 || pos > text.Length) { line = default; return false; }
        int nl = text[pos..].IndexOf('\n');
        if (nl < 0) { line = text[pos..]; pos = -1; return true; }
        line = text.Slice(pos, nl);
        pos += nl + 1;
        return true;
    }

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
    }
}
