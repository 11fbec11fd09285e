/*
 * Checks the translated texts from the files up to the screen: the tables shipped, how broken or
 * missing files are treated, and which language a player gets. The saved setting is a number where
 * 0 follows the system language and 1 to 4 mean English, German, Spanish and French. Map builds a
 * host with the system language set before the scene loads, and Title reads one known text as the
 * sign of the language in use. Tests that need files write them to a temporary folder and delete
 * it in a finally block.
 */
using System.Text.RegularExpressions;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Desktop;
using Starline.Game.Scenes;
using Starline.Game.Settings;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>The string tables, the language the game picks, and the settings row that changes it.</summary>
public class LanguageTests
{
    /// <summary>
    /// The extra seed runs after the common one, so it can add to it or override it. Passing a
    /// store lets two hosts in turn share the same saved data; the system language has to be set
    /// before LoadScene, because the scene's texts are read from then on.
    /// </summary>
    static GameHost Map(Action<IKeyValueStore>? seed = null, string system = "en", IKeyValueStore? store = null)
    {
        var g = new GameHost(store: store, seed: s => { s.SetInt(SaveKeys.First, 1); seed?.Invoke(s); });
        g.Host.Runtime.Services.SystemLanguage = system;
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(1.0);
        return g;
    }

    /// <summary>The settings card's title, open or not.</summary>
    static string Title(GameHost g)
    {
        var screens = new List<SettingsScreen>();
        // Inactive objects are included because the card is closed in several tests. Single throws
        // unless there is exactly one settings screen.
        g.Host.Runtime.FindAll(screens, includeInactive: true);
        return screens.Single().Transform.Find("Card")!.Find("Title")!.GameObject.GetComponent<Text>()!.Value;
    }

