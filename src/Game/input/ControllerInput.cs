using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// Turns the primary pointer into the line, once per frame while the game state is <c>game</c>: a line
/// begins on a start cell, grows one neighbour at a time, changes colour through split cells, backs up
/// when the pointer returns to the previous cell, is cut back by pressing one of its own cells, and
/// ends on a start cell of its colour. The game's drawing rules decide each press and step; this
/// controller lays the segments, colours, marker and sounds that follow. A press acts where the button
/// went down, and a drag steps through every cell the pointer's path crossed since the last frame, up to
/// where the button came up. Every frame the pointer is held on a line (and the frame it is let go) it
/// raises the win check. Ctrl+Z and Ctrl+Y (or Ctrl+Shift+Z) undo and redo line edits: each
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

    protected override void OnCreate()
    {
        instance = this;
        wipe = GameObject.GetComponent<WipeCue>() ?? GameObject.AddComponent<WipeCue>();
    }

    protected override void OnUpdate()
    {
        var gm = gameManager.instance;
        if (gm == null || gm.gameState != gameManager.gState.game) return;

        // The modifiers are the ones held as the key went down, however quickly the chord was let go.
        if (Engine.Input.GetKeyDown(Key.Z, KeyMods.Control)) Undo();
        else if (Engine.Input.GetKeyDown(Key.Z, KeyMods.Control | KeyMods.Shift)) Redo();
        if (Engine.Input.GetKeyDown(Key.Y, KeyMods.Control)) Redo();

        int from = 0;
        if (Engine.Input.GetMouseButtonDown(0))
        {
            from = PressSample(Engine.Input.pointerTrail);
            Press(Engine.Input.pointerTrail[from].Position);
        }

        if ((Engine.Input.GetMouseButton(0) || Engine.Input.GetMouseButtonUp(0)) && first != null)
        {
            FollowPointer(from);
            GameEvents.RaiseCheckForWin();
        }

        if (Engine.Input.GetMouseButtonUp(0))
        {
            MarkShrink();
            History.Commit(allLineCreated);
        }
    }

    protected override LineRules Rules => LineRules.Game;

    void Press(System.Numerics.Vector2 at)
    {
        var g = CellAt(at);
        if (g == null) return;
        var press = Live.Press(g);
        if (first != null)
        {
            if (press == LinePress.Restart)
            {
                // Abandon the old line and begin a new one here.
                var cleared = allLineCreated.ToArray();
                ClearLineList();
                foreach (var c in cleared) c.ConnectedFrom = null;
                StartAt(g);
                MarkDim();
                MarkGrow();
                AudioManager.instance?.PlaySound("puzzleDragStart");
            }
            else MarkGrow();

            if (press == LinePress.CutBack)
            {
                CutBackTo(g);
                Mark.Color = LineColor;
                MarkGrow();
                MarkDim();
                AudioManager.instance?.PlayRandomSound();
            }
        }
        else if (press == LinePress.Begin)
        {
            StartAt(g);
            MarkGrow();
            MarkDim();
            AudioManager.instance?.PlaySound("puzzleDragStart");
        }
    }

    protected override LineMove MoveOnto(Grid g) => Extend(g, sound: true);

    /// <summary>Carries out what the rules decide for a move onto <paramref name="g"/>, and says what it was.</summary>
    LineMove Extend(Grid g, bool sound)
    {
        var move = Live.MoveTo(g);
        switch (move)
        {
            case LineMove.Step:
                StepInto(g, withFace: true);
                if (sound) AudioManager.instance?.PlayRandomSound();
                break;
            case LineMove.Wipe:
                StepInto(g, withFace: true);
                ResetBoard();
                break;
            case LineMove.EnterSplit:
                EnterSplit(g, Live.Colour, withFace: true, sound);
                break;
            case LineMove.BackUp:
                BackUpTo(g, plainSound: null);
                break;
        }
        return move;
    }

    /// <summary>
    /// The last free start cell was reached with cells still free: the whole line is wiped at once, and
    /// the wipe cue lets the line fade out while the cells it left free blink, so the reason shows.
    /// </summary>
    void ResetBoard()
    {
        wipe.Capture(allLineCreated, GridManager.instance);
        ClearLineList();
        ForgetBoard();
        MarkShrink();
        first = null;
        second = null;
        AudioManager.instance?.PlaySound("destroyPuzzleSound");
        wipe.Play();
    }

    static void ForgetBoard()
    {
        var gmgr = GridManager.instance;
        if (gmgr == null) return;
        foreach (var c in gmgr.allGrids) { c.ConnectedFrom = null; c.occupied = false; }
    }

    /// <summary>Clears the line and reopens the board; closes an open win panel. Bound to the retry button. Undo brings the line back.</summary>
    public void RestartGame()
    {
        if (allLineCreated.Count == 0) return;
        Live.Clear();
        AudioManager.instance?.PlaySound("SB6");
        History.Commit(allLineCreated);
        History.Commit(Array.Empty<Grid>());
        ClearLineList();
        ForgetBoard();
        first = null;
        second = null;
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
        History.Commit(allLineCreated);
        if (History.Undo() is { } line) Restore(line);
    }

    /// <summary>Puts back the line that the last undo took away.</summary>
    public void Redo()
    {
        if (!Playing) return;
        // A line drawn since the undo is a new edit: there is nothing ahead of it to redo.
        History.Commit(allLineCreated);
        if (History.Redo() is { } line) Restore(line);
    }

    static bool Playing => gameManager.instance is { } gm && gm.gameState == gameManager.gState.game;

    /// <summary>
    /// Shows a line of the history: the board is cleared as a restart clears it, then the line is drawn
    /// again cell by cell through the same steps as a drag, so its segments, colours and faces are what
    /// drawing gives; one step sound is played for the whole change.
    /// </summary>
    void Restore(Grid[] line)
    {
        Live.Clear();
        ClearLineList();
        ForgetBoard();
        first = null;
        second = null;
        if (line.Length > 0 && Live.Press(line[0]) == LinePress.Begin)
        {
            StartAt(line[0]);
            MarkDim();
            for (int i = 1; i < line.Length; i++)
                if (Extend(line[i], sound: false) is not (LineMove.Step or LineMove.EnterSplit)) break;
        }
        if (allLineCreated.Count > 0) AudioManager.instance?.PlayRandomSound();
        else AudioManager.instance?.PlaySound("SB6");
        GameEvents.RaiseCheckForWin();
    }

    /// <summary>The board is hidden or replaced: its lines are no longer anything to go back to.</summary>
    protected override void clearLine()
    {
        base.clearLine();
        History.Clear();
    }
}
