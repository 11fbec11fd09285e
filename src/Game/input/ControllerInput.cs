using System.Numerics;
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
public sealed class ControllerInput : Component
{
    public static ControllerInput? instance;
    public Grid? first;
    public Grid? second;
    public Template LinePrefab = null!;
    public Color LineColor;
    public List<Grid> allLineCreated = new();
    public List<GameObject> allLines = new();
    public SpriteRenderer Mark = null!;

    static readonly Vector3 MarkGrown = new(5, 5, 5);

    protected override void OnCreate() => instance = this;
    protected override void OnEnable() => GameEvents.clearLine.Subscribe(clearLine);
    protected override void OnDisable() => GameEvents.clearLine.Unsubscribe(clearLine);

    protected override void OnUpdate()
    {
        var gm = gameManager.instance;
        if (gm == null || gm.gameState != gameManager.gState.game) return;

        if (Engine.Input.GetMouseButtonUp(0)) MarkShrink();

        if (Engine.Input.GetMouseButtonDown(0)) Press();

        if (Engine.Input.GetMouseButton(0) && first != null)
        {
            var g = Pick();
            if (g != null) Drag(g);
            GameEvents.RaiseCheckForWin();
        }
    }

    /// <summary>The cell under the pointer: screen to world through the main camera, then a point query.</summary>
    static Grid? Pick()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(Engine.Input.mousePosition);
        var hit = Physics2D.OverlapPoint(new Vector2(w.X, w.Y));
        return hit?.GameObject.GetComponent<Grid>();
    }

    void Press()
    {
        var g = Pick();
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
                if (g.checkForThisColor(c)) EnterSplit(g, c);
                return;
            }
            if (g.Split)
            {
                if (g.checkForThisColor(LineColor)) EnterSplit(g, LineColor);
                return;
            }
            if (g == f || !f.CheckThisGrid(g)) return;
            if (g.canStart)
            {
                bool allowed = f.Split
                    ? (g.CellColor == f.colorChecks[0].color || g.CellColor == f.colorChecks[1].color)
                    : g.CellColor == LineColor;
                if (!allowed) return;
                StepInto(g);
                if (thisIsLastCanStart() && !(GridManager.instance?.checkingForWin() ?? false)) ResetBoard();
                else AudioManager.instance?.PlayRandomSound();
            }
            else
            {
                StepInto(g);
                AudioManager.instance?.PlayRandomSound();
            }
        }
        else if (f.line != null)
        {
            if (g.Split)
            {
                LineColor = g.getSplitLineColor(LineColor);
                Mark.Color = LineColor;
                MarkDim();
                AudioManager.instance?.PlayRandomSplitSound();
            }
            else AudioManager.instance?.PlayRandomSound();
            removeFromLineList(f);
            f.occupied = false;
            first = g;
        }
    }

    void StartAt(Grid s)
    {
        first = s;
        s.occupied = true;
        addIntoLineList(s);
        LineColor = s.CellColor;
        Mark.Color = LineColor;
    }

    Line LaySegment(Grid.side side)
    {
        var seg = GameObject.Instantiate(LinePrefab);
        seg.Transform.Position = first!.Transform.Position;
        seg.Transform.LocalEulerAngles = new Vector3(0, 0, LineRot(side));
        addIntoLineObjList(seg);
        return seg.GetComponent<Line>()!;
    }

    void StepInto(Grid n)
    {
        var f = first!;
        second = n;
        var side = f.GetSide(n);
        n.ConnectedFrom = f;
        var seg = LaySegment(side);
        seg.setEmoji();
        if (f.Split)
        {
            seg.disconnectedToSplit();
            LineColor = f.getSplitLineColor(LineColor);
            Mark.Color = LineColor;
            MarkDim();
        }
        seg.setColorOfLine(LineColor);
        addIntoLineList(n);
        n.line = seg.GameObject;
        n.occupied = true;
        first = n;
        second = null;
    }

    void EnterSplit(Grid n, Color c)
    {
        var e = n.checkSide(c);
        if (e == null || e != first) return;
        LineColor = c;
        second = n;
        var side = first.GetSide(n);
        n.ConnectedFrom = first;
        var seg = LaySegment(side);
        seg.setColorOfLine(LineColor);
        seg.connectedToSplit();
        seg.setEmoji();
        addIntoLineList(n);
        n.line = seg.GameObject;
        n.occupied = true;
        first = n;
        second = null;
        AudioManager.instance?.PlayRandomSplitSound();
    }

    /// <summary>The last free start cell was reached with cells still free: the whole line is wiped.</summary>
    void ResetBoard()
    {
        ClearLineList();
        ForgetBoard();
        MarkShrink();
        first = null;
        second = null;
        AudioManager.instance?.PlaySound("destroyPuzzleSound");
    }

    static void ForgetBoard()
    {
        var gmgr = GridManager.instance;
        if (gmgr == null) return;
        foreach (var c in gmgr.allGrids) { c.ConnectedFrom = null; c.occupied = false; }
    }

    void clearLine()
    {
        first = null;
        second = null;
        allLineCreated.Clear();
        foreach (var seg in allLines) seg.SetActive(false);
        allLines.Clear();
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

    public void addIntoLineObjList(GameObject obj)
    {
        if (!allLines.Contains(obj)) allLines.Add(obj);
    }

    public void addIntoLineList(Grid gg)
    {
        if (allLineCreated.Contains(gg)) return;
        allLineCreated.Add(gg);
        GameEvents.RaiseAddInHintGrid(gg);
    }

    public void removeFromLineList(Grid gg)
    {
        if (!allLineCreated.Contains(gg)) return;
        gg.ConnectedFrom = null;
        gg.occupied = false;
        gg.line?.SetActive(false);
        allLineCreated.Remove(gg);
    }

    public void ClearLineList()
    {
        foreach (var c in allLineCreated)
        {
            c.occupied = false;
            c.line?.SetActive(false);
        }
        allLineCreated.Clear();
    }

    bool checkGridIsInLineList(Grid g) => allLineCreated.Contains(g);

    /// <summary>Cuts the line back to the cells before <paramref name="_grid"/>; that cell keeps its state.</summary>
    public void clearTillHere(Grid _grid)
    {
        int k = -1;
        for (int i = 0; i < allLineCreated.Count; i++)
        {
            if (allLineCreated[i] != _grid) continue;
            k = i;
            var seg = _grid.line?.GetComponent<Line>();
            if (seg != null) LineColor = seg.getColor();
        }
        if (k < 0) return;
        var kept = allLineCreated.GetRange(0, k);
        for (int i = k + 1; i < allLineCreated.Count; i++)
        {
            var c = allLineCreated[i];
            c.occupied = false;
            c.ConnectedFrom = null;
            c.line?.SetActive(false);
        }
        allLineCreated.Clear();
        allLineCreated.AddRange(kept);
    }

    public void ClearingTillHere(Grid _fir)
    {
        clearTillHere(_fir);
        first = _fir;
        _fir.occupied = true;
        addIntoLineList(_fir);
    }

    bool thisIsLastCanStart()
    {
        var gmgr = GridManager.instance;
        if (gmgr == null) return true;
        foreach (var c in gmgr.allGrids) if (c.canStart && !c.occupied) return false;
        return true;
    }

    public static float LineRot(Grid.side side) => side switch
    {
        Grid.side.left => 180f,
        Grid.side.top => 90f,
        Grid.side.bottom => -90f,
        _ => 0f,
    };

    void MarkGrow() => Mark.Transform.TweenScale(MarkGrown, 0.3f);
    void MarkShrink() => Mark.Transform.TweenScale(Vector3.Zero, 0.3f);
    void MarkDim() { var c = Mark.Color; Mark.Color = new Color(c.r, c.g, c.b, 0.55f); }
}