    [Fact]
    public void Every_language_has_every_english_key_with_the_same_placeholders_and_no_others()
    {
        var tables = GameContent.Current.Strings;
        var en = tables.Table("en");
        Assert.NotEmpty(en);
        foreach (var code in StringTables.Codes)
        {
            Assert.True(tables.Has(code), $"{code}.json is missing");
            var t = tables.Table(code);
            // The keys are compared in both directions, and the failure lists the keys themselves.
            // Once both checks pass, looking up en[key] below cannot miss.
            Assert.Empty(en.Keys.Except(t.Keys).Select(k => $"{code} lacks {k}"));
            Assert.Empty(t.Keys.Except(en.Keys).Select(k => $"{code} has {k}, which English lacks"));
            foreach (var (key, text) in t)
            {
                // Both lists are sorted first, so a translation may put the placeholders in
                // another order, but a missing, extra or renamed one fails.
                Assert.True(StringTables.Placeholders(en[key]).Order().SequenceEqual(StringTables.Placeholders(text).Order()), $"{code} {key}: placeholders differ from English");
                Assert.False(string.IsNullOrWhiteSpace(text), $"{code} {key} is empty");
            }
        }
    }

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_english_table()
    {
        var en = GameContent.Current.Strings.Table("en");
        var src = Path.Combine(RepoPaths.Root, "src", "Game");
        // Scans the game's source for text literals given directly to Strings.Get or
        // Strings.Format. The last character of a key may not be a dot, so a prefix such as
        // "level." to which code adds a part is passed over; a key of a single letter is not
        // matched either. Keys held in variables do not show up here.
        var asked = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), @"Strings\.(?:Get|Format)\(""([^""]+[^"".])""").Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .ToList();
        // Without this, a moved folder or a pattern that no longer matches would leave an empty
        // list and the next check would pass unseen.
        Assert.NotEmpty(asked);
        Assert.Empty(asked.Where(a => !en.ContainsKey(a.Key)).Select(a => $"{a.File}: {a.Key}"));
    }

    [Theory]
    [InlineData("[1, 2]", "must be one object")]
    [InlineData("{\"a\": 3}", "\"a\" must be a text")]
    [InlineData("{\"a\": \"x\",", "not valid JSON")]
    [InlineData("{\"a\": \"x\", \"a\": \"y\"}", "\"a\" is given twice")]
    public void A_malformed_strings_file_is_an_error_naming_the_file(string json, string why)
    {
        var dir = Directory.CreateTempSubdirectory("starline-strings-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "strings"));
            // The English file is sound, so the error can only come from the German one.
            File.WriteAllText(Path.Combine(dir, "strings", "en.json"), "{\"a\": \"x\"}");
            File.WriteAllText(Path.Combine(dir, "strings", "de.json"), json);
            // The fault must come up when the tables are loaded, not later when a text is first
            // asked for.
            var e = Assert.Throws<ContentException>(() => StringTables.Load(dir));
            Assert.Contains(Path.Combine(dir, "strings", "de.json"), e.Message);
            Assert.Contains(why, e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_missing_language_file_shows_english_with_one_warning_and_a_missing_key_falls_back_to_english()
    {
        var dir = Directory.CreateTempSubdirectory("starline-strings-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "strings"));
            File.WriteAllText(Path.Combine(dir, "strings", "en.json"), "{\"a\": \"Apple\", \"b\": \"Pear\"}");
            // French lacks "b" and there is no German file at all, which gives the two kinds of
            // gap tested below.
            File.WriteAllText(Path.Combine(dir, "strings", "fr.json"), "{\"a\": \"Pomme\"}");
            var tables = StringTables.Load(dir);
            Assert.Equal("Pomme", tables.Get("fr", "a"));
            Assert.Equal("Pear", tables.Get("fr", "b"));
            Assert.False(tables.Has("de"));

            using var g = new GameHost();
            // Only the strings are replaced; the rest of the loaded content stays in use.
            GameContent.Current = GameContent.Current with { Strings = tables };
            g.Host.Runtime.Services.SystemLanguage = "de";
            Assert.Equal("Apple", Strings.Get("a"));
            // The same text is asked for twice on purpose: Assert.Single below then shows that the
            // warning is not repeated at each lookup.
            Assert.Equal("Apple", Strings.Get("a"));
            Assert.Single(g.Host.Log.Lines, l => l.Text.Contains("'de' are missing"));
            // A missing language is tolerated, but a folder without any strings is an error, since
            // there would be no English to fall back to.
            Assert.Throws<ContentException>(() => StringTables.Load(Path.Combine(dir, "nowhere")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("de", 0, "Einstellungen")]
    [InlineData("fr", 0, "Paramètres")]
    [InlineData("it", 0, "Settings")]        // not shipped: English
    [InlineData("de", 3, "Ajustes")]         // the player's choice wins over the system's
    [InlineData("es", 1, "Settings")]
    public void The_system_language_is_followed_unless_the_player_chose_one(string system, int chosen, string title)
    {
        // The saved choice and the system language are set together, so each row shows which of
        // them wins: 0 with "de" gives German, 3 with "de" gives Spanish.
        using var g = Map(s => s.SetInt(SaveKeys.Language, chosen), system);
        Assert.Equal(title, Title(g));
    }

    [Fact]
    public void The_language_row_changes_the_texts_at_once_keeps_the_screen_open_and_is_remembered()
    {
        var dir = Directory.CreateTempSubdirectory("starline-lang-").FullName;
        try
        {
            // The store lives on disk because the second half opens the same folder again. The
            // nested using statements dispose the host before its store, and both before the
            // second launch.
            using (var store = SqliteStore.Open(dir, new LogHub(), ProgressKeys.MergeRules))
            using (var g = Map(store: store))
            {
                Steps.Run("the settings open on the language row, which reads Auto", () =>
                {
                    g.Host.TapKey(Key.S);
                    g.Host.Step(0.6);
                    // The row's enum value is used as the number of Down presses, so it relies on
                    // the focus starting at row 0 and on the enum following the order on screen.
                    for (int i = 0; i < (int)SettingsScreen.Row.Language; i++) g.Host.TapKey(Key.Down);
                    Assert.Equal("Auto", SettingsScreen.Current!.languageText.Value);
                });
                Steps.Run("Right twice turns the texts German at once, saved, with the screen kept open", () =>
                {
                    g.Host.TapKey(Key.Right);                       // Auto -> English
                    g.Host.Step(0.3);
                    g.Host.TapKey(Key.Right);                       // English -> Deutsch
                    g.Host.Step(0.3);
                    Assert.True(SettingsScreen.IsOpen);
                    Assert.Equal(SettingsScreen.Row.Language, SettingsScreen.Current!.Focus);
                    Assert.Equal("Deutsch", SettingsScreen.Current.languageText.Value);
                    Assert.Equal("Einstellungen", Title(g));
                    // A second text besides the title shows that the rows changed language too.
                    Assert.Equal("Aus", SettingsScreen.Current.fullScreenText.Value);
                    // The choice is already in the store while the screen is still open, so saving
                    // does not wait for it to close.
                    Assert.Equal(2, store.GetInt(SaveKeys.Language));
                });
                Steps.Run("Enter on the row turns the texts Spanish and Esc closes the screen", () =>
                {
                    g.Host.TapKey(Key.Enter);                       // Deutsch -> Español, from the button
                    g.Host.Step(0.3);
                    Assert.Equal("Ajustes", Title(g));
                    g.Host.TapKey(Key.Escape);
                    g.Host.Step(0.6);
                    Assert.False(SettingsScreen.IsOpen);
                });
            }
            // A new host on a French system can only show Spanish if the saved 3 was read back
            // from disk.
            using (var store = SqliteStore.Open(dir, new LogHub(), ProgressKeys.MergeRules))
            using (var g = Map(store: store, system: "fr"))
            {
                Steps.Run("the next launch on a French system reads the chosen Spanish", () =>
                {
                    Assert.Equal("Ajustes", Title(g));
                    Assert.False(SettingsScreen.IsOpen);
                });
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(2, "Rot kommt nur von links in diese Hälfte")]
    [InlineData(3, "El rojo solo entra en esta mitad desde la izquierda")]
    [InlineData(4, "Le rouge n'entre dans cette moitié que par la gauche")]
    public void A_hint_sentence_is_put_together_in_the_players_language(int language, string sentence)
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.Language, language));
        var board = Boards.Parse(new[] { "r0b" }, new[] { "lr red blue" });
        // The line so far holds only the red start at (0, 0) and the step in question is into the
        // split cell at (1, 0). The sentence takes in a colour and a side, so both words must be
        // translated along with the rest.
        Assert.Equal(sentence, Board.HintReasons.Explain(board, new[] { board.IndexAt(0, 0) }, board.IndexAt(1, 0)));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "de")]
    [InlineData(null, "fr_CA.UTF-8", "de_DE.UTF-8", "fr")]   // LC_MESSAGES before LANG
    [InlineData("es_ES", "fr_FR", "de_DE", "es")]             // LC_ALL first
    [InlineData("C", null, "de_DE", null)]                     // "C" names no language
    [InlineData(null, null, null, null)]
    [InlineData("POSIX", null, null, null)]
    [InlineData("pt-BR", null, null, "pt")]
    public void The_system_language_is_read_from_lc_all_lc_messages_and_lang(string? all, string? messages, string? lang, string? expected)
    {
        // The variables come from a dictionary, which keeps the test independent of the machine's
        // own settings; null stands for one that is not set. The first one set decides even when
        // it names no language: "C" in LC_ALL gives null although LANG says German.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// The low ten bits of a Windows language id hold the primary language and the bits above them
    /// the region. 0x0407 and 0x0807 both leave 0x07, so the two regions give German, and 0x2C0A
    /// leaves 0x0A, Spanish.
    /// </summary>
    [Fact]
    public void A_windows_language_id_gives_its_primary_language()
    {
        Assert.Equal("de", SystemLanguage.FromWindowsLangId(0x0407));  // de-DE
        Assert.Equal("de", SystemLanguage.FromWindowsLangId(0x0807));  // de-CH
        Assert.Equal("fr", SystemLanguage.FromWindowsLangId(0x0C0C));  // fr-CA
        Assert.Equal("es", SystemLanguage.FromWindowsLangId(0x2C0A));  // es-AR
        Assert.Null(SystemLanguage.FromWindowsLangId(0x0411));         // ja-JP: not one we know
    }
}
