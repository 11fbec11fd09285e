/*
 * Builds boards with walls from text rows, or opens a 3 x 3 editor scene, and drives them with
 * presses and drags. A wall is checked from three sides: the missing link between two cells, the
 * bar drawn on their shared edge, and the line's refusal to cross. The editor tests go through a
 * mode, a click near an edge and the message it leaves, then look at links and bars. Row strings
 * run from top to bottom while y counts upwards, so the last string is row 0.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Game.Board;
using Starline.Game.Editor;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Walls: two side-by-side cells without a link, drawn as a bar, never crossed by the line, placed and removed in the editor.</summary>
public class WallTests
{
    static Vector3 Local(Transform t) => t.LocalPosition;

    [Fact]
    public void A_wall_gets_one_bar_on_its_edge_and_a_split_cells_closed_sides_get_none()
    {
        // The split's bottom side faces a cell it never links: closed by the split, not a wall.
        var data = Boards.Parse(new[] { "r0b", "..." }, new[] { "lr red blue" }, walls: new[] { (0, 0, 'r'), (2, 0, 't') });
        // The two walls lie between (0, 0) and (1, 0), and between (2, 0) and (2, 1).
        using var g = new GameHost(new[] { data }).OpenLevel(1);
        var bars = g.Board.GetComponent<WallBars>()!.Bars;
        Assert.Equal(2, bars.Count);
        // The shared edge is the midpoint of the two cell centres; this compares local positions,
        // so bars and cells must sit in the same parent space.
        var between = (Local(g.Cell(0, 0).Transform) + Local(g.Cell(1, 0).Transform)) / 2;
        Assert.Contains(bars, b => Vector3.Distance(Local(b.Transform), between) < 1e-4f && b.Transform.LocalEulerAngles.Z == 0);
        // The wall under a cell is turned to lie along the edge.
        var under = (Local(g.Cell(2, 0).Transform) + Local(g.Cell(2, 1).Transform)) / 2;
        Assert.Contains(bars, b => Vector3.Distance(Local(b.Transform), under) < 1e-4f && MathF.Abs(b.Transform.LocalEulerAngles.Z - 90) < 1e-3f);

        // The same board without its walls has no bars, which shows that the split cell adds none
        // of its own.
        using var plain = new GameHost(new[] { Boards.Parse(new[] { "r0b", "..." }, new[] { "lr red blue" }) }).OpenLevel(1);
        Assert.Empty(plain.Board.GetComponent<WallBars>()!.Bars);
    }

    [Fact]
    public void The_line_never_steps_across_a_wall_and_goes_round_it()
    {
        // Red starts at (0, 1) and (2, 0), with the wall between (0, 1) and (1, 1).
        using var g = new GameHost(new[] { Boards.Parse(new[] { "r..", "..r" }, walls: new[] { (0, 1, 'r') }) }).OpenLevel(1);
        g.PressOn(g.Cell(0, 1));
        g.DragThrough(g.Cell(1, 1));
        Assert.Equal(new[] { (0, 1) }, g.Line);
        // The press is still held after the refused step, so the line carries on from (0, 1) and
        // reaches (1, 1) in three steps.
        g.DragThrough(g.Cell(0, 0), g.Cell(1, 0), g.Cell(1, 1));
        Assert.Equal(new[] { (0, 1), (0, 0), (1, 0), (1, 1) }, g.Line);
        // Nor back across it from the other side.
        g.DragThrough(g.Cell(0, 1));
        Assert.Equal(new[] { (0, 1), (0, 0), (1, 0), (1, 1) }, g.Line);
    }

    [Fact]
    public void The_walls_tool_puts_a_wall_on_the_nearest_edge_and_takes_it_away_and_relinking_keeps_it()
    {
        using var g = new GameHost();
        // The number 90 only has to match the LoadScene call below.
        g.Host.Register(90, () => EditorScene.Build(GameContent.Current, 3, 3));
        g.Host.LoadScene(90);
        g.Host.Step(1.0);
        var tools = Runtime.Current!.FindObject("EditorTools")!.GetComponent<EditorTools>()!;
        var bars = g.Board.GetComponent<WallBars>()!;
        g.Host.TapKey(Key.D8);
        Assert.Equal(levelDesign.lmode.Walls, levelDesign.instance!.EditMode);

        // Offsets are measured from the cell's centre and the larger one picks the edge: (0.4,
        // 0.1) means the right edge.
        void ClickNear(Grid cell, float dx, float dy)
        {
            g.Host.PressAt(cell.Transform.Position + new Vector3(dx, dy, 0));
            g.Release();
        }
        // Looks at the links of the first cell only, so a full check asks in both directions.
        bool Links(Grid a, Grid b) => a.AllSides.Any(e => e.grid == b);

        Steps.Run("a click near the right edge of a cell walls it off from its neighbour", () =>
        {
            ClickNear(g.Cell(0, 0), 0.4f, 0.1f);
            Assert.StartsWith("Wall added", tools.message!.Value);
            Assert.False(Links(g.Cell(0, 0), g.Cell(1, 0)) || Links(g.Cell(1, 0), g.Cell(0, 0)));
            Assert.Single(bars.Bars);
        });
        Steps.Run("relinking keeps the wall, in the scene and in the captured board", () =>
        {
            tools.Relink();
            Assert.False(Links(g.Cell(0, 0), g.Cell(1, 0)));
            // The captured data is checked from both cells, since each one stores its own links.
            var captured = BoardCapture.Capture(g.Board);
            Assert.DoesNotContain(Side.Right, captured.Cells[captured.IndexAt(0, 0)].Links);
            Assert.DoesNotContain(Side.Left, captured.Cells[captured.IndexAt(1, 0)].Links);
        });
        Steps.Run("a click on the same edge from the other cell takes the wall away", () =>
        {
            // Left of the centre of (1, 0) is the edge that (0, 0) has on its right, so this
            // second click toggles the same wall.
            ClickNear(g.Cell(1, 0), -0.4f, 0);
            Assert.Equal("Wall removed", tools.message!.Value);
            Assert.True(Links(g.Cell(0, 0), g.Cell(1, 0)) && Links(g.Cell(1, 0), g.Cell(0, 0)));
            Assert.Empty(bars.Bars);
        });
        Steps.Run("a click near the board's outer edge says there is no cell beside it", () =>
        {
            ClickNear(g.Cell(0, 0), -0.4f, 0);
            Assert.StartsWith("No cell beside it", tools.message!.Value);
            Assert.Empty(bars.Bars);
        });
    }

    [Fact]
    public void A_split_cell_takes_walls_only_on_its_halves_sides()
    {
        using var g = new GameHost();
        g.Host.Register(90, () => EditorScene.Build(GameContent.Current, 3, 3));
        g.Host.LoadScene(90);
        g.Host.Step(1.0);
        var tools = Runtime.Current!.FindObject("EditorTools")!.GetComponent<EditorTools>()!;
        tools.SetMode(levelDesign.lmode.AddSplit);
        g.PressOn(g.Cell(1, 1));
        g.Release();
        var split = g.Cell(1, 1);
        Assert.True(split.Split);
        // The open sides are read from the cell itself, so the test holds whichever way the split
        // was placed.
        var halves = split.colorChecks.Select(c => c.side).ToHashSet();
        tools.SetMode(levelDesign.lmode.Walls);
        // Left and top belong to different axes, so a left/right or top/bottom split opens exactly
        // one of them. With left/right, the left click adds a wall and the top click is refused.
        foreach (var (side, dx, dy) in new[] { (Grid.side.left, -0.4f, 0f), (Grid.side.top, 0f, 0.4f) })
        {
            g.Host.PressAt(split.Transform.Position + new Vector3(dx, dy, 0));
            g.Release();
            if (halves.Contains(side)) Assert.StartsWith("Wall added", tools.message!.Value);
            else Assert.StartsWith("A split cell opens only", tools.message!.Value);
        }
        // One bar in total: the refused click must not leave one behind.
        Assert.Single(g.Board.GetComponent<WallBars>()!.Bars);
    }
}
