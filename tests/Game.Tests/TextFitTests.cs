/*
 * Loads each screen in a new game once per language code, collects its text components and
 * measures their strings with one shared font set against their own boxes. Opening and measuring
 * are separate steps, with the list of texts handed from the first to the second while the game is
 * still alive. Misfits gather in one list that is asserted after the last screen, so a single run
 * reports them all.
 */
using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>
/// Every label of every scene, in every language, fits its box at the size it is drawn: the renderer
/// shrinks a line that is too wide, so a label must not need shrinking below <see cref="MinShrink"/>
/// nor run over its box's height. A German screen also shows no English text the table translates.
/// </summary>
public class TextFitTests
{
    /// <summary>
    /// Lowest accepted ratio of box width to text width: a box 100 wide takes a text 140 wide
    /// (0.71), but one 150 wide (0.67) is a fault.
    /// </summary>
    const float MinShrink = 0.7f;
    static readonly Lazy<FontSet> fonts = new(() => FontSet.Prepare(FontSet.Rasterise(null))!);

    /// <summary>The screens a player sees: each scene, and on the map its settings, shop and help.</summary>
    static readonly (string Name, int Scene, Key[] Keys)[] Screens =
    {
        ("map", Scenes.Scenes.Map, Array.Empty<Key>()),
        ("settings", Scenes.Scenes.Map, new[] { Key.S }),
        ("shop", Scenes.Scenes.Map, new[] { Key.E }),
        ("help", Scenes.Scenes.Map, new[] { Key.H }),
        ("level", Scenes.Scenes.Level, Array.Empty<Key>()),
        ("how to play", Scenes.Scenes.HowToPlay, Array.Empty<Key>()),
        ("daily", Scenes.Scenes.Event, Array.Empty<Key>()),
        ("tutorial", Scenes.Scenes.Tutorial, Array.Empty<Key>()),
        ("editor", Scenes.Scenes.Editor, Array.Empty<Key>()),
        ("endless", Scenes.Scenes.Endless, Array.Empty<Key>()),
    };

    [Fact]
    public void Every_label_fits_its_box_in_every_language_and_german_screens_show_no_english_table_text()
    {
        var faults = new List<string>();
        var tables = GameContent.Current.Strings;
        var en = tables.Table("en");
        var de = tables.Table("de");
        // Holds values rather than keys, because labels are compared by the text they show. Words
        // the German table lacks or leaves unchanged are not counted, nor are those of three
        // characters or fewer.
        var englishOnly = en.Where(p => de.TryGetValue(p.Key, out var t) && t != p.Value && p.Value.Length > 3).Select(p => p.Value).ToHashSet();
        // The saved language number starts at 1, so the code for it sits at index lang - 1.
        for (int lang = 1; lang <= StringTables.Codes.Length; lang++)
            foreach (var (name, scene, keys) in Screens)
            {
                using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.Language, lang); s.SetInt(SaveKeys.OnLevel, 6); });
                if (!SceneManagerHas(g, scene)) continue;
                string where = $"{StringTables.Codes[lang - 1]} {name}";
                var texts = Steps.Run($"open the {where} screen", () =>
                {
                    g.Host.LoadScene(scene);
                    g.Host.Step(1.0);
                    foreach (var k in keys) { g.Host.TapKey(k); g.Host.Step(0.6); }
                    var found = new List<Text>();
                    // Inactive objects are included so that labels on panels not yet opened are
                    // measured too.
                    g.Host.Runtime.FindAll(found, includeInactive: true);
                    return found;
                });
                Steps.Run($"measure the labels of the {where} screen", () =>
                {
                    foreach (var t in texts)
                    {
                        if (string.IsNullOrWhiteSpace(t.Value) || t.GetComponent<RectTransform>() is not { } rt) continue;
                        var box = rt.LocalRect;
                        if (box.Width <= 0 || box.Height <= 0) continue;
                        var size = fonts.Value.Measure(t.Value, t.FontSize, t.Bold);
                        // A text 200 wide in a box 150 wide gives 0.75. Without ShrinkToFit the
                        // factor stays 1, and only the height check below applies.
                        float shrink = t.ShrinkToFit && size.X > box.Width ? box.Width / size.X : 1;
                        string label = $"{where}: {t.Name} \"{t.Value.Replace("\n", "\\n")}\"";
                        if (shrink < MinShrink) faults.Add($"{label} shrinks to {shrink:P0}");
                        // Shrinking scales the height as well, and a tenth over is tolerated: a
                        // box 40 high accepts up to 44.
                        if (size.Y * shrink > box.Height * 1.1f) faults.Add($"{label} is {size.Y * shrink:F0} high in a box of {box.Height:F0}");
                        // Here 2 stands for German, so this number must follow if the order of the
                        // codes changes.
                        if (lang == 2 && englishOnly.Contains(t.Value)) faults.Add($"{label} is English");
                    }
                });
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static bool SceneManagerHas(GameHost g, int scene) => g.Host.Runtime.Scenes.IsRegistered(scene);
}
