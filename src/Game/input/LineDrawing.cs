using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// The line a drawing controller holds and the effects every controller carries out on it: beginning on
/// a start cell, laying a segment into a neighbour or through a split cell, backing up, cutting back to
/// a cell, clearing, and the pointer marker. Whether a step is taken, and in which colour, the drawing
/// rules decide (<see cref="LineState"/>, through <see cref="Live"/>); the cells, segments and lists here
/// follow what they decided. The level's controller and the tutorial's derive from it and differ in
/// their rules' option, when they act, which sounds they ask for and whether segments carry faces.
/// A drag follows the pointer's whole path between frames (<see cref="FollowPointer"/>), so a hand
/// faster than a cell per frame is stepped through every cell it crosses.
/// </summary>
public abstract class LineDrawing : Component
{
    public Grid? first;
    public Grid? second;
    public Template LinePrefab = null!;
    public Color LineColor;
    public List<Grid> allLineCreated = new();
    public List<GameObject> allLines = new();
    public SpriteRenderer Mark = null!;

    static readonly Vector3 MarkGrown = new(5, 5, 5);

    LiveLine? live;
    /// <summary>The rules' line on the board in play.</summary>
    public LiveLine Live => live ??= new LiveLine(Rules);
    protected abstract LineRules Rules { get; }

    protected override void OnEnable() => GameEvents.clearLine.Subscribe(clearLine);
    protected override void OnDisable() => GameEvents.clearLine.Unsubscribe(clearLine);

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

    /// <summary>The pointer moved onto a cell during a drag: the controller carries out what the rules decide.</summary>
    protected abstract LineMove MoveOnto(Grid g);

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

    protected void StartAt(Grid s)
    {
        first = s;
        s.occupied = true;
        addIntoLineList(s);
        LineColor = Live.Colour;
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

    /// <summary>Steps from the line's end into a plain or start cell next to it.</summary>
    protected void StepInto(Grid n, bool withFace)
    {
        var f = first!;
        second = n;
        var side = f.GetSide(n);
        n.ConnectedFrom = f;
        var seg = LaySegment(side);
        if (withFace) seg.setEmoji();
        if (f.Split)
        {
            seg.disconnectedToSplit();
            LineColor = Live.Colour;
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

    /// <summary>Enters a split cell in colour <paramref name="c"/> (the rules have let it in from the line's end).</summary>
    protected void EnterSplit(Grid n, Color c, bool withFace, bool sound = true)
    {
        LineColor = c;
        second = n;
        var side = first!.GetSide(n);
        n.ConnectedFrom = first;
        var seg = LaySegment(side);
        seg.setColorOfLine(LineColor);
        seg.connectedToSplit();
        if (withFace) seg.setEmoji();
        addIntoLineList(n);
        n.line = seg.GameObject;
        n.occupied = true;
        first = n;
        second = null;
        if (sound) AudioManager.instance?.PlayRandomSplitSound();
    }

    /// <summary>Backs up from the line's end to the cell it came from, restoring the colour after a split cell.</summary>
    protected void BackUpTo(Grid g, string? plainSound)
    {
        if (g.Split)
        {
            LineColor = Live.Colour;
            Mark.Color = LineColor;
            MarkDim();
            AudioManager.instance?.PlayRandomSplitSound();
        }
        else if (plainSound != null) AudioManager.instance?.PlaySound(plainSound);
        else AudioManager.instance?.PlayRandomSound();
        var f = first!;
        removeFromLineList(f);
        f.occupied = false;
        first = g;
    }

    /// <summary>Forgets the line when the board is hidden or replaced; its cells are left as they are.</summary>
    protected virtual void clearLine()
    {
        Live.Forget();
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

    protected bool checkGridIsInLineList(Grid g) => allLineCreated.Contains(g);

    /// <summary>Cuts the line back to the cells before <paramref name="_grid"/>; that cell keeps its state.</summary>
    public void clearTillHere(Grid _grid)
    {
        int k = allLineCreated.IndexOf(_grid);
        if (k < 0) return;
        // The colour of the segment into that cell, as the rules kept it (the origin keeps the line's).
        LineColor = Live.Colour;
        for (int i = k + 1; i < allLineCreated.Count; i++)
        {
            var c = allLineCreated[i];
            c.occupied = false;
            c.ConnectedFrom = null;
            c.line?.SetActive(false);
        }
        allLineCreated.RemoveRange(k, allLineCreated.Count - k);
    }

    /// <summary>Cuts the line back so that it ends at <paramref name="_fir"/>, one of its cells.</summary>
    public void ClearingTillHere(Grid _fir)
    {
        Live.CutBack(_fir);
        CutBackTo(_fir);
    }

    /// <summary>The cells, segments and list after the rules cut the line back to <paramref name="_fir"/>.</summary>
    protected void CutBackTo(Grid _fir)
    {
        clearTillHere(_fir);
        first = _fir;
        _fir.occupied = true;
        addIntoLineList(_fir);
    }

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
