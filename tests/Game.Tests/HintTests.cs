/*
 * Plays hints on small boards through a GameHost: a test opens a level with a recorded solution,
 * draws part of a line or none, asks for a hint and checks what appears. Open seeds the hint count
 * before the level loads, so the HUD singleton can be read only afterwards. showHint and the H key
 * lead to the same HUD counter; AwaitHint lets the arrows arrive before Board.HintObj is read.
 * ArrowRotation is also tested alone, without a host.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Progression;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Hints along the recorded solution, and the HUD's hint counter.</summary>
public class HintTests
{
    // A 14-cell row: red start at each end; the solution runs left to right.
    static BoardData LongRow()
    {
        // x runs from 0 to 13 at y 0, so a cell's x is also its step number in the solution.
        var sol = Enumerable.Range(0, 14).Select(x => (x, 0)).ToArray();
        return Boards.Parse(new[] { "r............r" }, null, sol);
    }

    static GameHost Open(BoardData b, int hints = 3) => new GameHost(new[] { b }, s => s.SetInt(SaveKeys.Hint, hints)).OpenLevel(1);

    static Vector3 ArrowTarget(GameObject arrow)
    {
        // The arrow points along its local +z.
        return Vector3.Transform(Vector3.UnitZ, Transform.EulerToQuaternion(arrow.Transform.LocalEulerAngles));
    }

    [Fact]
    public void With_a_line_agreeing_for_seven_cells_a_hint_shows_five_arrows_from_the_seventh_cell()
    {
        using var g = Open(LongRow());
        // Cells 0 to 6 are drawn, which leaves the line's end, its seventh cell, at x 6.
        g.Draw(g.Cells(Enumerable.Range(0, 7).Select(x => (x, 0)).ToArray()));
        canvasManager.instance!.showHint();
        g.AwaitHint();
        var arrows = g.Board.HintObj;
        Assert.Equal(5, arrows.Count);
        // Arrow i sits on cell 6 + i and points one cell right. The five stand on cells 6 to 10,
        // so the last points at cell 11, the one hintList must hold.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(g.Cell(6 + i, 0).Transform.Position, arrows[i].Transform.Position);
            Assert.Equal(new Vector3(0, 90, 0), arrows[i].Transform.LocalEulerAngles);
            Assert.True(Vector3.Distance(Vector3.UnitX, ArrowTarget(arrows[i])) < 1e-4f);
        }
        Assert.Same(g.Cell(11, 0), g.Board.hintList);
        // One hint is spent from three, and the HUD and the store must agree on the 2 that remain.
        Assert.Equal(2, canvasManager.instance.hintCount);
        Assert.Equal(2, g.Store.GetInt(SaveKeys.Hint));

        // Reaching the cell the last arrow points to hides the arrows.
        g.PressOn(g.Cell(6, 0));
        // The drag covers cells 7 to 11 and so ends exactly on hintList.
        g.DragThrough(g.Cells(Enumerable.Range(7, 5).Select(x => (x, 0)).ToArray()));
        Assert.All(arrows, a => Assert.False(a.ActiveSelf));
    }

    [Fact]
    public void A_line_that_leaves_the_solution_is_cut_back_to_its_last_agreeing_cell()
    {
        // Solution goes along the bottom row first; the player went up at the third cell.
        var sol = new[] { (0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (2, 1), (1, 1), (0, 1) };
        using var g = Open(Boards.Parse(new[] { "...r", "r..." }, null, sol));
        // The line agrees at (0, 0) and (1, 0); its third cell is (1, 1) where the solution has
        // (2, 0), so two cells are kept.
        g.Draw(g.Cells((0, 0), (1, 0), (1, 1), (2, 1)));
        canvasManager.instance!.showHint();
        g.AwaitHint();
        Assert.Equal(new[] { (0, 0), (1, 0) }, g.Line);
        Assert.Equal(g.Cell(1, 0).Transform.Position, g.Board.HintObj[0].Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, -90f, 90f)]   // next cell above
    [InlineData(0, 1, 0, 0, 90f, 90f)]    // below
    [InlineData(1, 0, 0, 0, 180f, 90f)]   // left
    public void Arrows_turn_towards_the_next_cell(int x0, int y0, int x1, int y1, float rx, float ry)
    {
        var rot = GridManager.ArrowRotation(new Vector3(x0, y0, 0), new Vector3(x1, y1, 0));
        Assert.Equal(new Vector3(rx, ry, 0), rot);
        // Different Euler triples can give the same direction, so the angles are also turned into
        // a vector and compared with the one-cell step.
        var dir = Vector3.Transform(Vector3.UnitZ, Transform.EulerToQuaternion(rot));
        Assert.True(Vector3.Distance(new Vector3(x1 - x0, y1 - y0, 0), dir) < 1e-4f, $"points {dir}");
    }

    [Fact]
    public void With_no_line_arrows_start_at_the_first_solution_cell_and_near_the_end_only_the_remaining_steps_show()
    {
        using var g = Open(LongRow());
        canvasManager.instance!.showHint();
        g.AwaitHint();
        Assert.Equal(g.Cell(0, 0).Transform.Position, g.Board.HintObj[0].Transform.Position);

        // The line now ends at cell 11 of 13, which leaves two steps. Their arrows join the five
        // already in HintObj, and a hint this short leaves hintList as it was.
        g.Draw(g.Cells(Enumerable.Range(0, 12).Select(x => (x, 0)).ToArray()));
        var before = g.Board.hintList;
        canvasManager.instance.showHint();
        g.AwaitHint();
        Assert.Equal(5 + 2, g.Board.HintObj.Count);
        Assert.Same(before, g.Board.hintList);
    }

    [Fact]
    public void The_last_hint_shows_plus_and_the_next_press_does_nothing()
    {
        using var g = Open(LongRow(), hints: 1);
        var hud = canvasManager.instance!;
        Assert.Equal("1", hud.hintCountText!.Value);
        g.Host.TapKey(Key.H);
        Assert.Equal("+", hud.hintCountText.Value);
        // The fallback of 3 keeps a missing entry from passing as a stored zero.
        Assert.Equal(0, g.Store.GetInt(SaveKeys.Hint, 3));
        int arrows = g.Board.HintObj.Count;
        g.Host.TapKey(Key.H);
        Assert.Equal(arrows, g.Board.HintObj.Count);
        Assert.Equal(0, hud.hintCount);
    }

    [Fact]
    public void A_recorded_solution_shorter_than_the_line_cuts_the_line_back_to_the_solutions_end_and_shows_no_arrow()
    {
        // The solution stops at the third of seven cells, so after the cut there is no next step
        // for an arrow to show.
        var sol = new[] { (0, 0), (1, 0), (2, 0) };
        using var g = Open(Boards.Parse(new[] { "r.....r" }, null, sol));
        g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0), (4, 0)));
        canvasManager.instance!.showHint();
        g.AwaitHint();
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, g.Line);
        Assert.Empty(g.Board.HintObj);
    }

    [Fact]
    public void Hints_are_refused_after_a_win()
    {
        using var g = Open(LongRow());
        // Covering the whole row wins the level; the refused hint must then cost nothing, so the
        // count stays 3.
        g.Draw(g.Cells(Enumerable.Range(0, 14).Select(x => (x, 0)).ToArray()));
        canvasManager.instance!.showHint();
        g.AwaitHint();
        Assert.Empty(g.Board.HintObj);
        Assert.Equal(3, canvasManager.instance.hintCount);
    }
}
