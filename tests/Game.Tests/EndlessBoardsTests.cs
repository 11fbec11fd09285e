/*
 * Checks made boards with the solver, the validator and the board code, and not by the maker's
 * word alone. The band test holds Band and GradeOf to each other, so a score has one grade. The
 * remaining tests cover the calls that give no board: a size out of range throws, and a cancelled
 * token returns null.
 */
using Starline.Puzzle;

namespace Starline.Game.Tests;

/// <summary>Endless boards as the puzzle back end makes them: one solution, the size asked for, graded by score.</summary>
public class EndlessBoardsTests
{
    [Theory]
    [InlineData(5, 5, EndlessGrade.Easy)]
    [InlineData(6, 8, EndlessGrade.Medium)]
    [InlineData(7, 5, EndlessGrade.Hard)]
    [InlineData(5, 7, EndlessGrade.Expert)]
    public void A_board_has_the_size_and_grade_asked_for_one_solution_and_a_winning_recorded_line(int w, int h, EndlessGrade grade)
    {
        var codes = new HashSet<string>();
        for (int counter = 0; counter < 3; counter++)
        {
            var b = EndlessBoards.Make(w, h, grade, EndlessBoards.SeedFor(counter))!;
            var (minX, minY, maxX, maxY) = b.Spec.Bounds;
            // Bounds are inclusive, hence the + 1: columns 0 to 4 are a width of 5.
            Assert.Equal((w, h), (maxX - minX + 1, maxY - minY + 1));
            // Two solutions are enough to prove a board ambiguous, so the search need not count
            // further.
            var r = Solver.Solve(b.Spec, new SolverOptions { Cap = 2 });
            Assert.True(r.Exact && r.Count == 1, $"{r.Count} solutions");
            BoardValidator.CheckSolution(b.Spec, BoardCode.Entry);
            Assert.Null(BoardValidator.CameraFault(b.Spec));
            Assert.True(b.InBand, $"score {b.Difficulty.Score:0.0} is not {grade} at {b.Spec.Cells.Count} cells");
            Assert.True(codes.Add(BoardCode.Encode(b.Spec)), "two counters gave the same board");
        }
    }

    [Fact]
    public void The_bands_of_the_grades_meet_without_gaps_and_rise_with_the_grade()
    {
        foreach (int cells in new[] { 25, 80, 140, 192 })
        {
            var grades = Enum.GetValues<EndlessGrade>();
            for (int i = 0; i < grades.Length; i++)
            {
                var (min, max) = EndlessBoards.Band(cells, grades[i]);
                // A band includes its minimum and excludes its maximum, which already belongs to
                // the next grade; the 1e-9 below steps just inside.
                if (i > 0) Assert.Equal(EndlessBoards.Band(cells, grades[i - 1]).Max, min);
                if (i > 0) Assert.Equal(grades[i], EndlessBoards.GradeOf(cells, min));
                if (i + 1 < grades.Length) Assert.Equal(grades[i], EndlessBoards.GradeOf(cells, max - 1e-9));
            }
        }
    }

    /// <summary>
    /// Each case breaks one limit: 4 is too small either way, 13 too wide, 17 too high.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(5, 4)]
    [InlineData(13, 10)]
    [InlineData(10, 17)]
    public void A_size_outside_the_picker_s_range_is_refused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => EndlessBoards.Make(w, h, EndlessGrade.Easy, 1));

    [Fact]
    public void A_cancelled_making_gives_no_board()
    {
        using var stop = new CancellationTokenSource();
        stop.Cancel();
        Assert.Null(EndlessBoards.Make(12, 16, EndlessGrade.Expert, 1, stop.Token));
    }
}
