using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Progression;

namespace Starline.Game.Scenes;

/// <summary>The three win panels of the level scene: a rounded card that rises over a dimmed screen.</summary>
public static class WinPanels
{
    /// <summary>Where the card is seen; it rests 600 units lower until it opens.</summary>
    static readonly Vector2 SeenAt = new(0, 60);
    static readonly Color CardColor = Color.FromHex("#241D52");
    static readonly Color Primary = Color.FromHex("#FFB547");
    static readonly Color Secondary = LevelScene.PanelButtonColor;
    static readonly Color Ink = Color.FromHex("#2A1E00");
    /// <summary>
    /// The cards' own heights. A card grows over a taller board; its title stays at the top, its buttons
    /// at the bottom and its middle centred, so the room it gains is shared evenly above and below the middle.
    /// </summary>
    const float PlainHeight = 820, ProgressHeight = 820, EmojiHeight = 1180;

    public static void Build(Transform hud, canvasManager cm)
    {
        cm.WinPanelParent = Parent(hud, "WinPanelParent", cm);
        var plain = Card<winPanel>(cm.WinPanelParent.Transform, "WinPanel", PlainHeight, out var card);
        Ui.Label(card, "Title", Strings.Get("win.title"), 110, Anchor.Top, new Vector2(0, -70), new Vector2(780, 140), color: LevelScene.HudText);
        Ui.Label(card, "Subtitle", Strings.Get("win.levelComplete"), 58, Anchor.Top, new Vector2(0, -210), new Vector2(780, 80), color: LevelScene.HudDim);
        Ui.Image(card, "Stars", Pictures.Icon(Icon.Star), Anchor.Center, new Vector2(0, -35), new Vector2(200, 200), Primary);
        // The event's and a shared board's panel lead to the map alone (there is no next board).
        if (cm.Event) MapOnly(plain, card);
        else Buttons(plain, card, withMap: true);

        cm.WinPanelBGParent = Parent(hud, "WinPanelBGParent", cm);
        var progress = Card<winPanelBG>(cm.WinPanelBGParent.Transform, "WinPanelBG", ProgressHeight, out card);
        Ui.Label(card, "Title", Strings.Get("win.title"), 110, Anchor.Top, new Vector2(0, -70), new Vector2(780, 140), color: LevelScene.HudText);
        Ui.Label(card, "Subtitle", Strings.Get("win.nextGalaxy"), 54, Anchor.Top, new Vector2(0, -210), new Vector2(780, 80), color: LevelScene.HudDim);
        ProgressRow(progress, card, new Vector2(0, -25));
        Buttons(progress, card, withMap: true);

        cm.WonWinPanelParent = Parent(hud, "WonWinPanelParent", cm);
        var emoji = Card<winPanelWithEmoji>(cm.WonWinPanelParent.Transform, "WinPanelWithEmoji", EmojiHeight, out card);
        Ui.Label(card, "Title", Strings.Get("win.newEmoji"), 110, Anchor.Top, new Vector2(0, -60), new Vector2(780, 140), color: LevelScene.HudText);
        emoji.WonEmoji = Ui.Image(card, "WonEmoji", null, Anchor.Top, new Vector2(0, -210), new Vector2(300, 300));
        emoji.WonEmoji.PreserveAspect = true;
        emoji.selectButton = TextButton(card, "Select", Strings.Get("win.useIt"), Anchor.Top, new Vector2(0, -540), new Vector2(380, 130), Secondary, LevelScene.HudText, () => emoji.EquipThisEmoji());
        emoji.tick = Ui.Image(card, "Tick", Pictures.Icon(Icon.Check), Anchor.Top, new Vector2(190, -210), new Vector2(110, 110), Color.FromHex("#5BE37D"));
        ProgressRow(emoji, card, new Vector2(0, -160));
        Buttons(emoji, card, withMap: false);
        cm.WonEmojiPanel = emoji;
    }

    /// <summary>The endless scene's panel: Next, Retry and the map.</summary>
    public static void BuildEndless(Transform hud, canvasManager cm)
    {
        cm.EndlessWinPanelParent = Parent(hud, "EndlessWinPanelParent", cm);
        var panel = Card<Endless.EndlessWinPanel>(cm.EndlessWinPanelParent.Transform, "EndlessWinPanel", PlainHeight, out var card);
        Ui.Label(card, "Title", Strings.Get("win.title"), 110, Anchor.Top, new Vector2(0, -70), new Vector2(780, 140), color: LevelScene.HudText);
        Ui.Label(card, "Subtitle", Strings.Get("win.endlessSolved"), 58, Anchor.Top, new Vector2(0, -210), new Vector2(780, 80), color: LevelScene.HudDim);
        Ui.Image(card, "Stars", Pictures.Icon(Icon.Star), Anchor.Center, new Vector2(0, -35), new Vector2(200, 200), Primary);
        var next = TextButton(card, "Next", Strings.Get("win.next"), Anchor.Bottom, new Vector2(130, 70), new Vector2(400, 150), Primary, Ink, () => panel.playButton(), Key.Enter);
        panel.playB = next.GameObject;
        Ui.Button(card, "Retry", Pictures.RoundButton, Pictures.Icon(Icon.Retry), Anchor.Bottom, new Vector2(-210, 70), new Vector2(150, 150), () => panel.Retry(), Secondary, LevelScene.HudText, Key.R);
        Ui.Button(card, "Map", Pictures.RoundButton, Pictures.Icon(Icon.Map), Anchor.Bottom, new Vector2(-380, 70), new Vector2(150, 150), () => panel.GoToMAP(), Secondary, LevelScene.HudText, Key.Escape);
    }

