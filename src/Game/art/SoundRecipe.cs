using System.Text.Json;

namespace Starline.Game.Art;

/// <summary>
/// How one sound is synthesised: a kind of voice or texture and its parameters, as written in the
/// sound table. Pitched kinds take either a scale degree (<see cref="Note"/>, on the game's pentatonic
/// scale, with <see cref="Octave"/>) or a <see cref="Frequency"/> in Hz.
/// </summary>
public sealed record SoundRecipe
{
    public string Kind { get; init; } = "";
    public int? Note { get; init; }
    public double? Frequency { get; init; }
    public int Octave { get; init; }
    public int[] Notes { get; init; } = Array.Empty<int>();
    /// <summary>Length of the clip in seconds (for loops: the loop length).</summary>
    public double Duration { get; init; }
    /// <summary>0 = mellow, 1 = bright.</summary>
    public double Brightness { get; init; } = 0.5;
    /// <summary>Decay time constant in seconds; by default a fifth of the duration.</summary>
    public double? Decay { get; init; }
    /// <summary>Amount of room echo, 0..1.</summary>
    public double Room { get; init; }
    /// <summary>Seconds between the notes of an arpeggio.</summary>
    public double Step { get; init; }
    /// <summary>The voice of an arpeggio's notes: "pluck" or "bell".</summary>
    public string Voice { get; init; } = "pluck";
    /// <summary>Start and end of a sweep in Hz (whoosh filter, chirp range).</summary>
    public double? From { get; init; }
    public double? To { get; init; }
    /// <summary>Detuning of a pad's paired voices in cents.</summary>
    public double Detune { get; init; } = 6;
    public int? Count { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Kinds built as seamless loops rather than as notes that fade out.</summary>
    public bool IsLoopKind => Kind is "pad" or "drone" or "chirps" or "horns";

    // Which parameters each kind takes. "pitch" stands for exactly one of note and frequency.
    sealed record KindSpec(string[] Required, string[] Optional);

    static readonly Dictionary<string, KindSpec> Kinds = new(StringComparer.Ordinal)
    {
        ["pluck"] = new(["pitch", "duration"], ["octave", "brightness", "decay", "room", "seed"]),
        ["bell"] = new(["pitch", "duration"], ["octave", "brightness", "decay", "room"]),
        ["click"] = new(["pitch", "duration"], ["octave", "brightness", "seed"]),
        ["pop"] = new(["pitch", "duration"], ["octave", "brightness", "room"]),
        ["crumble"] = new(["duration"], ["frequency", "count", "seed", "brightness", "room"]),
        ["whoosh"] = new(["duration", "from", "to"], ["brightness", "room", "seed"]),
        ["arpeggio"] = new(["notes", "step", "duration"], ["octave", "voice", "brightness", "room"]),
        ["pad"] = new(["notes", "duration"], ["octave", "detune", "brightness"]),
        ["drone"] = new(["pitch", "duration"], ["octave", "brightness", "seed"]),
        ["chirps"] = new(["duration"], ["count", "seed", "from", "to", "room"]),
        ["horns"] = new(["notes", "duration"], ["octave", "brightness", "room"]),
    };

    /// <summary>Reads and checks a recipe object; a fault throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static SoundRecipe FromJson(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("recipe must be an object");
        if (!e.TryGetProperty("kind", out var kindEl)) throw new FormatException("recipe has no \"kind\"");
        if (kindEl.ValueKind != JsonValueKind.String) throw new FormatException("recipe \"kind\" must be a string");
        string kind = kindEl.GetString()!;
        if (!Kinds.TryGetValue(kind, out var spec))
            throw new FormatException($"unknown recipe kind \"{kind}\" (known kinds: {string.Join(", ", Kinds.Keys.Order(StringComparer.Ordinal))})");

        var allowed = new HashSet<string>(spec.Required.Concat(spec.Optional), StringComparer.Ordinal) { "kind" };
        if (allowed.Remove("pitch")) { allowed.Add("note"); allowed.Add("frequency"); }
        foreach (var p in e.EnumerateObject())
            if (!allowed.Contains(p.Name))
                throw new FormatException($"\"{p.Name}\" is not a parameter of a {kind} recipe (it takes: {string.Join(", ", allowed.Where(a => a != "kind").Order(StringComparer.Ordinal))})");
        foreach (var req in spec.Required)
        {
            if (req == "pitch")
            {
                bool hasNote = e.TryGetProperty("note", out _), hasFreq = e.TryGetProperty("frequency", out _);
                if (hasNote == hasFreq) throw new FormatException($"a {kind} recipe needs exactly one of \"note\" and \"frequency\"");
            }
            else if (!e.TryGetProperty(req, out _)) throw new FormatException($"a {kind} recipe needs \"{req}\"");
        }

        var r = new SoundRecipe
        {
            Kind = kind,
            Note = OptInt(e, "note", -20, 30),
            Frequency = OptNumber(e, "frequency", 20, 16000, "Hz"),
            Octave = OptInt(e, "octave", -3, 3) ?? 0,
            Notes = OptNotes(e),
            Duration = OptNumber(e, "duration", 0, 60, "s", exclusiveMin: true) ?? 0,
            Brightness = OptNumber(e, "brightness", 0, 1) ?? 0.5,
            Decay = OptNumber(e, "decay", 0, 60, "s", exclusiveMin: true),
            Room = OptNumber(e, "room", 0, 1) ?? 0,
            Step = OptNumber(e, "step", 0, 10, "s", exclusiveMin: true) ?? 0,
            Voice = OptVoice(e),
            From = OptNumber(e, "from", 20, 16000, "Hz"),
            To = OptNumber(e, "to", 20, 16000, "Hz"),
            Detune = OptNumber(e, "detune", 0, 50, "cents") ?? 6,
            Count = OptInt(e, "count", 1, 64),
            Seed = OptInt(e, "seed", int.MinValue, int.MaxValue) ?? 1,
        };
        if (r.Note is int note)
        {
            double f = SoundScale.Frequency(note, r.Octave);
            if (f < 20 || f > 16000) throw new FormatException($"note {note} at octave {r.Octave} is {f:0} Hz, outside 20..16000 Hz");
        }
        if (kind == "arpeggio" && (r.Notes.Length - 1) * r.Step >= r.Duration)
            throw new FormatException($"the last of {r.Notes.Length} notes {r.Step} s apart starts after the duration of {r.Duration} s");
        if (kind == "chirps" && r.From is double lo && r.To is double hi && lo >= hi)
            throw new FormatException("chirps \"from\" must be below \"to\"");
        return r;
    }

