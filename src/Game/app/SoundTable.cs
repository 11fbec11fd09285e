using System.Diagnostics;
using System.Text.Json;
using Starline.Engine;
using Starline.Game.Art;

namespace Starline.Game.App;

/// <summary>One row of the sound table as authored in content/sounds.json.</summary>
public sealed record SoundEntry(string Name, SoundRecipe Recipe, float Volume, float Pitch, bool Loop);

/// <summary>
/// The sound table from content/sounds.json, checked when loaded. Positions 0-6 are the plain step
/// sounds and 7-13 the split-cell step sounds; the rest are named sounds. Clips are synthesised once,
/// on first use, and shared by every sound player made from the table.
/// </summary>
public sealed class SoundTable
{
    public const string FileName = "sounds.json";

    /// <summary>Every name the game asks for.</summary>
    public static readonly IReadOnlyList<string> RequiredNames = new[]
    {
        "Theme", "Birds", "Ambient", "Carhorns", "puzzleDragStart", "destroyPuzzleSound", "SS", "SB6",
        "levelUpSound", "levelCompletedSound", "showWindowSound", "SB2", "SES2", "SB4", "SB5", "PDD7", "SB1",
    };

    static readonly string[] EntryFields = { "name", "recipe", "volume", "pitch", "loop" };

    AudioClip[]? clips;
    readonly object synthesisLock = new();

    SoundTable(string filePath, SoundEntry[] entries) { FilePath = filePath; Entries = entries; }

    public string FilePath { get; }
    public IReadOnlyList<SoundEntry> Entries { get; }
    /// <summary>How long <see cref="SynthesiseAll"/> took, once it ran.</summary>
    public TimeSpan SynthesisTime { get; private set; }

    /// <summary>
    /// The clips, in table order, each synthesised when its samples are first asked for, so a sound
    /// player can be made before the sounds are. Start-up synthesises them all on workers
    /// (<see cref="SynthesiseAll"/>) while the window opens.
    /// </summary>
    public IReadOnlyList<AudioClip> Clips
    {
        get
        {
            if (clips != null) return clips;
            lock (synthesisLock) return clips ??= Deferred();
        }
    }

    /// <summary>Synthesises every clip not made yet, in parallel; returns when all are made.</summary>
    public void SynthesiseAll()
    {
        var watch = Stopwatch.StartNew();
        Parallel.ForEach(Clips, static c => _ = c.Samples);
        SynthesisTime = watch.Elapsed;
    }

    /// <summary>Fresh <see cref="Sound"/> rows for a sound player, sharing this table's clips.</summary>
    public Sound[] CreateSounds()
    {
        var c = Clips;
        var sounds = new Sound[Entries.Count];
        for (int i = 0; i < sounds.Length; i++)
        {
            var e = Entries[i];
            sounds[i] = new Sound { name = e.Name, clip = c[i], Volume = e.Volume, pitch = e.Pitch, loop = e.Loop };
        }
        return sounds;
    }

    AudioClip[] Deferred()
    {
        var result = new AudioClip[Entries.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var recipe = Entries[i].Recipe;
            result[i] = AudioClip.Deferred(Entries[i].Name, SoundSynth.SampleRate, () => SoundSynth.RenderSamples(recipe));
        }
        return result;
    }

    /// <summary>Reads and checks <c>sounds.json</c> in <paramref name="contentDir"/>; any fault throws one <see cref="InvalidDataException"/> that names the file, the entry and the fault.</summary>
    public static SoundTable Load(string contentDir)
    {
        var path = Path.Combine(contentDir, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Sound table {path} cannot be read: {ex.Message}", ex);
        }
        return Parse(text, path);
    }

    /// <summary>Checks the text of a sound table; <paramref name="filePath"/> is only used in messages.</summary>
    public static SoundTable Parse(string json, string filePath)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw Fault(filePath, $"not valid JSON at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sounds", out var list) || list.ValueKind != JsonValueKind.Array)
                throw Fault(filePath, "the file must be an object with a list \"sounds\"");
            foreach (var p in root.EnumerateObject())
                if (p.Name != "sounds") throw Fault(filePath, $"unknown field \"{p.Name}\" at the top (only \"sounds\" is read)");

            var entries = new List<SoundEntry>();
            var firstIndexOf = new Dictionary<string, int>(StringComparer.Ordinal);
            int index = 0;
            foreach (var e in list.EnumerateArray())
            {
                string? name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                try
                {
                    var entry = ParseEntry(e);
                    if (firstIndexOf.TryGetValue(entry.Name, out int first))
                        throw new FormatException($"the name is already used by entry {first}, whose sound every request by that name would play");
                    firstIndexOf[entry.Name] = index;
                    entries.Add(entry);
                }
                catch (FormatException ex)
                {
                    string label = string.IsNullOrEmpty(name) ? "" : $" \"{name}\"";
                    throw Fault(filePath, $"entry {index}{label}: {ex.Message}");
                }
                index++;
            }
            if (entries.Count < AudioManager.MinTableSize)
                throw Fault(filePath, $"the table holds {entries.Count} entries, at least {AudioManager.MinTableSize} are needed (positions 0-6 are the plain step sounds, 7-13 the split-cell step sounds)");
            return new SoundTable(filePath, entries.ToArray());
        }
    }

    static SoundEntry ParseEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an entry must be an object");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(EntryFields, p.Name) < 0)
                throw new FormatException($"unknown field \"{p.Name}\" (an entry has: {string.Join(", ", EntryFields)})");
        if (!e.TryGetProperty("name", out var nameEl)) throw new FormatException("missing field \"name\"");
        if (nameEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameEl.GetString()))
            throw new FormatException("\"name\" must be a non-empty string");
        if (!e.TryGetProperty("recipe", out var recipeEl)) throw new FormatException("missing field \"recipe\"");
        if (!e.TryGetProperty("volume", out var volEl)) throw new FormatException("missing field \"volume\"");
        if (volEl.ValueKind != JsonValueKind.Number) throw new FormatException("\"volume\" must be a number");
        double volume = volEl.GetDouble();
        if (volume < 0 || volume > 1) throw new FormatException($"\"volume\" is {volume}, it must be from 0 to 1");
        double pitch = 1;
        if (e.TryGetProperty("pitch", out var pitchEl))
        {
            if (pitchEl.ValueKind != JsonValueKind.Number) throw new FormatException("\"pitch\" must be a number");
            pitch = pitchEl.GetDouble();
            if (pitch <= 0 || pitch > 4) throw new FormatException($"\"pitch\" is {pitch}, it must be greater than 0 and at most 4");
        }
        bool loop = false;
        if (e.TryGetProperty("loop", out var loopEl))
        {
            if (loopEl.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"loop\" must be true or false");
            loop = loopEl.GetBoolean();
        }
        SoundRecipe recipe;
        try { recipe = SoundRecipe.FromJson(recipeEl); }
        catch (FormatException ex) { throw new FormatException("recipe: " + ex.Message); }
        return new SoundEntry(nameEl.GetString()!, recipe, (float)volume, (float)pitch, loop);
    }

    static InvalidDataException Fault(string filePath, string what) => new($"Bad sound table {filePath}: {what}");
}
