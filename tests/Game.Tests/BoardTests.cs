/*
 * Tests the board's parts at two levels. Loose builds a GridManager with bare cells at chosen
 * positions, and the tests using it call manager and cell methods directly, with no level content.
 * The tests on growing in and on faces open a parsed board in GameHost instead, where the Level
 * scene sets everything up. The event hub test needs only a host and the static GameEvents lists,
 * which it empties before it ends.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Cell queries, neighbour search, split toggling, layout and centring, the event hub.</summary>
public class BoardTests
{
    /// <summary>
    /// Builds one cell per position, each with the references its methods are tested through: its
    /// manager, an entry for each side and the two split parents with their halves. Neighbours are
    /// not searched for here, so a test must trigger that itself. The caller owns the host and has
    /// to dispose it.
    /// </summary>
    static (HeadlessHost host, GridManager mgr, Grid[] cells) Loose(params Vector3[] positions)
    {
        var host = new HeadlessHost();
        host.Register(0, () => { });
        host.LoadScene(0);
        using var scope = host.Runtime.BeginBuild();
        var mgr = new GameObject("board").AddComponent<GridManager>();
        mgr.gridDistance = 1;
        // A tutorial board keeps its scale and plays no sound, so the positions the tests read are
        // not disturbed by growing in.
        mgr.Tutorial = true;
        var cells = positions.Select((p, i) =>
        {
            var go = new GameObject($"c{i}");
            go.Transform.Position = p;
            var g = go.AddComponent<Grid>();
            g.gridManager = mgr;
            g.gridSR = go.AddComponent<SpriteRenderer>();
            g.AllSides = BoardRules.Sides.Select(s => new allSide(Grid.Of(s))).ToArray();
            g.splitParentTB = new GameObject("tb", go.Transform);
            g.splitParentLR = new GameObject("lr", go.Transform);
            g.top = new GameObject("t", g.splitParentTB.Transform).AddComponent<SpriteRenderer>();
            g.bottom = new GameObject("b", g.splitParentTB.Transform).AddComponent<SpriteRenderer>();
            g.left = new GameObject("l", g.splitParentLR.Transform).AddComponent<SpriteRenderer>();
            g.right = new GameObject("r", g.splitParentLR.Transform).AddComponent<SpriteRenderer>();
            return g;
        }).ToArray();
        mgr.allGrids.AddRange(cells);
        return (host, mgr, cells);
    }

    /// <summary>
    /// The cell registered on one side of g, or null when there is none. First throws if the side
    /// has no entry, so AllSides must hold all four.
    /// </summary>
    static Grid? N(Grid g, Grid.side s) => g.AllSides.First(e => e.side == s).grid;

    [Fact]
    public void A_corner_cell_of_a_full_board_gets_two_neighbours_and_cells_half_a_unit_off_are_not_neighbours()
    {
        // The last two cells probe the tolerance around a grid point one unit away: (0, -1.49) is
        // 0.49 from (0, -1) and counts, while (-1.5, 0) is 0.5 from (-1, 0) and does not.
        var (host, _, c) = Loose(new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, -1.49f, 0), new(-1.5f, 0, 0));
        using var _h = host;
        c[0].RegisterAll();
        Assert.Same(c[1], N(c[0], Grid.side.right));
        Assert.Same(c[2], N(c[0], Grid.side.top));
        Assert.Same(c[4], N(c[0], Grid.side.bottom));   // 0.49 from the grid point
        Assert.Null(N(c[0], Grid.side.left));           // exactly 0.5 away
        c[3].RegisterAll();
        // The cell at (1, 1) finds (0, 1) on its left and (1, 0) below.
        Assert.Equal(2, c[3].AllSides.Count(e => e.grid != null));
        // GetSide answers left for a diagonal cell too, so its result alone does not prove that
        // two cells are neighbours.
        Assert.Equal(Grid.side.left, c[0].GetSide(c[3]));   // not a neighbour
    }

    [Fact]
    public void Split_cell_queries_answer_by_half_colour()
    {
        var (host, _, c) = Loose(new(0, 0, 0), new(0, 1, 0), new(0, -1, 0));
        using var _h = host;
        var red = LineColors.Get(0); var blue = LineColors.Get(1); var green = LineColors.Get(3);
        var s = c[0];
        s.colorChecks[0] = new ColorCheck(Grid.side.top, red);
        s.colorChecks[1] = new ColorCheck(Grid.side.bottom, blue);
        s.RegisterAll();
        // The answer is the colour of the other half. Green is in neither half and gets red, the
        // first half's colour.
        Assert.Equal(blue, s.getSplitLineColor(red));
        Assert.Equal(red, s.getSplitLineColor(blue));
        Assert.Equal(red, s.getSplitLineColor(green));
        // checkSide leads to the neighbour on the side of the half with that colour: red is on
        // top, so the cell above.
        Assert.Same(c[1], s.checkSide(red));
        Assert.Same(c[2], s.checkSide(blue));
        Assert.True(s.checkForThisColor(blue));
        Assert.False(s.checkForThisColor(green));
    }

    [Fact]
    public void Successive_split_toggles_alternate_left_right_and_top_bottom_and_keep_only_those_neighbours()
    {
        var (host, _, c) = Loose(new(0, 0, 0), new(-1, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, -1, 0));
        using var _h = host;
        var s = c[0];
        var seen = new List<(bool lr, bool tb)>();
        for (int i = 0; i < 3; i++)
        {
            // Each call with true flips the orientation, even though the cell is already split, so
            // three calls end on left and right again.
            s.setSplit(true);
            seen.Add((s.splitParentLR!.ActiveSelf, s.splitParentTB!.ActiveSelf));
        }
        Assert.Equal(new[] { (true, false), (false, true), (true, false) }, seen);
        Assert.Equal(new[] { Grid.side.left, Grid.side.right }, s.colorChecks.Select(h => h.side));
        // RegisterAll is not called in this test: setSplit itself has to refresh the neighbours
        // and drop those above and below.
        Assert.Same(c[1], N(s, Grid.side.left));
        Assert.Same(c[2], N(s, Grid.side.right));
        Assert.Null(N(s, Grid.side.top));
        Assert.Null(N(s, Grid.side.bottom));
        s.setSplit(false);
        Assert.False(s.splitParentLR!.ActiveSelf || s.splitParentTB!.ActiveSelf);
    }

    [Fact]
    public void Layout_places_cells_row_by_row_from_the_bottom_and_centring_puts_them_around_the_origin()
    {
        var (host, mgr, c) = Loose(Enumerable.Range(0, 6).Select(_ => Vector3.Zero).ToArray());
        using var _h = host;
        // gridDistance has to match spacing, as the neighbour search looks that far from a cell.
        mgr.gridX = 3; mgr.gridY = 2; mgr.spacing = 2; mgr.gridDistance = 2;
        mgr.OnFieldsChanged();                       // switch clear: nothing is laid out
        Assert.All(c, g => Assert.Equal(Vector3.Zero, g.Transform.Position));
        // createGrid works as a one-shot switch: OnFieldsChanged lays the cells out, registers
        // neighbours and clears it again.
        mgr.createGrid = true;
        mgr.OnFieldsChanged();
        Assert.False(mgr.createGrid);
        // Cell i lands at (i % 3 * 2, i / 3 * 2), so cell 4 is at (2, 2).
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(2, 0, 0), new(4, 0, 0), new(0, 2, 0), new(2, 2, 0), new(4, 2, 0) }, c.Select(g => g.Transform.Position));
        Assert.Same(c[1], N(c[0], Grid.side.right));
        Assert.Same(c[3], N(c[0], Grid.side.top));

        mgr.BringToCenter();
        var xs = c.Select(g => g.Transform.LocalPosition.X).ToArray();
        var ys = c.Select(g => g.Transform.LocalPosition.Y).ToArray();
        // The layout spans 0 to 4 across and 0 to 2 up, so centring moves it by -2 and -1.
        Assert.Equal(-2, xs.Min(), 4); Assert.Equal(2, xs.Max(), 4);
        Assert.Equal(-1, ys.Min(), 4); Assert.Equal(1, ys.Max(), 4);
        Assert.Equal(6, mgr.Transform.ChildCount);   // "temp" is gone at once
    }

    [Fact]
    public void A_board_grows_in_from_a_fifth_with_a_sound_and_a_tutorial_board_keeps_its_scale_silently()
    {
        using var g = new GameHost(new[] { Boards.Parse(new[] { "r.r" }) });
        g.Store.SetInt(SaveKeys.ClickedLevel, 1);
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Frame();
        // One frame after loading, the board must still be clearly below full size; the bound is
        // loose, so the exact starting scale is not pinned. After 0.75 seconds it must be exactly
        // 1.
        Assert.True(g.Board.Transform.LocalScale.X < 0.5f);
        Assert.Equal(1, g.Plays("levelUpSound"));
        g.Host.Step(0.75);
        Assert.Equal(Vector3.One, g.Board.Transform.LocalScale);

        var (host, mgr, _) = Loose(Vector3.Zero);
        using var _h = host;
        Assert.Equal(Vector3.One, mgr.Transform.LocalScale);
        Assert.DoesNotContain(host.Audio.Events, e => e.Clip == "levelUpSound");
    }

    [Fact]
    public void Start_cells_show_faces_in_rotation_and_tutorial_or_plain_cells_show_none()
    {
        using var g = new GameHost(new[] { Boards.Parse(new[] { "r.b.y" }) }).OpenLevel(1);
        var faces = new[] { g.Cell(0, 0), g.Cell(2, 0), g.Cell(4, 0) }.Select(c => c.emoji!).ToArray();
        Assert.All(faces, f => { Assert.True(f.GameObject.ActiveSelf); Assert.NotNull(f.Sprite); Assert.Equal(new Color(0, 0, 0, 1), f.Color); });
        // Three start cells must get three different sprites, which shows that the choice moves on
        // from cell to cell.
        Assert.Equal(3, faces.Select(f => f.Sprite).Distinct().Count());
        Assert.False(g.Cell(1, 0).emoji!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Event_hub_runs_a_twice_subscribed_handler_twice_and_unsubscribing_removes_one_entry()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        GameEvents.checkForWin.Subscribe(a);
        GameEvents.checkForWin.Subscribe(b);
        GameEvents.checkForWin.Subscribe(a);
        GameEvents.RaiseCheckForWin();
        Assert.Equal(new[] { "a", "b", "a" }, calls);
        calls.Clear();
        // The order tells which entry went: a, b, a without its last entry leaves a, b, whereas
        // dropping the first would leave b, a.
        GameEvents.checkForWin.Unsubscribe(a);     // the last equal entry goes
        GameEvents.RaiseCheckForWin();
        Assert.Equal(new[] { "a", "b" }, calls);
        // A new lambda is not equal to any stored delegate, so nothing matches. A handler must be
        // kept in a variable, as a and b are, to be unsubscribed later.
        GameEvents.checkForWin.Unsubscribe(() => { });  // not present: no change
        Assert.Equal(2, GameEvents.checkForWin.Count);
        GameEvents.checkForWin.Clear();
        GameEvents.RaiseCheckForWin();              // empty list: nothing
    }
}
