using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using GameInput = Starline.Game.Input.ControllerInput;

namespace Starline.Game.Editor;

/// <summary>
/// The editor's tool bar: picks the editing tool, keeps the selection, relinks cells, records a
/// solution by playing the board, centres the board, counts its solutions and saves it, and shows
/// what the editor is doing. Recording switches the game state to <c>game</c> so the drawing
/// controller draws; the board's winning line becomes the recorded solution.
/// </summary>
public sealed class EditorTools : Component
{
    public levelDesign editor = null!;
    public GridManager board = null!;
    public GameInput controller = null!;
    public Text? status, message, detail;
    /// <summary>A dim card behind the detail line when it runs to several lines over the board.</summary>
    public Image? detailBack;
    /// <summary>The dot under the palette swatch whose colour the next colouring takes.</summary>
    public RectTransform? nextMarker;
    public float[] swatchX = Array.Empty<float>();
    public Text? recordLabel;
    /// <summary>One button per editing tool, in the tools' order; the current one is highlighted.</summary>
    public Button[] modeButtons = Array.Empty<Button>();
    public Color idleColor = Color.white, activeColor = Color.white;
    /// <summary>Folder under which saved boards go (in its "boards" folder).</summary>
    public string DataDir = "";
    public string BoardName = "Edited board";
    /// <summary>Draws the recorded solution on the board.</summary>
    public SolutionPath? solutionPath;

    public bool Recording { get; private set; }
    List<Grid> beforeRecording = new();
    levelDesign.lmode shownMode = (levelDesign.lmode)(-1);
    int shownCounter = -1;

    /// <summary>The largest search a press of "solve" may run, so the editor never hangs for long.</summary>
    public long SolveBudget = 20_000_000;
    /// <summary>The search run after every edit, small enough not to hold up a frame.</summary>
    public long EditSolveBudget = 200_000;
    /// <summary>The board as it was last looked at, to see an edit; null before the first look.</summary>
    int? shownBoard;
    long saidAtFrame = -1;
    /// <summary>Solutions are counted up to this many.</summary>
    public const int SolveCap = 10;
    /// <summary>Split cells "make unique" may add.</summary>
    public const int MaxAddedSplits = 8;
    int uniquePresses;

    /// <summary>The keys of each mode's line of help ("editor.help.select", ...).</summary>
    static readonly string[] ToolHelp = { "select", "deselect", "colour", "uncolour", "split", "unsplit", "halves", "walls" };

    static gameManager? Gm => gameManager.instance;

    protected override void OnUpdate()
    {
        if (Recording && Gm != null && Gm.gameState == gameManager.gState.UI) FinishRecording();
        // The walls tool has its key and no button: the tool bar's grid is full.
        if (Engine.Input.GetKeyDown(Key.D8) && !Recording) SetMode(levelDesign.lmode.Walls);
        // A wall's edit says what it did, before the refresh after an edit (which then keeps its words).
        if (editor.Notice is { } notice) { editor.Notice = null; Say(notice); }
        if (!Recording) RefreshAfterEdit();
        if (editor.EditMode != shownMode) ShowMode();
        if (editor.ColorCounter != shownCounter && nextMarker != null)
        {
            shownCounter = editor.ColorCounter;
            int next = editor.NextColorIndex;
            if (next < swatchX.Length) nextMarker.AnchoredPosition = new System.Numerics.Vector2(swatchX[next], nextMarker.AnchoredPosition.Y);
        }
    }

    void ShowMode()
    {
        shownMode = editor.EditMode;
        int m = (int)shownMode;
        for (int i = 0; i < modeButtons.Length; i++)
            if (modeButtons[i].TargetGraphic is { } g) g.Color = i == m ? activeColor : idleColor;
        if (status != null && !Recording) status.Value = m >= 0 && m < ToolHelp.Length ? Strings.Get("editor.help." + ToolHelp[m]) : "";
    }

    /// <summary>The detail line's type size, the status line's; a long text (a code) wraps at it rather than shrinking.</summary>
    public const float DetailSize = 42;
    /// <summary>The width the detail line wraps at, and the height of one of its lines.</summary>
    const float DetailWidth = 1000, DetailLine = DetailSize * 1.3f;

