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

    public bool Recording { get; private set; }
    List<Grid> beforeRecording = new();
    levelDesign.lmode shownMode = (levelDesign.lmode)(-1);
    int shownCounter = -1;

    /// <summary>The largest search a press of "solve" may run, so the editor never hangs for long.</summary>
    public long SolveBudget = 20_000_000;

    static readonly string[] ToolHelp =
    {
        "Select: hold and sweep over the cells to keep, then Space",
        "Deselect: hold and sweep to drop cells from the selection",
        "Colour: click a cell to make it a start cell in the next colour",
        "Uncolour: click a start cell to make it plain",
        "Split: click to split left/right, again to turn it top/bottom",
        "Unsplit: click a split cell to make it whole",
        "Halves: click = first half, right click or Down = second half",
    };

    static gameManager? Gm => gameManager.instance;

    protected override void OnUpdate()
    {
        if (Recording && Gm != null && Gm.gameState == gameManager.gState.UI) FinishRecording();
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
        if (status != null && !Recording) status.Value = m >= 0 && m < ToolHelp.Length ? ToolHelp[m] : "";
    }

    void Say(string text, string more = "")
    {
        if (message != null) message.Value = text;
        if (detail != null) detail.Value = more;
    }

    bool Busy()
    {
        if (!Recording) return false;
        Say("Finish or stop the recording first");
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
        if (editor.keepSelection()) Say($"Kept {n} cells");
        else Say("Nothing is selected: select the cells to keep first");
    }

    /// <summary>Recomputes the neighbours of every whole cell where it stands; split cells keep their two sides.</summary>
    public void Relink()
    {
        if (Busy()) return;
        foreach (var g in board.allGrids) if (!g.Split) g.RegisterAll();
        Say("Neighbours recomputed");
    }

    public void Centre()
    {
        if (Busy()) return;
        board.BringToCenter();
        Say("Board centred");
    }

    public void ToggleRecord()
    {
        if (Recording) { StopRecording(); return; }
        var gm = Gm;
        if (gm == null || gm.gameState != gameManager.gState.Edit) return;
        beforeRecording = new List<Grid>(board.HintGrid);
        board.HintGrid.Clear();
        board.addHint = true;
        Recording = true;
        gm.gameState = gameManager.gState.game;
        if (recordLabel != null) recordLabel.Value = "Stop [H]";
        if (status != null) status.Value = "Recording: draw the winning line";
        Say("");
    }

    /// <summary>The line covered the board: it becomes the recorded solution, in drawing order.</summary>
    void FinishRecording()
    {
        var line = new List<Grid>(controller.allLineCreated);
        EndRecording();
        board.HintGrid.Clear();
        board.HintGrid.AddRange(line);
        Say($"Solution recorded ({line.Count} cells)");
    }

    /// <summary>Stopped before the line covered the board: the earlier solution stays.</summary>
    void StopRecording()
    {
        EndRecording();
        board.HintGrid.Clear();
        board.HintGrid.AddRange(beforeRecording);
        Say("Recording stopped: the line did not cover the board", beforeRecording.Count > 0 ? "the earlier solution is kept" : "");
    }

    void EndRecording()
    {
        Recording = false;
        board.addHint = false;
        controller.RestartGame();
        if (Gm != null) Gm.gameState = gameManager.gState.Edit;
        if (recordLabel != null) recordLabel.Value = "Record [H]";
        shownMode = (levelDesign.lmode)(-1);
    }

    /// <summary>The board on screen as a file model, or null with the reason shown.</summary>
    BoardData? CaptureChecked()
    {
        try
        {
            var spec = BoardCapture.Capture(board, BoardName);
            BoardRules.ValidateStructure(spec, BoardCapture.Entry);
            return spec;
        }
        catch (BoardFileException e)
        {
            Say("The board cannot be used yet", WithoutFile(e.Message, BoardCapture.Entry));
            return null;
        }
    }

    public void Solve()
    {
        if (Busy()) return;
        var spec = CaptureChecked();
        if (spec == null) return;
        var result = Solver.Solve(spec, new SolverOptions { Cap = 2, MaxNodes = SolveBudget });
        Say(SolveText(result), result.OutOfBudget ? "" : $"{result.Nodes} states searched");
    }

    /// <summary>A board fault without the file name it starts with; the status line has little room.</summary>
    static string WithoutFile(string fault, string file) => fault.StartsWith(file + ": ", StringComparison.Ordinal) ? fault[(file.Length + 2)..] : fault;

    public static string SolveText(SolveResult r)
    {
        if (r.Count >= 2) return "2+ solutions";
        if (r.OutOfBudget) return r.Count == 1 ? "1 solution found, search too large to rule out more" : "Undecided: the search is too large";
        return r.Count == 1 ? "1 solution" : "no solution";
    }

    /// <summary>Saves the board; a board the file format cannot hold is not written.</summary>
    public string? Save()
    {
        if (Busy()) return null;
        var spec = CaptureChecked();
        if (spec == null) return null;
        string path;
        try { path = BoardSaver.Save(spec, DataDir, Runtime.Current?.Services.Clock.Now ?? DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say("Could not save the board", e.Message);
            return null;
        }
        string playable = "";
        string file = Path.GetFileName(path);
        try { BoardValidator.Validate(spec, file); }
        catch (BoardFileException e) { playable = "not playable yet: " + WithoutFile(e.Message, file); }
        Say("Saved " + path, playable);
        Debug.LogInformation("Board saved to " + path);
        return path;
    }
}
