using System.Collections;
using System.Globalization;
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Scenes;

namespace Starline.Game.Map;

/// <summary>
/// The level map: lays out the map from the saved state every time the map scene loads and builds
/// each chunk of nodes when it first comes near the view or one of its nodes is asked for (numbering,
/// galaxy nodes at the checkpoints, node looks, coins, galaxy pictures, names and locks), so opening
/// the map costs the same with any number of levels; centres the view on the current level, sends a new player straight into level 1, and plays the
/// first-galaxy reveal after the first win of level 5. The static reference outlives the scene:
/// the level scene asks it for galaxy indices.
/// </summary>
public sealed class MapManager : Component
{
    public static MapManager? instance { get => Singleton<MapManager>.Value; set => Singleton<MapManager>.Value = value; }
    public int HowManyLvl;
    public int onLvl;
    public Template? mapPiece;
    public RectTransform? mapContent;
    public Scrollbar? Vscrollbar;
    public ScrollRect? mapScrollRect;
    /// <summary>Level nodes in map order (position p shows level p + 1); a node's chunk is built when it is asked for.</summary>
    public readonly MapNodeList allpieces;
    /// <summary>Galaxy nodes in map order; galaxy node j follows checkpoint j.</summary>
    public readonly MapNodeList allMilkypieces;
    public List<checkPoints> checkPoints = new();
    public List<int> coinsLevel = new();
    public ScrollbarBackGroundChanger? groundChanger;
    public GameObject? blocker;
    public Image? Nav;
    public GameObject? popUpMapUnlock;
    public Vector2 offset;
    public Slider? mapSlider;
    public Image? onGalaxyImage;
    public Image? nextGalaxyImage;
    public Text? pertext;
    /// <summary>The line that tells what opens a locked node.</summary>
    public MapToast? toast;
    /// <summary>The card of a finished journey and the map button that opens it again.</summary>
    public JourneyCard? journey;
    public GameObject? journeyButton;
    /// <summary>Room below the first chunk and above the highest node shown, in canvas units.</summary>
    public float bottomMargin, topMargin = 420f;
    /// <summary>Where the nodes stand; without one they keep the places the chunk template gives them.</summary>
    public MapRoad? road;

    /// <summary>Nodes each copy of <see cref="mapPiece"/> carries; 0 takes the count the map scene gives its template.</summary>
    public int nodesPerChunk;

    /// <summary>The map's chunks, bottom first; a chunk is built when it is asked for.</summary>
    public readonly MapChunkList chunks;

    public MapManager()
    {
        allpieces = new MapNodeList(this, galaxies: false);
        allMilkypieces = new MapNodeList(this, galaxies: true);
        chunks = new MapChunkList(this);
    }

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Galaxy maths.

    /// <summary>Checkpoint values of the map, or of the shipped galaxies when no map was loaded in this run.</summary>
    static IReadOnlyList<int> CheckpointValues()
    {
        var m = instance;
        return m == null || m.checkPoints.Count == 0 ? GameContent.Current.Checkpoints : m.CheckpointInts();
    }

    /// <summary>
    /// Index of the galaxy that holds a level. The last level belongs to the last galaxy, and so does
    /// any level past it: there is no galaxy beyond the last to show.
    /// </summary>
    public static int getBGInt(int lvl)
    {
        var c = CheckpointValues();
        return GalaxyMath.Index(c, lvl, GalaxyMath.LastGalaxy(c));
    }

    /// <summary>The same galaxy index as <see cref="getBGInt"/>.</summary>
    public static int getIndexForCurrentLevelInMapForSlider(int lvl) => getBGInt(lvl);

    /// <summary>The <c>checkPointInt</c> of every checkpoint, in order.</summary>
    int[] CheckpointInts()
    {
        var v = new int[checkPoints.Count];
        for (int i = 0; i < v.Length; i++) v[i] = checkPoints[i].checkPointInt;
        return v;
    }

    /// <summary>(maximum, value) of the map slider for the player's level; shows that galaxy's icon.</summary>
    public (int Max, int Value) getSliderValue(int _lvl)
    {
        var result = GalaxyMath.MapSlider(CheckpointInts(), _lvl, out int k);
        var icons = BGManager.instance?.Icons;
        if (onGalaxyImage != null && icons != null && icons.Count > 0) onGalaxyImage.Sprite = BGManager.At(icons, k);
        return result;
    }

