using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.Analytics;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Board;
using Starline.Game.Editor;
using Starline.Game.Progression;
using GameInput = Starline.Game.Input.ControllerInput;

namespace Starline.Game.Scenes;

/// <summary>
/// The level editor: a fresh board of columns x rows plain cells, laid out and centred, with the
/// editor on it in the <c>Edit</c> state; the drawing controller for recording solutions; the tool
/// bar with the palette, the tools and their keys; and the status lines.
/// </summary>
public static class EditorScene
{
    public const int DefaultColumns = 6, DefaultRows = 7;

    static readonly Color Ink = Color.FromHex("#F4F1FF"), InkDim = Color.FromHex("#C9C3F0");
    static readonly Color Idle = Color.FromHex("#3A2F7ACC"), Active = Color.FromHex("#8A6BFF");
    /// <summary>The face of a plain, unselected cell: a soft lilac, so the white of a selected cell stands out.</summary>
    public static readonly Color PlainFace = Color.FromHex("#A9A2D6");

    // Canvas space the bars take (of 1920): the board is fitted between them.
    const float TopBar = 330f, BottomBar = 640f, CanvasHeight = 1920f;

    public static void Build() => Build(GameContent.Current, DefaultColumns, DefaultRows);

    public static void Build(GameContent content, int columns, int rows)
    {
        if (AudioManager.instance == null || AudioManager.instance.IsDestroyed) AudioManager.Create(content.Sounds, music: false);
        // The editor has no level loader and no HUD; forget those of a scene played before, so the
        // win check of a recording reaches neither.
        LevelLoader.instance = null;
        canvasManager.instance = null;

        var look = content.Look;
        var camObj = new GameObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#0B0820");
        float band = (CanvasHeight - TopBar - BottomBar) / CanvasHeight;
        float size = MathF.Max((rows + 0.8f) / (2 * band), (columns + 0.8f) / (2 * BoardValidator.Aspect));
        cam.OrthographicSize = size;
        // Shift the view so the board's centre sits in the middle of the band between the bars.
        camObj.Transform.Position = new Vector3(0, -(BottomBar - TopBar) / CanvasHeight * size, 0);

        var back = Ui.Canvas("Background", sortingOrder: -10);
        Ui.Image(back.Transform, "Sky", GameContent.Current.Sky(0), Anchor.Stretch, Vector2.Zero, Vector2.Zero);

        var board = BuildFreshBoard(look, columns, rows);
        var mgr = board.GetComponent<GridManager>()!;
        var editor = board.AddComponent<levelDesign>();
        editor.allColors = Enumerable.Range(0, LineColors.Count).Select(LineColors.Get).ToArray();
        editor.notSelected = PlainFace;
        foreach (var g in mgr.allGrids) g.gridSR.Color = PlainFace;

        var gm = new GameObject("GameManager").AddComponent<gameManager>();
        gm.gameState = gameManager.gState.Edit;
        gm.Event = true; // no galaxy background or planet name to follow
        gm.allEmoji.AddRange(content.DefaultFaces);

        var mark = LevelScene.PointerMarker(look, cam);
        var ctrl = new GameObject("ControllerInput").AddComponent<GameInput>();
        ctrl.LinePrefab = BoardBuilder.SegmentTemplate(look);
        ctrl.Mark = mark;

        var tools = new GameObject("EditorTools").AddComponent<EditorTools>();
        tools.editor = editor;
        tools.board = mgr;
        tools.controller = ctrl;
        tools.DataDir = AnalyticsSettings.DataDir ?? DataFolder.DefaultDataDir() ?? "";
        tools.solutionPath = tools.GameObject.AddComponent<SolutionPath>();
        tools.solutionPath.board = mgr;
        tools.solutionPath.track = Pictures.SliderFill;
        tools.solutionPath.dot = Pictures.Marker;
        tools.idleColor = Idle;
        tools.activeColor = Active;

        var hud = Ui.Canvas("EditorHUD", sortingOrder: 10).Transform;
        var title = tools.GameObject.AddComponent<EditorTitle>();
        title.board = mgr;
        title.title = Ui.Label(hud, "Title", EditorTitle.For(mgr), 76, Anchor.Top, new Vector2(0, -40), new Vector2(1000, 100), color: Ink);
        tools.status = Ui.Label(hud, "Status", "", 42, Anchor.Top, new Vector2(0, -140), new Vector2(1040, 64), color: InkDim);
        tools.message = Ui.Label(hud, "Message", "", 46, Anchor.Top, new Vector2(0, -204), new Vector2(1040, 64), color: Ink);
        // The detail line hangs from its top edge and grows down over the board when a long text wraps.
        tools.detailBack = Ui.Image(hud, "DetailBack", Pictures.Card, Anchor.Top, new Vector2(0, -240), new Vector2(1040, 54), Color.FromHex("#160F38E6"));
        tools.detailBack.Rect.Pivot = new Vector2(0.5f, 1);
        tools.detailBack.GameObject.SetActive(false);
        tools.detail = Ui.Label(hud, "Detail", "", EditorTools.DetailSize, Anchor.Top, new Vector2(0, -248), new Vector2(1040, 54), color: InkDim);
        tools.detail.Rect.Pivot = new Vector2(0.5f, 1);
        tools.detail.ShrinkToFit = false;

        // Palette: a click makes that colour the next start colour; a dot marks the next one.
        var swatchX = new float[LineColors.Count];
        for (int i = 0; i < LineColors.Count; i++)
        {
            int index = i;
            swatchX[i] = (i - (LineColors.Count - 1) / 2f) * 105;
            Ui.Button(hud, $"Colour {LineColors.Names[i]}", Pictures.RoundButton, null, Anchor.Bottom, new Vector2(swatchX[i], 560), new Vector2(84, 84),
                () => tools.PickColor(index), LineColors.Get(i));
        }
        tools.swatchX = swatchX;
        tools.nextMarker = Ui.Image(hud, "NextColour", Pictures.RoundButton, Anchor.Bottom, new Vector2(swatchX[0], 522), new Vector2(22, 22), Ink).GetComponent<RectTransform>();

        const float W = 252, H = 96, Dx = 262, Dy = 108, Y0 = 402;
        Button Tool(string label, int col, int row, Action click, Key key)
        {
            var b = Ui.Button(hud, label, Pictures.Button, null, Anchor.Bottom, new Vector2((col - 1.5f) * Dx, Y0 - row * Dy), new Vector2(W, H), click, Idle, shortcut: key);
            // The object keeps the English name; the label shows the table's text ("editor.tool.solve").
            Ui.Label(b.Transform, "Label", Strings.Get("editor.tool." + label[..label.IndexOf(' ')].ToLowerInvariant()), 38, Anchor.Stretch, Vector2.Zero, new Vector2(-16, 0), color: Ink);
            return b;
        }
        tools.modeButtons = new[]
        {
            Tool("Select [1]", 0, 0, () => tools.SetMode(levelDesign.lmode.selectGrid), Key.D1),
            Tool("Deselect [2]", 1, 0, () => tools.SetMode(levelDesign.lmode.deSelectGrid), Key.D2),
            Tool("Colour [3]", 0, 1, () => tools.SetMode(levelDesign.lmode.AddColor), Key.D3),
            Tool("Uncolour [4]", 1, 1, () => tools.SetMode(levelDesign.lmode.RemoveColor), Key.D4),
            Tool("Split [5]", 2, 1, () => tools.SetMode(levelDesign.lmode.AddSplit), Key.D5),
            Tool("Unsplit [6]", 3, 1, () => tools.SetMode(levelDesign.lmode.RemoveSplit), Key.D6),
            Tool("Halves [7]", 0, 2, () => tools.SetMode(levelDesign.lmode.ChangeSplitColor), Key.D7),
        };
        // Space is the editor's own key; the button does the same.
        Tool("Keep [Space]", 2, 0, tools.Keep, Key.None);
        Tool("Relink [L]", 3, 0, tools.Relink, Key.L);
        var record = Tool("Record [H]", 1, 2, tools.ToggleRecord, Key.H);
        tools.recordLabel = record.GetComponentInChildren<Text>();
        Tool("Solve [V]", 2, 2, tools.Solve, Key.V);
        Tool("Centre [C]", 3, 2, tools.Centre, Key.C);
        Tool("Code [K]", 0, 3, () => tools.Code(), Key.K);
        Tool("Save [S]", 1, 3, () => tools.Save(), Key.S);
        Tool("Map [Esc]", 2, 3, () => gm.LoadthisSccene(Scenes.Map), Key.Escape);
        Tool("Unique [U]", 3, 3, tools.MakeUnique, Key.U);

        Transitions.AddTo();
    }

    /// <summary>A board of plain cells with a neighbour entry on every side, laid out and centred on its root.</summary>
    public static GameObject BuildFreshBoard(BoardLook look, int columns, int rows)
    {
        var all = new[] { Side.Left, Side.Right, Side.Top, Side.Bottom };
        var cells = new List<CellData>(columns * rows);
        // Bottom row first, each row left to right: the order the layout places the cells in.
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                cells.Add(new CellData(c, r, CellKind.Plain, -1, SplitOrientation.TopBottom, Array.Empty<int>(), all));
        var board = new BoardData { Name = "Editor board", Camera = 1, Cells = cells };
        var root = BoardBuilder.BuildBoard(board, look, BoardBuilder.HintTemplate(look), tutorial: false, "Editor Board");
        var mgr = root.GetComponent<GridManager>()!;
        mgr.gridX = columns;
        mgr.gridY = rows;
        mgr.spacing = BoardBuilder.Spacing;
        mgr.gridDistance = BoardBuilder.Spacing;
        mgr.createGrid = true;
        mgr.OnFieldsChanged();
        mgr.BringToCenter();
        return root;
    }
}
