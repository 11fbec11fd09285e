namespace Starline.Puzzle;

/// <summary>Which controller's rules a line follows.</summary>
public enum LineRules
{
    /// <summary>The levels: a line that takes the last free start cell with cells still free is wiped.</summary>
    Game,
    /// <summary>
    /// The guided boards: a press on any start cell, the line's own end too, begins anew there; a split cell
    /// is entered in the line's own colour, also straight from another split cell; straight out of a split
    /// cell only a start cell of the colour the line leaves in takes it; the last free start cell never
    /// wipes the line.
    /// </summary>
    Tutorial,
}

/// <summary>What a press did to the line.</summary>
public enum LinePress { None, Begin, Restart, CutBack }

/// <summary>What the pointer moving onto a cell did to the line.</summary>
public enum LineMove
{
    None,
    /// <summary>Into a plain or start cell.</summary>
    Step,
    /// <summary>Onto the last free start cell with cells still free, the line kept (tutorial rules).</summary>
    StepOntoLastStart,
    /// <summary>Onto the last free start cell with cells still free: the whole line is wiped (game rules).</summary>
    Wipe,
    EnterSplit,
    /// <summary>Back to the cell the line's end was entered from.</summary>
    BackUp,
}

/// <summary>Why a step may not be taken.</summary>
public enum StepFault { None, Covered, NotNeighbour, SplitColour, SplitSide, StartColour }

/// <summary>
/// The one step function of the drawing rules: a line on a <see cref="LineBoard"/> and what each input
/// does to it. A press on a start cell begins a line (or, during a line, abandons it and begins anew); a
/// press on one of the line's own plain or split cells cuts it back there. Moving onto a cell extends the
/// line one linked neighbour at a time, into start cells of its colour only, into a split cell only from
/// beside the half of its colour (leaving through the other half in that half's colour), backs up when
/// the cell is the one the end was entered from, and wipes the line when it takes the last free start
/// cell with cells still free. The validator, the solver's tests and both live controllers play by it.
/// In the game it is the only record of the line: the scene shows it, and <see cref="Changed"/> tells
/// the scene when to look again.
/// </summary>
public sealed class LineState
{
    readonly LineBoard board;
    readonly BoardData? file;
    readonly LineRules rules;
    readonly bool[] covered;
    readonly int[] from;        // the cell each covered cell was entered from, or None
    readonly int[] colourAt;    // the line's colour just after it entered each cell
    readonly int[] position;    // each cell's place in the line, or None
    readonly int[] line;
    int count, startCount, startsCovered;

    const int None = LineBoard.None;

    /// <summary>A line on a board file; refusals name the cells by their file positions.</summary>
    public LineState(BoardData file, LineRules rules = LineRules.Game) : this(LineBoard.From(file), rules) => this.file = file;

    public LineState(LineBoard board, LineRules rules = LineRules.Game)
    {
        this.board = board;
        this.rules = rules;
        int n = board.Count;
        covered = new bool[n];
        from = new int[n];
        colourAt = new int[n];
        position = new int[n];
        line = new int[n];
        Array.Fill(from, None);
        Array.Fill(position, None);
        BoardChanged();
    }

    public LineBoard Board => board;
    public LineRules Rules => rules;
    /// <summary>The line's end, where the next step starts from; None when no line is in progress.</summary>
    public int End { get; private set; } = None;
    /// <summary>The line's colour now, the colour of the next segment.</summary>
    public int Color { get; private set; } = None;
    /// <summary>How many cells of the board are covered.</summary>
    public int Covered { get; private set; }
    /// <summary>Every cell of the board is covered: the board is won.</summary>
    public bool IsComplete => Covered == board.Count;
    public bool IsCovered(int cell) => covered[cell];
    /// <summary>The cell the given cell was entered from, or None.</summary>
    public int From(int cell) => from[cell];
    /// <summary>The line's cells in drawing order.</summary>
    public int Count => count;
    public int this[int k] => line[k];
    public int PositionOf(int cell) => position[cell];
    /// <summary>The line's cells in drawing order, from its origin start cell to its end.</summary>
    public ReadOnlySpan<int> Path => line.AsSpan(0, count);
    /// <summary>The line's colour just after it entered a cell of the line: the colour of the segment into it.</summary>
    public int ColourAt(int cell) => colourAt[cell];

    /// <summary>Raised after every change of the line, whoever made it, once per change.</summary>
    public event Action? Changed;

    /// <summary>Counts the start cells again after the board's cells were refilled in place.</summary>
    public void BoardChanged()
    {
        startCount = startsCovered = 0;
        for (int i = 0; i < board.Count; i++)
        {
            if (board.Kind(i) != CellKind.Start) continue;
            startCount++;
            if (covered[i]) startsCovered++;
        }
    }

    /// <summary>Begins a line on a start cell. Cells covered before stay covered (see <see cref="Forget"/>).</summary>
    public void Begin(int start)
    {
        BeginAt(start);
        Changed?.Invoke();
    }

    void BeginAt(int start)
    {
        ForgetLine();
        End = start;
        Color = board.StartColour(start);
        Cover(start, None);
    }

    /// <summary>A press on a cell.</summary>
    public LinePress Press(int cell)
    {
        bool start = board.Kind(cell) == CellKind.Start;
        if (End != None)
        {
            if (start && (cell != End || rules == LineRules.Tutorial))
            {
                Drop();
                BeginAt(cell);
                Changed?.Invoke();
                return LinePress.Restart;
            }
            if (!start && covered[cell] && position[cell] != None)
            {
                CutBack(cell);
                return LinePress.CutBack;
            }
            return LinePress.None;
        }
        if (!start || covered[cell]) return LinePress.None;
        Begin(cell);
        return LinePress.Begin;
    }

