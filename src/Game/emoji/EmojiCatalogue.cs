using System.Text.Json;
using Starline.Engine;
using Starline.Game.Art;
using Starline.Game.Scenes;

namespace Starline.Game.Emoji;

/// <summary>One authored catalogue entry: a face of the face set, its unlock level and its starting flags.</summary>
public sealed record EmojiEntry(int Face, int UnlockAtLevel, bool Buy, bool Equip);

/// <summary>
/// The emoji catalogue of content/emoji.json, checked when loaded. Each entry names a face of the
/// procedural face set; its shop picture is the entry's identity and its small face is drawn on lines.
/// The pictures are asked of the face source once per entry and kept, so every scene's catalogue and
/// face pairs share the same sprite objects.
/// </summary>
public sealed class EmojiCatalogue
{
    public const string FileName = "emoji.json";

    static readonly string[] TopFields = { "comment", "emoji" };
    static readonly string[] EntryFields = { "face", "unlockAtLevel", "buy", "equip" };

    readonly IEmojiFaces faces;
    readonly Sprite?[] shopPictures, facePictures;

    EmojiCatalogue(string filePath, IReadOnlyList<EmojiEntry> entries, IEmojiFaces faces)
    {
        FilePath = filePath;
        Entries = entries;
        this.faces = faces;
        shopPictures = new Sprite?[entries.Count];
        facePictures = new Sprite?[entries.Count];
    }

    public string FilePath { get; }
    public IReadOnlyList<EmojiEntry> Entries { get; }

    /// <summary>The game's own drawn faces: the shop picture and the face on lines of each face index.</summary>
    public static IEmojiFaces GameFaces { get; } = new EmojiFaces(Pictures.FaceCount, Pictures.ShopFace, Pictures.FaceMark);

    /// <summary>Reads and checks emoji.json in <paramref name="contentDir"/> against the game's faces.</summary>
    public static EmojiCatalogue Load(string contentDir) => Load(contentDir, GameFaces);

    /// <summary>Reads and checks emoji.json in <paramref name="contentDir"/>; a fault throws one <see cref="ContentException"/>.</summary>
    public static EmojiCatalogue Load(string contentDir, IEmojiFaces faces)
    {
        var path = Path.Combine(contentDir, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{path}: cannot be read: {e.Message}"); }
        return Parse(text, path, faces);
    }

    /// <summary>Checks a catalogue's text; <paramref name="filePath"/> is used in messages only.</summary>
    public static EmojiCatalogue Parse(string json, string filePath, IEmojiFaces faces)
    {
        ContentException Fail(string entry, string fault) => new($"{filePath}: {entry}: {fault}");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new ContentException($"{filePath}: not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("emoji", out var list) || list.ValueKind != JsonValueKind.Array)
                throw Fail("the file", "must be an object with an \"emoji\" list");
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(TopFields, p.Name) < 0) throw Fail("the file", $"unknown field \"{p.Name}\" at the top (only \"emoji\" and \"comment\" are read)");

            var entries = new List<EmojiEntry>();
            var entryOfFace = new Dictionary<int, int>();
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string label = $"entry {i}";
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("face", out var fp) && fp.ValueKind == JsonValueKind.Number && fp.TryGetInt32(out int fid)) label += $" (face {fid})";
                try
                {
                    var entry = ParseEntry(e, faces.Count);
                    if (entryOfFace.TryGetValue(entry.Face, out int first))
                        throw new FormatException($"face {entry.Face} is already used by entry {first}; an emoji is known by its picture, so two entries cannot share one");
                    entryOfFace[entry.Face] = i;
                    entries.Add(entry);
                }
                catch (FormatException ex) { throw Fail(label, ex.Message); }
                i++;
            }
            if (entries.Count == 0) throw Fail("\"emoji\"", "holds no entries");
            return new EmojiCatalogue(filePath, entries, faces);
        }
    }

    static EmojiEntry ParseEntry(JsonElement e, int faceCount)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("must be an object");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(EntryFields, p.Name) < 0)
                throw new FormatException($"unknown field \"{p.Name}\" (the fields are \"face\", \"unlockAtLevel\", \"buy\" and \"equip\")");
        if (!e.TryGetProperty("face", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int face))
            throw new FormatException("needs a whole-number \"face\"");
        if (face < 0 || face >= faceCount)
            throw new FormatException($"\"face\" {face} is not in the face set (0 to {faceCount - 1})");
        if (!e.TryGetProperty("unlockAtLevel", out var u) || u.ValueKind != JsonValueKind.Number || !u.TryGetInt32(out int unlock))
            throw new FormatException("needs a whole-number \"unlockAtLevel\"");
        if (unlock < 0) throw new FormatException($"\"unlockAtLevel\" {unlock} is negative");
        bool buy = Flag(e, "buy"), equip = Flag(e, "equip");
        if (equip && !buy) throw new FormatException("is equipped but not owned (\"equip\" needs \"buy\")");
        if (!buy && unlock == 0) throw new FormatException("is not owned and \"unlockAtLevel\" 0 never unlocks: give it a level of 1 or more, or own it from the start");
        return new EmojiEntry(face, unlock, buy, equip);
    }

    static bool Flag(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false"),
        };
    }

    /// <summary>The shop picture of entry <paramref name="entry"/>: the emoji's identity.</summary>
    public Sprite ShopPicture(int entry) => Keep(ref shopPictures[entry], faces.ShopFace, entry);

    /// <summary>The face drawn on lines for entry <paramref name="entry"/>.</summary>
    public Sprite FacePicture(int entry) => Keep(ref facePictures[entry], faces.Face, entry);

    // The shipped catalogue is shared by every run of the process, and two threads may ask for an
    // entry's picture at once, each from its own run's picture set: the first picture stored is the
    // one every caller gets, since the game tells emoji apart by picture identity.
    Sprite Keep(ref Sprite? kept, Func<int, Sprite> make, int entry)
    {
        if (Volatile.Read(ref kept) is { } known) return known;
        var made = make(Entries[entry].Face);
        return Interlocked.CompareExchange(ref kept, made, null) ?? made;
    }

    /// <summary>Fresh records with the authored flags, for one scene's catalogue.</summary>
    public emojiData[] CreateEntries()
    {
        var list = new emojiData[Entries.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var e = Entries[i];
            list[i] = new emojiData { image = ShopPicture(i), buy = e.Buy, equip = e.Equip, unlockAtLevel = e.UnlockAtLevel };
        }
        return list;
    }

    /// <summary>The shop-to-face pairs for <c>gameManager.allCompareEmoji</c>, one per entry in catalogue order.</summary>
    public List<EmojiCompare> ComparePairs()
    {
        var pairs = new List<EmojiCompare>(Entries.Count);
        for (int i = 0; i < Entries.Count; i++) pairs.Add(new EmojiCompare(ShopPicture(i), FacePicture(i)));
        return pairs;
    }

    /// <summary>
    /// Puts a configured catalogue and its saver on <paramref name="host"/> (a new root object
    /// "EmojiCatalogue" when null). Add it before components that read the flags when they start,
    /// since the saver loads the saved flags when it starts.
    /// </summary>
    public (shopManager Shop, DataSaver Saver) CreateComponents(GameObject? host = null)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("no engine runtime is running");
        using (runtime.BeginBuild())
        {
            host ??= new GameObject("EmojiCatalogue");
            var shop = host.AddComponent<shopManager>();
            shop.emojiDatas = CreateEntries();
            var saver = host.AddComponent<DataSaver>();
            saver._shopManager = shop;
            return (shop, saver);
        }
    }
}
