/*
 * Drives the settings screen as a player does, by keys and by a press on a slider, and follows
 * each value to the store, to GameSettings and to what is drawn or heard. Tests on the map start
 * from the Map helper, which opens the map scene and lets it settle. The longest one runs two
 * launches over one folder on disk, the second only reading what the first saved. The rest covers
 * stored values out of range and the symbols that mark line colours, on a small board and as bare
 * pictures.
 */
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Map;
using Starline.Game.Settings;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The settings screen, the saved settings and the colour-blind aid.</summary>
public class SettingsTests
{
    /// <summary>
    /// Takes the place of the real window, so full screen is only remembered and Quit only counted
    /// while the test runs on.
    /// </summary>
    sealed class FakeWindow : IWindowControl
    {
        public bool FullScreen { get; set; }
        public int Quits;
        public void Quit() => Quits++;
    }

    /// <summary>
    /// Each key is a tap of its own, in the order given, so Key.Left twice lowers a value by two
    /// steps.
    /// </summary>
    static void Tap(GameHost g, params Key[] keys) { foreach (var k in keys) g.Host.TapKey(k); }

    /// <summary>
    /// With a store given, the settings saved in it are used; the seed writes only the First key.
    /// The caller disposes the host, and the store as well when it passed one.
    /// </summary>
    static GameHost Map(IKeyValueStore? store = null)
    {
        var g = new GameHost(store: store, seed: s => s.SetInt(SaveKeys.First, 1));
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(1.0);
        return g;
    }

