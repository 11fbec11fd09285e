using System.Text.Json;

namespace Starline.Puzzle;

/// <summary>One galaxy: its name, the hue of its sky, and the number of its last level.</summary>
public sealed record Galaxy(string Name, float Hue, int LastLevel);

/// <summary>
/// The galaxies of content/galaxies.json. The checkpoint values are the galaxies' last levels, with
/// the last one closing at the last shipped level; entry n (past the last galaxy) has a name and sky too.
/// </summary>
public sealed class Galaxies
{
    public const string FileName = "galaxies.json";

    public required IReadOnlyList<Galaxy> List { get; init; }
    public required Galaxy Beyond { get; init; }

    /// <summary>
    /// Checkpoint values: the last level of each galaxy, strictly ascending, the last galaxy closing at
    /// the last shipped level. Galaxies that would start past the shipped levels are left out.
    /// </summary>
    public int[] Checkpoints(int levelCount) => Kept(levelCount).Select(g => g.LastLevel).ToArray();

    /// <summary>The galaxies that hold shipped levels, the last closing at the last level.</summary>
    public IReadOnlyList<Galaxy> Kept(int levelCount)
    {
        var kept = new List<Galaxy>();
        for (int i = 0; i < List.Count - 1; i++) if (List[i].LastLevel < levelCount) kept.Add(List[i]);
        kept.Add(List[kept.Count] with { LastLevel = levelCount });
        return kept;
    }

    /// <summary>Names by galaxy index, with entry n for the index past the last galaxy.</summary>
    public IReadOnlyList<string> NamesFor(int levelCount) => Kept(levelCount).Select(g => g.Name).Append(Beyond.Name).ToArray();

    /// <summary>Sky hues by galaxy index, as <see cref="NamesFor"/> names them.</summary>
    public IReadOnlyList<float> HuesFor(int levelCount) => Kept(levelCount).Select(g => g.Hue).Append(Beyond.Hue).ToArray();

    /// <summary>Every listed galaxy's name and the one past them; <see cref="NamesFor"/> keeps only galaxies with levels.</summary>
    public IReadOnlyList<string> Names => List.Select(g => g.Name).Append(Beyond.Name).ToArray();

    public static Galaxies Load(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        string Fail(string entry, string fault) => $"{path}: {entry}: {fault}";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { throw new ContentException($"{path}: cannot be read: {e.Message}"); }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("galaxies", out var arr) || arr.ValueKind != JsonValueKind.Array)
                throw new ContentException(Fail("the file", "needs a \"galaxies\" array"));
            var list = new List<Galaxy>();
            int i = 0;
            foreach (var g in arr.EnumerateArray())
                list.Add(ParseGalaxy(g, $"galaxy {i++}", Fail));
            if (list.Count < 2) throw new ContentException(Fail("\"galaxies\"", "needs at least two galaxies"));
            if (list[0].LastLevel < 1) throw new ContentException(Fail("galaxy 0", "\"last\" must be at least 1"));
            for (int k = 1; k < list.Count; k++)
                if (list[k].LastLevel <= list[k - 1].LastLevel)
                    throw new ContentException(Fail($"galaxy {k} ({list[k].Name})", $"\"last\" must be greater than the previous galaxy's ({list[k - 1].LastLevel})"));
            if (!doc.RootElement.TryGetProperty("beyond", out var b)) throw new ContentException(Fail("the file", "needs a \"beyond\" entry"));
            var beyond = ParseGalaxy(b, "\"beyond\"", Fail, needLast: false);
            return new Galaxies { List = list, Beyond = beyond };
        }
    }

    static Galaxy ParseGalaxy(JsonElement g, string entry, Func<string, string, string> fail, bool needLast = true)
    {
        if (g.ValueKind != JsonValueKind.Object) throw new ContentException(fail(entry, "must be an object"));
        if (!g.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
            throw new ContentException(fail(entry, "needs a \"name\""));
        if (!g.TryGetProperty("hue", out var h) || !h.TryGetSingle(out float hue) || hue < 0 || hue > 360)
            throw new ContentException(fail(entry, "needs a \"hue\" between 0 and 360"));
        int last = 0;
        if (needLast && (!g.TryGetProperty("last", out var l) || !l.TryGetInt32(out last)))
            throw new ContentException(fail(entry, "needs a whole-number \"last\" level"));
        return new Galaxy(n.GetString()!, hue, last);
    }
}