    static double? OptNumber(JsonElement e, string name, double min, double max, string unit = "", bool exclusiveMin = false)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" must be a number");
        double d = v.GetDouble();
        string u = unit.Length > 0 ? " " + unit : "";
        if (exclusiveMin ? d <= min : d < min)
            throw new FormatException($"\"{name}\" is {d}{u}, it must be {(exclusiveMin ? "greater than" : "at least")} {min}{u}");
        if (d > max) throw new FormatException($"\"{name}\" is {d}{u}, it must be at most {max}{u}");
        return d;
    }

    static int? OptInt(JsonElement e, string name, int min, int max)
    {
        if (!e.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new FormatException($"\"{name}\" must be a whole number");
        if (i < min || i > max) throw new FormatException($"\"{name}\" is {i}, it must be from {min} to {max}");
        return i;
    }

    static int[] OptNotes(JsonElement e)
    {
        if (!e.TryGetProperty("notes", out var v)) return Array.Empty<int>();
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("\"notes\" must be a list of scale degrees");
        var list = new List<int>();
        foreach (var n in v.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int i) || i < -20 || i > 30)
                throw new FormatException($"\"notes\" holds {n.GetRawText()}, each note must be a whole scale degree from -20 to 30");
            list.Add(i);
        }
        if (list.Count == 0 || list.Count > 16) throw new FormatException($"\"notes\" holds {list.Count} notes, it needs 1 to 16");
        return list.ToArray();
    }

    static string OptVoice(JsonElement e)
    {
        if (!e.TryGetProperty("voice", out var v)) return "pluck";
        string? s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s is not ("pluck" or "bell")) throw new FormatException($"\"voice\" is {v.GetRawText()}, it must be \"pluck\" or \"bell\"");
        return s;
    }
}

/// <summary>The game's scale: G major pentatonic from G4. Degree 5 is the octave.</summary>
public static class SoundScale
{
    public const double Root = 391.995; // G4
    static readonly int[] Semitones = { 0, 2, 4, 7, 9 };

    public static double Frequency(int degree, int octave = 0)
    {
        int oct = (int)Math.Floor(degree / 5.0);
        int idx = degree - oct * 5;
        return Root * Math.Pow(2, oct + octave + Semitones[idx] / 12.0);
    }
}
