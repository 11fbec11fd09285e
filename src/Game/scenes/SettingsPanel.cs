/*
 * Builds the settings overlay in code and hands it back switched off, wired to a SettingsScreen
 * component. Build makes the backdrop, the card and two pages; Row and HalfRow place each line of
 * a page, and VolumeSlider, SwitchButton and ColourPreview fill lines with controls. The controls
 * get empty click actions here and are passed to the component through its fields, so this code
 * decides only layout and looks. The one thing the helpers share is the rows array, which they
 * fill with the rectangle of each line. No state is kept between calls.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Settings;

namespace Starline.Game.Scenes;

/// <summary>
/// The settings screen's layout: a dimmed backdrop and a card of two pages. The first has the title, two
/// volume sliders, the full-screen and play-statistics switches, the language, the way to the comfort page, the way
/// into the endless boards, and Quit beside Done; the comfort page has the text size, reduced motion, high contrast and colour symbols (with the
/// eight line colours and their symbols), and Back.
/// </summary>
public static class SettingsPanel
{
    static readonly Color Ink = Color.FromHex("#F4F1FF"), InkDim = Color.FromHex("#B9B3E6");
    static readonly Color Primary = Color.FromHex("#FFB547"), PrimaryInk = Color.FromHex("#2A1E00");
    static readonly Color Switch = Color.FromHex("#3A2F7A"), QuitColor = Color.FromHex("#FF5A6A");
    /// <summary>
    /// Offsets are in the card's units, with negative y going down. A pitch of 175 leaves 25
    /// between rows 150 tall, and Top leaves room for the title, which takes 50 to 180 below the
    /// card's top edge. The last main row starts at 200 + 7 * 175 + 40 = 1465 and ends at 1615,
    /// inside the card's 1750; an added row has to fit in what is left.
    /// </summary>
    const float RowWidth = 820, RowHeight = 150, Top = -200, Pitch = 175;

    /// <summary>
    /// Creates the whole tree under the given parent. The component goes on the root, so switching
    /// the root switches backdrop, card and component together.
    /// </summary>
    public static SettingsScreen Build(Transform parent)
    {
        // The backdrop stretches over the parent and catches the pointer, so a press beside the
        // card lands here and not on what is behind it.
        var root = Ui.Image(parent, "Settings", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.FromHex("#0B0A24B0"), catchesPointer: true).GameObject;
        var card = Ui.Image(root.Transform, "Card", Pictures.Card, Anchor.Center, new Vector2(0, 20), new Vector2(940, 1750), Color.FromHex("#221B4DF8"), catchesPointer: true);
        card.GameObject.AddComponent<CanvasGroup>();
        var menu = card.GameObject.AddComponent<MenuManager>();
        var c = card.Transform;
        var title = Ui.Label(c, "Title", Strings.Get("settings.title"), 100, Anchor.Top, new Vector2(0, -50), new Vector2(800, 130), color: Ink);

        // One slot per value of the enum, shared by both pages and indexed by the value itself.
        // This needs the values to run from 0 without gaps, and a new value needs a Row or HalfRow
        // call or its slot stays null.
        var rows = new RectTransform[Enum.GetValues<SettingsScreen.Row>().Length];
        // The ring is a child of the card, not of a page, so switching pages does not hide it and
        // one ring can serve the rows of both.
        var ring = Ui.Image(c, "Focus", Art.FocusArt.Frame, Anchor.Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), Primary);

        var main = Ui.Panel(c, "Main", Anchor.Stretch, Vector2.Zero, Vector2.Zero).Transform;
        var music = VolumeSlider(Row(main, 0, SettingsScreen.Row.Music, rows), Strings.Get("settings.music"), out var musicValue);
        var effects = VolumeSlider(Row(main, 1, SettingsScreen.Row.Effects, rows), Strings.Get("settings.effects"), out var effectsValue);
        var full = SwitchButton(Row(main, 2, SettingsScreen.Row.FullScreen, rows), Strings.Get("settings.fullScreen"), out var fullText);
        var statistics = SwitchButton(Row(main, 3, SettingsScreen.Row.Statistics, rows), Strings.Get("settings.statistics"), out var statisticsText);
        var language = SwitchButton(Row(main, 4, SettingsScreen.Row.Language, rows), Strings.Get("settings.language"), out var languageText, switchWidth: 320);
        var comfort = MapScene.TextButton(Row(main, 5, SettingsScreen.Row.Comfort, rows), "Comfort", Strings.Get("settings.comfort"), Anchor.Center, Vector2.Zero, new Vector2(RowWidth - 40, 130), Switch, Ink, () => { });
        var endless = MapScene.TextButton(Row(main, 6, SettingsScreen.Row.Endless, rows, extra: 40), "Endless", Strings.Get("settings.endless"), Anchor.Center, Vector2.Zero, new Vector2(560, 130), Switch, Ink, () => { });
        // Quit and Done share the last row, each its own stop of the focus ring.
        var quit = MapScene.TextButton(HalfRow(main, 7, SettingsScreen.Row.Quit, rows, -1, extra: 40), "Quit", Strings.Get("settings.quit"), Anchor.Center, Vector2.Zero, new Vector2(HalfWidth, 130), QuitColor, Color.white, () => { });
        // Escape is also the key of Back below; the two buttons sit on different pages, and the
        // comfort page starts switched off.
        var done = MapScene.TextButton(HalfRow(main, 7, SettingsScreen.Row.Done, rows, +1, extra: 40), "Done", Strings.Get("settings.done"), Anchor.Center, Vector2.Zero, new Vector2(HalfWidth, 130), Primary, PrimaryInk, () => { }, Key.Escape);

        var comfortPage = Ui.Panel(c, "ComfortPage", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var cp = comfortPage.Transform;
        var textSize = SwitchButton(Row(cp, 0, SettingsScreen.Row.TextSize, rows), Strings.Get("settings.textSize"), out var textSizeText);
        var reduced = SwitchButton(Row(cp, 1, SettingsScreen.Row.ReducedMotion, rows), Strings.Get("settings.reducedMotion"), out var reducedText);
        var contrast = SwitchButton(Row(cp, 2, SettingsScreen.Row.HighContrast, rows), Strings.Get("settings.highContrast"), out var contrastText);
        var symbols = SwitchButton(Row(cp, 3, SettingsScreen.Row.ColourSymbols, rows), Strings.Get("settings.colourSymbols"), out var symbolText);
        // Starts 20 below the fourth row: -200 - 3 * 175 - 150 - 20 = -895.
        var (discs, marks) = ColourPreview(cp, new Vector2(0, Top - 3 * Pitch - RowHeight - 20));
        // The extra 150 makes room for the colour preview, which ends at 895 + 96 = 991 below the
        // top; Back's row starts at 200 + 700 + 150 = 1050. Without it the row would start at 900,
        // on top of the discs.
        var back = MapScene.TextButton(Row(cp, 4, SettingsScreen.Row.Back, rows, extra: 150), "Back", Strings.Get("settings.back"), Anchor.Center, Vector2.Zero, new Vector2(480, 130), Primary, PrimaryInk, () => { }, Key.Escape);
        comfortPage.SetActive(false);

        var screen = root.AddComponent<SettingsScreen>();
        screen.card = menu;
        screen.title = title;
        screen.mainPage = main.GameObject; screen.comfortPage = comfortPage;
        screen.music = music; screen.musicValue = musicValue;
        screen.effects = effects; screen.effectsValue = effectsValue;
        screen.fullScreen = full; screen.fullScreenText = fullText;
        screen.statistics = statistics; screen.statisticsText = statisticsText;
        screen.language = language; screen.languageText = languageText;
        screen.comfort = comfort;
        screen.endless = endless; screen.quit = quit; screen.done = done;
        screen.textSize = textSize; screen.textSizeText = textSizeText;
        screen.reducedMotion = reduced; screen.reducedMotionText = reducedText;
        screen.highContrast = contrast; screen.highContrastText = contrastText;
        screen.colourSymbols = symbols; screen.colourSymbolsText = symbolText;
        screen.back = back;
        screen.focusRing = ring.Rect;
        screen.rows = rows;
        screen.colourDiscs = discs; screen.symbolMarks = marks;
        // Switched off last, when every field is set; the caller has to activate the screen to
        // show it.
        root.SetActive(false);
        return screen;
    }

    /// <summary>Row <paramref name="i"/> of a page, kept in <paramref name="rows"/> under its <see cref="SettingsScreen.Row"/>.</summary>
    static Transform Row(Transform page, int i, SettingsScreen.Row which, RectTransform[] rows, float extra = 0)
    {
        // Row 2 without extra lies at -200 - 350 = -550. The extra pushes only this row down, so
        // rows after it need their own.
        var row = Ui.Panel(page, which.ToString(), Anchor.Top, new Vector2(0, Top - i * Pitch - extra), new Vector2(RowWidth, RowHeight));
        rows[(int)which] = row.GetComponent<RectTransform>()!;
        return row.Transform;
    }

    /// <summary>
    /// Two halves and a gap of 40 make up the full row width: 390 + 40 + 390 = 820.
    /// </summary>
    const float HalfWidth = 390;

    /// <summary>A row of half the width, on the left (side -1) or the right (+1) of line <paramref name="i"/>.</summary>
    static Transform HalfRow(Transform page, int i, SettingsScreen.Row which, RectTransform[] rows, int side, float extra = 0)
    {
        // The centre moves by (820 - 390) / 2 = 215 to either side, which lines the outer edges up
        // with those of a full row.
        var row = Ui.Panel(page, which.ToString(), Anchor.Top, new Vector2(side * (RowWidth - HalfWidth) / 2, Top - i * Pitch - extra), new Vector2(HalfWidth, RowHeight));
        rows[(int)which] = row.GetComponent<RectTransform>()!;
        return row.Transform;
    }

    /// <summary>
    /// The value label starts empty and goes out to the caller, since moving the slider does not
    /// write to it here.
    /// </summary>
    static Slider VolumeSlider(Transform row, string name, out Text value)
    {
        Ui.Label(row, "Label", name, 50, Anchor.TopLeft, new Vector2(30, -8), new Vector2(500, 64), TextAnchor.MiddleLeft, Ink);
        value = Ui.Label(row, "Value", "", 46, Anchor.TopRight, new Vector2(-30, -8), new Vector2(200, 64), TextAnchor.MiddleRight, InkDim);
        var track = Ui.Image(row, "Track", Pictures.SliderTrack, Anchor.Bottom, new Vector2(0, 22), new Vector2(RowWidth - 60, 46), new Color(0.05f, 0.03f, 0.16f, 0.85f), catchesPointer: true);
        var fill = Ui.Image(track.Transform, "Fill", Pictures.SliderFill, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Primary);
        var handleArea = Ui.Panel(track.Transform, "HandleArea", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var handle = Ui.Image(handleArea.Transform, "Handle", Pictures.RoundButton, Anchor.Center, Vector2.Zero, new Vector2(74, 74), Color.white);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        handle.Rect.SizeDelta = new Vector2(74, 74);
        slider.MinValue = 0;
        slider.MaxValue = GameSettings.MaxVolume;
        // The volume moves in whole steps from 0 to GameSettings.MaxVolume.
        slider.WholeNumbers = true;
        slider.Interactable = true;
        return slider;
    }

    /// <summary>
    /// Returns the button and, through state, the empty label on it that is to show the current
    /// setting.
    /// </summary>
    static Button SwitchButton(Transform row, string name, out Text state, float switchWidth = 240)
    {
        // The label gives way to the switch: at the default 240 it is 520 wide and ends at 550, 10
        // short of the switch's left edge at 560. A wider switch, such as the 320 for the
        // language, narrows the label by the same amount. A name with a line break gets the
        // smaller font so that both lines fit the height.
        Ui.Label(row, "Label", name, name.Contains('\n') ? 44 : 50, Anchor.Left, new Vector2(30, 0), new Vector2(760 - switchWidth, 130), TextAnchor.MiddleLeft, Ink);
        var b = Ui.Button(row, "Switch", Pictures.Button, null, Anchor.Right, new Vector2(-20, 0), new Vector2(switchWidth, 120), () => { }, Switch);
        state = Ui.Label(b.Transform, "State", "", 50, Anchor.Stretch, new Vector2(0, 6), Vector2.Zero, color: Ink);
        state.Shadow = false;
        return b;
    }

    /// <summary>
    /// The eight line colours in use, each with its symbol (shown while the aid is on), so the player sees
    /// what high contrast and the symbols change.
    /// </summary>
    static (Image[] Discs, GameObject[] Marks) ColourPreview(Transform page, Vector2 at)
    {
        var holder = Ui.Panel(page, "ColourPreview", Anchor.Top, at, new Vector2(RowWidth, 96));
        // The count comes from the symbols, so Palette.Lines must hold at least as many colours.
        int n = Art.ColourSymbolArt.Count;
        var discs = new Image[n];
        var marks = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            // Centres the discs around 0: with eight, x runs from -350 to 350 in steps of 100. The
            // division must stay in floats, as 7 / 2 in whole numbers gives 3 and would shift the
            // line by 50.
            float x = (i - (n - 1) / 2f) * 100;
            discs[i] = Ui.Image(holder.Transform, "Colour " + i, Pictures.RoundButton, Anchor.Center, new Vector2(x, 0), new Vector2(88, 88), Palette.Lines[i].Color);
            // The symbol is a child of its disc and is returned as an object of its own, so it can
            // be hidden while the disc stays.
            marks[i] = Ui.Image(discs[i].Transform, "Symbol", Art.ColourSymbolArt.Symbol(i), Anchor.Center, new Vector2(0, 3), new Vector2(52, 52)).GameObject;
        }
        return (discs, marks);
    }
}
