using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Input;
using Starline.Game.Progression;

namespace Starline.Game.Board;

/// <summary>
/// The manager on a board's root object: the cell list, the board's line (<see cref="Line"/>, the one
/// record of it), the win check and win sequence, hints along the recorded solution (or a winning line
/// that continues the player's, found on a worker), board layout and centring for authoring, and the
/// appearing animation. The win is read from the line, and hints cut it back by cell number.
/// </summary>
public sealed class GridManager : Component
{
    public static GridManager? instance { get => Singleton<GridManager>.Value; set => Singleton<GridManager>.Value = value; }
    public bool canEditLevel;
    public bool createGrid;
    public bool selectGrid;
    public Button? iField;
    public List<Grid> allGrids = new();
    public bool addHint;
    public List<Grid> HintGrid = new();
    public Template? hintPrefab;
    public float gridDistance = 1f;
    public Template? prefab;
    public float gridX = 5, gridY = 5, spacing = 2;
    public List<GameObject> HintObj = new();
    public Grid? hintList;
    int counter;
    public bool Tutorial;
    /// <summary>The board file the board was built from, when there is one: hints then follow a solution that continues the player's line.</summary>
    public BoardData? Spec;
    Lazy<SolverBoard>? solverBoard;   // compiled on the hint's worker, once
    LiveLine? line;
    List<Grid>? followed;   // the winning line the present hint follows, when not the recorded one
    readonly HintSearch hintSearch = new();

    sealed class HintSettings { public TimeSpan Budget = TimeSpan.FromMilliseconds(300); }

    /// <summary>
    /// How long a hint's search for a line that continues the player's may run; past it the hint follows
    /// the recorded solution. Each engine runtime has its own (300 ms unless set).
    /// </summary>
    public static TimeSpan HintBudget { get => RuntimeLocal<HintSettings>.Value.Budget; set => RuntimeLocal<HintSettings>.Value.Budget = value; }

    /// <summary>Whether a hint is waiting for its search: its arrows come on the frame the search answers.</summary>
    public bool HintPending => hintSearch.Pending;

    protected override void OnCreate() => instance = this;

    /// <summary>The line on this board: its state alone says which cells are covered and whether the board is won.</summary>
    public LiveLine Line => line ??= new LiveLine(this, Tutorial ? LineRules.Tutorial : LineRules.Game);

    protected override void OnEnable()
    {
        if (!Tutorial)
        {
            Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
            Transform.TweenScale(Vector3.One, Settings.Motion.Length(0.7f));
            AudioManager.instance?.PlaySound("levelUpSound");
        }
        GameEvents.checkForWin.Subscribe(CheckForWin);
        GameEvents.addInHintGrid.Subscribe(addInHintGrid);
        GameEvents.showHint.Subscribe(showHint);
    }

    protected override void OnDisable()
    {
        GameEvents.checkForWin.Unsubscribe(CheckForWin);
        GameEvents.addInHintGrid.Unsubscribe(addInHintGrid);
        GameEvents.showHint.Unsubscribe(showHint);
        hintSearch.Cancel();
    }

    protected override void OnUpdate()
    {
        if (!hintSearch.TryTake(out var drawn, out int keep, out var win)) return;
        var state = Line.State;
        // The answer holds for the line it was asked about; a line changed meanwhile gets the recorded rule.
        if (win != null && keep >= 1 && state.Path.SequenceEqual(drawn))
        {
            if (keep < state.Count) state.CutBack(state[keep - 1]);
            followed = win.Select(i => allGrids[i]).ToList();
            PlaceArrows(keep);
        }
        else PlaceArrows(comparingList());
    }

    /// <summary>True when every cell of the board is covered by its line.</summary>
    public bool checkingForWin() => Line.IsComplete;

    void CheckForWin()
    {
        if (hintList == Line.End) hideHintObj();
        if (!checkingForWin()) return;
        // The drawing controller sees the state leave play and shrinks its marker.
        if (gameManager.instance != null) gameManager.instance.gameState = gameManager.gState.UI;
        hideHintObj();
        LevelLoader.instance?.setParticleEffect(true);
        canvasManager.instance?.recordWin();
        Invoke(nameof(pfalse), pfalse, 1f);
        AudioManager.instance?.PlaySound("levelCompletedSound");
        canvasManager.instance?.setBottomButton(false, false, false);
        Invoke(nameof(showingWinPanel), showingWinPanel, 2f);
    }

    /// <summary>The line's cell at <paramref name="k"/> is the recorded solution's cell there.</summary>
    bool Agrees(int k) => k < HintGrid.Count && Line.State[k] == Line.IndexOf(HintGrid[k]);

    bool sameTill()
    {
        var state = Line.State;
        for (int i = 0; i < state.Count; i++)
            if (!Agrees(i)) return false;
        return true;
    }

    /// <summary>
    /// Compares the line with the solution and cuts it back to the last cell that agrees. A line longer
    /// than the recorded solution (a board saved without a full solution) counts as parting where the
    /// solution ends, so it is cut back there rather than read past the solution's end.
    /// </summary>
    int comparingList()
    {
        var state = Line.State;
        followed = null;
        if (sameTill()) return state.Count;
        if (state.Count == 0) return 0;
        int p = 0;
        while (p < state.Count && Agrees(p)) p++;
        if (p >= 1) state.CutBack(state[p - 1]);
        return p;
    }

