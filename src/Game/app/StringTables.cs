using System.Text.Json;
using Starline.Game.Scenes;

namespace Starline.Game.App;

/// <summary>
/// The texts a player sees, one table per language, read from content/strings/&lt;language&gt;.json
/// (a flat object of key and text). English is the fallback for a missing key and must be there; a
/// missing file of another language leaves that language on English. Texts may hold named
/// placeholders such as {level}, which <see cref="Strings.Format(string, string, object)"/> fills.
/// </summary>
public sealed class StringTables
{
    public const string Fallback = "en";
    /// <summary>The languages shipped, by code, in the order the settings row offers them.</summary>
    public static readonly string[] Codes = { "en", "de", "es", "fr" };
    /// <summary>Each language's name in itself, as the settings row shows it.</summary>
    public static readonly string[] Names = { "English", "Deutsch", "Español", "Français" };

    readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> fallback;

    StringTables(Dictionary<string, Dictionary<string, string>> tables)
    {
        this.tables = tables;
        fallback = tables[Fallback];
    }

    /// <summary>Whether the language's file was there.</summary>
    public bool Has(string language) => tables.ContainsKey(language);

    /// <summary>The text of a key in a language, else in English, else the key itself.</summary>
    public string Get(string language, string key) =>
        tables.TryGetValue(language, out var t) && t.TryGetValue(key, out var s) ? s
        : fallback.TryGetValue(key, out var e) ? e : key;

    /// <summary>The text of a key in a language, else in English; false when neither has it.</summary>
    public bool TryGet(string language, string key, out string text)
    {
        if (tables.TryGetValue(language, out var t) && t.TryGetValue(key, out text!)) return true;
        return fallback.TryGetValue(key, out text!);
    }

    /// <summary>The keys and texts of a language as its file holds them (empty when it is missing).</summary>
    public IReadOnlyDictionary<string, string> Table(string language) =>
        tables.TryGetValue(language, out var t) ? t : new Dictionary<string, string>();

    /// <summary>Reads every shipped language of a content folder; a malformed file is a <see cref="ContentException"/> naming it.</summary>
    public static StringTables Load(string contentDir)
    {
        var dir = Path.Combine(contentDir, "strings");
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var code in Codes)
        {
            var path = Path.Combine(dir, code + ".json");
            if (!File.Exists(path))
            {
                if (code == Fallback) throw new ContentException($"{path}: the English texts are missing");
                continue;
            }
            tables[code] = Read(path);
        }
        return new StringTables(tables);
    }

    static Dictionary<string, string> Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{path}: cannot be read: {e.Message}"); }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: must be one object of keys and texts");
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException($"{path}: \"{p.Name}\" must be a text, not {p.Value.ValueKind.ToString().ToLowerInvariant()}");
                if (!table.TryAdd(p.Name, p.Value.GetString()!)) throw new ContentException($"{path}: \"{p.Name}\" is given twice");
            }
            return table;
        }
        catch (JsonException e) { throw new ContentException($"{path}: not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}"); }
    }

    /// <summary>The placeholders of a text ("{level}" gives "level"), in order.</summary>
    public static IEnumerable<string> Placeholders(string text)
    {
        for (int i = text.IndexOf('{'); i >= 0; i = text.IndexOf('{', i + 1))
        {
            int end = text.IndexOf('}', i + 1);
            if (end < 0) yield break;
            yield return text[(i + 1)..end];
        }
    }
}