    static long Frame => Runtime.Current?.Time.FrameCount ?? 0;

    void Say(string text, string more = "")
    {
        saidAtFrame = Frame;
        if (message != null) message.Value = text;
        if (detail == null) return;
        detail.Value = Scenes.TextWrap.Lines(more, DetailSize, detail.Bold, DetailWidth);
        detail.FontSize = DetailSize;
        int lines = 1;
        foreach (char c in detail.Value) if (c == '\n') lines++;
        detail.Rect.SizeDelta = new System.Numerics.Vector2(detail.Rect.SizeDelta.X, lines * DetailLine + 20);
        if (detailBack != null)
        {
            detailBack.GameObject.SetActive(lines > 1);
            detailBack.Rect.SizeDelta = new System.Numerics.Vector2(DetailWidth + 40, lines * DetailLine + 30);
        }
    }


    bool Busy()
    {
        if (!Recording) return false;
        Say(Strings.Get("editor.finishRecording"));
        return true;
    }

    public void SetMode(levelDesign.lmode mode)
    {
        if (Busy()) return;
        editor.EditMode = mode;
    }

    /// <summary>Picks palette entry <paramref name="index"/> as the next start colour and switches to colouring.</summary>
    public void PickColor(int index)
    {
        if (Busy()) return;
        editor.setNextColor(index);
        editor.EditMode = levelDesign.lmode.AddColor;
    }

    public void Keep()
    {
        if (Busy()) return;
        int n = editor.selectedGrid.Count;
        if (editor.keepSelection()) Say(Strings.Format("editor.kept", "cells", n));
        else Say(Strings.Get("editor.nothingSelected"));
    }

    /// <summary>Recomputes the neighbours of every whole cell where it stands; split cells keep their two sides.</summary>
    public void Relink()
    {
        if (Busy()) return;
        foreach (var g in board.allGrids) if (!g.Split) g.RegisterAll();
        board.GetComponent<WallBars>()?.Refresh();
        Say(Strings.Get("editor.relinked"));
    }

    public void Centre()
    {
        if (Busy()) return;
        board.BringToCenter();
        board.GetComponent<WallBars>()?.Refresh();
        Say(Strings.Get("editor.centred"));
    }

    public void ToggleRecord()
    {
        if (Recording) { StopRecording(); return; }
        var gm = Gm;
        if (gm == null || gm.gameState != gameManager.gState.Edit) return;
        beforeRecording = new List<Grid>(board.HintGrid);
        // The board's line reads the cells as edited since the last recording.
        board.Line.BoardEdited();
        board.HintGrid.Clear();
        board.addHint = true;
        solutionPath?.Show();
        Recording = true;
        gm.gameState = gameManager.gState.game;
        if (recordLabel != null) recordLabel.Value = Strings.Get("editor.tool.stop");
        if (status != null) status.Value = Strings.Get("editor.recording");
        Say("");
    }

    /// <summary>The line covered the board: it becomes the recorded solution, in drawing order.</summary>
    void FinishRecording()
    {
        var line = new List<Grid>(controller.allLineCreated);
        EndRecording();
        board.HintGrid.Clear();
        board.HintGrid.AddRange(line);
        Say(Strings.Format("editor.recorded", "cells", line.Count));
    }

    /// <summary>Stopped before the line covered the board: the earlier solution stays.</summary>
    void StopRecording()
    {
        EndRecording();
        board.HintGrid.Clear();
        board.HintGrid.AddRange(beforeRecording);
        Say(Strings.Get("editor.recordingStopped"), beforeRecording.Count > 0 ? Strings.Get("editor.earlierKept") : "");
    }

    void EndRecording()
    {
        Recording = false;
        board.addHint = false;
        controller.RestartGame();
        if (Gm != null) Gm.gameState = gameManager.gState.Edit;
        if (recordLabel != null) recordLabel.Value = Strings.Get("editor.tool.record");
        shownMode = (levelDesign.lmode)(-1);
    }