    /// <summary>Sets the map slider straight from a level (uses <see cref="onLvl"/> for the value).</summary>
    public void setSlider(int _lvl)
    {
        var slider = GalaxyMath.DirectSlider(CheckpointInts(), getIndexForCurrentLevelInMapForSlider(_lvl), onLvl);
        if (mapSlider == null || slider is not var (max, value)) return;
        mapSlider.MaxValue = max;
        mapSlider.Value = value;
    }

    /// <summary>A galaxy node is locked until the player's level reaches the first level after it.</summary>
    public bool checkThisMilkyWayIsLock(int index)
    {
        // The node after it, when there is one and it is a level node (hidden ones show -1).
        if (Layout is not { } l || index + 1 < 0 || index + 1 >= l.Nodes) return true;
        int p = l.PositionOf(index + 1);
        return p < 0 || onLvl < l.LevelOfPosition(p);
    }

    /// <summary>Whether every level has been won: the saved mark stands past the last level.</summary>
    public bool AllWon => HowManyLvl > 0 && onLvl > HowManyLvl;

    /// <summary>The level the player's face stands on: the current level, or the last one once every level is won.</summary>
    public int FaceLevel => Math.Clamp(onLvl, 1, Math.Max(1, HowManyLvl));

    /// <summary>Position in <see cref="allpieces"/> of the first node showing the level; 0 when none does.</summary>
    public int getIndexByLevel(int lvl)
    {
        int count = allpieces.Count;
        if (lvl >= 1 && lvl <= HowManyLvl && lvl - 1 < count) return lvl - 1;
        // Hidden nodes past the last level show -1.
        if (lvl == -1 && HowManyLvl >= 0 && HowManyLvl < count) return HowManyLvl;
        return 0;
    }

    // Building.

    protected override void OnCreate()
    {
        instance = this;
        blocker?.SetActive(false);
        onLvl = Prefs.GetInt(SaveKeys.OnLevel, 1);
        journeyButton?.SetActive(AllWon);
        if (checkPoints.Count > 0) checkPoints[^1].checkPointInt = HowManyLvl;
        if (groundChanger != null) groundChanger.canChange = true;
        UIManager.instance?.Loading?.SetActive(Prefs.GetInt(SaveKeys.First, 0) == 0);

        var (max, value) = getSliderValue(onLvl);
        ShowSlider(max, value);
        Prefs.SetInt(SaveKeys.SliderMax, max);
        Prefs.SetInt(SaveKeys.SliderVal, value);

        Lay();
        MarkGalaxies();
        FitContent();
    }

    /// <summary>Shows (max, value) on the map slider and its "value/max" label.</summary>
    void ShowSlider(int max, int value)
    {
        if (mapSlider != null)
        {
            mapSlider.MaxValue = max;
            mapSlider.Value = value;
        }
        if (pertext != null && mapSlider != null)
            pertext.Value = mapSlider.Value.ToString(Inv) + "/" + mapSlider.MaxValue.ToString(Inv);
    }

    /// <summary>
    /// Works out where every chunk and node of the map goes, building none of them: the chunks are
    /// built as they come near the view (<see cref="ShowChunks"/>) or when one of their nodes is asked for.
    /// </summary>
    void Lay()
    {
        built.Clear();
        builtCount = 0;
        Layout = null;
        if (mapPiece == null || mapContent == null) return;
        int k = GalaxyMath.ChunkCount(HowManyLvl, checkPoints.Count);
        int n = nodesPerChunk > 0 ? nodesPerChunk : GalaxyMath.NodesPerChunk(HowManyLvl, checkPoints.Count);
        // Without a road the nodes keep the template's places: one step apart up the middle, chunk on chunk.
        var steps = road ?? new MapRoad { Swing = 0 };
        if (road == null) steps.GateBelow = steps.GateAbove = steps.Spacing;
        stepsOfRoad = steps;
        Layout = new MapLayout(HowManyLvl, CheckpointInts(), k, n, steps, bottomMargin);
        for (int c = 0; c < k; c++) built.Add(null);
    }

