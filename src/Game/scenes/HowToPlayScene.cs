using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Map;

namespace Starline.Game.Scenes;

/// <summary>
/// How to play: pages that slide sideways (draw one line; colours and split cells; undo and hints, each
/// with a small picture of a board; and every key the game takes). The same pages show in the map scene in place of the
/// map, and as a scene of their own reached from the first level, whose button leads back to the game.
/// </summary>
public static class HowToPlayScene
{
    static readonly Color Ink = Color.FromHex("#F4F1FF"), InkDim = Color.FromHex("#C9C3F0");
    static readonly Color Primary = Color.FromHex("#FFB547"), PrimaryInk = Color.FromHex("#2A1E00");
    const float PageWidth = 1000f, PageHeight = 1180f, TryItTop = 250f, TryItHeight = 110f;
    /// <summary>How far the page arrows reach up over the bottom of the pages (arrows at 150 above the bottom, 120 high; pages from 210).</summary>
    const float ArrowsOverPage = 150 + 120 - 210 + 20;

    public static void Build() => Build(GameContent.Current);

    public static void Build(GameContent content)
    {
        if (AudioManager.instance == null || AudioManager.instance.IsDestroyed) AudioManager.Create(content.Sounds, music: true);
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.FromHex("#0B0820");
        var back = Ui.Canvas("Background", sortingOrder: -10);
        Ui.Image(back.Transform, "Sky", GameContent.Current.Sky(0), Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var main = Ui.Canvas("HowToPlayCanvas").Transform;
        BuildPages(main, Strings.Get("help.play"), BackToGame, bottom: 60);
        Transitions.AddTo();
    }

    /// <summary>Back to the level that sent the player here, behind the cover when there is one.</summary>
    static void BackToGame()
    {
        AudioManager.instance?.PlaySound("SB2");
        if (AnimCanvas.Instance is { } canvas) canvas.LoadToScene(Scenes.Level);
        else SceneManager.LoadScene(Scenes.Level);
    }

    /// <summary>
    /// The title with "Try it" under it, the sliding pages with their dots and arrows, and the button that
    /// leaves (Esc too), laid out above <paramref name="bottom"/> canvas units from the bottom of
    /// <paramref name="parent"/>. The pages take the room left between "Try it" and the arrows, up to
    /// their full height, so nothing lies over "Try it".
    /// </summary>
    public static HowToPlayPager BuildPages(Transform parent, string doneText, Action done, float bottom)
    {
        Ui.Label(parent, "Title", Strings.Get("help.title"), 100, Anchor.Top, new Vector2(0, -90), new Vector2(900, 130), color: Ink);
        Ui.Label(parent, "Version", Strings.Format("help.version", "version", GameVersion.Text), 32, Anchor.TopRight, new Vector2(-40, -40), new Vector2(300, 50), TextAnchor.MiddleRight, InkDim);

        float pagesBottom = bottom + 210, pagesTop = Canvas.ReferenceHeight - TryItTop - TryItHeight - 30;
        float height = MathF.Min(PageHeight, pagesTop - pagesBottom);
        var view = Ui.Image(parent, "Pages", null, Anchor.Bottom, new Vector2(0, pagesBottom), new Vector2(PageWidth, height), new Color(0, 0, 0, 0), catchesPointer: true);
        view.GameObject.AddComponent<RectMask>();
        var content = Ui.Panel(view.Transform, "Content", Anchor.Left, Vector2.Zero, new Vector2(PageWidth * Pages, height)).GetComponent<RectTransform>()!;
        Page(content.Transform, 0, height, Strings.Get("help.drawOneLine"), Strings.Get("help.drawOneLine.text"), DrawOneLine);
        Page(content.Transform, 1, height, Strings.Get("help.splitCells"), Strings.Get("help.splitCells.text"), SplitCells);
        Page(content.Transform, 2, height, Strings.Get("help.stuck"), Strings.Get("help.stuck.text"), Hints);
        TextPage(content.Transform, 3, height, Strings.Get("help.privacy"), PrivacyText());
        KeysPage(content.Transform, 4, height);

        // The guided boards, reached from both the how-to-play scene and the map's Help screen.
        MapScene.TextButton(parent, "TryIt", Strings.Get("help.tryIt"), Anchor.Top, new Vector2(0, -TryItTop), new Vector2(360, TryItHeight), Color.FromHex("#3A2F7ACC"), Ink,
            () => { if (AnimCanvas.Instance is { } c) c.LoadToScene(Scenes.Tutorial); else SceneManager.LoadScene(Scenes.Tutorial); });

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view.Rect;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;

        var barObj = Ui.Panel(parent, "PageBar", Anchor.Bottom, new Vector2(0, bottom), new Vector2(10, 10));
        var bar = barObj.AddComponent<Scrollbar>();
        bar.Interactable = false;
        var snap = barObj.AddComponent<ScrollbarController>();
        snap.scrollbar = bar;
        snap.transitionSpeed = 9f;
        snap.stops = Pages;

        var pager = view.GameObject.AddComponent<HowToPlayPager>();
        pager.scroll = scroll;
        pager.scrollbar = bar;
        pager.pageCount = Pages;
        var dots = new Image[Pages];
        for (int i = 0; i < dots.Length; i++)
            dots[i] = Ui.Image(parent, "Dot" + i, Pictures.LevelNode, Anchor.Bottom, new Vector2((i - (Pages - 1) / 2f) * 56, bottom + 178), new Vector2(30, 30), HowToPlayPager.DotOff);
        pager.dots = dots;

        var arrowColor = Color.FromHex("#3A2F7ACC");
        pager.previous = Ui.Button(parent, "Previous", Pictures.RoundButton, Pictures.Icon(Icon.Play), Anchor.Bottom, new Vector2(-300, bottom + 150), new Vector2(120, 120),
            () => pager.Previous(), arrowColor, shortcut: Key.Left);
        pager.previous.Transform.GetChild(0).LocalEulerAngles = new Vector3(0, 0, 180);
        pager.next = Ui.Button(parent, "Next", Pictures.RoundButton, Pictures.Icon(Icon.Play), Anchor.Bottom, new Vector2(300, bottom + 150), new Vector2(120, 120),
            () => pager.Next(), arrowColor, shortcut: Key.Right);
        pager.ShowDots();

        MapScene.TextButton(parent, "Done", doneText, Anchor.Bottom, new Vector2(0, bottom), new Vector2(460, 140), Primary, PrimaryInk, done, Key.Escape);
        return pager;
    }

    /// <summary>The pages: three of play, what the game records, then the keys.</summary>
    public const int Pages = 5;

    /// <summary>What the play statistics hold, where they are kept and how to turn them off.</summary>
    public static string PrivacyText()
    {
        var folder = Analytics.AnalyticsSettings.DataDir is { Length: > 0 } d ? Path.Combine(d, "analytics") : Strings.Get("help.privacy.folder");
        var state = Strings.Get(Analytics.AnalyticsSettings.OffByEnvironment ? "help.privacy.offByEnvironment"
            : Analytics.AnalyticsSettings.Enabled ? "help.privacy.on"
            : "help.privacy.off");
        return Strings.Format(Analytics.AnalyticsSettings.Export != null ? "help.privacy.sent" : "help.privacy.local", "folder", folder, "state", state);
    }

    /// <summary>The keys page's rows, by the name of their texts ("keys.NAME" and "keys.NAME.does").</summary>
    static readonly string[] shortcutRows = { "draw", "cursor", "mapPick", "mapLetters", "calendar", "paste", "restart", "undo", "hint", "sound", "next", "escape", "wheel", "fullScreen" };

    /// <summary>Every key and pointer action of the game, as the README's controls table has them, in the current language.</summary>
    public static (string Keys, string Does)[] Shortcuts => shortcutRows.Select(r => (Strings.Get("keys." + r), Strings.Get("keys." + r + ".does"))).ToArray();

    /// <summary>The keys page: each shortcut on the left, what it does on the right, wrapped to fit.</summary>
    static void KeysPage(Transform content, int index, float height)
    {
        // The keys wrap short of their column by ColumnGap, so they keep clear of what they do.
        const float Size = 33, KeyWidth = 380, DoesWidth = 500, Gap = 20, ColumnGap = 24;
        // A line's height as drawn: the list shrinks to the page in drawn sizes, so a larger text size still fits.
        float Line = Size * 1.2f * TextWrap.Scale;
        var page = Ui.Image(content, "Page" + index, Pictures.Card, Anchor.Left, new Vector2(index * PageWidth + 30, 0), new Vector2(PageWidth - 60, height), Color.FromHex("#1C1646E0"));
        Ui.Label(page.Transform, "Title", Strings.Get("help.keys"), 70, Anchor.Top, new Vector2(0, -60), new Vector2(860, 100), color: Primary);
        int Count(string t) => t.Count(c => c == '\n') + 1;
        // The list sits under the title, centred in the room left above the page arrows. A list too long
        // for the room is set at the largest size (found by halving) that fits once wrapped at that size.
        float room = height - 270;
        (string Keys, string Does)[] Wrap(float scale) =>
            Shortcuts.Select(s => (TextWrap.Lines(s.Keys, Size * scale, true, KeyWidth - ColumnGap), TextWrap.Lines(s.Does, Size * scale, false, DoesWidth))).ToArray();
        float Total((string Keys, string Does)[] rs, float scale) => rs.Sum(r => Math.Max(Count(r.Keys), Count(r.Does)) * Line * scale + Gap * scale) - Gap * scale;
        float scale = 1;
        var rows = Wrap(1);
        if (Total(rows, 1) > room)
        {
            float lo = 0.25f, hi = 1;
            for (int pass = 0; pass < 10; pass++)
            {
                float mid = (lo + hi) / 2;
                if (Total(Wrap(mid), mid) <= room) lo = mid; else hi = mid;
            }
            scale = lo;
            rows = Wrap(scale);
        }
        float total = Total(rows, scale);
        float top = -170 - MathF.Max(0, (room - total) / 2);
        for (int i = 0; i < rows.Length; i++)
        {
            float h = Math.Max(Count(rows[i].Keys), Count(rows[i].Does)) * Line * scale;
            var k = Ui.Label(page.Transform, "Keys " + i, rows[i].Keys, Size * scale, Anchor.Top, new Vector2(-440 + KeyWidth / 2, top), new Vector2(KeyWidth, h), TextAnchor.MiddleLeft, Primary);
            var d = Ui.Label(page.Transform, "Does " + i, rows[i].Does, Size * scale, Anchor.Top, new Vector2(440 - DoesWidth / 2, top), new Vector2(DoesWidth, h), TextAnchor.MiddleLeft, Ink);
            d.Bold = false;
            k.Shadow = d.Shadow = false;
            // A top-anchored label hangs from its position: the next row starts under this one's box.
            top -= h + Gap * scale;
        }
    }

    /// <summary>A page of text alone, wrapped to the page and shrunk to fit its height.</summary>
    static void TextPage(Transform content, int index, float height, string title, string text)
    {
        const float Size = 40, Width = 820;
        var page = Ui.Image(content, "Page" + index, Pictures.Card, Anchor.Left, new Vector2(index * PageWidth + 30, 0), new Vector2(PageWidth - 60, height), Color.FromHex("#1C1646E0"));
        Ui.Label(page.Transform, "Title", title, 70, Anchor.Top, new Vector2(0, -60), new Vector2(860, 100), color: Primary);
        // The pivot is the anchor: the box hangs under the title, and the text shrinks to fit its height.
        var lines = TextWrap.Lines(text, Size, false, Width);
        float room = height - 260, size = MathF.Min(Size, room / (lines.Count(c => c == '\n') + 1) / 1.15f / TextWrap.Scale);
        var body = Ui.Label(page.Transform, "Text", size < Size ? TextWrap.Lines(text, size, false, Width) : lines, size, Anchor.Top, new Vector2(0, -190), new Vector2(Width, room), TextAnchor.UpperLeft, Ink);
        body.Bold = false;
        body.Shadow = false;
    }

    /// <summary>
    /// Cards sit one page width apart, inset by 30 on both sides: card 1 runs from 1030 to 1970 in
    /// the content. The picture method draws into a 600 by 520 panel and places everything from its
    /// centre.
    /// </summary>
    static void Page(Transform content, int index, float height, string title, string text, Action<Transform> picture)
    {
        var page = Ui.Image(content, "Page" + index, Pictures.Card, Anchor.Left, new Vector2(index * PageWidth + 30, 0), new Vector2(PageWidth - 60, height), Color.FromHex("#1C1646E0"));
        Ui.Label(page.Transform, "Title", title, 70, Anchor.Top, new Vector2(0, -60), new Vector2(860, 100), color: Primary);
        var art = Ui.Panel(page.Transform, "Picture", Anchor.Center, new Vector2(0, 105), new Vector2(600, 520));
        picture(art.Transform);
        Ui.Label(page.Transform, "Text", text, 50, Anchor.Bottom, new Vector2(0, 70), new Vector2(860, 300), color: InkDim);
    }

    // Pictures: cells are 150 units, lines 52 thick with round ends.

    const float CellSize = 165f, LineWidth = 56f;

    /// <summary>
    /// Centre of cell (x, y) in a w by h grid centred on the origin, with y growing upwards. In a
    /// row of 3 the x values are -165, 0 and 165; in a row of 4 they are -247.5, -82.5, 82.5 and
    /// 247.5.
    /// </summary>
    static Vector2 At(int x, int y, int w, int h) => new((x - (w - 1) / 2f) * CellSize, (y - (h - 1) / 2f) * CellSize);

    static void Tile(Transform parent, Vector2 at, Sprite sprite, Color color) =>
        Ui.Image(parent, "Tile", sprite, Anchor.Center, at, new Vector2(CellSize, CellSize), color);

    /// <summary>A straight stretch of line from one cell centre to another, with round ends.</summary>
    static void Stroke(Transform parent, Vector2 a, Vector2 b, Color color)
    {
        var d = b - a;
        float len = d.Length();
        // The image is one line width longer than the distance, so it reaches 28 units past both
        // centres: neighbouring cells give 165 + 56 = 221. At a corner the round ends of two
        // strokes overlap and close the bend.
        var img = Ui.Image(parent, "Line", Pictures.SliderFill, Anchor.Center, (a + b) / 2, new Vector2(len + LineWidth, LineWidth), color);
        // Slicing keeps the round ends in shape while the middle stretches to the length.
        img.Type = ImageType.Sliced;
        img.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg);
    }