    /// <summary>The board on screen as a file model, or null with the reason shown.</summary>
    BoardData? CaptureChecked()
    {
        try
        {
            var data = BoardCapture.Capture(board, BoardName);
            BoardRules.ValidateStructure(data, BoardCapture.Entry);
            return data;
        }
        catch (BoardFileException e)
        {
            Say(Strings.Get("editor.cannotUse"), WithoutFile(e.Message, BoardCapture.Entry));
            return null;
        }
    }

    public void Solve()
    {
        if (Busy()) return;
        Solve(SolveBudget);
    }

    void Solve(long budget)
    {
        var data = CaptureChecked();
        if (data == null) return;
        var result = Solver.Solve(data, new SolverOptions { Cap = SolveCap, MaxNodes = budget });
        string more = !result.OutOfBudget ? Strings.Format("editor.searched", "states", result.Nodes) : budget < SolveBudget ? Strings.Get("editor.searchFurther") : "";
        Say(SolveText(result), more);
    }

    /// <summary>
    /// After an edit of the board (its cells, kinds, colours, links or recorded solution), what the status
    /// lines say is of the board on screen: the solution count is worked out again (within a small search),
    /// or, for a board that cannot be used yet, why. A tool that has just said what it did keeps its words.
    /// </summary>
    void RefreshAfterEdit()
    {
        int now = BoardPrint();
        if (shownBoard == now) return;
        bool first = shownBoard == null;
        shownBoard = now;
        solutionPath?.Show();
        if (first || saidAtFrame == Frame) return;
        Solve(EditSolveBudget);
    }

