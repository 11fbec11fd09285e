/*
 * Tests the sound table from its JSON text to the samples of its clips. The shipped table is read
 * from the repository's content folder and checked for names, loop flags and the quality of its
 * synthesised sound. Other tests load their own copy, because they depend on which clips have been
 * made so far and that state belongs to the table. Small tables built by Entry and TableWith
 * exercise the error messages and the rows handed to players.
 */
using Starline.Game.App;

namespace Starline.Game.Tests;

public class SoundTableTests
{
    /// <summary>The repository's content folder: next to Starline.slnx, above the test binary.</summary>
    static string RepoContentDir()
    {
        // Climbs from the test binary's folder until it meets the solution file, so the build's
        // output depth does not matter. Past the root Parent is null, the loop ends and the
        // exception names the starting folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Starline.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no Starline.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Loaded on first use and shared by the tests that only read it, so its clips are synthesised
    /// at most once for them.
    /// </summary>
    static readonly Lazy<SoundTable> Shipped = new(() => SoundTable.Load(RepoContentDir()));

    [Fact]
    public void Shipped_table_has_both_step_groups_and_every_name_the_game_asks_for()
    {
        var t = Shipped.Value;
        Assert.True(t.Entries.Count >= AudioManager.MinTableSize);
        var names = t.Entries.Select(e => e.Name).ToList();
        // Checked by name, so a missing sound shows up here and not when the game first asks to
        // play it.
        Assert.All(SoundTable.RequiredNames, n => Assert.Contains(n, names));
        // The step groups must not reuse the named sounds.
        Assert.Empty(names.Take(14).Intersect(SoundTable.RequiredNames));
        // These four must carry the loop flag. Single also fails if a name is missing or appears
        // twice.
        Assert.All(new[] { "Theme", "Birds", "Ambient", "Carhorns" }, n => Assert.True(t.Entries.Single(e => e.Name == n).Loop, n));
        Assert.All(t.Entries, e => Assert.InRange(e.Volume, 0.01f, 1f));
    }

    [Fact]
    public void A_sound_player_is_set_up_before_its_sounds_are_synthesised_and_each_clip_is_made_once()
    {
        // A fresh table: the shipped one may have been synthesised by another test.
        var t = SoundTable.Load(RepoContentDir());
        var sounds = t.CreateSounds();
        // IsMade is read without touching Samples, since asking for the samples would synthesise
        // them and spoil the check.
        Assert.All(sounds, s => Assert.False(s.clip!.IsMade, $"{s.name} was synthesised when the player was set up"));
        Assert.Same(t.Clips[0], sounds[0].clip);

        // Asked from several threads at once, a clip is made once: every asker gets the same samples.
        var clip = t.Clips[0];
        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);
        // Same compares references: eight equal arrays made separately would fail, as only one
        // synthesis is allowed.
        Assert.All(seen, s => Assert.Same(seen[0], s));

        t.SynthesiseAll();
        Assert.All(t.Clips, c => Assert.True(c.IsMade, c.Name));
        // Synthesising the whole table must leave a clip that is already made alone, so earlier
        // holders keep the current array.
        Assert.Same(seen[0], clip.Samples);
    }

    [Fact]
    public void A_clip_let_go_once_a_device_holds_it_keeps_its_length_and_is_made_again_the_same_when_asked()
    {
        var t = SoundTable.Load(RepoContentDir());
        var clip = t.Clips[0];
        var first = clip.Samples;
        // Read while the samples still exist, to compare with the length reported after they are
        // let go.
        float length = clip.Length;
        clip.ForgetSamples();
        Assert.False(clip.IsMade);
        Assert.Equal(length, clip.Length);
        Assert.False(clip.IsMade); // the length did not make the samples again
        // Equal compares the values one by one, so the new array may be another object but must
        // hold the same samples as before.
        Assert.Equal(first, clip.Samples);

        // A clip given its samples has nothing to make them again from, so it keeps them.
        var given = new Starline.Engine.AudioClip("given", new float[] { 0.5f, -0.5f }, 44100);
        given.ForgetSamples();
        Assert.True(given.IsMade);
    }