    [Fact]
    public void Every_setting_is_changed_from_the_keyboard_saved_at_once_and_read_again_on_the_next_launch()
    {
        var dir = Directory.CreateTempSubdirectory("starline-settings-").FullName;
        try
        {
            // The host is declared after the store and so is disposed before it. Both are gone
            // before the second launch opens the same folder, which therefore reads from disk.
            using (var store = SqliteStore.Open(dir, new LogHub(), ProgressKeys.MergeRules))
            using (var g = Map(store))
            {
                var window = new FakeWindow();
                // The window is replaced before any key is sent, so neither the full screen row
                // nor Quit reaches another one.
                g.Host.Runtime.Services.Window = window;
                var keys = g.Host.Runtime.FindObject("MapKeyboard")!.GetComponent<MapKeyboard>()!;
                Tap(g, Key.S);
                g.Host.Step(0.6);
                Assert.True(SettingsScreen.IsOpen);
                Assert.Equal(1, g.Plays("PDD7"));

                Tap(g, Key.Left);                                  // music 100 -> 90
                Tap(g, Key.Down, Key.Left, Key.Left);              // effects 100 -> 80
                Tap(g, Key.Down, Key.Enter);                       // full screen on
                Tap(g, Key.Down, Key.Down, Key.Down, Key.Enter);   // past the statistics and the language to the comfort page
                var screen = SettingsScreen.Current!;
                Assert.Equal(SettingsScreen.Page.Comfort, screen.Shown);
                Assert.Equal(SettingsScreen.Row.TextSize, screen.Focus);
                // TextScale is the percentage over 100, so 150 gives 1.5.
                Tap(g, Key.Right, Key.Right);                      // text size 100 -> 150, drawn so at once
                Assert.Equal(1.5f, g.Host.Runtime.TextScale);
                Tap(g, Key.Down, Key.Enter);                       // reduced motion on
                Tap(g, Key.Down, Key.Right);                       // high contrast on
                // The disc on the open screen already has the new colour, so the change does not
                // wait for the screen to be reopened.
                Assert.Equal(Palette.HighContrastLines[3].Color, screen.colourDiscs[3].Color);
                Tap(g, Key.Down, Key.Right);                       // colour symbols on
                Tap(g, Key.Up);                                    // arrows stay in the screen: the map's focus does not move
                Assert.Equal(0, keys.Focus);
                // These are read from the store itself while the screen is still open, so each
                // value was written by its key press and not on closing.
                Assert.Equal(90, store.GetInt(SaveKeys.MusicVolume));
                Assert.Equal(80, store.GetInt(SaveKeys.EffectsVolume));
                Assert.Equal(1, store.GetInt(SaveKeys.FullScreen));
                Assert.True(window.FullScreen);
                Assert.Equal(150, store.GetInt(SaveKeys.TextSize));
                Assert.Equal(1, store.GetInt(SaveKeys.ReducedMotion));
                Assert.Equal(1, store.GetInt(SaveKeys.HighContrast));
                Assert.Equal(1, store.GetInt(SaveKeys.ColourSymbols));
                // Esc on the comfort page goes back to the first page; the screen stays open.
                Tap(g, Key.Escape);
                Assert.True(SettingsScreen.IsOpen);
                Assert.Equal(SettingsScreen.Page.Main, screen.Shown);
                Assert.Equal(SettingsScreen.Row.Comfort, screen.Focus);

                // The volumes reach the sounds: music at 90 %, effects at 80 % of their own volume.
                var sounds = AudioManager.instance!.sounds;
                // Theme stands for the music and SB2 for the effects, so each of the two volumes
                // is checked on a sound of its own.
                var theme = sounds.First(s => s.name == "Theme");
                var click = sounds.First(s => s.name == "SB2");
                Assert.Equal(theme.Volume * 0.9f, theme.source!.Volume, 4);
                Assert.Equal(click.Volume * 0.8f, click.source!.Volume, 4);
                Assert.Contains(g.Audio.Events, e => e.Clip == theme.clip!.Name && e.Action == "volume");

                Tap(g, Key.Down, Key.Down, Key.Down, Key.Enter);   // from the comfort row past Endless boards and Quit to Done
                // The focus passed over Quit on its way to Done; the count shows that moving over
                // a row does not press it.
                Assert.Equal(0, window.Quits);
                g.Host.Frame();
                Assert.False(SettingsScreen.IsOpen);               // closed at once: reduced motion is on

                Tap(g, Key.S);
                g.Host.Step(0.6);
                // The focus wraps at the top: Up from Music lands on Done, the last row, and Up
                // again on Quit.
                Tap(g, Key.Up, Key.Up, Key.Enter);                 // from Music round to Quit
                Assert.Equal(1, window.Quits);
                // The fake window leaves the game running after Quit, so the screen is still open
                // and Esc on its first page closes it.
                Tap(g, Key.Escape);
                g.Host.Step(0.6);
                Assert.False(SettingsScreen.IsOpen);
            }
            // A second launch over the same folder. No setting is touched here, so each value
            // below comes from what the first launch saved.
            using (var store = SqliteStore.Open(dir, new LogHub(), ProgressKeys.MergeRules))
            using (var g = Map(store))
            {
                Assert.Equal(90, GameSettings.MusicVolume);
                Assert.Equal(80, GameSettings.EffectsVolume);
                Assert.True(GameSettings.FullScreen);
                Assert.True(GameSettings.ColourSymbols);
                Assert.Equal(150, GameSettings.TextSize);
                Assert.Equal(1.5f, g.Host.Runtime.TextScale);
                Assert.True(GameSettings.ReducedMotion);
                Assert.True(GameSettings.HighContrast);
                // Palette.Lines must be the high contrast list itself, so the setting was applied
                // during start-up without the screen being opened.
                Assert.Same(Palette.HighContrastLines, Palette.Lines);
                var theme = AudioManager.instance!.sounds.First(s => s.name == "Theme");
                Assert.Equal(theme.Volume * 0.9f, theme.source!.Volume, 4);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_press_along_a_volume_slider_sets_that_volume()
    {
        using var g = Map();
        g.Host.TapKey(Key.S);
        g.Host.Step(0.6);
        var track = SettingsScreen.Current!.effects.GetComponent<Engine.UI.RectTransform>()!;
        var r = track.LocalRect;
        // The point a quarter along the track and halfway up goes from local to canvas space here,
        // then to screen space for the click.
        var quarter = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.X + r.Width * 0.25f, r.Y + r.Height / 2), track.LocalToCanvas);
        g.Host.ClickScreen(Engine.UI.Canvas.CanvasToScreen(g.Host.Runtime, quarter));
        // A quarter of the track is volume 25, with one either side allowed. A press is not held
        // to the steps of ten that the arrow keys take.
        Assert.InRange(GameSettings.EffectsVolume, 24, 26);
        Assert.Equal("25%", SettingsScreen.Current.effectsValue.Value);
        // The other slider keeps its default, so the press reached only the track under it.
        Assert.Equal(GameSettings.MaxVolume, GameSettings.MusicVolume);
    }

    [Fact]
    public void Stored_values_out_of_range_are_read_as_the_nearest_end_or_the_default()
    {
        using var g = Map();
        // Written straight to the store, past the setters, as a damaged or foreign save would be.
        // The volumes go to the nearest end, 250 to 100 and -4 to 0, but a text size that is not
        // offered, such as 130, falls back to 100.
        g.Store.SetInt(SaveKeys.MusicVolume, 250);
        g.Store.SetInt(SaveKeys.EffectsVolume, -4);
        g.Store.SetInt(SaveKeys.TextSize, 130);
        Assert.Equal(100, GameSettings.MusicVolume);
        Assert.Equal(0, GameSettings.EffectsVolume);
        Assert.Equal(100, GameSettings.TextSize);
        // The setter follows the same rule before it writes: 300 is stored as the default 100, not
        // as a larger size.
        GameSettings.TextSize = 300;
        Assert.Equal(100, g.Store.GetInt(SaveKeys.TextSize));
    }

    /// <summary>
    /// The index of the symbol on show, or -1 for none. The component has to be there even with the
    /// aid off, or this throws.
    /// </summary>
    static int Shown(GameObject on) => on.GetComponentInChildren<ColourSymbol>()!.Shown;

    [Fact]
    public void With_the_aid_on_start_cells_split_halves_and_line_faces_carry_their_colours_symbol()
    {
        // One row of three: a red start, a split cell and a blue start. The 0 picks the first
        // entry of the second list, whose left half is red and right half blue.
        using var g = new GameHost(new[] { Boards.Parse(new[] { "r0b" }, new[] { "lr red blue" }) }).OpenLevel(1);
        var red = g.Cell(0, 0);
        var split = g.Cell(1, 0);
        var blue = g.Cell(2, 0);
        // Symbols are read after a frame, here and after each switch of the setting, to let them
        // follow it.
        g.Host.Frame();
        Assert.Equal(-1, Shown(red.GameObject));

        GameSettings.ColourSymbols = true;
        // The drag runs from red through the split cell to blue, so there is a line on each side
        // of the split to look at.
        g.PressOn(red);
        g.DragThrough(split, blue);
        g.Host.Frame();
        Assert.Equal(0, Shown(red.GameObject));
        Assert.Equal(1, Shown(blue.GameObject));
        Assert.Equal(0, Shown(split.left!.GameObject));
        Assert.Equal(1, Shown(split.right!.GameObject));
        Assert.Equal(0, Shown(split.line!));                       // red into the split cell
        Assert.Equal(1, Shown(blue.line!));                        // blue out of it

        GameSettings.ColourSymbols = false;
        g.Host.Frame();
        // Switching the aid off clears the symbols on a board already drawn, lines included.
        Assert.All(new[] { red.GameObject, blue.GameObject, split.left.GameObject, blue.line! }, o => Assert.Equal(-1, Shown(o)));
    }

    [Fact]
    public void Every_line_colour_has_its_own_symbol_and_a_colour_off_the_palette_has_none()
    {
        var images = Enumerable.Range(0, ColourSymbolArt.Count).Select(i => ColourSymbolArt.Symbol(i).Image).ToArray();
        for (int a = 0; a < images.Length; a++)
            for (int b = a + 1; b < images.Length; b++)
            {
                // Told apart by where they are light: white symbol over the dark outline or nothing.
                static int Light(uint p) => (int)((p & 0xFF) * (p >> 24) / 255);
                // Light is the low colour byte times alpha over 255: opaque white gives 255 * 255
                // / 255 = 255 and a clear pixel 0, so a dark outline and an empty place count as
                // nearly the same.
                int differ = 0;
                for (int p = 0; p < images[a].Pixels.Length; p++)
                    if (Math.Abs(Light(images[a].Pixels[p]) - Light(images[b].Pixels[p])) > 96) differ++;
                // More than one pixel in twenty must differ. The message is built on each pass,
                // even when the check holds, so the palette needs at least as many lines as there
                // are symbols.
                Assert.True(differ > images[a].Pixels.Length / 20, $"{Palette.Lines[a].Name} and {Palette.Lines[b].Name} look alike");
            }
        // A symbol's index is its line's place in the palette; a new line colour needs a symbol at
        // the same place.
        for (int i = 0; i < Palette.Lines.Count; i++) Assert.Equal(i, ColourSymbolArt.IndexOf(Palette.Lines[i].Color));
        Assert.Equal(-1, ColourSymbolArt.IndexOf(Color.white));
    }
}
