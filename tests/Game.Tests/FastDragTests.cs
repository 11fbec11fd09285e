using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Game.Tutorial;

namespace Starline.Game.Tests;

/// <summary>
/// A hand faster than a cell per frame: the pointer jumps several cells between two samples, and every
/// cell its path crosses is stepped through in order, by the rules of a slow drag.
/// </summary>
public class FastDragTests
{
    static GameHost Open(params string[] rows) => new GameHost(new[] { Boards.Parse(rows) }, s => s.SetInt(SaveKeys.First, 1)).OpenLevel(1);

    static int StepSounds(GameHost g) => Enumerable.Range(1, 7).Sum(i => g.Plays("step" + i));

    [Fact]
    public void A_whole_row_in_one_move_draws_every_cell_and_wins()
    {
        using var g = Open("r....r");
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(5, 0));
        Assert.Equal(Enumerable.Range(0, 6).Select(x => (x, 0)), g.Line);
        Assert.Equal(5, g.Controller.allLines.Count(s => s.ActiveSelf));
        Assert.Equal(5, StepSounds(g));
        Assert.Equal(gameManager.gState.UI, gameManager.instance!.gameState);
    }

    [Theory]
    // From the red face at (0, 1) to a point in (1, 0) a little right of its centre: the path leaves
    // (0, 1) through its right side, so (1, 1) is entered first; a little left, (0, 0) is.
    [InlineData(0.3f, "(0, 1) (1, 1) (1, 0)")]
    [InlineData(-0.3f, "(0, 1) (0, 0) (1, 0)")]
    public void A_corner_cut_between_two_samples_goes_through_the_cell_the_path_enters_first(float dx, string line)
    {
        using var g = Open("r..", "..r");
        g.PressOn(g.Cell(0, 1));
        g.Host.DragThrough(g.Cell(1, 0).Transform.Position + new Vector3(dx, 0, 0));
        Assert.Equal(line, string.Join(" ", g.Line));
    }

    [Fact]
    public void Every_position_reported_between_two_frames_is_followed_not_only_the_last()
    {
        using var g = Open("r...", "...r");
        g.PressOn(g.Cell(0, 1));
        // Right along the top row, then down, before one frame: the frame's last position alone is a
        // cell two steps from the line's end.
        g.Host.MoveWithinFrame(g.Cell(2, 1).Transform.Position, g.Cell(2, 0).Transform.Position);
        Assert.Equal("(0, 1) (1, 1) (2, 1) (2, 0)", string.Join(" ", g.Line));
    }

    [Fact]
    public void A_refused_step_in_the_middle_of_a_fast_move_ends_the_line_there()
    {
        // A blue face in the row refuses the red line; nothing past it is drawn. The next move, back from
        // past the face to the cell below the line's end, takes that cell, as a slow drag would.
        using var g = Open("r.b..r", "......");
        g.PressOn(g.Cell(0, 1));
        g.DragThrough(g.Cell(5, 1));
        Assert.Equal("(0, 1) (1, 1)", string.Join(" ", g.Line));
        Assert.Equal(1, StepSounds(g));
        g.DragThrough(g.Cell(1, 0));
        Assert.Equal("(0, 1) (1, 1) (1, 0)", string.Join(" ", g.Line));
    }

    [Fact]
    public void A_fast_move_back_over_the_line_backs_it_up_cell_by_cell_and_can_go_on_within_the_frame()
    {
        using var g = Open("r.....r");
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(4, 0));
        Assert.Equal(5, g.Line.Count);
        g.DragThrough(g.Cell(1, 0));
        Assert.Equal("(0, 0) (1, 0)", string.Join(" ", g.Line));
        Assert.All(g.Cells((2, 0), (3, 0), (4, 0)), c => Assert.False(c.occupied));
        Assert.Equal(1, g.Controller.allLines.Count(s => s.ActiveSelf));

        // Out to (5, 0) and back to (2, 0) before one frame.
        g.Host.MoveWithinFrame(g.Cell(5, 0).Transform.Position, g.Cell(2, 0).Transform.Position);
        Assert.Equal("(0, 0) (1, 0) (2, 0)", string.Join(" ", g.Line));
    }

    [Fact]
    public void A_drag_let_go_within_the_frame_still_draws_the_stretch_before_the_release()
    {
        using var g = Open("r...r");
        g.PressOn(g.Cell(0, 0));
        g.Host.Input.Pointer = g.Host.ToScreen(g.Cell(3, 0).Transform.Position);
        g.Release();
        Assert.Equal(4, g.Line.Count);
    }

    [Fact]
    public void The_tutorial_follows_a_fast_drag_the_same_way()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        g.Host.LoadScene(Scenes.Scenes.Tutorial);
        g.Host.Step(0.1);
        var ctrl = GameObject.Find("TutController")!.GetComponent<TutController>()!;
        // The first guided board, 3 x 2, drawn in two moves of two cells each: along the bottom row, then
        // up and back along the top in one frame.
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(2, 0));
        g.Host.MoveWithinFrame(g.Cell(2, 1).Transform.Position, g.Cell(0, 1).Transform.Position);
        Assert.Equal("(0, 0) (1, 0) (2, 0) (2, 1) (1, 1) (0, 1)", string.Join(" ", ctrl.allLineCreated.Select(GameHost.Pos)));
        Assert.All(g.Board.allGrids, c => Assert.True(c.occupied));
    }
}