    /// <summary>A fingerprint of what a capture of the board reads (not the selection's highlight); no allocation.</summary>
    int BoardPrint()
    {
        var h = new HashCode();
        h.Add(board.allGrids.Count);
        foreach (var g in board.allGrids)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(g));
            h.Add(g.Transform.LocalPosition);
            h.Add(g.canStart);
            h.Add(g.Split);
            var c = g.gridSR.Color;
            if (g.canStart && c != levelDesign.SelectedColor) { h.Add(c.r); h.Add(c.g); h.Add(c.b); }
            if (g.Split)
                foreach (var half in g.colorChecks) { h.Add(half.side); h.Add(half.color.r); h.Add(half.color.g); h.Add(half.color.b); }
            foreach (var e in g.AllSides)
            {
                h.Add(e.side);
                h.Add(e.grid == null || e.grid.IsDestroyed ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e.grid));
            }
        }
        foreach (var g in board.HintGrid) h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(g));
        return h.ToHashCode();
    }

    /// <summary>
    /// Adds split cells along the recorded solution (or, with none recorded, the first solution the solver
    /// finds) until that line is the board's only solution, as the generator does; the line becomes the
    /// recorded solution. When no place for a split cell rules the other solutions out, the board is left
    /// as it was and the reason is shown.
    /// </summary>
    public void MakeUnique()
    {
        if (Busy()) return;
        var data = CaptureChecked();
        if (data == null) return;
        int[] line;
        if (data.Solution.Count > 0)
        {
            line = BoardRules.SolutionIndices(data);
            if (BoardRules.CheckLine(data, line) is string fault) { Say(Strings.Get("editor.solutionLoses"), fault + Strings.Get("editor.recordAgain")); return; }
        }
        else
        {
            var found = Solver.Solve(data, new SolverOptions { Cap = 1, MaxNodes = SolveBudget });
            if (found.First == null) { Say(Strings.Get(found.OutOfBudget ? "editor.undecided" : "editor.nothingToMakeUnique")); return; }
            line = found.First;
        }
        var made = GeneratorUnique.MakeUnique(data, line, (ulong)++uniquePresses, MaxAddedSplits, SolveBudget / 10, SolveBudget);
        if (made.Board == null)
        {
            Say(Strings.Format("editor.cannotMakeUnique", "solutions", made.Solutions >= 2 ? "2+" : made.Solutions.ToString(System.Globalization.CultureInfo.InvariantCulture)), made.Why ?? "");
            return;
        }
        Apply(made.Board);
        board.HintGrid.Clear();
        foreach (int i in line) board.HintGrid.Add(board.allGrids[i]);
        if (made.AddedSplits == 0) Say(Strings.Get("editor.alreadyUnique"), data.Solution.Count > 0 ? "" : Strings.Format("editor.recordedLower", "cells", line.Length));
        else Say(Strings.Format(made.AddedSplits == 1 ? "editor.addedSplit" : "editor.addedSplits", "splits", made.AddedSplits), Strings.Get("editor.addedSplits.more"));
    }

    /// <summary>Gives the live cells the kinds and colours of <paramref name="data"/>, which lists them in the board's cell order.</summary>
    void Apply(BoardData data)
    {
        for (int i = 0; i < data.Cells.Count; i++)
        {
            var c = data.Cells[i];
            var g = board.allGrids[i];
            if (c.Kind == CellKind.Start) g.setColorForGrid(LineColors.Get(c.Color), true);
            if (c.Kind != CellKind.Split) continue;
            var first = c.Orientation == SplitOrientation.TopBottom ? Grid.side.top : Grid.side.left;
            if (!g.Split) g.setSplit(true);
            if (g.colorChecks[0].side != first) g.toggleSplit(true);
            if (first == Grid.side.top) { g.setTopSplitColor(LineColors.Get(c.Halves[0])); g.setBottomSplitColor(LineColors.Get(c.Halves[1])); }
            else { g.setLeftSplitColor(LineColors.Get(c.Halves[0])); g.setRightSplitColor(LineColors.Get(c.Halves[1])); }
        }
        board.GetComponent<WallBars>()?.Refresh();
    }

    /// <summary>A board fault without the file name it starts with; the status line has little room.</summary>
    static string WithoutFile(string fault, string file) => fault.StartsWith(file + ": ", StringComparison.Ordinal) ? fault[(file.Length + 2)..] : fault;

    /// <summary>The solution count as the author reads it: "3 solutions", "10+ solutions" at the cap, and what a stopped search could not tell.</summary>
    public static string SolveText(SolveResult r)
    {
        string n = r.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (r.OutOfBudget) return r.Count switch
        {
            0 => Strings.Get("editor.undecided"),
            1 => Strings.Get("editor.oneFound"),
            _ => Strings.Format("editor.manyFound", "count", n),
        };
        if (r.Capped) return Strings.Format("editor.capped", "count", n);
        return r.Count switch { 0 => Strings.Get("editor.noSolution"), 1 => Strings.Get("editor.oneSolution"), _ => Strings.Format("editor.solutions", "count", n) };
    }

    /// <summary>
    /// Shows the board's code and puts it on the clipboard; <c>--play CODE</c> opens it. A board that
    /// cannot be played yet (no winning line recorded) still gets its code, with the reason.
    /// </summary>
    public string? Code()
    {
        if (Busy()) return null;
        var data = CaptureChecked();
        if (data == null) return null;
        string code;
        try { code = BoardCode.Encode(data); }
        catch (BoardFileException e) { Say(Strings.Get("editor.noCode"), WithoutFile(e.Message, BoardCode.Entry)); return null; }
        bool copied = Engine.Clipboard.SetText(code);
        string playable = "";
        try { BoardValidator.Check(data, BoardCode.Entry); }
        catch (BoardFileException e) { playable = Strings.Format("editor.codeNotPlayable", "why", WithoutFile(e.Message, BoardCode.Entry)); }
        // A long code wraps over as many lines as it needs, at the status area's own type size.
        Say(Strings.Get(copied ? "editor.codeCopied" : "editor.boardCode") + playable, code);
        Debug.Log("Board code " + code);
        return code;
    }

    /// <summary>Saves the board; a board the file format cannot hold is not written.</summary>
    public string? Save()
    {
        if (Busy()) return null;
        var data = CaptureChecked();
        if (data == null) return null;
        string path;
        try { path = BoardSaver.Save(data, DataDir, Runtime.Current?.Services.Clock.Now ?? DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(Strings.Get("editor.notSaved"), e.Message);
            return null;
        }
        string playable = "";
        string file = Path.GetFileName(path);
        try { BoardValidator.Check(data, file); }
        catch (BoardFileException e) { playable = Strings.Format("editor.savedNotPlayable", "why", WithoutFile(e.Message, file)); }
        Say(Strings.Format("editor.saved", "path", path), playable);
        Debug.LogInformation("Board saved to " + path);
        return path;
    }
}