    [Fact]
    public void Every_synthesised_clip_is_audible_unclipped_and_free_of_clicks()
    {
        var t = Shipped.Value;
        // Zip pairs entries and clips by position; the name check inside the loop would reveal a
        // shifted pair.
        foreach (var (entry, clip) in t.Entries.Zip(t.Clips))
        {
            var s = clip.Samples;
            string what = entry.Name;
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(entry.Name, clip.Name);
            // The squares are summed as double so that adding up many small float values does not
            // lose precision. The mean shows whether the wave sits off centre.
            double peak = s.Max(MathF.Abs), rms = Math.Sqrt(s.Average(v => (double)v * v)), mean = s.Average(v => (double)v);
            Assert.True(rms > 0.01, $"{what}: silent (rms {rms})");
            Assert.True(peak is > 0.5 and <= 1, $"{what}: peak {peak}");
            Assert.True(Math.Abs(mean) < 0.005, $"{what}: DC offset {mean}");
            double maxStep = 0;
            // The largest jump between neighbouring samples is the clip's own measure of a normal
            // step, used below to judge the loop seam.
            for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            if (entry.Recipe.IsLoopKind)
            {
                // Looping back from the last sample to the first must be no bigger a step than those inside the clip.
                Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep * 1.001, $"{what}: loop seam {Math.Abs(s[0] - s[^1])} > {maxStep}");
                // A loop must also begin near zero, because its first pass starts out of silence.
                Assert.True(Math.Abs(s[0]) < 0.01, $"{what}: starts at {s[0]}");
            }
            else
            {
                // A sound played once starts from silence and falls back to it, so a first or last
                // sample away from zero would be heard as a click.
                Assert.True(Math.Abs(s[0]) < 1e-3 && Math.Abs(s[^1]) < 1e-3, $"{what}: starts at {s[0]}, ends at {s[^1]}");
            }
        }
    }

    /// <summary>
    /// The $$ prefix makes single braces plain JSON text and double braces the inserted values. The
    /// recipe goes in unquoted because it is itself a JSON object, and the name is not escaped, so
    /// it must hold no quotes.
    /// </summary>
    static string Entry(string name, string recipe = """{ "kind": "pluck", "note": 0, "duration": 0.3 }""") =>
        $$"""{ "name": "{{name}}", "recipe": {{recipe}}, "volume": 0.5 }""";

    /// <summary>A valid table of <paramref name="count"/> plucks with entry 5 replaced.</summary>
    static string TableWith(string? entry5, int count = 14) =>
        "{ \"sounds\": [\n" + string.Join(",\n", Enumerable.Range(0, count).Select(i => i == 5 && entry5 != null ? entry5 : Entry($"n{i}"))) + "\n] }";

    /// <summary>
    /// Each row pairs a table's text with pieces the error message must contain. Entries are
    /// numbered from 0, so "entry 5" is the sixth. In the arpeggio row the notes start at 0, 0.5
    /// and 1.0 s, and the third lies past the duration of 0.8 s. In the last row entry 5 takes the
    /// name "n2", which TableWith already gave to entry 2.
    /// </summary>
    public static TheoryData<string, string[]> BadTables => new()
    {
        { "{ \"sounds\": [ { \"name\": \"a\" ,, ] }", new[] { "not valid JSON", "line 1" } },
        { "[1, 2]", new[] { "object with a list \"sounds\"" } },
        { "{ \"sounds\": [], \"extra\": 1 }", new[] { "unknown field \"extra\"" } },
        { TableWith(null, count: 5), new[] { "holds 5 entries", "at least 14" } },
        { TableWith(Entry("bad", """{ "kind": "plonk", "duration": 1 }""")), new[] { "entry 5 \"bad\"", "unknown recipe kind \"plonk\"" } },
        { TableWith(Entry("bad", """{ "note": 0, "duration": 1 }""")), new[] { "entry 5 \"bad\"", "no \"kind\"" } },
        { TableWith("""{ "recipe": { "kind": "pluck", "note": 0, "duration": 1 }, "volume": 0.5 }"""), new[] { "entry 5:", "missing field \"name\"" } },
        { TableWith("""{ "name": "bad", "volume": 0.5 }"""), new[] { "entry 5 \"bad\"", "missing field \"recipe\"" } },
        { TableWith("""{ "name": "bad", "recipe": { "kind": "pluck", "note": 0, "duration": 1 } }"""), new[] { "entry 5 \"bad\"", "missing field \"volume\"" } },
        { TableWith("""{ "name": "bad", "recipe": { "kind": "pluck", "note": 0, "duration": 1 }, "volume": 1.5 }"""), new[] { "\"volume\" is 1.5" } },
        { TableWith("""{ "name": "bad", "recipe": { "kind": "pluck", "note": 0, "duration": 1 }, "volume": 0.5, "lop": true }"""), new[] { "unknown field \"lop\"" } },
        { TableWith("""{ "name": "bad", "recipe": { "kind": "pluck", "note": 0, "duration": 1 }, "volume": 0.5, "loop": "yes" }"""), new[] { "\"loop\" must be true or false" } },
        { TableWith(Entry("bad", """{ "kind": "pluck", "note": 0, "duration": -0.5 }""")), new[] { "entry 5 \"bad\"", "\"duration\" is -0.5 s", "greater than 0" } },
        { TableWith(Entry("bad", """{ "kind": "pluck", "note": 0 }""")), new[] { "needs \"duration\"" } },
        { TableWith(Entry("bad", """{ "kind": "pluck", "note": 0, "frequency": 440, "duration": 1 }""")), new[] { "exactly one of \"note\" and \"frequency\"" } },
        { TableWith(Entry("bad", """{ "kind": "pluck", "note": 0, "duration": 1, "sweep": 2 }""")), new[] { "\"sweep\" is not a parameter of a pluck recipe" } },
        { TableWith(Entry("bad", """{ "kind": "pluck", "note": "C", "duration": 1 }""")), new[] { "\"note\" must be a whole number" } },
        { TableWith(Entry("bad", """{ "kind": "arpeggio", "notes": [0, 2, 4], "step": 0.5, "duration": 0.8 }""")), new[] { "starts after the duration" } },
        { TableWith(Entry("n2")), new[] { "entry 5 \"n2\"", "already used by entry 2" } },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_stops_with_one_message_naming_file_entry_and_fault(string json, string[] fragments)
    {
        // Each case gets its own folder, as Load takes a folder and looks for the fixed file name
        // inside; cases thus cannot overwrite one another's file. The finally block removes it
        // even when a check fails.
        var dir = Directory.CreateTempSubdirectory("starline-sounds-");
        try
        {
            var path = Path.Combine(dir.FullName, SoundTable.FileName);
            File.WriteAllText(path, json);
            var ex = Assert.Throws<InvalidDataException>(() => SoundTable.Load(dir.FullName));
            Assert.Contains(path, ex.Message);
            Assert.All(fragments, f => Assert.Contains(f, ex.Message));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        // The random part makes a folder that does not exist, so even a missing folder must
        // surface as InvalidDataException with the full file path.
        var dir = Path.Combine(Path.GetTempPath(), "starline-no-such-dir-" + Guid.NewGuid().ToString("N"));
        var ex = Assert.Throws<InvalidDataException>(() => SoundTable.Load(dir));
        Assert.Contains(Path.Combine(dir, SoundTable.FileName), ex.Message);
    }

    [Fact]
    public void A_valid_table_gives_each_player_fresh_rows_that_share_the_clips()
    {
        var t = SoundTable.Parse(TableWith(null), "test.json");
        var a = t.CreateSounds();
        var b = t.CreateSounds();
        Assert.Equal(14, a.Length);
        Assert.NotSame(a[0], b[0]);
        // Rows are separate objects, so one player can change its volume or pitch alone, while the
        // costly samples are shared through the clip.
        Assert.Same(a[0].clip, b[0].clip);
        // Entry gives neither pitch nor loop, so 1 and false here are the defaults for fields left
        // out.
        Assert.Equal(("n0", 0.5f, 1f, false), (a[0].name, a[0].Volume, a[0].pitch, a[0].loop));
    }
}