    /// <summary>
    /// Gives the background changer, for each galaxy node in order, where that node stands and whether
    /// it is locked. A bare mark stands in for the node until its chunk is built, and has its name.
    /// </summary>
    void MarkGalaxies()
    {
        if (Layout is not { } l || mapContent == null) return;
        for (int j = 0; j < l.GalaxyNodes; j++)
        {
            int k = l.GateIndex(j);
            var mark = Ui.Panel(mapContent.Transform, "Node " + (k % l.NodesPerChunk).ToString(Inv), Anchor.Bottom, l.At(k), new Vector2(200, 200)).GetComponent<RectTransform>()!;
            mark.Pivot = new Vector2(0.5f, 0.5f);
            groundChanger?.addIntoBackgroundChanger(mark, checkThisMilkyWayIsLock(k));
        }
    }

    /// <summary>Ends the content just above the highest node shown, so the map does not scroll into empty sky.</summary>
    void FitContent()
    {
        if (mapContent == null) return;
        float top = Layout?.ShownTop ?? 0;
        var size = mapContent.SizeDelta;
        float view = mapContent.ParentRect?.Size.Y ?? Canvas.ReferenceHeight;
        mapContent.SizeDelta = new Vector2(size.X, MathF.Max(view, top + topMargin));
        if (Vscrollbar != null) Vscrollbar.Size = Math.Clamp(view / mapContent.Size.Y, 0.05f, 1f);
    }

    // Chunks, built when first needed.

    /// <summary>Where every chunk and node of the map goes; null before the map is built.</summary>
    public MapLayout? Layout { get; private set; }
    /// <summary>How many chunks have been built so far.</summary>
    public int BuiltChunks => builtCount;
    /// <summary>Goes up each time a chunk is built, so the culling knows to look again.</summary>
    public int ChunkVersion { get; private set; }

    readonly List<MapPiece?> built = new();
    int builtCount;
    MapRoad stepsOfRoad = new();

    /// <summary>Whether chunk c has been built.</summary>
    public bool IsBuilt(int c) => c >= 0 && c < built.Count && built[c] != null;

    /// <summary>Node k of the map (galaxy nodes counted), its chunk built if it was not.</summary>
    public piece NodeAt(int k)
    {
        var l = Layout ?? throw new InvalidOperationException("the map is not built");
        return Chunk(k / l.NodesPerChunk).pieces[k % l.NodesPerChunk];
    }

