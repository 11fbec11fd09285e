using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Map;

namespace Starline.Game.Scenes;

/// <summary>
/// The map scene: the galaxy's sky behind a winding road of level nodes in a vertical scroll view,
/// the header with the galaxy's progress slider or name, the bottom bar (emoji shop, map, how to
/// play), the galaxy-unlocked popup, the lock panel and the loading cover of the first launch.
/// </summary>
public static partial class MapScene
{
    /// <summary>What the map is built from: the level count, the galaxies' last levels, the coin levels and the names (one more than the galaxies).</summary>
    public sealed record Setup(int Levels, IReadOnlyList<int> Checkpoints, IReadOnlyList<int> Coins, IReadOnlyList<string> Names)
    {
        /// <summary>
        /// Zero unless the maker of the setup gives it, as in SetupFor; it is passed on unchanged
        /// to the map manager.
        /// </summary>
        public Vector2 Offset { get; init; }
    }

    /// <summary>
    /// The bottom bar shows 250 units above the screen edge (290 high, 40 of them below the edge),
    /// so a road that starts 290 up clears it by 40.
    /// </summary>
    public const float BottomPad = 290f, BarHeight = 220f;
    /// <summary>
    /// The gift mark's centre is 66 right of the node's centre and half its width is 38, so its
    /// right edge is at 104. Road() keeps that distance free, so a larger or further mark also
    /// moves the road to the left.
    /// </summary>
    const float GiftX = 66f, GiftSize = 76f;
    /// <summary>How far a node's parts reach right of its centre: the gift mark's edge.</summary>
    public const float NodeReach = GiftX + GiftSize / 2;
    /// <summary>
    /// These names are both the animator's state names and what the help tab compares the current
    /// state with, so the poses and the tabs must go on using the same constants.
    /// </summary>
    public const string ShopState = "Shop", MapState = "Map";

    static readonly Color Ink = Color.FromHex("#F4F1FF"), InkDim = Color.FromHex("#B9B3E6");
    static readonly Color Gold = Color.FromHex("#FFC94D"), GoldInk = Color.FromHex("#4A3200");
    static readonly Color Accent = Color.FromHex("#7C5CFF"), Primary = Color.FromHex("#FFB547"), PrimaryInk = Color.FromHex("#2A1E00");
    static readonly Color CardColor = Color.FromHex("#1C1646F5"), BarColor = Color.FromHex("#161036F5");

    public static void Build() => Build(GameContent.Current);

    public static void Build(GameContent content) => Build(content, SetupFor(content));

    /// <summary>The shipped map: every level, the galaxies of galaxies.json, coins where an emoji unlocks.</summary>
    public static Setup SetupFor(GameContent content) =>
        new(content.Levels.Count, content.Checkpoints, CoinLevels(content), content.Galaxies.NamesFor(content.Levels.Count));

