using System.Collections;
using System.Globalization;
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Scenes;

namespace Starline.Game.Map;

/// <summary>
/// The level map: builds the nodes from the saved state every time the map scene loads (chunks,
/// numbering, galaxy nodes at the checkpoints, node looks, coins, galaxy pictures, names and locks),
/// centres the view on the current level, sends a new player straight into level 1, and plays the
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
    public List<piece> allpieces = new();
    public List<piece> allMilkypieces = new();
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
    /// <summary>Room below the first chunk and above the highest node shown, in canvas units.</summary>
    public float bottomMargin, topMargin = 420f;
    /// <summary>Where the nodes stand; without one they keep the places the chunk template gives them.</summary>
    public MapRoad? road;

    /// <summary>The chunks made by the last build, bottom first.</summary>
    public readonly List<MapPiece> chunks = new();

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
        foreach (var p in allpieces)
            if (p.index == index + 1 && onLvl >= p.lvl) return false;
        return true;
    }

    /// <summary>Position in <see cref="allpieces"/> of the first node showing the level; 0 when none does.</summary>
    public int getIndexByLevel(int lvl)
    {
        for (int i = 0; i < allpieces.Count; i++) if (allpieces[i].lvl == lvl) return i;
        return 0;
    }

    // Building.

    protected override void OnCreate()
    {
        instance = this;
        blocker?.SetActive(false);
        onLvl = Prefs.GetInt(SaveKeys.OnLevel, 1);
        if (checkPoints.Count > 0) checkPoints[^1].checkPointInt = HowManyLvl;
        if (groundChanger != null) groundChanger.canChange = true;
        UIManager.instance?.Loading?.SetActive(Prefs.GetInt(SaveKeys.First, 0) == 0);

        var (max, value) = getSliderValue(onLvl);
        ShowSlider(max, value);
        Prefs.SetInt(SaveKeys.SliderMax, max);
        Prefs.SetInt(SaveKeys.SliderVal, value);

        BuildChunks();
        for (int p = 0; p < allpieces.Count; p++) allpieces[p].index = p;
        TakeOutGalaxyNodes();
        GiveLevels();
        DressGalaxyNodes();
        LayRoad();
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

    void BuildChunks()
    {
        chunks.Clear();
        if (mapPiece == null || mapContent == null) return;
        int k = GalaxyMath.ChunkCount(HowManyLvl, checkPoints.Count);
        float y = bottomMargin;
        for (int i = 0; i < k; i++)
        {
            var obj = GameObject.Instantiate(mapPiece, mapContent.Transform);
            var chunk = obj.GetComponent<MapPiece>();
            if (chunk == null) continue;
            // Chunks stack upward from the bottom of the content: level 1 at the bottom.
            if (obj.GetComponent<RectTransform>() is { } rt)
            {
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
                y += rt.Size.Y;
            }
            chunks.Add(chunk);
            chunk.addToThisList(allpieces);
        }
        // The navigator marker travels over the nodes: keep it drawn on top.
        Nav?.Transform.SetAsLastSibling();
    }

    void TakeOutGalaxyNodes()
    {
        for (int p = 0; p < allpieces.Count; p++)
            for (int j = 0; j < checkPoints.Count - 1; j++)
                if (p < allpieces.Count && p == checkPoints[j].checkPointInt)
                {
                    allMilkypieces.Add(allpieces[p]);
                    allpieces.RemoveAt(p);
                }
    }

    void GiveLevels()
    {
        for (int p = 0; p < allpieces.Count; p++)
        {
            int l = p + 1;
            var node = allpieces[p];
            if (p >= HowManyLvl) node.setLvl(-1, piece.bstate.nothing);
            else if (l > onLvl) node.setLvl(l, piece.bstate.upcoming);
            else if (l == onLvl)
            {
                node.setLvl(l, piece.bstate.current);
                // Drawn after its neighbours, so the player's face rising above the disc stays in front.
                node.Transform.SetAsLastSibling();
            }
            else node.setLvl(l, piece.bstate.previous);
        }
        for (int p = 0; p < allpieces.Count; p++)
            foreach (var c in coinsLevel)
                if (c == p + 1) allpieces[p].coin?.SetActive(true);
    }

    void DressGalaxyNodes()
    {
        var bg = BGManager.instance;
        for (int i = 0; i < allMilkypieces.Count; i++)
        {
            var node = allMilkypieces[i];
            node.GameObject.SetActive(true);
            node.setLvl(0, piece.bstate.milkyWay);
            if (i != 0 && bg != null && bg.Icons.Count > i && bg.planetNames.Count > i)
                allMilkypieces[i - 1].setMilkyImage(bg.Icons[i], bg.planetNames[i]);
            bool locked = checkThisMilkyWayIsLock(node.index);
            groundChanger?.addIntoBackgroundChanger(node.Rect, locked);
            node.setMilkyLock(locked);
        }
    }

    /// <summary>
    /// Stands every node on the road (galaxy nodes with room for their picture and name), lays the dots
    /// between each node and the one before, and fits each chunk around its nodes, bottom to top.
    /// </summary>
    void LayRoad()
    {
        if (road == null || chunks.Count == 0) return;
        var nodes = new List<piece>();
        foreach (var chunk in chunks) nodes.AddRange(chunk.pieces);
        var gate = new bool[nodes.Count];
        for (int k = 0; k < gate.Length; k++) gate[k] = nodes[k].thisBstate == piece.bstate.milkyWay;
        var at = road.Place(gate, bottomMargin);

        int i = 0;
        float bottom = bottomMargin;
        foreach (var chunk in chunks)
        {
            int last = i + chunk.pieces.Length - 1;
            if (chunk.GameObject.GetComponent<RectTransform>() is not { } rt || last < i)
            {
                i = last + 1;
                continue;
            }
            // A chunk ends midway between its last node and the next chunk's first.
            float top = last + 1 < at.Length ? (at[last].Y + at[last + 1].Y) / 2 : at[last].Y + road.Spacing / 2;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, bottom);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, top - bottom);
            var lift = new Vector2(0, bottom);
            foreach (var node in chunk.pieces)
            {
                var here = at[i];
                var before = i > 0 ? at[i - 1] : here - new Vector2(0, road.Spacing);
                node.Rect.AnchoredPosition = here - lift;
                for (int d = 0; d < node.trail.Length && d < road.DotsAt.Length; d++)
                    node.trail[d].Rect.AnchoredPosition = road.Dot(before, here, d) - lift;
                i++;
            }
            bottom = top;
        }
    }

    /// <summary>Ends the content just above the highest node shown, so the map does not scroll into empty sky.</summary>
    void FitContent()
    {
        if (mapContent == null) return;
        float top = 0;
        foreach (var chunk in chunks)
        {
            var crt = chunk.GameObject.GetComponent<RectTransform>();
            if (crt == null) continue;
            foreach (var p in chunk.pieces)
                if (p.GameObject.ActiveSelf)
                    top = MathF.Max(top, crt.AnchoredPosition.Y + p.Rect.AnchoredPosition.Y);
        }
        var size = mapContent.SizeDelta;
        float view = mapContent.ParentRect?.Size.Y ?? Canvas.ReferenceHeight;
        mapContent.SizeDelta = new Vector2(size.X, MathF.Max(view, top + topMargin));
        if (Vscrollbar != null) Vscrollbar.Size = Math.Clamp(view / mapContent.Size.Y, 0.05f, 1f);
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
        var node = NodeOfLevel(onLvl);
        if (node != null && mapScrollRect != null)
            ScrollViewFocusFunctions.FocusOnItem(mapScrollRect, node.Rect, onLvl <= 5 ? offset : Vector2.Zero);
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
        var node = NodeOfLevel(onLvl);
        if (node == null || mapScrollRect == null) return;
        if (groundChanger != null) groundChanger.canChange = true;
        var to = ScrollViewFocusFunctions.getPosFocusOnItem(mapScrollRect, node.Rect, Vector2.Zero);
        mapScrollRect.TweenNormalizedPosition(to, 0.2f).OnComplete(() =>
        {
            int i = getBGInt(onLvl);
            if (groundChanger == null) return;
            groundChanger.StartChangeBackGround(Sky(i));
            groundChanger.index = i;
            groundChanger.dIndex = i;
            groundChanger.ChangeMapSlider(i);
            groundChanger.canChange = false;
        });
    }

    // The first-galaxy reveal.

    int LastLevelOfGalaxy(int j) => checkPoints.Count > j ? checkPoints[j].checkPointInt : 0;
    piece? Node(int p) => p >= 0 && p < allpieces.Count ? allpieces[p] : null;
    piece? Galaxy(int j) => j >= 0 && j < allMilkypieces.Count ? allMilkypieces[j] : null;

    IEnumerator mapAnimation()
    {
        int c0 = LastLevelOfGalaxy(0), c1 = LastLevelOfGalaxy(1);
        blocker?.SetActive(true);
        foreach (var p in allpieces)
            if (p.thisBstate == piece.bstate.previous && p.lvlButton != null) p.lvlButton.Interactable = false;
        if (Vscrollbar != null) Vscrollbar.Value = 0;
        Prefs.SetInt(SaveKeys.SliderMax, c1 - c0);
        Prefs.SetInt(SaveKeys.SliderVal, 0);
        Prefs.SetInt(SaveKeys.OnLevel, 6);
        ShowSlider(c1 - c0, 0);
        // The slider now counts the new galaxy: show its icon beside it.
        var icons = BGManager.instance?.Icons;
        if (onGalaxyImage != null && icons != null && icons.Count > 1) onGalaxyImage.Sprite = icons[1];
        var five = Node(c0 - 1);
        if (five != null && mapScrollRect != null) ScrollViewFocusFunctions.FocusOnItem(mapScrollRect, five.Rect, offset);
        yield return Wait.Seconds(0.01f);

        if (five != null && mapScrollRect != null) ScrollViewFocusFunctions.FocusOnItem(mapScrollRect, five.Rect, offset);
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
            mapScrollRect.TweenNormalizedPosition(ScrollViewFocusFunctions.CalculateFocusedScrollPosition(mapScrollRect, seven.Rect) + offset, 1f);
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
