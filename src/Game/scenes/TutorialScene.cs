using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Board;
using Starline.Game.Effects;
using Starline.Game.Tutorial;
using Overlay = Starline.Game.Tutorial.Tutorial;

namespace Starline.Game.Scenes;

/// <summary>
/// The tutorial: the two guided boards one after the other, each with a card that says what to do and
/// a hand that shows the way, then a closing card that leads to the game. Each step's board lives in
/// the object its overlay switches on and off, so only the board being played is shown and picked;
/// the close button leaves for the map at any time.
/// </summary>
public static class TutorialScene
{
    static readonly Color Ink = Color.FromHex("#F4F1FF"), InkDim = Color.FromHex("#C9C3F0");
    static readonly Color Primary = Color.FromHex("#FFB547"), PrimaryInk = Color.FromHex("#2A1E00");
    static readonly Color CardColor = Color.FromHex("#1C1646E0"), Secondary = Color.FromHex("#3A2F7ACC");

    /// <summary>The keys of what each guided board's card says.</summary>
    static readonly (string Title, string Text)[] Steps =
    {
        ("tutorial.drawOneLine", "tutorial.drawOneLine.text"),
        ("tutorial.splitCells", "tutorial.splitCells.text"),
    };

    public static void Build() => Build(GameContent.Current);

    public static void Build(GameContent content)
    {
        if (AudioManager.instance == null || AudioManager.instance.IsDestroyed) AudioManager.Create(content.Sounds, music: true);
        var boards = content.TutorialBoards;
        var look = content.Look;

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // One zoom that fits every guided board, so the screen does not jump between steps.
        cam.OrthographicSize = boards.Count > 0 ? boards.Max(b => b.Camera) : 5f;
        cam.BackgroundColor = Color.FromHex("#0B0820");
        // The boards sit a little below the middle, clear of the card above them.
        cam.Transform.Position = new Vector3(0, 0.45f, cam.Transform.Position.Z);

        var back = Ui.Canvas("Background", sortingOrder: -10);
        Ui.Image(back.Transform, "Sky", GameContent.Current.Sky(0), Anchor.Stretch, Vector2.Zero, Vector2.Zero);

        var mark = LevelScene.PointerMarker(look, cam);

        var ctrl = new GameObject("TutController").AddComponent<TutController>();
        ctrl.LinePrefab = BoardBuilder.SegmentTemplate(look);
        ctrl.Mark = mark;
        Input.BoardCursor.Create(ctrl);

        var overlays = Ui.Canvas("Overlays", sortingOrder: 10).Transform;
        var hint = BoardBuilder.HintTemplate(look);
        var managers = new List<GridManager?>();
        var fingers = new List<GameObject>();
        var tutorials = new List<Overlay>();
        for (int i = 0; i < boards.Count; i++)
        {
            var (holder, mgr, finger, glow) = Step(boards[i], look, hint, i, content.DefaultFaces);
            managers.Add(mgr);
            fingers.Add(finger);
            var (title, text) = i < Steps.Length ? (Strings.Get(Steps[i].Title), Strings.Get(Steps[i].Text)) : (boards[i].Name, "");
            tutorials.Add(BoardCard(overlays, i, boards.Count, title, text, holder, glow));
        }
        tutorials.Add(ClosingCard(overlays, ctrl));
        // Only the first step is up when the scene opens; the later ones (and their boards) are
        // switched on as the player reaches them, so the board being played is the last one registered.
        for (int i = 1; i < tutorials.Count; i++) tutorials[i].GameObject.SetActive(false);
        ctrl.gridManagers = managers.ToArray();
        ctrl.tutfinger = fingers.ToArray();
        ctrl.tutorials = tutorials.ToArray();

        var hud = Ui.Canvas("HUD", sortingOrder: 20).Transform;
        Ui.Button(hud, "Close", Pictures.RoundButton, Pictures.Icon(Icon.Close), Anchor.TopLeft, new Vector2(50, -55), new Vector2(150, 150),
            () => Leave(ctrl, Scenes.Map), LevelScene.ButtonColor, shortcut: Key.Escape);

        Transitions.AddTo();
    }

    static void Leave(TutController ctrl, int scene)
    {
        AudioManager.instance?.PlaySound("SB2");
        ctrl.LoadThisLEvel(scene);
    }

