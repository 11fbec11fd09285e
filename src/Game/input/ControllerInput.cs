using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// Turns the primary pointer into the line, once per frame while the game state is <c>game</c>: a line
/// begins on a start cell, grows one neighbour at a time, changes colour through split cells, backs up
/// when the pointer returns to the previous cell, is cut back by pressing one of its own cells, and
/// ends on a start cell of its colour. Every frame the pointer is held on a line it raises the win check.
/// </summary>
public sealed class ControllerInput : LineDrawing
{
    public static ControllerInput? instance { get => Singleton<ControllerInput>.Value; set => Singleton<ControllerInput>.Value = value; }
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

    void Press()
    {
        var g = CellUnderPointer();
        if (g == null) return;
        if (first != null)
        {
            if (g.canStart && g != first)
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

            if (!g.canStart && g.occupied && checkGridIsInLineList(g))
            {
                ClearingTillHere(g);
                Mark.Color = LineColor;
                MarkGrow();
                MarkDim();
                AudioManager.instance?.PlayRandomSound();
            }
        }
        else if (g.canStart)
        {
            StartAt(g);
            MarkGrow();
            MarkDim();
            AudioManager.instance?.PlaySound("puzzleDragStart");
        }
    }

    void Drag(Grid g)
    {
        var f = first!;
        if (g != f.ConnectedFrom)
        {
            if (g.occupied) return;
            if (g.Split && f.Split)
            {
                var c = new Color(0, 0, 0, 1);
                foreach (var half in f.colorChecks) if (half.color != LineColor) c = half.color;
                if (g.checkForThisColor(c)) EnterSplit(g, c, withFace: true);
                return;
            }
            if (g.Split)
            {
                if (g.checkForThisColor(LineColor)) EnterSplit(g, LineColor, withFace: true);
                return;
            }
            if (g == f || !f.CheckThisGrid(g)) return;
            if (g.canStart)
            {
                bool allowed = f.Split
                    ? (g.CellColor == f.colorChecks[0].color || g.CellColor == f.colorChecks[1].color)
                    : g.CellColor == LineColor;
                if (!allowed) return;
                StepInto(g, withFace: true);
                if (thisIsLastCanStart() && !(GridManager.instance?.checkingForWin() ?? false)) ResetBoard();
                else AudioManager.instance?.PlayRandomSound();
            }
            else
            {
                StepInto(g, withFace: true);
                AudioManager.instance?.PlayRandomSound();
            }
        }
        else if (f.line != null) BackUpTo(g, plainSound: null);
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
