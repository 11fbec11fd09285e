using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Progression;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Hints on a board with several solutions keep a line that can still win.</summary>
public class HintSolverTests
{
    // 3 x 3 with red start cells in two corners on the left: the line goes round by the rows or by the
    // middle. The recorded solution goes by the rows.
    static readonly (int, int)[] ByRows = { (0, 2), (1, 2), (2, 2), (2, 1), (1, 1), (0, 1), (0, 0), (1, 0), (2, 0) };

    static GameHost Open() => new GameHost(new[] { Boards.Parse(new[] { "r..", "...", "r.." }, null, ByRows) }, s => s.SetInt(SaveKeys.Hint, 3)).OpenLevel(1);

    [Fact]
    public void A_hint_keeps_a_line_on_the_other_solution_and_points_along_it()
    {
        using var g = Open();
        // The other way round: down the right side first, then through the middle.
        g.Draw(g.Cells((0, 2), (1, 2), (2, 2), (2, 1), (2, 0)));
        canvasManager.instance!.showHint();
        Assert.Equal(new[] { (0, 2), (1, 2), (2, 2), (2, 1), (2, 0) }, g.Line);
        Assert.Equal(g.Cell(2, 0).Transform.Position, g.Board.HintObj[0].Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(180, 90, 0), g.Board.HintObj[0].Transform.LocalEulerAngles);   // on to (1, 0)
    }

    [Fact]
    public void A_line_that_cannot_win_is_cut_back_only_to_its_longest_start_that_can()
    {
        using var g = Open();
        // Into the middle from the top row leaves (2, 2)'s side unreachable in one line: cut back to (1, 2).
        g.Draw(g.Cells((0, 2), (1, 2), (1, 1), (1, 0)));
        canvasManager.instance!.showHint();
        Assert.Equal(new[] { (0, 2), (1, 2) }, g.Line);
        Assert.Equal(g.Cell(1, 2).Transform.Position, g.Board.HintObj[0].Transform.Position);
    }

    [Fact]
    public void The_longest_winnable_start_of_a_drawn_line_is_found_on_every_prefix_of_a_shipped_board()
    {
        var data = BoardFile.Load(Path.Combine(RepoPaths.Content, "levels", "040.json"));
        var board = new SolverBoard(data);
        var line = BoardRules.SolutionIndices(data);
        for (int k = 1; k <= line.Length; k++)
        {
            var (keep, win) = Solver.HintLine(board, line.Take(k).ToList());
            Assert.Equal(k, keep);
            Assert.Equal(line, win);
        }
    }
}
