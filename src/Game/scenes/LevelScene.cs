using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Board;
using Starline.Game.Effects;
using Starline.Game.Map;
using Starline.Game.Progression;
using GameInput = Starline.Game.Input.ControllerInput;

namespace Starline.Game.Scenes;

/// <summary>
/// The level scene: the board on the night sky, the drawing controller with its marker, the level
/// loader, and the HUD (level label, planet name, sound toggle, how-to-play, menu, retry and hint).
/// </summary>
public static class LevelScene
{
    public static readonly Color HudText = Color.FromHex("#F4F1FF");
    public static readonly Color HudDim = Color.FromHex("#B9B3E6");
    public static readonly Color ButtonColor = Color.FromHex("#3A2F7ACC");
    /// <summary>
    /// The win cards' own buttons, opaque: also the HUD's retry while a card is up, so over the card's dim
    /// it reads as one of the card's choices, not as greyed like the buttons beside it.
    /// </summary>
    public static readonly Color PanelButtonColor = Color.FromHex("#5A4FB0");

    /// <summary>The level scene; it plays a shared board instead when one is waiting (<see cref="SharedBoard"/>).</summary>
    public static void Build() => Build(GameContent.Current, played: SharedBoard.Take());

    /// <summary>The daily event's scene: the same screen playing the event board the event button chose.</summary>
    public static void BuildEvent() => Build(GameContent.Current, eventMode: true);

    /// <summary>The marker under the pointer: hidden (scale 0) until a line is held, then grown by the controller.</summary>
    public static SpriteRenderer PointerMarker(BoardLook look, Camera cam)
    {
        var markObj = new GameObject("Marker");
        var mark = markObj.AddComponent<SpriteRenderer>();
        mark.Sprite = look.Marker;
        mark.Size = new Vector2(0.22f, 0.22f);
        mark.SortingOrder = BoardBuilder.MarkerOrder;
        markObj.Transform.LocalScale = Vector3.Zero;
        markObj.AddComponent<followMouse>().camera = cam;
        return mark;
    }

    static Template[] BoardTemplates(IReadOnlyList<BoardData> boards, BoardLook look, Template hint, string what)
    {
        var list = new Template[boards.Count];
        for (int i = 0; i < list.Length; i++)
        {
            int index = i;
            string name = $"{what} {i + 1}";
            list[i] = new Template(name, () => BoardBuilder.BuildBoard(boards[index], look, hint, false, name));
        }
        return list;
    }

