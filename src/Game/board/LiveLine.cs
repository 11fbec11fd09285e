using Starline.Engine;

namespace Starline.Game.Board;

/// <summary>
/// The line on one board: the drawing rules' <see cref="LineState"/> and the map between the board's
/// scene cells and the rules' cell numbers (a cell's number is its place in <see cref="GridManager.allGrids"/>).
/// The state is the only record of the line; what the scene shows of it (covered cells, where each cell
/// was entered from, the segments, the win) is read from here. The board's cells are numbered and read
/// (kinds, colours, halves, neighbours) once, and again only when its cell list changes or the editor
/// says it edited them (<see cref="BoardEdited"/>), so no frame allocates.
/// </summary>
public sealed class LiveLine
{
    readonly GridManager board;
    readonly Dictionary<Grid, int> index = new();
    // The board's colours in order of first sight; the rules compare their numbers.
    readonly List<Color> colours = new(8);
    readonly Action changed;
    Grid[] cells = Array.Empty<Grid>();
    LineBoard model = new(0);
    bool edited;

    public LiveLine(GridManager board, LineRules rules)
    {
        this.board = board;
        Rules = rules;
        changed = () => Changed?.Invoke();
        Cells = new LineCells(this);
        State = new LineState(model, rules);
        State.Changed += changed;
    }

    public GridManager Board => board;
    public LineRules Rules { get; private set; }

    /// <summary>The rules' line; any change made to it, by the controllers, hints, undo or anyone, is what the scene shows.</summary>
    public LineState State { get; private set; }

    /// <summary>The line's cells in drawing order, as scene cells.</summary>
    public LineCells Cells { get; }

    /// <summary>Raised after every change of the line (the state's own, and a new state for a renumbered board).</summary>
    public event Action? Changed;

    /// <summary>The rules' number of a cell of this board, or -1.</summary>
    public int IndexOf(Grid g)
    {
        Current();
        return index.TryGetValue(g, out int i) ? i : -1;
    }

    public Grid CellAt(int i) => cells[i];

    /// <summary>The line's end, where the next step starts from; null when no line is in progress.</summary>
    public Grid? End => State.End >= 0 ? cells[State.End] : null;

    /// <summary>The line's colour as the cells show it.</summary>
    public Color Colour => ColourOf(State.Color);

    /// <summary>A colour number of the rules as the cells show it.</summary>
    public Color ColourOf(int c) => c >= 0 && c < colours.Count ? colours[c] : new Color(0, 0, 0, 1);

    public bool IsCovered(Grid g)
    {
        int i = IndexOf(g);
        return i >= 0 && i < State.Board.Count && State.IsCovered(i);
    }

    /// <summary>The cell the line entered <paramref name="g"/> from, or null.</summary>
    public Grid? From(Grid g)
    {
        int i = IndexOf(g);
        int f = i >= 0 && i < State.Board.Count ? State.From(i) : -1;
        return f >= 0 ? cells[f] : null;
    }

    /// <summary>Every cell of the board is covered.</summary>
    public bool IsComplete
    {
        get
        {
            Current();
            return State.IsComplete;
        }
    }

    /// <summary>
    /// Made ready for a line to begin from nothing, by a controller's rules: a board whose cells were
    /// replaced is numbered again and one the editor changed is read again (both start with a free board).
    /// </summary>
    public void Prepare(LineRules rules)
    {
        if (rules != Rules || !SameCells()) Number(rules);
        else if (edited)
        {
            edited = false;
            Read();
            State.BoardChanged();
        }
    }

    /// <summary>The editor changed the board's cells (kinds, colours, neighbours): they are read again before the next line.</summary>
    public void BoardEdited() => edited = true;

    /// <summary>A press on a cell of this board.</summary>
    public LinePress Press(Grid g)
    {
        int i = IndexOf(g);
        return i < 0 ? LinePress.None : State.Press(i);
    }

    public LineMove MoveTo(Grid g)
    {
        int i = IndexOf(g);
        return i < 0 ? LineMove.None : State.MoveTo(i);
    }

    public void CutBack(Grid g)
    {
        int i = IndexOf(g);
        if (i >= 0) State.CutBack(i);
    }

    /// <summary>A cell list that changed size (cells added or taken away) is numbered again before it is read.</summary>
    void Current()
    {
        if (cells.Length != board.allGrids.Count) Number(Rules);
    }

    bool SameCells()
    {
        var list = board.allGrids;
        if (list.Count != cells.Length) return false;
        for (int i = 0; i < cells.Length; i++) if (list[i] != cells[i]) return false;
        return true;
    }

    void Number(LineRules rules)
    {
        Rules = rules;
        edited = false;
        cells = board.allGrids.ToArray();
        index.Clear();
        for (int i = 0; i < cells.Length; i++) index.TryAdd(cells[i], i);
        model = new LineBoard(cells.Length);
        Read();
        State.Changed -= changed;
        State = new LineState(model, rules);
        State.Changed += changed;
        Changed?.Invoke();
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