    /// <summary>
    /// One guided board in its own holder: the board, a soft light behind it, a glow around each face,
    /// and the hand that glides along the recorded solution. The light and glows fade with the card.
    /// </summary>
    static (GameObject Holder, GridManager Manager, GameObject Finger, SpriteRenderer[] Glow) Step(BoardData data, BoardLook look, Template hint, int index, IReadOnlyList<Sprite> faces)
    {
        var holder = new GameObject("Step " + (index + 1));
        holder.SetActive(index == 0);
        var board = GameObject.Instantiate(BoardBuilder.BoardTemplate(data, look, hint, tutorial: true, name: "Tutorial " + (index + 1)), holder.Transform);
        var mgr = board.GetComponent<GridManager>()!;

        // Start cells carry the first levels' faces, handed out in the order a level hands them out.
        int handed = 0;
        foreach (var cell in mgr.allGrids)
            if (cell.canStart && faces.Count > 0) cell.tutorialFace = faces[++handed % faces.Count];

        var glow = new List<SpriteRenderer>();
        var (minX, minY, maxX, maxY) = data.Bounds;
        var light = new GameObject("Light", holder.Transform).AddComponent<SpriteRenderer>();
        light.Sprite = look.Marker;
        light.Size = new Vector2((maxX - minX + 3.5f) * BoardBuilder.Spacing, (maxY - minY + 3.5f) * BoardBuilder.Spacing);
        light.Color = new Color(0.75f, 0.72f, 1f, 0.28f);
        light.SortingOrder = BoardBuilder.TileOrder - 2;
        glow.Add(light);
        foreach (var cell in mgr.allGrids)
        {
            if (!cell.canStart) continue;
            var halo = new GameObject("Glow", cell.Transform).AddComponent<SpriteRenderer>();
            halo.Sprite = look.Marker;
            halo.Size = new Vector2(1.9f, 1.9f) * BoardBuilder.Spacing;
            halo.Color = cell.CellColor.WithAlpha(0.7f);
            halo.SortingOrder = BoardBuilder.TileOrder - 1;
            glow.Add(halo);
        }

        var path = new List<Transform>();
        foreach (var (x, y) in data.Solution)
        {
            int j = data.IndexAt(x, y);
            if (j >= 0) path.Add(mgr.allGrids[j].Transform);
        }
        var fingerObj = new GameObject("Finger", holder.Transform);
        var ring = new GameObject("Ring", fingerObj.Transform).AddComponent<SpriteRenderer>();
        ring.Sprite = TutorialArt.PressRing;
        ring.Size = new Vector2(0.9f, 0.9f);
        ring.SortingOrder = BoardBuilder.ArrowOrder + 1;
        var hand = new GameObject("Hand", fingerObj.Transform).AddComponent<SpriteRenderer>();
        hand.Sprite = TutorialArt.Hand;
        hand.SortingOrder = BoardBuilder.ArrowOrder + 2;
        var tip = TutorialArt.TipOffset;
        hand.Transform.LocalPosition = new Vector3(-tip.X, -tip.Y, 0);
        var finger = fingerObj.AddComponent<TutorialFinger>();
        finger.path = path.ToArray();
        finger.hand = hand;
        finger.ring = ring;
        return (holder, mgr, fingerObj, glow.ToArray());
    }

    static Overlay NewOverlay(Transform parent, string name, GameObject? tut, SpriteRenderer[] sprites)
    {
        var root = Ui.Panel(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var overlay = root.AddComponent<Overlay>();
        overlay.canvasGroup = group;
        overlay.Tut = tut;
        overlay.spriteRenderers = sprites;
        return overlay;
    }

    /// <summary>A board's card at the top of the screen: which step, what to do.</summary>
    static Overlay BoardCard(Transform parent, int index, int count, string title, string text, GameObject holder, SpriteRenderer[] glow)
    {
        var overlay = NewOverlay(parent, "Overlay " + (index + 1), holder, glow);
        var card = Ui.Image(overlay.Transform, "Card", Pictures.Card, Anchor.Top, new Vector2(0, -205), new Vector2(960, 410), CardColor);
        Ui.Label(card.Transform, "Step", Strings.Format("tutorial.step", "step", index + 1, "count", count), 44, Anchor.Top, new Vector2(0, -40), new Vector2(860, 60), color: InkDim);
        Ui.Label(card.Transform, "Title", title, 76, Anchor.Top, new Vector2(0, -100), new Vector2(860, 100), color: Primary);
        Ui.Label(card.Transform, "Text", text, 48, Anchor.Top, new Vector2(0, -205), new Vector2(880, 190), color: Ink);
        return overlay;
    }

    /// <summary>The closing card: well done, and the buttons that leave (they come on with the card).</summary>
    static Overlay ClosingCard(Transform parent, TutController ctrl)
    {
        var overlay = NewOverlay(parent, "Overlay done", null, Array.Empty<SpriteRenderer>());
        var card = Ui.Image(overlay.Transform, "Card", Pictures.Card, Anchor.Center, new Vector2(0, 40), new Vector2(900, 900), CardColor, catchesPointer: true);
        Ui.Image(card.Transform, "Star", Pictures.Icon(Icon.Star), Anchor.Top, new Vector2(0, -70), new Vector2(190, 190), Color.FromHex("#FFD27A"));
        Ui.Label(card.Transform, "Title", Strings.Get("tutorial.gotIt"), 88, Anchor.Top, new Vector2(0, -290), new Vector2(820, 110), color: Primary);
        Ui.Label(card.Transform, "Text", Strings.Get("tutorial.gotIt.text"), 50, Anchor.Top, new Vector2(0, -420), new Vector2(820, 150), color: Ink);
        var buttons = Ui.Panel(card.Transform, "Buttons", Anchor.Bottom, new Vector2(0, 70), new Vector2(820, 260));
        MapScene.TextButton(buttons.Transform, "Play", Strings.Get("tutorial.play"), Anchor.Top, new Vector2(0, 0), new Vector2(480, 140), Primary, PrimaryInk,
            () => Leave(ctrl, Scenes.Level), Key.Enter);
        MapScene.TextButton(buttons.Transform, "Map", Strings.Get("tutorial.map"), Anchor.Bottom, new Vector2(0, 0), new Vector2(320, 100), Secondary, Ink,
            () => Leave(ctrl, Scenes.Map));
        overlay.Tut = buttons;
        return overlay;
    }
}