    /// <summary>
    /// Chunk c, built the first time: a copy of the chunk template placed on the map, its nodes stood
    /// on the road with their dots, numbered, given their level, state and coin, and the galaxy nodes
    /// their picture, name and lock, exactly as if the whole map had been built at once.
    /// </summary>
    public MapPiece Chunk(int c)
    {
        if (built[c] is { } done) return done;
        var l = Layout!;
        var obj = GameObject.Instantiate(mapPiece!, mapContent!.Transform);
        var chunk = obj.GetComponent<MapPiece>() ?? throw new InvalidOperationException("the map's chunk template has no MapPiece");
        if (chunk.pieces.Length != l.NodesPerChunk)
            throw new InvalidOperationException($"the map's chunk template carries {chunk.pieces.Length} nodes, the map needs {l.NodesPerChunk}");
        built[c] = chunk;
        builtCount++;
        ChunkVersion++;
        // Drawn in map order whatever order they are built in: a chunk over the one below it.
        for (int above = c + 1; above < built.Count; above++)
            if (built[above] is { } next)
            {
                obj.Transform.SetSiblingIndex(next.Transform.GetSiblingIndex());
                break;
            }

        float bottom = l.ChunkBottom(c);
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, bottom);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, l.ChunkBottom(c + 1) - bottom);
        }
        var lift = new Vector2(0, bottom);
        for (int j = 0; j < chunk.pieces.Length; j++)
        {
            int k = c * l.NodesPerChunk + j;
            var node = chunk.pieces[j];
            node.index = k;
            var here = l.At(k);
            var before = k > 0 ? l.At(k - 1) : here - new Vector2(0, stepsOfRoad.Spacing);
            node.Rect.AnchoredPosition = here - lift;
            for (int d = 0; d < node.trail.Length && d < stepsOfRoad.DotsAt.Length; d++)
                node.trail[d].Rect.AnchoredPosition = stepsOfRoad.Dot(before, here, d) - lift;
            Dress(node, k);
        }
        // The navigator marker travels over the nodes: keep it drawn on top.
        Nav?.Transform.SetAsLastSibling();
        return chunk;
    }

    /// <summary>Gives node k the look the map's saved state asks for.</summary>
    void Dress(piece node, int k)
    {
        var l = Layout!;
        int g = l.GalaxyOf(k);
        if (g < 0)
        {
            int p = l.PositionOf(k), lv = p + 1;
            if (p >= HowManyLvl) node.setLvl(-1, piece.bstate.nothing);
            else if (lv > onLvl) node.setLvl(lv, piece.bstate.upcoming);
            else if (lv == FaceLevel)
            {
                node.setLvl(lv, piece.bstate.current);
                // Drawn after its neighbours, so the player's face rising above the disc stays in front.
                node.Transform.SetAsLastSibling();
            }
            else node.setLvl(lv, piece.bstate.previous);
            if (coinsLevel.Contains(lv)) node.coin?.SetActive(true);
            return;
        }
        node.GameObject.SetActive(true);
        node.setLvl(0, piece.bstate.milkyWay);
        // Each galaxy node shows the galaxy it opens into; the last keeps what its template shows.
        var bg = BGManager.instance;
        if (g + 1 < l.GalaxyNodes && bg != null && bg.Icons.Count > g + 1 && bg.planetNames.Count > g + 1)
            node.setMilkyImage(bg.Icons[g + 1], bg.planetNames[g + 1]);
        node.setMilkyLock(checkThisMilkyWayIsLock(k));
    }

    /// <summary>
    /// Builds and wakes the chunks that reach into the band from <paramref name="lo"/> to
    /// <paramref name="hi"/> (content units from the bottom) and puts every other built chunk to sleep.
    /// Built chunks are kept, asleep, so a node scrolled out and back is the same node. Returns how many
    /// chunks are awake.
    /// </summary>
    public int ShowChunks(float lo, float hi)
    {
        if (Layout is not { } l) return 0;
        var (first, last) = l.ChunksIn(lo, hi);
        for (int c = first; c <= last; c++) Chunk(c);
        int awake = 0;
        for (int c = 0; c < built.Count; c++)
        {
            if (built[c] is not { } chunk) continue;
            bool near = c >= first && c <= last;
            if (chunk.GameObject.ActiveSelf != near) chunk.GameObject.SetActive(near);
            if (near) awake++;
        }
        return awake;
    }

    // Starting.

    protected override void OnStart()
    {
        if (Prefs.GetInt(SaveKeys.ShowMapAnim, 0) != 0)
        {
            StartRoutine(mapAnimation());
            Prefs.SetInt(SaveKeys.ShowMapAnim, 0);
            return;
        }
        if (Vscrollbar != null) Vscrollbar.Value = 0;
        if (groundChanger != null)
        {
            groundChanger.dIndex = getBGInt(onLvl);
            groundChanger.index = getBGInt(onLvl);
        }
        StartRoutine(centre());
        // The card of a finished journey opens by itself once; after that its button opens it.
        if (AllWon && Prefs.GetInt(SaveKeys.JourneyCardSeen, 0) == 0) journey?.Open();
        if (Prefs.GetInt(SaveKeys.First, 0) == 0)
        {
            // A new player goes straight into level 1; the loading cover stays up until the scene changes.
            Prefs.SetInt(SaveKeys.First, 1);
            Prefs.SetInt(SaveKeys.ClickedLevel, 1);
            Play("SB5");
            SceneManager.LoadScene(Scenes.Scenes.Level);
        }
    }

    static void Play(string sound) => AudioManager.instance?.PlaySound(sound);

    List<Sprite>? Skies => BGManager.instance?.spritesBG;

    Sprite? Sky(int i)
    {
        var s = Skies;
        return s == null || s.Count == 0 ? null : BGManager.At(s, i);
    }

    /// <summary>The node of a level number, or null before the map is built.</summary>
    public piece? NodeOfLevel(int lvl) => allpieces.Count == 0 ? null : allpieces[getIndexByLevel(lvl)];

    IEnumerator centre()
    {
        int a = getBGInt(onLvl);
        if (groundChanger != null)
        {
            if (groundChanger.TopImage != null) groundChanger.TopImage.Sprite = Sky(a);
            if (groundChanger.backimage != null) groundChanger.backimage.Sprite = Sky(a);
        }
        yield return Wait.Seconds(0);
        var node = NodeOfLevel(FaceLevel);
        if (node != null && mapScrollRect != null)
            mapScrollRect.NormalizedPosition = FocusBelow(node, Galaxy(getBGInt(FaceLevel))) + (onLvl <= 5 ? offset : Vector2.Zero);
        // The player's level is in view: what its scene draws is made while the map waits for a press.
        Scenes.LevelPrefetch.Level(GameContent.Current, FaceLevel);
        yield return Wait.Seconds(0.01f);
        groundChanger?.ChangeMapSlider(a);
        Debug.Log("BG : " + getBGInt(onLvl).ToString(Inv));
        if (groundChanger != null) groundChanger.canChange = false;
    }

    /// <summary>
    /// A quick re-centring on the current level, with the background of its galaxy; the header then
    /// shows the player's own galaxy again.
    /// </summary>
    public void centerIt()
    {
        var node = NodeOfLevel(FaceLevel);
        if (node == null || mapScrollRect == null) return;
        if (groundChanger != null) groundChanger.canChange = true;
        Tweens.Kill(mapScrollRect.GameObject);
        var to = ScrollViewFocusFunctions.getPosFocusOnItem(mapScrollRect, node.Rect, Vector2.Zero);
        mapScrollRect.TweenNormalizedPosition(to, Settings.Motion.Length(0.2f)).OnComplete(() =>
        {
            if (groundChanger == null) return;
            groundChanger.dIndex = getBGInt(onLvl);
            ShowGalaxyOf(FaceLevel);
            groundChanger.canChange = false;
        });
    }

    /// <summary>
    /// Brings the header and the sky to the galaxy of a level the map has just moved to by itself: the
    /// changer steps one galaxy per scroll change, which a quick jump over several galaxies outruns.
    /// </summary>
    public void ShowGalaxyOf(int level)
    {
        if (groundChanger == null) return;
        int i = getBGInt(level);
        var sky = Sky(i);
        if (groundChanger.TopImage?.Sprite != sky) groundChanger.StartChangeBackGround(sky);
        groundChanger.index = i;
        groundChanger.ChangeMapSlider(i);
    }

    /// <summary>Says the level whose win opens a locked node; 0 for a node that is open.</summary>
    public int LevelThatOpens(piece node)
    {
        if (!node.Locked) return 0;
        if (node.thisBstate == piece.bstate.upcoming) return node.lvl - 1;
        // A galaxy node opens with the first level after it.
        if (Layout is not { } l || node.index + 1 >= l.Nodes) return HowManyLvl;
        int p = l.PositionOf(node.index + 1);
        return p < 0 ? HowManyLvl : l.LevelOfPosition(p) - 1;
    }

    /// <summary>A press on a locked node: it shakes, and the map says what opens it.</summary>
    public void Refuse(piece node)
    {
        int level = LevelThatOpens(node);
        if (level <= 0) return;
        node.Shake();
        Play("SB4");
        toast?.Show(Strings.Format("map.winFirst", "level", level));
    }

    /// <summary>Canvas units the header covers at the top of the view and the bottom bar at its foot, each with a little room.</summary>
    public float headerRoom = 290f, barRoom = 260f;

    /// <summary>
    /// The focus on <paramref name="node"/>, moved up so that the node above it (the next galaxy's node
    /// with its name, say), when in view, shows below the header rather than half under it: as far as
    /// that takes, or as far as <paramref name="node"/> stays clear of the bottom bar.
    /// </summary>
    Vector2 FocusBelow(piece node, piece? above)
    {
        var scroll = mapScrollRect!;
        var focus = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, node.Rect);
        if (above == null || Layout is not { } l || mapContent == null) return focus;
        float size = mapContent.Size.Y, view = mapContent.ParentRect?.Size.Y ?? Canvas.ReferenceHeight;
        if (size <= view) return focus;
        float centre = focus.Y * (size - view) + view / 2;
        float aboveY = l.At(above.index).Y, nodeY = l.At(node.index).Y;
        // The node above reaches 131 up (a galaxy's halo) and 190 down (its name); wholly out of view, it stays so.
        if (aboveY - 190 >= centre + view / 2 || aboveY <= nodeY) return focus;
        float need = aboveY + 131 + headerRoom - view / 2, allowed = nodeY - 92 - barRoom + view / 2;
        float to = MathF.Min(need, allowed);
        return to <= centre ? focus : ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, new Vector2(0, to));
    }

    // The first-galaxy reveal.

    int LastLevelOfGalaxy(int j) => checkPoints.Count > j ? checkPoints[j].checkPointInt : 0;
    piece? Node(int p) => p >= 0 && p < allpieces.Count ? allpieces[p] : null;
    piece? Galaxy(int j) => j >= 0 && j < allMilkypieces.Count ? allMilkypieces[j] : null;

    IEnumerator mapAnimation()
    {
        int c0 = LastLevelOfGalaxy(0), c1 = LastLevelOfGalaxy(1);
        blocker?.SetActive(true);
        // The levels already played: every position below the current level's.
        for (int p = 0; p < Math.Min(Math.Min(onLvl - 1, HowManyLvl), allpieces.Count); p++)
            if (allpieces[p] is { thisBstate: piece.bstate.previous, lvlButton: { } b }) b.Interactable = false;
        if (Vscrollbar != null) Vscrollbar.Value = 0;
        Prefs.SetInt(SaveKeys.SliderMax, c1 - c0);
        Prefs.SetInt(SaveKeys.SliderVal, 0);
        Prefs.SetInt(SaveKeys.OnLevel, 6);
        ShowSlider(c1 - c0, 0);
        // The slider now counts the new galaxy: show its icon and its name beside it from the start.
        var icons = BGManager.instance?.Icons;
        if (onGalaxyImage != null && icons != null && icons.Count > 1) onGalaxyImage.Sprite = icons[1];
        if (groundChanger != null)
        {
            groundChanger.index = 1;
            groundChanger.dIndex = 1;
            groundChanger.ChangeMapSlider(1);
        }
        // Level 5 in view with level 6 above it whole, below the header: the marker travels between them.
        var five = Node(c0 - 1);
        if (five != null && mapScrollRect != null) mapScrollRect.NormalizedPosition = FocusBelow(five, Node(c0)) + offset;
        yield return Wait.Seconds(0.01f);

        if (five != null && mapScrollRect != null) mapScrollRect.NormalizedPosition = FocusBelow(five, Node(c0)) + offset;
        if (groundChanger != null)
        {
            if (groundChanger.TopImage != null) groundChanger.TopImage.Sprite = Sky(0);
            if (groundChanger.backimage != null) groundChanger.backimage.Sprite = Sky(0);
        }
        yield return Wait.Seconds(0.5f);

        five?.setLvl(5, piece.bstate.previous);
        var gate = Galaxy(0);
        if (Nav != null && five != null)
        {
            var navRect = Nav.Rect;
            Nav.GameObject.SetActive(true);
            UiMotion.SetCanvasPosition(navRect, UiMotion.CanvasPosition(five.NavAnchor));
            if (gate != null) UiMotion.Jump(navRect, UiMotion.CanvasPosition(gate.NavAnchor), 4, 1, 0.5f);
        }
        gate?.setMilkyLock(false);
        yield return Wait.Seconds(0.5f);

        if (groundChanger != null)
        {
            groundChanger.index = 1;
            groundChanger.dIndex = 1;
            groundChanger.ChangeMapSlider(getBGInt(onLvl + 1));
        }
        popUpMapUnlock?.SetActive(true);
        Play("PDD7");
        groundChanger?.unlockThis(1, false);
    }

    /// <summary>The second part of the reveal, when the galaxy-unlocked popup has closed.</summary>
    public void doNext() => StartRoutine(doinNext());

    IEnumerator doinNext()
    {
        int c0 = LastLevelOfGalaxy(0);
        var six = Node(c0);
        if (Nav != null && six != null) UiMotion.Jump(Nav.Rect, UiMotion.CanvasPosition(six.NavAnchor), 3, 1, 0.5f);
        yield return Wait.Seconds(0.6f);

        if (six != null)
        {
            six.setLvl(6, piece.bstate.current);
            six.ArrivedMark.SetActive(true);
        }
        Nav?.GameObject.SetActive(false);
        if (groundChanger != null) groundChanger.canChange = true;
        var seven = Node(c0 + 1);
        if (seven != null && mapScrollRect != null)
            mapScrollRect.TweenNormalizedPosition(ScrollViewFocusFunctions.CalculateFocusedScrollPosition(mapScrollRect, seven.Rect) + offset, Settings.Motion.Length(1f));
        if (groundChanger != null)
        {
            groundChanger.StartChangeBackGround(Sky(1));
            groundChanger.index = 1;
            groundChanger.dIndex = 1;
            groundChanger.ChangeMapSlider(getBGInt(onLvl + 1));
        }
        blocker?.SetActive(false);
        yield return Wait.Seconds(1f);
        if (groundChanger != null) groundChanger.canChange = false;
    }
}