    static void Face(Transform parent, Vector2 at, int face) =>
        Ui.Image(parent, "Face", Pictures.ShopFace(face), Anchor.Center, at, new Vector2(110, 110)).PreserveAspect = true;

    static void DrawOneLine(Transform p)
    {
        var red = Palette.Red;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                Tile(p, At(x, y, 3, 3), x == 0 && y == 0 ? Pictures.StartTile : Pictures.PlainTile, x == 0 && y == 0 ? red : Color.white);
        (int X, int Y)[] path = { (0, 0), (1, 0), (2, 0), (2, 1), (1, 1), (0, 1), (0, 2), (1, 2), (2, 2) };
        for (int i = 1; i < path.Length; i++) Stroke(p, At(path[i - 1].X, path[i - 1].Y, 3, 3), At(path[i].X, path[i].Y, 3, 3), red);
        Face(p, At(0, 0, 3, 3), 0);
        var finger = Ui.Image(p, "Finger", Pictures.Marker, Anchor.Center, At(2, 2, 3, 3), new Vector2(70, 70), new Color(1, 1, 1, 0.9f));
        finger.GameObject.AddComponent<Pulse>().amount = 0.15f;
    }

    static void SplitCells(Transform p)
    {
        Color red = Palette.Red, blue = Palette.Blue;
        Tile(p, At(0, 0, 4, 1), Pictures.StartTile, red);
        Tile(p, At(1, 0, 4, 1), Pictures.PlainTile, Color.white);
        Tile(p, At(2, 0, 4, 1), Pictures.SplitHalf(HalfSide.Left), red);
        Tile(p, At(2, 0, 4, 1), Pictures.SplitHalf(HalfSide.Right), blue);
        Tile(p, At(3, 0, 4, 1), Pictures.StartTile, blue);
        Stroke(p, At(0, 0, 4, 1), At(2, 0, 4, 1) - new Vector2(8, 0), red);
        Stroke(p, At(2, 0, 4, 1) + new Vector2(8, 0), At(3, 0, 4, 1), blue);
        Face(p, At(0, 0, 4, 1), 0);
        Face(p, At(3, 0, 4, 1), 1);
    }

    /// <summary>
    /// Plain images that only look like the game's hint and retry buttons; they carry no click
    /// action.
    /// </summary>
    static void Hints(Transform p)
    {
        var hint = Ui.Image(p, "Hint", Pictures.RoundButton, Anchor.Center, new Vector2(-130, 0), new Vector2(230, 230), Color.FromHex("#3A2F7A"));
        Ui.Image(hint.Transform, "Icon", Pictures.Icon(Icon.Hint), Anchor.Center, Vector2.Zero, new Vector2(130, 130), Primary);
        var retry = Ui.Image(p, "Retry", Pictures.RoundButton, Anchor.Center, new Vector2(150, 0), new Vector2(190, 190), Color.FromHex("#3A2F7A"));
        Ui.Image(retry.Transform, "Icon", Pictures.Icon(Icon.Retry), Anchor.Center, Vector2.Zero, new Vector2(110, 110), Ink);
    }
}