    /// <summary>The pointer moved onto a cell while the line is in progress.</summary>
    public LineMove MoveTo(int cell)
    {
        if (End == None || cell == End) return LineMove.None;
        int back = from[End];
        if (cell == back)
        {
            if (board.Kind(back) == CellKind.Split) Color = board.OtherHalf(back, Color);
            Uncover(End);
            End = back;
            Changed?.Invoke();
            return LineMove.BackUp;
        }
        if (Judge(cell, out int colour) != StepFault.None) return LineMove.None;
        Color = colour;
        Cover(cell, End);
        End = cell;
        var move = board.Kind(cell) == CellKind.Split ? LineMove.EnterSplit
            : board.Kind(cell) != CellKind.Start || startsCovered < startCount || IsComplete ? LineMove.Step
            : rules == LineRules.Tutorial ? LineMove.StepOntoLastStart
            : LineMove.Wipe;
        if (move == LineMove.Wipe) Free();
        Changed?.Invoke();
        return move;
    }

    /// <summary>Cuts the line back so that it ends at one of its cells, with the colour it had there.</summary>
    public void CutBack(int cell)
    {
        int k = position[cell];
        if (k == None) return;
        // The origin start cell keeps the line's colour: no segment leads into it.
        if (k > 0) Color = colourAt[cell];
        while (count > k + 1) Uncover(line[count - 1]);
        End = cell;
        Changed?.Invoke();
    }

    /// <summary>Frees every cell of the board; no line is in progress.</summary>
    public void Clear()
    {
        Free();
        Changed?.Invoke();
    }

    /// <summary>
    /// Puts a line back: the board is freed, the line begun on <paramref name="path"/>'s first cell and
    /// stepped along the rest as a drag steps, up to the first step the rules refuse (a step that would
    /// wipe the line among them). One change is raised for the whole line.
    /// </summary>
    public void Load(ReadOnlySpan<int> path)
    {
        Free();
        if (path.Length > 0 && path[0] >= 0 && path[0] < board.Count && board.Kind(path[0]) == CellKind.Start)
        {
            BeginAt(path[0]);
            for (int k = 1; k < path.Length; k++)
            {
                int to = path[k];
                if (to < 0 || to >= board.Count || Judge(to, out int colour) != StepFault.None
                    || StepRule.Wipes(board, to, startsCovered, startCount, Covered)) break;
                Color = colour;
                Cover(to, End);
                End = to;
            }
        }
        Changed?.Invoke();
    }

    void Free()
    {
        for (int i = 0; i < board.Count; i++)
        {
            covered[i] = false;
            from[i] = None;
            position[i] = None;
        }
        count = 0;
        Covered = startsCovered = 0;
        End = None;
    }

    /// <summary>Forgets the line but leaves its cells covered, as when the board is put away.</summary>
    public void Forget()
    {
        ForgetLine();
        Changed?.Invoke();
    }

    void ForgetLine()
    {
        for (int k = 0; k < count; k++) position[line[k]] = None;
        count = 0;
        End = None;
    }

    /// <summary>Ends the line in progress without freeing its cells: no further step continues it.</summary>
    public void Detach()
    {
        End = None;
        Changed?.Invoke();
    }

    /// <summary>
    /// Extends the line to a cell, or returns why the step is refused (the state is unchanged then). A step
    /// that would wipe the line is refused: a line is checked as it would be drawn to win.
    /// </summary>
    public string? TryStep(int to)
    {
        var fault = Judge(to, out int colour);
        if (fault == StepFault.None && StepRule.Wipes(board, to, startsCovered, startCount, Covered))
            return $"start cell {At(to)} is the last free one but cells are still free (the line would be wiped)";
        if (fault != StepFault.None) return Describe(fault, to, colour);
        Color = colour;
        Cover(to, End);
        End = to;
        Changed?.Invoke();
        return null;
    }

    /// <summary>Whether the line's end may step into a cell, and the line's colour after the step.</summary>
    public StepFault Judge(int to, out int colour)
    {
        colour = Color;
        if (covered[to]) return StepFault.Covered;
        return StepRule.Judge(board, rules, End, Color, to, out colour);
    }

    string At(int cell) => file == null ? $"cell {cell}" : $"({file.Cells[cell].X}, {file.Cells[cell].Y})";

    string Describe(StepFault fault, int to, int colour) => fault switch
    {
        StepFault.Covered => $"{At(to)} is already covered",
        StepFault.NotNeighbour => $"{At(to)} is not a neighbour of {At(End)}",
        StepFault.SplitColour => $"split cell {At(to)} has no half of the line's colour",
        StepFault.SplitSide => $"split cell {At(to)} must be entered beside its {ColourName(colour)} half",
        _ => $"start cell {At(to)} has another colour than the line",
    };

    static string ColourName(int c) => c >= 0 && c < ColourNames.Names.Length ? ColourNames.Names[c] : $"colour {c}";

    void Cover(int cell, int entered)
    {
        covered[cell] = true;
        from[cell] = entered;
        colourAt[cell] = Color;
        position[cell] = count;
        line[count++] = cell;
        Covered++;
        if (board.Kind(cell) == CellKind.Start) startsCovered++;
    }

    /// <summary>Takes the line's last cell off the line and frees it.</summary>
    void Uncover(int cell)
    {
        covered[cell] = false;
        from[cell] = None;
        position[cell] = None;
        count--;
        Covered--;
        if (board.Kind(cell) == CellKind.Start) startsCovered--;
    }

    /// <summary>Frees the line's cells (the line is abandoned).</summary>
    void Drop()
    {
        while (count > 0) Uncover(line[count - 1]);
        End = None;
    }
}