    /// <summary>Levels whose win unlocks an emoji not collected yet carry the gift mark.</summary>
    static IReadOnlyList<int> CoinLevels(GameContent content)
    {
        var list = new List<int>();
        var entries = content.Emoji.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.UnlockAtLevel > 0 && e.UnlockAtLevel <= content.Levels.Count && !Emoji.DataSaver.Owned(i, e.Buy) && !list.Contains(e.UnlockAtLevel))
                list.Add(e.UnlockAtLevel);
        }
        return list;
    }

    /// <summary>The emoji owned, as the save has them, and the emoji in all.</summary>
    public static (int Owned, int Total) EmojiCollected(GameContent content)
    {
        var entries = content.Emoji.Entries;
        int owned = 0;
        for (int i = 0; i < entries.Count; i++) if (Emoji.DataSaver.Owned(i, entries[i].Buy)) owned++;
        return (owned, entries.Count);
    }

    public static void Build(GameContent content, Setup setup)
    {
        if (AudioManager.instance == null || AudioManager.instance.IsDestroyed) AudioManager.Create(content.Sounds, music: true);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#0B0820");

        int n = setup.Checkpoints.Count;
        var bg = Backgrounds(setup.Names, content);

        // Sky behind everything; the changer that cross-fades it lives with it.
        var back = Ui.Canvas("Background", sortingOrder: -10);
        var backImage = Ui.Image(back.Transform, "BackImage", bg.spritesBG[0], Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var topImage = Ui.Image(back.Transform, "TopImage", bg.spritesBG[0], Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var changer = back.AddComponent<ScrollbarBackGroundChanger>();
        changer.backimage = backImage;
        changer.TopImage = topImage;

        var main = Ui.Canvas("MapCanvas").Transform;
        var uiObj = new GameObject("UIManager");
        var ui = uiObj.AddComponent<UIManager>();

        // The screens side by side; the bottom bar slides them.
        var screens = Ui.Panel(main, "Screens", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var shop = Ui.Panel(screens.Transform, "ShopScreen", Anchor.Stretch, new Vector2(-Canvas.ReferenceWidth, 0), Vector2.Zero);
        BuildShopScreen(shop.Transform, content);
        var mapScreen = Ui.Panel(screens.Transform, "MapScreen", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.MapCG = mapScreen.AddComponent<CanvasGroup>();
        var howTo = Ui.Panel(screens.Transform, "HowToPlayScreen", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.HowToPlayCG = howTo.AddComponent<CanvasGroup>();
        ui.scrollAnimator = ScreenSlider(screens.GetComponent<RectTransform>()!, ui.stateLength);

        // The map: a scroll view over the whole screen, the road rising from the bottom.
        var view = Ui.Image(mapScreen.Transform, "MapView", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0), catchesPointer: true);
        view.GameObject.AddComponent<RectMask>();
        var mapContent = Ui.Panel(view.Transform, "Content", Anchor.Bottom, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight)).GetComponent<RectTransform>()!;
        mapContent.AnchorMin = new Vector2(0, 0); mapContent.AnchorMax = new Vector2(1, 0); mapContent.Pivot = new Vector2(0.5f, 0);
        mapContent.SizeDelta = new Vector2(0, Canvas.ReferenceHeight);
        var start = Ui.Panel(mapContent.Transform, "MapStart", Anchor.Bottom, Vector2.Zero, new Vector2(10, 10)).GetComponent<RectTransform>()!;
        var nav = Ui.Image(mapContent.Transform, "Nav", Pictures.ShopFace(0), Anchor.Bottom, Vector2.Zero, new Vector2(118, 118));
        nav.Rect.Pivot = new Vector2(0.5f, 0);
        nav.PreserveAspect = true;
        nav.GameObject.SetActive(false);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = mapContent;
        scroll.Viewport = view.Rect;
        scroll.WheelStep = 220f;
        var scrollbar = Scrollbar(mapScreen.Transform);
        scroll.VerticalScrollbar = scrollbar;
        var culling = view.GameObject.AddComponent<MapCulling>();
        culling.content = mapContent;

        changer.scrollbar = scrollbar;
        changer.scrollView = scroll;
        for (int i = 0; i < Math.Max(1, n); i++) changer.targetItems.Add(new TargetItem { thisSprite = BGManager.At(bg.spritesBG, i) });
        changer.targetItems[0].item = start;

        Header(mapScreen.Transform, changer, out var slider, out var galaxyIcon, out var nextIcon, out var percent);
        // The daily event's button goes here.
        BuildEventButton(Ui.Panel(mapScreen.Transform, "EventSlot", Anchor.TopRight, new Vector2(-EventSlotRight, -300), new Vector2(EventSlotWidth, 220)).Transform);

        // How to play, in place of the map; its button leads back to the map tab.
        Transform? mapTab = null;
        // Built when first shown: most starts never open it.
        ui.BuildHowToPlay = () => HowToPlayScene.BuildPages(howTo.Transform, Strings.Get("help.gotIt"), () =>
        {
            if (mapTab != null) ui.setBCI(mapTab);
            AudioManager.instance?.PlaySound("SB1");
            ui.backToMap();
        }, bottom: BarHeight + 40);
        howTo.SetActive(false);

        var holders = BottomBar(main, ui);

        var blocker = Ui.Image(main, "Blocker", null, Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0), catchesPointer: true).GameObject;
        var popup = UnlockPopup(main, setup.Names.Count > 1 ? Strings.Galaxy(setup.Names[1]) : "");
        ui.dotLockPanel = LockPanel(main, out ui.details);
        var journey = JourneyCard(main, content, setup.Levels);
        var journeyButton = JourneyButton(mapScreen.Transform, journey, ui);
        var toast = Toast(mapScreen.Transform);
        var settings = SettingsPanel.Build(main);
        var settingsButton = Ui.Button(mapScreen.Transform, "SettingsButton", Pictures.RoundButton, Pictures.Icon(Icon.Menu), Anchor.TopLeft, new Vector2(40, -300), new Vector2(150, 150),
            () => { if (!Blocked(ui)) settings.Open(); }, Accent, Ink);
        ui.Loading = LoadingCover(main, bg.spritesBG[0]);
        Transitions.AddTo();
        // Built again for a new language: the settings stay open where the player was.
        if (Settings.SettingsScreen.TakeReopen()) settings.OpenAgain();

        // The tabs: the second (the map) starts raised.
        void Tab(int j, Action go)
        {
            var b = holders[j].GameObject.GetComponent<Button>()!;
            b.OnClick.AddListener(() => { if (!Blocked(ui)) go(); });
        }
        Tab(0, () => { ui.backToMap(); ui.setBCI(holders[0]); ui.playScrollAnim(ShopState); });
        Tab(1, () => { ui.backToMap(); ui.setBCI(holders[1]); ui.playScrollAnim(MapState); });
        Tab(2, () =>
        {
            ui.setBCI(holders[2]);
            if (ui.scrollAnimator?.CurrentState != MapState) ui.playScrollAnim(MapState);
            else AudioManager.instance?.PlaySound("SB1");
            if (!ui.ShowingHowToPlay) ui.gotoHowToPlay();
        });
        mapTab = holders[1];

        // The map manager comes last: it builds the road and needs everything above.
        var mm = new GameObject("MapManager").AddComponent<MapManager>();
        mm.HowManyLvl = setup.Levels;
        foreach (var c in setup.Checkpoints) mm.checkPoints.Add(new checkPoints(c));
        mm.coinsLevel.AddRange(setup.Coins);
        // Every galaxy node but the last is given the galaxy it opens into; the last opens into the last galaxy.
        int lastGalaxy = Math.Max(0, n - 1);
        mm.nodesPerChunk = GalaxyMath.NodesPerChunk(setup.Levels, n);
        mm.mapPiece = ChunkTemplate(mm.nodesPerChunk, BGManager.At(bg.Icons, lastGalaxy), Strings.Galaxy(setup.Names[Math.Min(lastGalaxy, setup.Names.Count - 1)]));
        mm.road = Road();
        mm.mapContent = mapContent;
        culling.map = mm;
        mm.Vscrollbar = scrollbar;
        mm.mapScrollRect = scroll;
        mm.groundChanger = changer;
        mm.blocker = blocker;
        mm.Nav = nav;
        mm.popUpMapUnlock = popup;
        mm.offset = setup.Offset;
        mm.mapSlider = slider;
        mm.onGalaxyImage = galaxyIcon;
        mm.nextGalaxyImage = nextIcon;
        mm.pertext = percent;
        mm.toast = toast;
        mm.journey = journey;
        mm.journeyButton = journeyButton.GameObject;
        mm.bottomMargin = BottomPad;
        mm.topMargin = 520;

        var keys = new GameObject("MapKeyboard").AddComponent<MapKeyboard>();
        keys.map = mm;
        keys.ui = ui;
        keys.ring = Ui.Image(mapContent.Transform, "FocusRing", Art.FocusArt.Ring, Anchor.Center, Vector2.Zero, new Vector2(250, 250), Primary);
        keys.ring.GameObject.SetActive(false);
        keys.shopTab = holders[0].GameObject.GetComponent<Button>();
        keys.helpTab = holders[2].GameObject.GetComponent<Button>();
        keys.eventButton = mapScreen.Transform.Find("EventSlot")?.GameObject.GetComponentInChildren<Button>();
        keys.calendarButton = mapScreen.Transform.Find("EventSlot")?.Find("PastDays")?.GameObject.GetComponent<Button>();
        keys.settingsButton = settingsButton;
        keys.modals.AddRange(new[] { popup, ui.dotLockPanel, blocker, journey.GameObject });
        if (shop.GetComponent<Emoji.gridEmoji>() is { } shopGrid)
            foreach (var e in shopGrid.allEmojis) if (e.GetComponent<Button>() is { } b) keys.shopTiles.Add(b);
        keys.shopScroll = shop.GetComponentInChildren<ScrollRect>();
        keys.shopFrame = Ui.Image(shop.Transform, "ShopFocus", Art.FocusArt.Frame, Anchor.Center, Vector2.Zero, new Vector2(236, 236), Primary);
        keys.shopFrame.GameObject.SetActive(false);

        var paste = keys.GameObject.AddComponent<PasteCode>();
        paste.keys = keys;
        paste.ui = ui;
    }

    /// <summary>The reveal, the loading cover or a scene change holds the bar still.</summary>
    static bool Blocked(UIManager ui) =>
        MapManager.instance?.blocker?.ActiveSelf == true || ui.Loading?.ActiveSelf == true || AnimCanvas.Instance?.animator?.IsPlaying == true;

    /// <summary>The map scene's background manager: every galaxy's sky, blurred sky, icon (in the galaxy's hue) and name.</summary>
    public static BGManager Backgrounds(IReadOnlyList<string> names, GameContent content)
    {
        var bg = new GameObject("BGManager").AddComponent<BGManager>();
        for (int i = 0; i < names.Count; i++)
        {
            bg.spritesBG.Add(content.Sky(i));
            bg.spritesBGBlur.Add(content.SkyBlur(i));
            bg.Icons.Add(content.GalaxyIcon(i));
            bg.planetNames.Add(Strings.Galaxy(names[i]));
        }
        return bg;
    }

    // Screens.

    /// <summary>Two poses of the screen strip: the shop in view, or the map in view.</summary>
    static Animator ScreenSlider(RectTransform strip, float length)
    {
        var animator = strip.GameObject.AddComponent<Animator>();
        // Each pose knows only its own target x. The state calls it with its weight, and the strip
        // is moved in place, so there is no stored start position.
        AnimState Pose(string name, float x) => new(name, length, (_, w) =>
        {
            // Each pose pulls the strip toward itself by its weight: a cross-fade slides between them.
            float k = w * w * (3 - 2 * w);
            // The position is read fresh each time, so a slide can begin from wherever the strip
            // is, even halfway through another. The eased k is 0 at weight 0, about 0.16 at 0.25,
            // 0.5 at 0.5 and 1 at 1, where the strip lands exactly on x. The y is left alone.
            var p = strip.AnchoredPosition;
            strip.AnchoredPosition = new Vector2(p.X + (x - p.X) * k, p.Y);
        });
        animator.AddState(Pose(ShopState, Canvas.ReferenceWidth)).AddState(Pose(MapState, 0));
        // Starts in the map pose, which matches the tab that BottomBar raises first.
        animator.Play(MapState);
        return animator;
    }

    static Scrollbar Scrollbar(Transform parent)
    {
        var track = Ui.Image(parent, "Scrollbar", Pictures.SliderTrack, Anchor.Right, new Vector2(-14, -40), new Vector2(14, 1180), new Color(1, 1, 1, 0.08f));
        track.Type = ImageType.Simple;
        var handle = Ui.Image(track.Transform, "Handle", Pictures.SliderFill, Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(1, 1, 1, 0.35f));
        handle.Type = ImageType.Simple;
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.Rect;
        // The bar only shows where the map is and cannot be dragged; scrolling is done on the
        // view.
        bar.Interactable = false;
        return bar;
    }

    static void Header(Transform screen, ScrollbarBackGroundChanger changer, out Slider slider, out Image galaxyIcon, out Image nextIcon, out Text percent)
    {
        // The header takes the presses on it: none reaches a node scrolled under it.
        var card = Ui.Image(screen, "Header", Pictures.Card, Anchor.Top, new Vector2(0, -30), new Vector2(1010, 250), CardColor, catchesPointer: true);
        var group = Ui.Panel(card.Transform, "SliderGroup", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        galaxyIcon = Ui.Image(group.Transform, "GalaxyIcon", null, Anchor.Left, new Vector2(36, 0), new Vector2(176, 176));
        galaxyIcon.PreserveAspect = true;
        var name = Ui.Label(group.Transform, "Name", "", 54, Anchor.Center, new Vector2(-10, 42), new Vector2(560, 74), color: Ink);
        var track = Ui.Image(group.Transform, "Track", Pictures.SliderTrack, Anchor.Center, new Vector2(-60, -34), new Vector2(440, 56), new Color(0.05f, 0.03f, 0.16f, 0.75f));
        var fill = Ui.Image(track.Transform, "Fill", Pictures.SliderFill, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Primary);
        slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.WholeNumbers = true;
        percent = Ui.Label(group.Transform, "Count", "0/0", 42, Anchor.Center, new Vector2(235, -34), new Vector2(130, 60), color: Ink);
        nextIcon = Ui.Image(group.Transform, "NextGalaxy", Pictures.Gift, Anchor.Right, new Vector2(-40, 4), new Vector2(140, 140));
        nextIcon.PreserveAspect = true;

        var galaxyName = Ui.Label(card.Transform, "GalaxyName", "", 80, Anchor.Stretch, new Vector2(0, 16), new Vector2(-120, -110), color: Ink);
        Ui.Label(galaxyName.Transform, "Hint", Strings.Get("map.scrollBack"), 38, Anchor.Bottom, new Vector2(0, -44), new Vector2(800, 56), color: InkDim);
        // While another galaxy is named, a press anywhere on the header takes the map back to the player's level.
        var back = Ui.Image(galaxyName.Transform, "BackToLevel", null, Anchor.Center, new Vector2(0, -8), new Vector2(1010, 250), new Color(0, 0, 0, 0), catchesPointer: true);
        var backButton = back.GameObject.AddComponent<Button>();
        backButton.TargetGraphic = back;
        backButton.OnClick.AddListener(() =>
        {
            AudioManager.instance?.PlaySound("SB1");
            MapManager.instance?.centerIt();
        });
        galaxyName.GameObject.SetActive(false);

        changer.MapSliderParent = group;
        changer.Showname = new[] { galaxyName, name };
    }

    static Transform[] BottomBar(Transform main, UIManager ui)
    {
        var bar = Ui.Image(main, "BottomBar", Pictures.Card, Anchor.Bottom, new Vector2(0, -40), new Vector2(1120, BarHeight + 40 + 30), BarColor, catchesPointer: true);
        var highlight = Ui.Image(bar.Transform, "Highlight", Pictures.Button, Anchor.Bottom, new Vector2(0, 40 + BarHeight / 2), new Vector2(300, 190), new Color(1, 1, 1, 0.07f));
        highlight.Rect.Pivot = new Vector2(0.5f, 0.5f);
        Ui.Image(highlight.Transform, "Disc", Pictures.RoundButton, Anchor.Center, new Vector2(0, UIManager.Raise), new Vector2(168, 168), Accent);
        ui.BottomControllerImage = highlight;

        (string Label, Sprite Icon)[] tabs = { (Strings.Get("tab.emoji"), Pictures.ShopFace(0)), (Strings.Get("tab.map"), Pictures.Icon(Icon.Map)), (Strings.Get("tab.help"), Pictures.Icon(Icon.HowToPlay)) };
        var holders = new Transform[tabs.Length];
        var buttons = new GameObject[tabs.Length];
        for (int j = 0; j < tabs.Length; j++)
        {
            float x = (j - 1) * 350f;
            var holder = Ui.Image(bar.Transform, tabs[j].Label + "Tab", null, Anchor.Bottom, new Vector2(x, 40 + BarHeight / 2), new Vector2(330, BarHeight), new Color(0, 0, 0, 0), catchesPointer: true);
            holder.Rect.Pivot = new Vector2(0.5f, 0.5f);
            holder.GameObject.AddComponent<Button>().TargetGraphic = holder;
            var icon = Ui.Image(holder.Transform, tabs[j].Label + "Button", tabs[j].Icon, Anchor.Center, Vector2.Zero, new Vector2(112, 112));
            icon.PreserveAspect = true;
            var label = Ui.Label(icon.Transform, "Label", tabs[j].Label, 40, Anchor.Center, new Vector2(0, -112), new Vector2(300, 56), color: Ink);
            bool selected = j == 1;
            icon.Rect.AnchoredPosition = new Vector2(0, selected ? UIManager.Raise : 0);
            label.Transform.LocalScale = selected ? Vector3.One : Vector3.Zero;
            holders[j] = holder.Transform;
            buttons[j] = icon.GameObject;
        }
        // Esc from the shop or from how to play goes back to the map.
        holders[1].GameObject.GetComponent<Button>()!.Shortcut = Key.Escape;
        highlight.Rect.AnchoredPosition = new Vector2(0, 40 + BarHeight / 2);
        ui.BottomButtons = buttons;
        return holders;
    }

    static GameObject UnlockPopup(Transform main, string galaxyName)
    {
        var root = Ui.Image(main, "MapUnlocked", Pictures.Card, Anchor.Center, new Vector2(0, 60), new Vector2(880, 1040), Color.FromHex("#221B4DF5"), catchesPointer: true);
        Ui.Label(root.Transform, "Title", Strings.Get("map.newGalaxy"), 96, Anchor.Top, new Vector2(0, -70), new Vector2(780, 130), color: Ink);
        var icon = Ui.Image(root.Transform, "Icon", null, Anchor.Center, new Vector2(0, 95), new Vector2(360, 360));
        icon.PreserveAspect = true;
        Ui.Label(root.Transform, "Name", galaxyName, 72, Anchor.Center, new Vector2(0, -150), new Vector2(780, 100), color: Primary);
        Ui.Label(root.Transform, "Unlocked", Strings.Get("map.isNowOpen"), 48, Anchor.Center, new Vector2(0, -225), new Vector2(780, 70), color: InkDim);
        var popup = root.GameObject.AddComponent<MapUnlocked>();
        popup.image = icon;
        popup.okButton = TextButton(root.Transform, "OK", Strings.Get("map.letsGo"), Anchor.Bottom, new Vector2(0, 70), new Vector2(480, 150), Primary, PrimaryInk, () => popup.OKBut(), Key.Enter);
        popup.okButton.AltShortcut = Key.Escape;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    static GameObject LockPanel(Transform main, out Text? details)
    {
        var root = Ui.Image(main, "DotLockPanel", Pictures.Card, Anchor.Center, new Vector2(0, 40), new Vector2(860, 560), Color.FromHex("#221B4DF5"), catchesPointer: true);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var menu = root.GameObject.AddComponent<MenuManager>();
        menu.canvasGroup = group;
        Ui.Image(root.Transform, "Lock", Pictures.Icon(Icon.Lock), Anchor.Top, new Vector2(0, -60), new Vector2(130, 130), Primary);
        details = Ui.Label(root.Transform, "Details", "", 56, Anchor.Center, new Vector2(0, 10), new Vector2(740, 150), color: Ink);
        TextButton(root.Transform, "Close", Strings.Get("common.ok"), Anchor.Bottom, new Vector2(0, 60), new Vector2(360, 140), Primary, PrimaryInk, () => menu.closeMenu(), Key.Escape)
            .AltShortcut = Key.Enter;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    static GameObject LoadingCover(Transform main, Sprite sky)
    {
        var cover = Ui.Image(main, "Loading", sky, Anchor.Stretch, Vector2.Zero, Vector2.Zero, catchesPointer: true);
        Ui.Image(cover.Transform, "Star", Pictures.Icon(Icon.Star), Anchor.Center, new Vector2(0, 200), new Vector2(200, 200), Color.FromHex("#FFD27A"));
        Ui.Label(cover.Transform, "Title", "Starline", 150, Anchor.Center, new Vector2(0, 0), new Vector2(900, 190), color: Ink);
        Ui.Label(cover.Transform, "Loading", Strings.Get("map.loading"), 52, Anchor.Center, new Vector2(0, -140), new Vector2(700, 80), color: InkDim);
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    public static Button TextButton(Transform parent, string name, string text, Anchor anchor, Vector2 pos, Vector2 size, Color color, Color textColor, Action onClick, Key key = Key.None)
    {
        var b = Ui.Button(parent, name, Pictures.Button, null, anchor, pos, size, onClick, color, shortcut: key);
        // Inset from the ends, so a label that has to shrink (a larger text size) keeps clear of the edges.
        var label = Ui.Label(b.Transform, "Label", text, size.Y * 0.4f, Anchor.Stretch, new Vector2(0, 6), new Vector2(-size.Y * 0.7f, 0), color: textColor);
        label.Shadow = false;
        return b;
    }

    // The road.

    /// <summary>
    /// The road: it swings on a centre line set left of the middle so that no node, gift or galaxy name
    /// ever passes under the daily event's card at the top right.
    /// </summary>
    public static MapRoad Road()
    {
        var road = new MapRoad();
        // Centre is measured from the middle of the canvas. At the full swing to the right a
        // node's centre is NodeReach + 30 = 134 left of the event card, so the gift mark's edge
        // stops 30 short of it. A wider swing moves the centre line left by the same amount.
        road.Centre = EventCardLeft - 30 - NodeReach - road.Swing - Canvas.ReferenceWidth / 2;
        return road;
    }

    /// <summary>
    /// A chunk of <paramref name="count"/> nodes rising up the map, with the road's dots under them; the
    /// map stands them on the road. A galaxy node shows <paramref name="gateIcon"/> and
    /// <paramref name="gateName"/> until the map gives it the galaxy it opens into.
    /// </summary>
    public static Template ChunkTemplate(int count, Sprite? gateIcon, string gateName)
    {
        // The pictures are looked up once, here: a chunk built while the map scrolls then never waits
        // for the picture table, which a sky being drawn on a worker can hold for a while.
        var art = new NodeArt(Pictures.Particle, Pictures.LevelNode, Pictures.ShopFace(0), Pictures.RoundButton, Pictures.Icon(Icon.Lock), Pictures.Gift);
        // The recipe captures the picture set, so all chunks made from it share the same sprites.
        return new("MapPiece", () => Chunk(count, gateIcon, gateName, art));
    }

    /// <summary>The pictures every node of the map is made of.</summary>
    sealed record NodeArt(Sprite Glow, Sprite Disc, Sprite Face, Sprite Badge, Sprite Lock, Sprite Gift);

    static GameObject Chunk(int count, Sprite? gateIcon, string gateName, NodeArt art)
    {
        // A road with default settings, used for its spacing and dots only. The x positions in a
        // chunk are provisional, since the map moves the nodes onto the real road later.
        var steps = new MapRoad();
        var chunk = new GameObject("MapPiece");
        Ui.Rect(chunk, Anchor.Bottom, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, count * steps.Spacing));
        // Made before the first node, so the dots of the whole chunk lie beneath all of its nodes.
        var road = Ui.Panel(chunk.Transform, "Road", Anchor.Stretch, Vector2.Zero, Vector2.Zero).Transform;
        var map = chunk.AddComponent<MapPiece>();
        map.pieces = new piece[count];
        for (int j = 0; j < count; j++)
        {
            // Node 0 stands half a spacing above the chunk's foot, node 1 at one and a half, and
            // the last one half a spacing below the top. Chunks stacked end to end therefore keep
            // an even distance across the seam.
            var at = new Vector2(0, (j + 0.5f) * steps.Spacing);
            var dots = new Vector2[steps.DotsAt.Length];
            // The dots lead from the point one spacing below to this node. For node 0 that point
            // is half a spacing under the chunk's foot, where the last node of the chunk below
            // stands, so the trail joins up.
            for (int d = 0; d < dots.Length; d++) dots[d] = steps.Dot(at - new Vector2(0, steps.Spacing), at, d);
            map.pieces[j] = Node(chunk.Transform, road, j, at, dots, gateIcon, gateName, art);
        }
        return chunk;
    }

    static piece Node(Transform chunk, Transform road, int j, Vector2 at, Vector2[] dotsAt, Sprite? gateIcon, string gateName, NodeArt art)
    {
        var hit = Ui.Image(chunk, "Node " + j, null, Anchor.Bottom, at, new Vector2(200, 200), new Color(0, 0, 0, 0), catchesPointer: true);
        hit.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var node = hit.GameObject;
        var p = node.AddComponent<piece>();
        var button = node.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.ShowsInactive = false;   // the node's own pictures show a level not reached
        button.OnClick.AddListener(() =>
        {
            if (p.Locked)
            {
                MapManager.instance?.Refuse(p);
                return;
            }
            if (p.thisBstate == piece.bstate.milkyWay) return;
            p.Transform.LocalScale = Vector3.One;
            p.Transform.PunchScale(new Vector3(-0.12f, -0.12f, 0), 0.25f, 4, 0.4f);
            p.LoadNextScene();
        });
        p.lvlButton = button;

        // 0: where the navigator marker stands (its child 1).
        var stand = Ui.Panel(node.Transform, "Stand", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        Ui.Panel(stand.Transform, "Base", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        Ui.Panel(stand.Transform, "NavAnchor", Anchor.Center, new Vector2(0, 72), new Vector2(10, 10));

        // 1: the current level: a breathing glow, a bright disc and the player's face above it.
        var current = Ui.Panel(node.Transform, "Current", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        Ui.Image(current.Transform, "Glow", art.Glow, Anchor.Center, Vector2.Zero, new Vector2(290, 290), new Color(0.62f, 0.93f, 1f, 0.6f))
            .GameObject.AddComponent<Pulse>();
        Ui.Image(current.Transform, "Disc", art.Disc, Anchor.Center, Vector2.Zero, new Vector2(184, 184), Color.white);
        var curText = NodeLabel(current.Transform, 66, Color.FromHex("#4A2FB0"));
        var face = Ui.Image(current.Transform, "Face", art.Face, Anchor.Center, new Vector2(0, 72), new Vector2(118, 118));
        face.Rect.Pivot = new Vector2(0.5f, 0);
        face.PreserveAspect = true;
        face.GameObject.AddComponent<Bob>();

        // 2: a played level.
        var previous = Ui.Panel(node.Transform, "Previous", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        Ui.Image(previous.Transform, "Disc", art.Disc, Anchor.Center, Vector2.Zero, new Vector2(156, 156), Gold);
        var prevText = NodeLabel(previous.Transform, 56, GoldInk);

        // 3: a level not reached yet.
        var upcoming = Ui.Panel(node.Transform, "Upcoming", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        Ui.Image(upcoming.Transform, "Disc", art.Disc, Anchor.Center, Vector2.Zero, new Vector2(144, 144), Color.FromHex("#6F66B8D0"));
        var upText = NodeLabel(upcoming.Transform, 52, Color.FromHex("#E4E0FFB0"));

        // 4: a galaxy node: the galaxy it opens into, its name and a lock.
        var galaxy = Ui.Panel(node.Transform, "Galaxy", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        Ui.Image(galaxy.Transform, "Halo", art.Disc, Anchor.Center, Vector2.Zero, new Vector2(262, 262), new Color(1, 1, 1, 0.10f));
        var galaxyImage = Ui.Image(galaxy.Transform, "Icon", gateIcon, Anchor.Center, Vector2.Zero, new Vector2(230, 230));
        galaxyImage.PreserveAspect = true;
        var galaxyText = Ui.Label(galaxy.Transform, "Name", gateName, 46, Anchor.Center, new Vector2(0, -150), new Vector2(520, 64), color: Ink);
        var lockBadge = Ui.Image(galaxy.Transform, "Lock", art.Badge, Anchor.Center, new Vector2(78, -70), new Vector2(96, 96), Color.FromHex("#2B2266"));
        Ui.Image(lockBadge.Transform, "Icon", art.Lock, Anchor.Center, new Vector2(0, 4), new Vector2(54, 54), Ink);

        // 5: shown when the node becomes current at the end of the first-galaxy reveal.
        var arrived = Ui.Panel(node.Transform, "Arrived", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        Ui.Image(arrived.Transform, "Ring", art.Disc, Anchor.Center, Vector2.Zero, new Vector2(200, 200), new Color(1f, 0.84f, 0.45f, 0.85f))
            .GameObject.AddComponent<Burst>();
        arrived.SetActive(false);

        // 6: the gift mark of a level that unlocks an emoji.
        var coin = Ui.Image(node.Transform, "Coin", art.Gift, Anchor.Center, new Vector2(GiftX, 58), new Vector2(GiftSize, GiftSize));
        coin.PreserveAspect = true;

        // The road into this node, under every node of the chunk.
        var dots = new Image[dotsAt.Length];
        for (int d = 0; d < dots.Length; d++)
        {
            dots[d] = Ui.Image(road, $"Dot {j}.{d}", art.Disc, Anchor.Bottom, dotsAt[d], new Vector2(26, 26), piece.TrailDim);
            dots[d].Rect.Pivot = new Vector2(0.5f, 0.5f);
        }

        // Every look starts hidden: only the one a node shows ever wakes its widgets.
        foreach (var look in new[] { current, previous, upcoming, galaxy, coin.GameObject }) look.SetActive(false);
        p.current = current;
        p.previous = previous;
        p.upcoming = upcoming;
        p.milkyWay = galaxy;
        p.coin = coin.GameObject;
        p.lvlText = new[] { curText, prevText, upText };
        p.milkyImage = galaxyImage;
        p.milkyLock = lockBadge.GameObject;
        p.milkyText = galaxyText;
        p.trail = dots;
        return p;
    }

    static Text NodeLabel(Transform parent, float size, Color color)
    {
        // The number starts empty, since a chunk is built without knowing which levels it will
        // stand for.
        var t = Ui.Label(parent, "Number", "", size, Anchor.Center, new Vector2(0, 2), new Vector2(150, 90), color: color);
        t.Shadow = false;
        return t;
    }
}
