using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// Turns the primary pointer into the line, once per frame while the game state is <c>game</c>: a line
/// begins on a start cell, grows one neighbour at a time, changes colour through split cells, backs up
/// when the pointer returns to the previous cell, is cut back by pressing one of its own cells, and
/// ends on a start cell of its colour. The game's drawing rules decide each press and step; this
/// controller lays the segments, colours, marker and sounds that follow. Every frame the pointer is held
/// on a line it raises the win check.
/// </summary>
public sealed class ControllerInput : LineDrawing
{
    public static ControllerInput? instance;
    /// <summary>Shows why a line was wiped; on the controller's own object.</summary>
    WipeCue wipe = null!;

    protected override void OnCreate()
    {
        instance = this;
        wipe = GameObject.GetComponent<WipeCue>() ?? GameObject.AddComponent<WipeCue>();
    }

    protected override void OnUpdate()
    {
        var gm = gameManager.instance;
        if (gm == null || gm.gameState != gameManager.gState.game) return;

        if (Engine.Input.GetMouseButtonUp(0)) MarkShrink();

        if (Engine.Input.GetMouseButtonDown(0)) Press();

        if (Engine.Input.GetMouseButton(0) && first != null)
        {
            var g = CellUnderPointer();
            if (g != null) Drag(g);
            GameEvents.RaiseCheckForWin();
        }
    }

    protected override LineRules Rules => LineRules.Game;

    void Press()
    {
        var g = CellUnderPointer();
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

    void Drag(Grid g)
    {
        switch (Live.MoveTo(g))
        {
            case LineMove.Step:
                StepInto(g, withFace: true);
                AudioManager.instance?.PlayRandomSound();
                break;
            case LineMove.Wipe:
                StepInto(g, withFace: true);
                ResetBoard();
                break;
            case LineMove.EnterSplit:
                EnterSplit(g, Live.Colour, withFace: true);
                break;
            case LineMove.BackUp:
                BackUpTo(g, plainSound: null);
                break;
        }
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

    /// <summary>Clears the line and reopens the board; closes an open win panel. Bound to the retry button.</summary>
    public void RestartGame()
    {
        if (allLineCreated.Count == 0) return;
        Live.Clear();
        AudioManager.instance?.PlaySound("SB6");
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
}
