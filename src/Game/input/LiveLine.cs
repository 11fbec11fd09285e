using Starline.Engine;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// The drawing rules' line on the board in play, and the map between that board's scene cells and the
/// rules' cell numbers. The cells are numbered once per board; what the rules read from them (kinds,
/// colours, halves, neighbours) is read again in place whenever a line begins from nothing, so a board
/// edited between lines is played as it now is, and no frame allocates.
/// </summary>
public sealed class LiveLine
{
    readonly LineRules rules;
    readonly Dictionary<Grid, int> index = new();
    // The board's colours in order of first sight; the rules compare their numbers.
    readonly List<Color> colours = new(8);
    Grid[] cells = Array.Empty<Grid>();
    LineBoard model = new(0);

    public LiveLine(LineRules rules) => this.rules = rules;

    /// <summary>The board the line is on, once a line was begun.</summary>
    public GridManager? Board { get; private set; }
    public LineState? State { get; private set; }

    /// <summary>The rules' number of a cell of the bound board, or -1.</summary>
    public int IndexOf(Grid g) => index.TryGetValue(g, out int i) ? i : -1;

    public Grid CellAt(int i) => cells[i];

    /// <summary>The line's colour as the cells show it.</summary>
    public Color Colour => State != null && State.Color >= 0 ? colours[State.Color] : new Color(0, 0, 0, 1);

    /// <summary>A press on a cell; with no line in progress the cell's board is taken up first.</summary>
    public LinePress Press(Grid g)
    {
        if (State == null || State.End < 0) Bind(g);
        int i = IndexOf(g);
        return i < 0 || State == null ? LinePress.None : State.Press(i);
    }

    public LineMove MoveTo(Grid g)
    {
        int i = IndexOf(g);
        return i < 0 || State == null ? LineMove.None : State.MoveTo(i);
    }

    public void CutBack(Grid g)
    {
        int i = IndexOf(g);
        if (i >= 0) State?.CutBack(i);
    }

    public void Clear() => State?.Clear();
    public void Forget() => State?.Forget();
    public void Detach() => State?.Detach();

    void Bind(Grid g)
    {
        var board = g.gridManager ?? GridManager.instance;
        if (board == null) return;
        if (board != Board || !SameCells(board.allGrids)) Number(board);
        else
        {
            Read();
            State!.BoardChanged();
        }
    }

    bool SameCells(List<Grid> list)
    {
        if (list.Count != cells.Length) return false;
        for (int i = 0; i < cells.Length; i++) if (list[i] != cells[i]) return false;
        return true;
    }

    void Number(GridManager board)
    {
        Board = board;
        cells = board.allGrids.ToArray();
        index.Clear();
        for (int i = 0; i < cells.Length; i++) index.TryAdd(cells[i], i);
        model = new LineBoard(cells.Length);
        Read();
        State = new LineState(model, rules);
    }

    /// <summary>Reads what the rules need from the scene cells: a split cell's halves and their sides, a start cell's colour, each neighbour entry.</summary>
    void Read()
    {
        model.Reset(cells.Length);
        colours.Clear();
        for (int i = 0; i < cells.Length; i++)
        {
            var g = cells[i];
            if (g.Split)
            {
                var a = g.colorChecks[0];
                var b = g.colorChecks[1];
                model.SetSplit(i, ColourNumber(a.color), (int)a.side, ColourNumber(b.color), (int)b.side);
            }
            else if (g.canStart) model.SetStart(i, ColourNumber(g.CellColor));
            foreach (var e in g.AllSides)
                if (e.grid != null && index.TryGetValue(e.grid, out int j)) model.SetLink(i, (int)e.side, j);
        }
    }

    int ColourNumber(Color c)
    {
        for (int k = 0; k < colours.Count; k++) if (colours[k] == c) return k;
        colours.Add(c);
        return colours.Count - 1;
    }
}