    public static void Build(GameContent content, bool eventMode = false, BoardData? played = null, bool endless = false)
    {
        // The sound player outlives the scene: made by the first scene that needs it.
        if (AudioManager.instance == null || AudioManager.instance.IsDestroyed) AudioManager.Create(content.Sounds, music: true);
        MapScene.Backgrounds(content.Galaxies.NamesFor(content.Levels.Count), content);

        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = content.Levels.Count > 0 ? content.LevelCamera(0) : 5f;
        cam.BackgroundColor = Color.FromHex("#0B0820");

        var look = content.Look;
        var hint = BoardBuilder.HintTemplate(look);

        // The world: marker under the pointer, win particles.
        var mark = PointerMarker(look, cam);

        var fx = new GameObject("WinParticles").AddComponent<ParticleSystem>();
        fx.Sprite = look.Particle;
        fx.Burst = 120;
        fx.Rate = 60;
        fx.SpeedMin = 3; fx.SpeedMax = 9;
        fx.SizeMin = 0.12f; fx.SizeMax = 0.32f;
        fx.StartColor = Color.FromHex("#FFE27A");
        fx.StartColor2 = Color.FromHex("#8FD3FF");
        fx.GameObject.AddComponent<CopyStartColor>();

        // Background behind the world: the first galaxy's sky until the game manager picks the level's
        // (the event keeps it). The background manager made just above is not registered yet while
        // the scene is being built, so a scene opened first has no manager to ask.
        var back = Ui.Canvas("Background", sortingOrder: -10);
        var bgImage = Ui.Image(back.Transform, "Sky", BGManager.instance?.spritesBG.FirstOrDefault() ?? GameContent.Current.Sky(0), Anchor.Stretch, Vector2.Zero, Vector2.Zero);

        // HUD over the world.
        var hud = Ui.Canvas("HUD", sortingOrder: 10);
        var levelText = Ui.Label(hud.Transform, "LevelLabel", eventMode ? Strings.Get("level.dailyEvent") : Strings.Format("level.number", "level", 1), eventMode ? 80 : 96, Anchor.Top, new Vector2(0, -70), new Vector2(640, 120), color: HudText);
        var planetName = Ui.Label(hud.Transform, "PlanetName", "", 50, Anchor.Top, new Vector2(0, -190), new Vector2(700, 70), color: HudDim);

        // Start order matters: the catalogue loads before the loader's first rebuild of the face list,
        // and the loader reads the level before the game manager picks that level's galaxy background.
        content.Emoji.CreateComponents();
        var loaderObj = new GameObject("LevelLoader");
        var loader = loaderObj.AddComponent<LevelLoader>();
        // Each board is read when its level is first built.
        loader.alLevels = BoardTemplates(content.Levels, look, hint, "Level");
        loader.EventLevels = BoardTemplates(content.Events, look, hint, "Event");
        loader.Event = eventMode;
        var zoom = loaderObj.AddComponent<cameraZoomManager>();
        // Indexed by the level number itself; entry 0 is not used in normal play.
        // Entry 0 repeats level 1's size; each size is read when that level is first shown.
        zoom.zoomSize = content.Levels.Count == 0 ? Array.Empty<float>()
            : new SizeTable(content.Levels.Count + 1, n => content.LevelCamera(Math.Max(n, 1) - 1));
        zoom.eventZoomSize = new SizeTable(content.Events.Count, content.EventCamera);
        loader.particleEffect = fx;
        loader.levelText = levelText;
        loader.camera = cam;

        var gmObj = new GameObject("GameManager");
        var gm = gmObj.AddComponent<gameManager>();
        gm.spriteRendererBG = bgImage;
        gm.Event = eventMode;
        gm.allEmoji.AddRange(content.DefaultFaces);
        gm.allCompareEmoji.AddRange(content.Emoji.ComparePairs());

        var soundButton = Ui.Button(hud.Transform, "SoundToggle", Pictures.RoundButton, null, Anchor.TopRight, new Vector2(-50, -55), new Vector2(150, 150),
            () => gm.toggleSound(), ButtonColor, shortcut: Key.M);
        gm.soundOn = Ui.Image(soundButton.Transform, "SoundOn", Pictures.Icon(Icon.SoundOn), Anchor.Center, Vector2.Zero, new Vector2(92, 92), HudText).GameObject;
        gm.soundOff = Ui.Image(soundButton.Transform, "SoundOff", Pictures.Icon(Icon.SoundOff), Anchor.Center, Vector2.Zero, new Vector2(92, 92), HudText).GameObject;

        var howTo = Ui.Button(hud.Transform, "HowToPlay", Pictures.RoundButton, Pictures.Icon(Icon.HowToPlay), Anchor.TopLeft, new Vector2(50, -55), new Vector2(150, 150),
            () => gm.LoadthisSccene(Scenes.HowToPlay), ButtonColor);
        gm.howToPlayButton = howTo.GameObject;

        var ctrlObj = new GameObject("ControllerInput");
        var ctrl = ctrlObj.AddComponent<GameInput>();
        ctrl.LinePrefab = BoardBuilder.SegmentTemplate(look);
        ctrl.Mark = mark;
        Input.BoardCursor.Create(ctrl);

        var cmObj = new GameObject("CanvasManager");
        var cm = cmObj.AddComponent<canvasManager>();
        cm.Event = eventMode;
        cm.planetName = planetName;
        cm.menuButton = Ui.Button(hud.Transform, "Menu", Pictures.RoundButton, Pictures.Icon(Icon.Menu), Anchor.Bottom, new Vector2(-360, 90), new Vector2(170, 170),
            () => gm.LoadthisSccene(Scenes.Map), ButtonColor, shortcut: Key.Escape);
        cm.retryButton = Ui.Button(hud.Transform, "Retry", Pictures.RoundButton, Pictures.Icon(Icon.Retry), Anchor.Bottom, new Vector2(0, 90), new Vector2(170, 170),
            () => ctrl.RestartGame(), ButtonColor, shortcut: Key.R);
        // Undo and redo (also Ctrl+Z, Ctrl+Y), smaller, on either side of retry.
        cm.undoButton = Ui.Button(hud.Transform, "Undo", Pictures.RoundButton, Pictures.Icon(Icon.Undo), Anchor.Bottom, new Vector2(-175, 110), new Vector2(130, 130), () => ctrl.Undo(), ButtonColor);
        cm.redoButton = Ui.Button(hud.Transform, "Redo", Pictures.RoundButton, Pictures.Icon(Icon.Redo), Anchor.Bottom, new Vector2(175, 110), new Vector2(130, 130), () => ctrl.Redo(), ButtonColor);
        cm.hintButton = Ui.Button(hud.Transform, "Hint", Pictures.RoundButton, Pictures.Icon(Icon.Hint), Anchor.Bottom, new Vector2(360, 90), new Vector2(170, 170),
            () => cm.showHint(), ButtonColor, shortcut: Key.H);
        var badge = Ui.Image(cm.hintButton.Transform, "Badge", HintBadge.Sprite, Anchor.TopRight, new Vector2(22, 22), new Vector2(HintBadge.Height, HintBadge.Height), Color.FromHex("#FF5C8A"));
        cm.hintCountText = Ui.Label(badge.Transform, "Count", "3", HintBadge.FontSize, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color: Color.white);
        var reason = Ui.Label(hud.Transform, "HintReason", "", 44, Anchor.Bottom, new Vector2(0, 228), new Vector2(1000, 64), color: HudText);
        reason.GameObject.AddComponent<Board.HintReasonLabel>().text = reason;
        var fit = badge.GameObject.AddComponent<HintBadge>();
        fit.count = cm.hintCountText;
        fit.badge = badge.Rect;

        if (played != null) SharedBoard.Apply(played, loader, cm, gm, levelText, cam, BoardBuilder.BoardTemplate(played, look, hint, name: SharedBoard.Label));
        if (endless) EndlessScene.AddTo(hud.Transform, loader, cm, gm, levelText, planetName, cam, look, hint);

        var calendar = eventMode ? CalendarPanel.BuildButton(hud.Transform, planetName, content.Events.Count, cm) : null;
        WinPanels.Build(hud.Transform, cm);
        if (calendar != null) CalendarPanel.Build(hud.Transform, calendar, cm);
        Transitions.AddTo();
    }
}