    /// <summary>
    /// Re-anchors the card's contents at the same places as fractions of its height, so a card that
    /// grows to cover a tall board spreads them evenly instead of opening one empty band.
    /// </summary>
    static void SpreadWithHeight(Transform card, float height)
    {
        for (int i = 0; i < card.ChildCount; i++)
        {
            var r = card.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (r == null || r.AnchorMin.Y != r.AnchorMax.Y) continue;
            float pivotY = r.AnchorMin.Y * height + r.AnchoredPosition.Y;
            float f = pivotY / height;
            r.AnchorMin = new Vector2(r.AnchorMin.X, f);
            r.AnchorMax = new Vector2(r.AnchorMax.X, f);
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, 0);
        }
    }

    /// <summary>
    /// A panel's parent, placed behind the HUD's bottom buttons: they stay over the dim sheet and take
    /// the pointer when a panel turns one of them on (retry).
    /// </summary>
    static GameObject Parent(Transform hud, string name, canvasManager cm)
    {
        var p = Ui.Panel(hud, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        if (cm.menuButton != null) p.Transform.SetSiblingIndex(cm.menuButton.Transform.GetSiblingIndex());
        p.SetActive(false);
        return p;
    }

    static T Card<T>(Transform parent, string name, float height, out Transform card) where T : WinPanelBase, new()
    {
        var root = Ui.Panel(parent, name, Anchor.Center, SeenAt - new Vector2(0, WinPanelBase.Travel), new Vector2(940, height));
        var group = root.AddComponent<CanvasGroup>();
        // A tall dim sheet behind the card catches presses meant for the board while the panel is up.
        Ui.Image(root.Transform, "Dim", null, Anchor.Center, Vector2.Zero, new Vector2(4000, 6000), new Color(0.02f, 0.01f, 0.08f, 0.55f), catchesPointer: true);
        var img = Ui.Image(root.Transform, "Card", Pictures.Card, Anchor.Stretch, Vector2.Zero, Vector2.Zero, CardColor, catchesPointer: true);
        var panel = root.AddComponent<T>();
        panel.canvasGroup = group;
        card = img.Transform;
        return panel;
    }

    static void Buttons(WinPanelBase panel, Transform card, bool withMap)
    {
        var next = TextButton(card, "Next", Strings.Get("win.next"), Anchor.Bottom, new Vector2(withMap ? 130 : 0, 70), new Vector2(480, 150), Primary, Ink, () => panel.playButton(), Key.Enter);
        panel.playB = next.GameObject;
        if (withMap)
            Ui.Button(card, "Map", Pictures.RoundButton, Pictures.Icon(Icon.Map), Anchor.Bottom, new Vector2(-270, 70), new Vector2(150, 150), () => panel.GoToMAP(), Secondary, LevelScene.HudText, Key.Escape);
    }

    static void MapOnly(WinPanelBase panel, Transform card)
    {
        var map = TextButton(card, "Map", Strings.Get("win.map"), Anchor.Bottom, new Vector2(0, 70), new Vector2(480, 150), Primary, Ink, () => panel.GoToMAP(), Key.Enter);
        map.AltShortcut = Key.Escape;
        panel.playB = map.GameObject;
    }

    static Button TextButton(Transform parent, string name, string text, Anchor anchor, Vector2 pos, Vector2 size, Color color, Color textColor, Action onClick, Key key = Key.None)
    {
        var b = Ui.Button(parent, name, Pictures.Button, null, anchor, pos, size, onClick, color, shortcut: key);
        var label = Ui.Label(b.Transform, "Label", text, size.Y * 0.42f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color: textColor);
        label.Shadow = false;
        return b;
    }

    static void ProgressRow(ProgressPanel panel, Transform card, Vector2 at)
    {
        var row = Ui.Panel(card, "Progress", Anchor.Center, at, new Vector2(820, 220)).Transform;
        panel.prevImage = Ui.Image(row, "Galaxy", null, Anchor.Left, new Vector2(0, 20), new Vector2(150, 150));
        panel.giftImage = Ui.Image(row, "Gift", Pictures.Gift, Anchor.Right, new Vector2(0, 20), new Vector2(150, 150));
        panel.nextImage = Ui.Image(row, "NextGalaxy", null, Anchor.Right, new Vector2(0, 20), new Vector2(150, 150));
        var track = Ui.Image(row, "Track", Pictures.Button, Anchor.Center, new Vector2(0, 20), new Vector2(460, 56), new Color(0, 0, 0, 0.45f));
        var fill = Ui.Image(track.Transform, "Fill", Pictures.Button, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Primary);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.WholeNumbers = false;
        panel.BGSlider = slider;
        panel.percentText = Ui.Label(row, "Percent", "0%", 64, Anchor.Center, new Vector2(0, -70), new Vector2(620, 90), color: LevelScene.HudText);
    }
}
