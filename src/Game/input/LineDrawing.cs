using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// What the level's and the tutorial's drawing controllers share: pressing and dragging on a board's
/// line, and showing that line. The line itself is the board's <see cref="LiveLine"/> (the drawing rules'
/// <see cref="LineState"/>): every press and step asks it, and it alone says where the line runs.
/// <see cref="first"/>, <see cref="LineColor"/> and <see cref="allLineCreated"/> are read from it. The
/// controller is its view: after every change of the line, whoever made it (a drag, a hint's cut, undo, a
/// restart), the segments are laid or hidden to match (<see cref="ShowLine"/>), and for its own inputs it
/// carries out the effects that follow (marker, sounds, the wipe). The controllers differ in when they act,
/// their rules' option, their step sound and whether segments carry faces. A drag follows the pointer's
/// whole path between frames (<see cref="FollowPointer"/>), so a hand faster than a cell per frame is
/// stepped through every cell it crosses.
/// </summary>
public abstract class LineDrawing : Component
{
    public Template LinePrefab = null!;
    /// <summary>Every segment laid since the board was last put away, in the order they were laid.</summary>
    public List<GameObject> allLines = new();
    public SpriteRenderer Mark = null!;

    static readonly Vector3 MarkGrown = new(5, 5, 5);

    LiveLine? live;
    Action? lineChanged;
    // The cells whose segments are on screen, in line order: what the view last drew, compared with the line.
    readonly List<Grid> shown = new(64);
    bool acting;

    /// <summary>The line of the board last pressed on; null before the first press.</summary>
    public LiveLine? Live => live;

    /// <summary>The line's end, where the next step starts from; null when no line is in progress.</summary>
    public Grid? first => live?.End;
    /// <summary>The cell being entered during a step. Steps are whole calls here, so between them it is always null.</summary>
    public Grid? second => null;
    /// <summary>The line's colour now, the colour of the next segment.</summary>
    public Color LineColor => live?.Colour ?? default;
    /// <summary>The line's cells from its origin start cell to its end, in drawing order.</summary>
    public LineCells allLineCreated => live?.Cells ?? LineCells.None;

    protected abstract LineRules Rules { get; }
    /// <summary>Whether segments show faces.</summary>
    protected abstract bool Faces { get; }
    /// <summary>The sound of a step into a plain or start cell, a step back onto a plain cell and a cut back.</summary>
    protected abstract void PlayStep();

    protected override void OnEnable() => GameEvents.clearLine.Subscribe(clearLine);
    protected override void OnDisable() => GameEvents.clearLine.Unsubscribe(clearLine);

    protected override void OnDestroy()
    {
        if (live != null && lineChanged != null) live.Changed -= lineChanged;
    }

    /// <summary>The cell under the pointer: screen to world through the main camera, then a point query.</summary>
    public static Grid? CellUnderPointer() => CellAt(Engine.Input.mousePosition);

    /// <summary>The cell at a screen point, through the main camera.</summary>
    public static Grid? CellAt(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var hit = Physics2D.OverlapPoint(World(cam, screen));
        return hit?.GameObject.GetComponent<Grid>();
    }

