using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Board;
using Starline.Game.Endless;
using Starline.Game.Progression;

namespace Starline.Game.Scenes;

/// <summary>
/// The endless scene: the level scene's board, drawing controller, HUD and win flow, playing boards
/// made on demand instead of levels. On top: the picker of size and grade, the "making a board" card,
/// the board's code with its Copy button, a New button that opens the picker again, and the endless
/// win panel (Next, Retry, map).
/// </summary>
public static class EndlessScene
{
    static readonly Color Ink = Color.FromHex("#F4F1FF"), InkDim = Color.FromHex("#B9B3E6");
    static readonly Color Primary = Color.FromHex("#FFB547"), PrimaryInk = Color.FromHex("#2A1E00");
    static readonly Color Step = Color.FromHex("#3A2F7A"), CardColor = Color.FromHex("#221B4DF8");
    const float RowWidth = 820, RowHeight = 150, Top = -230, Pitch = 185;

    public static void Build() => LevelScene.Build(GameContent.Current, endless: true);

    /// <summary>Turns the level scene being built into the endless scene.</summary>
    public static void AddTo(Transform hud, LevelLoader loader, canvasManager cm, gameManager gm, Text title, Text subtitle, Camera cam, BoardLook look, Template hint)
    {
        // The loader keeps the board on screen but picks none itself; the event flags keep the level
        // reports, the galaxy's sky and the level numbers out.
        loader.test = true;
        loader.Event = true;
        loader.alLevels = Array.Empty<Template>();
        cm.Endless = true;
        cm.Event = true;
        gm.Event = true;
        gm.howToPlayButton?.SetActive(false);
        title.Value = Strings.Get("endless.hud");
        title.FontSize = 80;
        subtitle.Value = "";

        var playObj = new GameObject("EndlessPlay");
        var play = playObj.AddComponent<EndlessPlay>();
        play.look = look;
        play.hint = hint;
        play.cam = cam;
        play.sizeLabel = title;

        // The code under the title, with its Copy button.
        subtitle.GameObject.SetActive(false);
        var codeRow = Ui.Panel(hud, "Code", Anchor.Top, new Vector2(0, -180), new Vector2(860, 90)).Transform;
        play.codeText = Ui.Label(codeRow, "CodeText", "", 34, Anchor.Left, new Vector2(0, 0), new Vector2(620, 80), TextAnchor.MiddleLeft, InkDim);
        play.codeText.Shadow = false;
        play.copyButton = MapScene.TextButton(codeRow, "Copy", Strings.Get("endless.copy"), Anchor.Right, Vector2.Zero, new Vector2(220, 86), LevelScene.ButtonColor, Ink, () => play.Copy(), Key.C);
        play.copyLabel = play.copyButton.GetComponentInChildren<Text>()!;
        play.codeRow = codeRow.GameObject;
        codeRow.GameObject.SetActive(false);

        MapScene.TextButton(hud, "NewBoard", Strings.Get("endless.new"), Anchor.TopLeft, new Vector2(50, -60), new Vector2(220, 130), LevelScene.ButtonColor, Ink, () => play.OpenPicker(), Key.N);

        play.making = MakingCard(hud, out play.makingText);
        play.picker = Picker(hud, play);
        WinPanels.BuildEndless(hud, cm);
    }

    static GameObject MakingCard(Transform hud, out Text text)
    {
        var card = Ui.Image(hud, "Making", Pictures.Card, Anchor.Center, new Vector2(0, 0), new Vector2(760, 240), CardColor, catchesPointer: true);
        text = Ui.Label(card.Transform, "Text", Strings.Get("endless.making"), 64, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color: Ink);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    static EndlessPicker Picker(Transform hud, EndlessPlay play)
    {
        var root = Ui.Image(hud, "Picker", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.FromHex("#0B0A24B0"), catchesPointer: true).GameObject;
        var card = Ui.Image(root.Transform, "Card", Pictures.Card, Anchor.Center, new Vector2(0, 40), new Vector2(940, 1180), CardColor, catchesPointer: true).Transform;
        Ui.Label(card, "Title", Strings.Get("endless.title"), 96, Anchor.Top, new Vector2(0, -50), new Vector2(820, 130), color: Ink);
        var picker = root.AddComponent<EndlessPicker>();
        picker.play = play;
        picker.rows = new RectTransform[4];
        picker.focusRing = Ui.Image(card, "Focus", FocusArt.Frame, Anchor.Top, Vector2.Zero, new Vector2(RowWidth, RowHeight), Primary).Rect;
        picker.widthValue = Stepper(card, picker, EndlessPicker.Row.Width, Strings.Get("endless.width"));
        picker.heightValue = Stepper(card, picker, EndlessPicker.Row.Height, Strings.Get("endless.height"));
        picker.gradeValue = Stepper(card, picker, EndlessPicker.Row.Grade, Strings.Get("endless.difficulty"));
        var playRow = Row(card, picker, EndlessPicker.Row.Play, extra: 40);
        MapScene.TextButton(playRow, "Play", Strings.Get("endless.play"), Anchor.Center, Vector2.Zero, new Vector2(480, 140), Primary, PrimaryInk, () => picker.Play());
        Ui.Button(card, "Map", Pictures.RoundButton, Pictures.Icon(Icon.Map), Anchor.BottomLeft, new Vector2(50, 50), new Vector2(140, 140),
            () => gameManager.instance?.LoadthisSccene(Scenes.Map), Step, Ink, Key.Escape);
        root.SetActive(false);
        return picker;
    }

    static Transform Row(Transform card, EndlessPicker picker, EndlessPicker.Row row, float extra = 0)
    {
        var r = Ui.Panel(card, "Row " + row, Anchor.Top, new Vector2(0, Top - (int)row * Pitch - extra), new Vector2(RowWidth, RowHeight));
        picker.rows[(int)row] = r.GetComponent<RectTransform>()!;
        return r.Transform;
    }

    /// <summary>A row with its name, and the value between a button down and a button up.</summary>
    static Text Stepper(Transform card, EndlessPicker picker, EndlessPicker.Row row, string name)
    {
        var r = Row(card, picker, row);
        Ui.Label(r, "Label", name, 54, Anchor.Left, new Vector2(30, 0), new Vector2(330, 80), TextAnchor.MiddleLeft, Ink);
        MapScene.TextButton(r, "Down", "<", Anchor.Right, new Vector2(-330, 0), new Vector2(110, 110), Step, Ink, () => picker.Change(row, -1));
        var value = Ui.Label(r, "Value", "", 56, Anchor.Right, new Vector2(-130, 0), new Vector2(200, 90), color: Ink);
        MapScene.TextButton(r, "Up", ">", Anchor.Right, new Vector2(-20, 0), new Vector2(110, 110), Step, Ink, () => picker.Change(row, 1));
        return value;
    }
}
