using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Editor;

/// <summary>
/// The board editor on a board's root object, beside its <see cref="GridManager"/>. While the game state
/// is <c>Edit</c> it shapes the board with the pointer: select the cells to keep (Space deletes the
/// rest), colour start cells from the palette, make split cells, turn them and colour their halves,
/// and put walls between cells or take them away (the walls tool, or a Shift+click in any tool, on
/// the edge nearest the pointer). Its palette also gives new split cells their first two colours.
/// </summary>
public sealed class levelDesign : Component
{
    public enum lmode { selectGrid = 0, deSelectGrid = 1, AddColor = 2, RemoveColor = 3, AddSplit = 4, RemoveSplit = 5, ChangeSplitColor = 6, Walls = 7 }

    public static levelDesign? instance { get => Singleton<levelDesign>.Value; set => Singleton<levelDesign>.Value = value; }
    public lmode EditMode;
    public Color notSelected = Color.white;
    public Color[] allColors = Array.Empty<Color>();
    int colorCounter;
    public List<Grid> selectedGrid = new();
    List<Grid> _allGrids = new();
    /// <summary>The start colours of selected start cells, shown again when they leave the selection.</summary>
    readonly Dictionary<Grid, Color> startFaces = new();

    /// <summary>The split colours cells fall back to when no editor is alive.</summary>
    static readonly Func<IReadOnlyList<Color>> fallbackPalette = Grid.SplitPalette;

    /// <summary>The face colour of a selected cell.</summary>
    public static readonly Color SelectedColor = new(1, 1, 1, 1);

    public int ColorCounter => colorCounter;

    /// <summary>What the last edit that has something to say did, for the status line; taken by the tool bar.</summary>
    public string? Notice;

    protected override void OnCreate()
    {
        instance = this;
        Grid.SplitPalette = EditorPalette;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        Grid.SplitPalette = fallbackPalette;
    }

    static IReadOnlyList<Color> EditorPalette()
    {
        var e = instance;
        return e != null && !e.IsDestroyed && e.allColors.Length >= 2 ? e.allColors : fallbackPalette();
    }

    /// <summary>The palette colour after the one used last, wrapping round; shared by the colouring tools.</summary>
    public Color nextColor()
    {
        colorCounter++;
        if (colorCounter >= allColors.Length) colorCounter = 0;
        return allColors[colorCounter];
    }

    /// <summary>Makes palette entry <paramref name="index"/> the colour the next colouring takes.</summary>
    public void setNextColor(int index)
    {
        if (allColors.Length == 0) return;
        colorCounter = ((index - 1) % allColors.Length + allColors.Length) % allColors.Length;
    }

    /// <summary>The palette index the next colouring will take.</summary>
    public int NextColorIndex => colorCounter + 1 >= allColors.Length ? 0 : colorCounter + 1;

    static bool InEdit => gameManager.instance != null && gameManager.instance.gameState == gameManager.gState.Edit;

    protected override void OnUpdate()
    {
        if (!InEdit) return;
        if (Engine.Input.GetKeyDown(Key.Space)) keepSelection();

        bool primaryDown = Engine.Input.GetMouseButtonDown(0);
        bool primaryHeld = Engine.Input.GetMouseButton(0);
        bool secondDown = Engine.Input.GetMouseButtonDown(1) || Engine.Input.GetKeyDown(Key.Down);
        // A press that began on the tool bar belongs to the tool bar, not to the cell behind it.
        if (Runtime.Current?.Events.PressIsOverUI == true) primaryDown = primaryHeld = false;
        if (!primaryDown && !primaryHeld && !secondDown) return;

        var g = Input.LineDrawing.CellUnderPointer();
        if (g == null) return;
        // Walls go on the edge nearest the pointer: with the walls tool, or Shift and a click in any tool.
        if (EditMode == lmode.Walls || Engine.Input.GetKey(Key.LeftShift))
        {
            if (primaryDown && GetComponent<GridManager>() is { } board)
            {
                var cam = Camera.main;
                if (cam != null) Notice = WallEdit.Toggle(board, g, WallEdit.NearestSide(g, cam.ScreenToWorldPoint(Engine.Input.mousePosition)));
            }
            return;
        }
        switch (EditMode)
        {
            case lmode.selectGrid:
                if (primaryHeld && !selectedGrid.Contains(g))
                {
                    selectedGrid.Add(g);
                    if (g.canStart) startFaces[g] = g.gridSR.Color;
                    g.gridSR.Color = SelectedColor;
                }
                break;
            case lmode.deSelectGrid:
                if (primaryHeld && selectedGrid.Remove(g)) Unselect(g);
                break;
            case lmode.AddColor:
                if (primaryDown && allColors.Length > 0) g.setColorForGrid(nextColor(), true);
                break;
            case lmode.RemoveColor:
                if (primaryDown) g.setColorForGrid(notSelected, false);
                break;
            case lmode.AddSplit:
                if (primaryDown)
                {
                    g.Split = true;
                    g.toggleSplit(true);
                    GetComponent<WallBars>()?.Refresh();
                }
                break;
            case lmode.RemoveSplit:
                if (primaryDown)
                {
                    g.Split = false;
                    g.toggleSplit(false);
                    GetComponent<WallBars>()?.Refresh();
                }
                break;
            case lmode.ChangeSplitColor:
                if (primaryDown && g.Split && allColors.Length > 0)
                {
                    var c = nextColor();
                    g.setTopSplitColor(c);
                    g.setLeftSplitColor(c);
                }
                if (secondDown && g.Split && allColors.Length > 0)
                {
                    var c = nextColor();
                    g.setBottomSplitColor(c);
                    g.setRightSplitColor(c);
                }
                break;
        }
    }

    /// <summary>
    /// Keeps the selected cells and deletes the others; the selection, in the order it was made, becomes
    /// the board's cell list. With nothing selected it does nothing, so a stray key press cannot wipe the
    /// board. Links into deleted cells are cleared, and a recorded solution through them is dropped.
    /// Start cells keep their colour.
    /// </summary>
    public bool keepSelection()
    {
        var mgr = GetComponent<GridManager>();
        if (mgr == null || selectedGrid.Count == 0) return false;
        _allGrids = mgr.allGrids;
        foreach (var g in selectedGrid) _allGrids.Remove(g);
        bool lostSolutionCell = false;
        foreach (var g in _allGrids)
        {
            if (mgr.HintGrid.Contains(g)) lostSolutionCell = true;
            GameObject.Destroy(g.GameObject);
        }
        foreach (var g in selectedGrid)
        {
            Unselect(g);
            foreach (var e in g.AllSides)
                if (e.grid != null && !selectedGrid.Contains(e.grid)) e.grid = null;
        }
        if (lostSolutionCell) mgr.HintGrid.Clear();
        _allGrids.Clear();
        _allGrids.AddRange(selectedGrid);
        selectedGrid.Clear();
        startFaces.Clear();
        GetComponent<WallBars>()?.Refresh();
        return true;
    }

    /// <summary>Back to the plain face; a start cell shows its start colour again, which selecting must not lose.</summary>
    void Unselect(Grid g)
    {
        bool had = startFaces.Remove(g, out var colour);
        if (!g.canStart) g.gridSR.Color = notSelected;
        // A start cell recoloured while selected already shows its new colour.
        else if (had && g.gridSR.Color == SelectedColor) g.gridSR.Color = colour;
    }

}