    static Vector2 World(Camera cam, Vector2 screen)
    {
        var w = cam.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Where this frame's press went down: the first position of the trail reported with the button down.</summary>
    protected static int PressSample(ReadOnlySpan<PointerSample> trail)
    {
        for (int i = 1; i < trail.Length; i++) if (trail[i].Down) return i;
        return trail.Length - 1;
    }

    /// <summary>Draws on <paramref name="board"/>'s line from now on, and shows it whenever it changes.</summary>
    void Use(GridManager board)
    {
        var l = board.Line;
        l.Prepare(Rules);
        if (l == live) return;
        lineChanged ??= OnLineChanged;
        if (live != null) live.Changed -= lineChanged;
        live = l;
        live.Changed += lineChanged;
    }

    void OnLineChanged()
    {
        if (!acting) ShowLine();
    }

    /// <summary>
    /// A press at a screen point, the one press of both controllers: a press on a start cell begins a
    /// line (or, during a line, begins anew there); a press on one of the line's own cells cuts it back
    /// there; the rules decide which. With no line in progress the pressed cell's board is taken up first.
    /// </summary>
    protected void PressAt(Vector2 at)
    {
        var g = CellAt(at);
        if (g == null) return;
        bool drawing = first != null;
        if (!drawing && (g.gridManager ?? GridManager.instance) is { } board) Use(board);
        if (live == null) return;
        acting = true;
        LinePress press;
        try { press = live.Press(g); }
        finally { acting = false; }
        if (drawing)
        {
            if (press == LinePress.Restart)
            {
                // The old line is abandoned and a new one begun here.
                ShowLine();
                Mark.Color = LineColor;
                MarkGrow();
                MarkDim();
                AudioManager.instance?.PlaySound("puzzleDragStart");
                return;
            }
            MarkGrow();
            if (press == LinePress.CutBack)
            {
                ShowLine();
                Mark.Color = LineColor;
                MarkGrow();
                MarkDim();
                PlayStep();
            }
        }
        else if (press == LinePress.Begin)
        {
            OnBegin();
            ShowLine();
            Mark.Color = LineColor;
            MarkGrow();
            MarkDim();
            AudioManager.instance?.PlaySound("puzzleDragStart");
        }
    }

    /// <summary>A line is begun with none in progress, before it shows.</summary>
    protected virtual void OnBegin() { }

    /// <summary>
    /// The pointer moved onto a cell during a drag: the rules decide, the line shows what they did, and the
    /// effects follow.
    /// </summary>
    protected LineMove MoveOnto(Grid g)
    {
        if (live == null) return LineMove.None;
        var from = first;
        acting = true;
        LineMove move;
        try { move = live.MoveTo(g); }
        finally { acting = false; }
        switch (move)
        {
            case LineMove.Step:
            case LineMove.StepOntoLastStart:
                ShowLine();
                if (from is { Split: true }) DimToLine();
                PlayStep();
                if (move == LineMove.StepOntoLastStart) Debug.Log("YKLB");
                break;
            case LineMove.Wipe:
                // The step onto the last free start cell shows before the line goes.
                if (shown.Count > 0) Lay(shown[^1], g, live.Colour);
                shown.Add(g);
                if (from is { Split: true }) DimToLine();
                OnWipe(shown, live.Board);
                break;
            case LineMove.EnterSplit:
                ShowLine();
                AudioManager.instance?.PlayRandomSplitSound();
                break;
            case LineMove.BackUp:
                ShowLine();
                if (g.Split)
                {
                    DimToLine();
                    AudioManager.instance?.PlayRandomSplitSound();
                }
                else PlayStep();
                break;
        }
        return move;
    }

    /// <summary>
    /// The line was wiped on the last free start cell: <paramref name="line"/> is the wiped line, still
    /// shown; the override shows the line as it now is (<see cref="ShowLine"/>, which hides it).
    /// </summary>
    protected virtual void OnWipe(List<Grid> line, GridManager board) => ShowLine();

    void DimToLine()
    {
        Mark.Color = LineColor;
        MarkDim();
    }

    // A stretch of the path that meets a cell for less than this (world units) only touches its corner or edge.
    const float Touch = 1e-3f;
    readonly List<SegmentHit> crossed = new();

    /// <summary>
    /// Drags the line along the pointer's path since the last frame, from trail sample <paramref name="from"/>
    /// up to the first sample with the button up: every cell the path enters between two samples is moved
    /// onto in the order it is entered, exactly as a slow drag moves onto each cell in turn. The rules take
    /// only a cell next to the line's end, so the line stops at the first step they refuse and never gets
    /// past it; a later cell the path enters next to the end (the pointer coming back) is taken, as it
    /// would be slowly. A path that cuts a corner goes through the cell it enters first; one that passes
    /// exactly through a corner point enters neither cell beside it. With the pointer still, the cell
    /// under it is moved onto, as on every frame of a slow drag.
    /// </summary>
    protected void FollowPointer(int from)
    {
        var cam = Camera.main;
        if (cam == null || first == null) return;
        var trail = Engine.Input.pointerTrail;
        bool moved = false;
        for (int i = from + 1; i < trail.Length && first != null; i++)
        {
            var a = World(cam, trail[i - 1].Position);
            var b = World(cam, trail[i].Position);
            if (a != b) { moved = true; Cross(a, b); }
            if (!trail[i].Down) break;
        }
        if (!moved && first != null && trail[^1].Down && CellUnderPointer() is { } g && g != first) MoveOnto(g);
    }

    void Cross(Vector2 a, Vector2 b)
    {
        Physics2D.OverlapSegment(a, b, crossed);
        foreach (var hit in crossed)
        {
            // Where the stretch begins was moved onto with the one before; a wipe ends the line.
            if (first == null) return;
            if (hit.Enter <= 0 || (hit.Exit - hit.Enter) * (b - a).Length() < Touch) continue;
            var g = hit.Collider.GameObject.GetComponent<Grid>();
            if (g != null && g != first) MoveOnto(g);
        }
    }

    /// <summary>
    /// Makes the segments show the line: the cells it shares from its origin with what is on screen keep
    /// their segments; the segments of the cells past that are hidden, and the line's further cells each
    /// get a new one, in the colour the line had as it entered the cell.
    /// </summary>
    protected void ShowLine()
    {
        var state = live?.State;
        int n = state?.Count ?? 0;
        int p = 0;
        while (p < shown.Count && p < n && shown[p] == live!.CellAt(state![p])) p++;
        for (int k = shown.Count - 1; k >= p; k--) shown[k].line?.SetActive(false);
        shown.RemoveRange(p, shown.Count - p);
        for (int k = p; k < n; k++)
        {
            var cell = live!.CellAt(state![k]);
            if (k > 0) Lay(shown[k - 1], cell, live.ColourOf(state.ColourAt(state[k])));
            shown.Add(cell);
            GameEvents.RaiseAddInHintGrid(cell);
        }
    }

    /// <summary>Lays the segment from <paramref name="from"/> into its neighbour <paramref name="into"/>.</summary>
    void Lay(Grid from, Grid into, Color colour)
    {
        var obj = GameObject.Instantiate(LinePrefab);
        obj.Transform.Position = from.Transform.Position;
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, LineRot(from.GetSide(into)));
        addIntoLineObjList(obj);
        var seg = obj.GetComponent<Line>()!;
        if (into.Split)
        {
            seg.setColorOfLine(colour);
            seg.connectedToSplit();
            if (Faces) seg.setEmoji();
        }
        else
        {
            if (Faces) seg.setEmoji();
            if (from.Split) seg.disconnectedToSplit();
            seg.setColorOfLine(colour);
        }
        into.line = obj;
    }

