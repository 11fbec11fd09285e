using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Settings;

namespace Starline.Game.Scenes;

/// <summary>
/// The settings screen's layout: a dimmed backdrop and a card with the title, two volume sliders, the
/// full-screen and colour-symbol switches (with the eight symbols on their colours), the play-statistics
/// switch, the language, the way into the endless boards, and Quit beside Done.
/// </summary>
public static class SettingsPanel
{
    static readonly Color Ink = Color.FromHex("#F4F1FF"), InkDim = Color.FromHex("#B9B3E6");
    static readonly Color Primary = Color.FromHex("#FFB547"), PrimaryInk = Color.FromHex("#2A1E00");
    static readonly Color Switch = Color.FromHex("#3A2F7A"), QuitColor = Color.FromHex("#FF5A6A");
    const float RowWidth = 820, RowHeight = 140, Top = -200, Pitch = 160;

    public static SettingsScreen Build(Transform parent)
    {
        var root = Ui.Image(parent, "Settings", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.FromHex("#0B0A24B0"), catchesPointer: true).GameObject;
        var card = Ui.Image(root.Transform, "Card", Pictures.Card, Anchor.Center, new Vector2(0, 20), new Vector2(940, 1750), Color.FromHex("#221B4DF8"), catchesPointer: true);
        card.GameObject.AddComponent<CanvasGroup>();
        var menu = card.GameObject.AddComponent<MenuManager>();
        var c = card.Transform;
        Ui.Label(c, "Title", Strings.Get("settings.title"), 100, Anchor.Top, new Vector2(0, -50), new Vector2(800, 130), color: Ink);

        var rows = new RectTransform[9];
        var ring = Ui.Image(c, "Focus", Art.FocusArt.Frame, Anchor.Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), Primary);
        var musicRow = Row(c, 0, rows);
        var music = VolumeSlider(musicRow, Strings.Get("settings.music"), out var musicValue);
        var effectsRow = Row(c, 1, rows);
        var effects = VolumeSlider(effectsRow, Strings.Get("settings.effects"), out var effectsValue);
        var fullRow = Row(c, 2, rows);
        var full = SwitchButton(fullRow, Strings.Get("settings.fullScreen"), out var fullText);
        var symbolRow = Row(c, 3, rows);
        var symbols = SwitchButton(symbolRow, Strings.Get("settings.colourSymbols"), out var symbolText);
        var preview = SymbolPreview(c, new Vector2(0, Top - 3 * Pitch - RowHeight - 20));

        var statisticsRow = Row(c, 4, rows, extra: 120);
        var statistics = SwitchButton(statisticsRow, Strings.Get("settings.statistics"), out var statisticsText);

        var languageRow = Row(c, 5, rows, extra: 120);
        var language = SwitchButton(languageRow, Strings.Get("settings.language"), out var languageText, switchWidth: 320);
        var endlessRow = Row(c, 6, rows, extra: 120);
        var endless = MapScene.TextButton(endlessRow, "Endless", Strings.Get("settings.endless"), Anchor.Center, Vector2.Zero, new Vector2(560, 130), Switch, Ink, () => { });

        // Quit and Done share the last row, each its own stop of the focus ring.
        var quitRow = HalfRow(c, 7, rows, -1);
        var quit = MapScene.TextButton(quitRow, "Quit", Strings.Get("settings.quit"), Anchor.Center, Vector2.Zero, new Vector2(HalfWidth, 130), QuitColor, Color.white, () => { });
        var doneRow = HalfRow(c, 8, rows, +1);
        var done = MapScene.TextButton(doneRow, "Done", Strings.Get("settings.done"), Anchor.Center, Vector2.Zero, new Vector2(HalfWidth, 130), Primary, PrimaryInk, () => { }, Key.Escape);

        var screen = root.AddComponent<SettingsScreen>();
        screen.card = menu;
        screen.music = music; screen.musicValue = musicValue;
        screen.effects = effects; screen.effectsValue = effectsValue;
        screen.fullScreen = full; screen.fullScreenText = fullText;
        screen.colourSymbols = symbols; screen.colourSymbolsText = symbolText;
        screen.statistics = statistics; screen.statisticsText = statisticsText;
        screen.language = language; screen.languageText = languageText;
        screen.endless = endless; screen.quit = quit; screen.done = done;
        screen.focusRing = ring.Rect;
        screen.rows = rows;
        screen.symbolPreview = preview;
        root.SetActive(false);
        return screen;
    }

    static Transform Row(Transform card, int i, RectTransform[] rows, float extra = 0)
    {
        var row = Ui.Panel(card, "Row " + i, Anchor.Top, new Vector2(0, Top - i * Pitch - extra), new Vector2(RowWidth, RowHeight));
        rows[i] = row.GetComponent<RectTransform>()!;
        return row.Transform;
    }

    const float HalfWidth = 390;

    /// <summary>A row of half the width, on the left (side -1) or the right (+1) of the line under the language row.</summary>
    static Transform HalfRow(Transform card, int i, RectTransform[] rows, int side)
    {
        var row = Ui.Panel(card, "Row " + i, Anchor.Top, new Vector2(side * (RowWidth - HalfWidth) / 2, Top - 7 * Pitch - 120), new Vector2(HalfWidth, RowHeight));
        rows[i] = row.GetComponent<RectTransform>()!;
        return row.Transform;
    }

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
        slider.WholeNumbers = true;
        slider.Interactable = true;
        return slider;
    }

    static Button SwitchButton(Transform row, string name, out Text state, float switchWidth = 240)
    {
        Ui.Label(row, "Label", name, name.Contains('\n') ? 44 : 50, Anchor.Left, new Vector2(30, 0), new Vector2(760 - switchWidth, 130), TextAnchor.MiddleLeft, Ink);
        var b = Ui.Button(row, "Switch", Pictures.Button, null, Anchor.Right, new Vector2(-20, 0), new Vector2(switchWidth, 120), () => { }, Switch);
        state = Ui.Label(b.Transform, "State", "", 50, Anchor.Stretch, new Vector2(0, 6), Vector2.Zero, color: Ink);
        state.Shadow = false;
        return b;
    }

    /// <summary>The eight line colours, each with its symbol, so the player sees what the aid adds.</summary>
    static GameObject SymbolPreview(Transform card, Vector2 at)
    {
        var holder = Ui.Panel(card, "SymbolPreview", Anchor.Top, at, new Vector2(RowWidth, 96));
        int n = Art.ColourSymbolArt.Count;
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) / 2f) * 100;
            var disc = Ui.Image(holder.Transform, "Colour " + i, Pictures.RoundButton, Anchor.Center, new Vector2(x, 0), new Vector2(88, 88), Palette.Lines[i].Color);
            Ui.Image(disc.Transform, "Symbol", Art.ColourSymbolArt.Symbol(i), Anchor.Center, new Vector2(0, 3), new Vector2(52, 52));
        }
        return holder;
    }
}
