using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// Turns the primary pointer into the line, once per frame while the game state is <c>game</c>: a line
/// begins on a start cell, grows one neighbour at a time, changes colour through split cells, backs up
/// when the pointer returns to the previous cell, is cut back by pressing one of its own cells, and
/// ends on a start cell of its colour. The game's drawing rules decide each press and step on the board's
/// line; this controller shows it and lays the colours, marker and sounds that follow. A press acts where
/// the button went down, and a drag steps through every cell the pointer's path crossed since the last
/// frame, up to where the button came up. Every frame the pointer is held on a line (and the frame it is
/// let go) it raises the win check. Ctrl+Z and Ctrl+Y (or Ctrl+Shift+Z) undo and redo line edits: each
/// stroke (press to release), a cut back and a restart is one step, kept in <see cref="History"/> until the
/// board is replaced.
/// </summary>
public sealed class ControllerInput : LineDrawing
{
    public static ControllerInput? instance { get => Singleton<ControllerInput>.Value; set => Singleton<ControllerInput>.Value = value; }
    /// <summary>Shows why a line was wiped; on the controller's own object.</summary>
    WipeCue wipe = null!;
    /// <summary>The lines of this board so far, for undo and redo.</summary>
    public LineHistory History { get; } = new();

    protected override LineRules Rules => LineRules.Game;
    protected override bool Faces => true;
    protected override void PlayStep() => AudioManager.instance?.PlayRandomSound();

    protected override void OnCreate()
    {
        instance = this;
        wipe = GameObject.GetComponent<WipeCue>() ?? GameObject.AddComponent<WipeCue>();
    }

    protected override void OnUpdate()
    {
        if (!Playing) return;

        // The modifiers are the ones held as the key went down, however quickly the chord was let go.
        if (Engine.Input.GetKeyDown(Key.Z, KeyMods.Control)) Undo();
        else if (Engine.Input.GetKeyDown(Key.Z, KeyMods.Control | KeyMods.Shift)) Redo();
        if (Engine.Input.GetKeyDown(Key.Y, KeyMods.Control)) Redo();

        int from = 0;
        if (Engine.Input.GetMouseButtonDown(0))
        {
            from = PressSample(Engine.Input.pointerTrail);
            PressAt(Engine.Input.pointerTrail[from].Position);
        }

        if ((Engine.Input.GetMouseButton(0) || Engine.Input.GetMouseButtonUp(0)) && first != null)
        {
            FollowPointer(from);
            CheckForWin();
        }

        if (Engine.Input.GetMouseButtonUp(0))
        {
            MarkShrink();
            History.Commit(Path);
        }
    }

    /// <summary>Raises the win check; a won board has left play, and the marker goes.</summary>
    void CheckForWin()
    {
        GameEvents.RaiseCheckForWin();
        if (!Playing) MarkShrink();
    }

    ReadOnlySpan<int> Path => Live != null ? Live.State.Path : ReadOnlySpan<int>.Empty;

    /// <summary>
    /// The last free start cell was reached with cells still free: the whole line is wiped at once, and
    /// the wipe cue lets the line fade out while the cells it left free blink, so the reason shows.
    /// </summary>
    protected override void OnWipe(List<Grid> line, GridManager board)
    {
        wipe.Capture(line, board);
        ShowLine();
        MarkShrink();
        AudioManager.instance?.PlaySound("destroyPuzzleSound");
        wipe.Play();
    }

    /// <summary>Clears the line and reopens the board; closes an open win panel. Bound to the retry button. Undo brings the line back.</summary>
    public void RestartGame()
    {
        if (allLineCreated.Count == 0) return;
        AudioManager.instance?.PlaySound("SB6");
        History.Commit(Path);
        History.Commit(ReadOnlySpan<int>.Empty);
        Live!.State.Clear();
        var gm = gameManager.instance;
        if (gm != null && gm.gameState == gameManager.gState.UI)
        {
            GameEvents.RaiseCloseWinMenu();
            gm.gameState = gameManager.gState.game;
        }
    }

    /// <summary>Puts back the line before the last edit (the line on screen is kept for redo first).</summary>
    public void Undo()
    {
        if (!Playing) return;
        History.Commit(Path);
        if (History.Undo() is { } line) Restore(line);
    }

    /// <summary>Puts back the line that the last undo took away.</summary>
    public void Redo()
    {
        if (!Playing) return;
        // A line drawn since the undo is a new edit: there is nothing ahead of it to redo.
        History.Commit(Path);
        if (History.Redo() is { } line) Restore(line);
    }

    static bool Playing => gameManager.instance is { } gm && gm.gameState == gameManager.gState.game;

    /// <summary>
    /// Shows a line of the history: the board's line is set to it, cell by cell by the same rules as a
    /// drag, and shown; one step sound is played for the whole change.
    /// </summary>
    void Restore(int[] line)
    {
        Live?.State.Load(line);
        if (allLineCreated.Count > 0)
        {
            Mark.Color = LineColor;
            MarkDim();
            AudioManager.instance?.PlayRandomSound();
        }
        else AudioManager.instance?.PlaySound("SB6");
        CheckForWin();
    }

    /// <summary>The board is hidden or replaced: its lines are no longer anything to go back to.</summary>
    protected override void clearLine()
    {
        base.clearLine();
        History.Clear();
    }
}