    /// <summary>Forgets the line when the board is hidden or replaced; its cells stay covered.</summary>
    protected virtual void clearLine()
    {
        acting = true;
        try { live?.State.Forget(); }
        finally { acting = false; }
        shown.Clear();
        foreach (var seg in allLines) seg.SetActive(false);
        allLines.Clear();
    }

    /// <summary>Ends the line in progress where it is, its cells staying covered and shown.</summary>
    protected void Detach()
    {
        acting = true;
        try { live?.State.Detach(); }
        finally { acting = false; }
    }

    public void addIntoLineObjList(GameObject obj)
    {
        if (!allLines.Contains(obj)) allLines.Add(obj);
    }

    /// <summary>Cuts the line back so that it ends at <paramref name="_fir"/>, one of its cells.</summary>
    public void ClearingTillHere(Grid _fir) => live?.CutBack(_fir);

    public static float LineRot(Grid.side side) => side switch
    {
        Grid.side.left => 180f,
        Grid.side.top => 90f,
        Grid.side.bottom => -90f,
        _ => 0f,
    };

    protected void MarkGrow() => Mark.Transform.TweenScale(MarkGrown, Settings.Motion.Length(0.3f));
    protected void MarkShrink() => Mark.Transform.TweenScale(Vector3.Zero, Settings.Motion.Length(0.3f));
    protected void MarkDim() { var c = Mark.Color; Mark.Color = new Color(c.r, c.g, c.b, 0.55f); }
}