    /// <summary>
    /// On a board with several solutions the recorded one is not the only right line: when the player's
    /// line can still win, the hint follows a solution that continues it; when it cannot, the line is cut
    /// back to its longest start that can and the hint goes on from there. The search runs on a worker
    /// (see <see cref="HintSearch"/>); false when the board has no file to search, and the recorded
    /// solution's rule applies at once.
    /// </summary>
    bool StartFollowing()
    {
        var state = Line.State;
        if (Spec == null || Tutorial || state.Count == 0) return false;
        // Boards saved without a full solution keep the recorded line's rule.
        if (Spec.Cells.Count != allGrids.Count || HintGrid.Count != allGrids.Count) return false;
        var drawn = state.Path.ToArray();
        var spec = Spec;
        var board = solverBoard ??= new Lazy<SolverBoard>(() => new SolverBoard(spec));
        hintSearch.Start(drawn, HintBudget, stop => Solver.HintLine(board.Value, drawn, stop));
        return true;
    }

    void showHint()
    {
        if (StartFollowing()) return;
        PlaceArrows(comparingList());
    }

    /// <summary>Up to five arrows along the hint's line from the cell before its <paramref name="a"/>-th.</summary>
    void PlaceArrows(int a)
    {
        var HintGrid = followed ?? this.HintGrid;
        int s = Math.Max(0, a - 1);
        for (int i = 0; i <= 4; i++)
        {
            int j = s + i;
            if (j + 1 >= HintGrid.Count) continue;
            if (hintPrefab == null) break;
            var arrow = GameObject.Instantiate(hintPrefab);
            var p0 = HintGrid[j].Transform.Position;
            var p1 = HintGrid[j + 1].Transform.Position;
            arrow.Transform.Position = p0;
            arrow.Transform.LocalEulerAngles = ArrowRotation(p0, p1);
            HintObj.Add(arrow);
            if (i == 4) hintList = HintGrid[j + 1];
        }
        HintReasonLabel.instance?.Show(Reason(HintGrid, s));
    }

    /// <summary>Why the hint's first step, from cell <paramref name="s"/> of the hint's line, is forced; null when the deduction cannot say.</summary>
    string? Reason(List<Grid> line, int s)
    {
        if (Spec == null || Tutorial || s + 1 >= line.Count || Spec.Cells.Count != allGrids.Count) return null;
        var drawn = line.Take(s + 1).Select(g => allGrids.IndexOf(g)).ToList();
        int next = allGrids.IndexOf(line[s + 1]);
        if (drawn.Contains(-1) || next < 0) return null;
        return HintReasons.Explain(Spec, drawn, next);
    }

    /// <summary>The arrow's turn towards the next cell; its pointing axis is local +z.</summary>
    public static Vector3 ArrowRotation(Vector3 from, Vector3 to)
    {
        if (from.Y > to.Y + 0.2f) return new Vector3(90, 90, 0);
        if (to.Y > from.Y + 0.2f) return new Vector3(-90, 90, 0);
        if (to.X > from.X + 0.2f) return new Vector3(0, 90, 0);
        if (from.X > to.X + 0.2f) return new Vector3(180, 90, 0);
        return Vector3.Zero;
    }

    void hideHintObj()
    {
        foreach (var h in HintObj) h.SetActive(false);
        HintReasonLabel.instance?.Show(null);
    }

    public void addInHintGrid(Grid grid)
    {
        if (addHint && !HintGrid.Contains(grid)) HintGrid.Add(grid);
    }

    void pfalse() => LevelLoader.instance?.setParticleEffect(false);
    void showingWinPanel() => canvasManager.instance?.Win();

    // Authoring.

    /// <summary>The field-change hook of the authoring tools: lays the board out once when asked.</summary>
    public void OnFieldsChanged()
    {
        counter = 0;
        if (!createGrid) return;
        createGrid = false;
        for (int r = 0; r < gridY; r++)
            for (int c = 0; c < gridX; c++)
            {
                var cell = allGrids[counter];
                cell.Transform.Position = new Vector3(c * spacing, r * spacing, 0);
                cell.Transform.SetParent(Transform, true);
                counter++;
            }
        foreach (var g in allGrids) g.RegisterAll();
    }

    /// <summary>Moves every direct child so that the mean position of the cells among them falls on the board's origin (wall bars move along).</summary>
    public void BringToCenter()
    {
        var children = new List<Transform>();
        for (int i = 0; i < Transform.ChildCount; i++) children.Add(Transform.GetChild(i));
        var temp = new GameObject("temp", Transform);
        var cells = children.Where(c => c.GameObject.GetComponent<Grid>() != null).ToList();
        if (cells.Count > 0)
        {
            var mean = Vector3.Zero;
            foreach (var c in cells) mean += c.Position;
            mean /= cells.Count;
            temp.Transform.LocalPosition = Vector3.Zero;
            temp.Transform.Position = mean;
            var offsets = new Vector3[children.Count];
            for (int i = 0; i < children.Count; i++) offsets[i] = children[i].Position - mean;
            temp.Transform.LocalPosition = Vector3.Zero;
            for (int i = 0; i < children.Count; i++) children[i].Position = temp.Transform.Position + offsets[i];
        }
        GameObject.DestroyImmediate(temp);
    }
}
