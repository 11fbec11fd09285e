using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Map;

namespace Starline.Game.Scenes;

/// <summary>The map scene's card of a finished journey, its button, and the line that says what opens a locked node.</summary>
public static partial class MapScene
{
    static readonly Color Secondary = Color.FromHex("#5A4FB0");

    /// <summary>
    /// The card of a finished journey: the levels won, the emoji collected, and what to play next: the
    /// endless boards (Enter) or any level again (Esc, back to the map).
    /// </summary>
    static JourneyCard JourneyCard(Transform main, GameContent content, int levels)
    {
        // A dim sheet over the whole map takes the presses meant for the nodes behind while the card is up.
        var sheet = Ui.Image(main, "JourneyCard", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.01f, 0.08f, 0.55f), catchesPointer: true);
        var card = sheet.GameObject.AddComponent<JourneyCard>();
        var root = Ui.Image(sheet.Transform, "Card", Pictures.Card, Anchor.Center, new Vector2(0, 40), new Vector2(900, 1120), Color.FromHex("#221B4DF5"), catchesPointer: true);
        card.card = root.Transform;
        Ui.Image(root.Transform, "Star", Pictures.Icon(Icon.Star), Anchor.Top, new Vector2(0, -60), new Vector2(190, 190), Gold);
        Ui.Label(root.Transform, "Title", Strings.Get("journey.title"), 86, Anchor.Top, new Vector2(0, -270), new Vector2(820, 120), color: Ink);
        card.levelsText = Ui.Label(root.Transform, "Levels", "", 56, Anchor.Top, new Vector2(0, -390), new Vector2(820, 80), color: Primary);
        card.emojiText = Ui.Label(root.Transform, "Emoji", "", 48, Anchor.Top, new Vector2(0, -470), new Vector2(820, 70), color: Ink);
        Ui.Label(root.Transform, "Next", Strings.Get("journey.next"), 44, Anchor.Top, new Vector2(0, -570), new Vector2(820, 64), color: InkDim);
        card.note = Ui.Label(root.Transform, "Note", "", 38, Anchor.Bottom, new Vector2(0, 420), new Vector2(820, 56), color: InkDim);
        card.note.GameObject.SetActive(false);
        TextButton(root.Transform, "Endless", Strings.Get("journey.endless"), Anchor.Bottom, new Vector2(0, 240), new Vector2(560, 150), Primary, PrimaryInk, card.PlayEndless, Key.Enter);
        TextButton(root.Transform, "AnyLevel", Strings.Get("journey.anyLevel"), Anchor.Bottom, new Vector2(0, 70), new Vector2(560, 140), Secondary, Ink, card.Close, Key.Escape);
        card.levels = levels;
        card.emoji = () => EmojiCollected(content);
        sheet.GameObject.SetActive(false);
        return card;
    }

    /// <summary>The map's button that opens the card again; shown once every level is won.</summary>
    static Button JourneyButton(Transform screen, JourneyCard card, UIManager ui) =>
        Ui.Button(screen, "JourneyButton", Pictures.RoundButton, Pictures.Icon(Icon.Star), Anchor.TopLeft, new Vector2(40, -470), new Vector2(150, 150),
            () => { if (!Blocked(ui)) card.Open(); }, Accent, Gold);

    /// <summary>
    /// A short line just below the header, between the menu button and the daily card, shown for a
    /// moment: the middle of the map, where the player's level stands, stays clear.
    /// </summary>
    static MapToast Toast(Transform screen)
    {
        var root = Ui.Image(screen, "Toast", Pictures.Card, Anchor.Top, new Vector2(0, -300), new Vector2(540, 110), CardColor);
        var toast = root.GameObject.AddComponent<MapToast>();
        toast.group = root.GameObject.AddComponent<CanvasGroup>();
        toast.label = Ui.Label(root.Transform, "Text", "", 44, Anchor.Stretch, new Vector2(0, 4), Vector2.Zero, color: Ink);
        root.GameObject.SetActive(false);
        return toast;
    }
}
