using System.Collections;
using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Input;

namespace Starline.Game.Tutorial;

/// <summary>
/// The guided boards' drawing controller. It draws like the level's controller, but in every game
/// state, with one fixed step sound, no faces on the segments and no win check; instead, at the end of
/// each frame it looks whether the watched board is covered and, if so, fades that step's overlay out
/// and the next one in. Finger hints hide on the first press of a line and come back at each step.
/// </summary>
public sealed class TutController : Component
{
    public Grid? first;
    public Grid? second;
    public Template LinePrefab = null!;
    public Color LineColor;
    public List<Grid> allLineCreated = new();
    public List<GameObject> allLines = new();
    public SpriteRenderer Mark = null!;
    bool Loading;
    public GameObject[] tutfinger = Array.Empty<GameObject>();
    public GridManager?[] gridManagers = Array.Empty<GridManager?>();
    public int tCounter;
    public Tutorial[] tutorials = Array.Empty<Tutorial>();

    const string Step = "SS";
    static readonly Vector3 MarkGrown = new(5, 5, 5);

    protected override void OnEnable() => GameEvents.clearLine.Subscribe(clearLine);

    protected override void OnDisable()
    {
        GameEvents.clearLine.Unsubscribe(clearLine);
        tCounter = 0;
    }

    protected override void OnStart()
    {
        foreach (var t in tutorials) t.Tut?.SetActive(false);
        tutorials[tCounter].GameObject.SetActive(true);
        tutorials[tCounter].fadeIn();
        tCounter++;
    }

    /// <summary>Leaves the tutorial for the scene of build index <paramref name="i"/>, at once.</summary>
    public void LoadThisLEvel(int i) => SceneManager.LoadScene(i);

    public void setLoading(bool b) => Loading = b;

    /// <summary>True when every cell of the board is covered; a missing board never is.</summary>
    public bool checkForNextTut(GridManager? gridManager)
    {
        if (gridManager == null)
        {
            Debug.Log("sadfs");
            return false;
        }
        foreach (var g in gridManager.allGrids) if (!g.occupied) return false;
        return true;
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.GetMouseButtonUp(0)) MarkShrink();
        if (Engine.Input.GetMouseButtonDown(0)) Press();
        if (Engine.Input.GetMouseButton(0) && first != null)
        {
            var g = Pick();
            if (g != null) Drag(g);
        }
        WatchBoard();
    }

    void WatchBoard()
    {
        int i = tCounter - 1;
        if (tCounter < 1 || i >= gridManagers.Length || !checkForNextTut(gridManagers[i])) return;
        Debug.Log("NXt");
        // The routine would end at once while a step change runs; not starting it saves the garbage.
        if (!Loading) StartRoutine(LoadNextTutorial());
    }

    IEnumerator LoadNextTutorial()
    {
        if (Loading) yield break;
        Loading = true;
        first = null;
        second = null;
        yield return Wait.Seconds(0.2f);
        foreach (var seg in allLines) seg.SetActive(false);
        tCounter--;
        tutorials[tCounter].fadeOut();
        yield return Wait.Seconds(0.5f);
        ShowFingers(true);
        tCounter++;
        if (tCounter < tutorials.Length) tutorials[tCounter].fadeIn();
        yield return Wait.Seconds(2f);
        if (tCounter <= 1)
        {
            Loading = false;
            tCounter++;
        }
    }

    void ShowFingers(bool on)
    {
        foreach (var f in tutfinger) f.SetActive(on);
    }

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
            if (g.canStart)
            {
                // A press on any start cell, the line's own end too, wipes the line and begins anew there.
                foreach (var c in allLineCreated) c.ConnectedFrom = null;
                ClearLineList();
                StartAt(g);
                MarkGrow();
                MarkDim();
                AudioManager.instance?.PlaySound("puzzleDragStart");
                return;
            }
            MarkGrow();
            if (g.occupied && checkGridIsInLineList(g))
            {
                ClearingTillHere(g);
                Mark.Color = LineColor;
                MarkGrow();
                MarkDim();
                AudioManager.instance?.PlaySound(Step);
            }
        }
        else if (g.canStart)
        {
            ShowFingers(false);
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
            if (g.Split)
            {
                if (g.checkForThisColor(LineColor)) EnterSplit(g, LineColor);
                return;
            }
            if (g == f || !f.CheckThisGrid(g)) return;
            if (g.canStart)
            {
                // The line ends on a face of the colour it arrives in: after a split cell that is the
                // colour of the half it leaves through.
                var arriving = f.Split ? f.getSplitLineColor(LineColor) : LineColor;
                if (g.CellColor != arriving) return;
                StepInto(g);
                AudioManager.instance?.PlaySound(Step);
                if (thisIsLastCanStart() && !(GridManager.instance?.checkingForWin() ?? false)) Debug.Log("YKLB");
            }
            else
            {
                StepInto(g);
                AudioManager.instance?.PlaySound(Step);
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
            else AudioManager.instance?.PlaySound(Step);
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
        addIntoLineList(n);
        n.line = seg.GameObject;
        n.occupied = true;
        first = n;
        second = null;
        AudioManager.instance?.PlayRandomSplitSound();
    }

    void clearLine()
    {
        first = null;
        second = null;
        allLineCreated.Clear();
        foreach (var seg in allLines) seg.SetActive(false);
        allLines.Clear();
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
        int k = allLineCreated.IndexOf(_grid);
        if (k < 0) return;
        var seg = _grid.line?.GetComponent<Line>();
        if (seg != null) LineColor = seg.getColor();
        for (int i = k + 1; i < allLineCreated.Count; i++)
        {
            var c = allLineCreated[i];
            c.occupied = false;
            c.ConnectedFrom = null;
            c.line?.SetActive(false);
        }
        allLineCreated.RemoveRange(k, allLineCreated.Count - k);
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

    public static float LineRot(Grid.side side) => ControllerInput.LineRot(side);

    void MarkGrow() => Mark.Transform.TweenScale(MarkGrown, 0.3f);
    void MarkShrink() => Mark.Transform.TweenScale(Vector3.Zero, 0.3f);
    void MarkDim() { var c = Mark.Color; Mark.Color = new Color(c.r, c.g, c.b, 0.55f); }
}
