using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Making an authored board unique with the generator's split step.</summary>
public class MakeUniqueTests
{
    static readonly SolverOptions Count = new() { Cap = 16 };

    /// <summary>The shipped levels from 6 to 50 with more than one solution (the early tiers allow up to three).</summary>
    static readonly List<string> Several = Directory.GetFiles(Path.Combine(RepoPaths.Content, "levels"), "*.json").Order().Skip(5).Take(45)
        .Where(f => Solver.Solve(BoardFile.Load(f), Count).Count >= 2).Select(f => Path.GetFileName(f)!).ToList();

    public static TheoryData<string> SeveralSolutions() => new(Several);

    /// <summary>
    /// Either the board comes back with split cells added and its recorded line the only solution, or
    /// nothing comes back and the reason is told (the other solutions turn where the line has no
    /// straight stretch free for a split cell).
    /// </summary>
    [Theory]
    [MemberData(nameof(SeveralSolutions))]
    public void A_board_with_several_solutions_is_made_unique_by_split_cells_or_told_why_not(string file)
    {
        var board = BoardFile.Load(Path.Combine(RepoPaths.Content, "levels", file));
        var made = GeneratorUnique.MakeUnique(board, BoardRules.SolutionIndices(board), seed: 7);
        if (made.Board == null)
        {
            Assert.Equal("no straight stretch of the line is left for a split cell", made.Why);
            Assert.True(made.Solutions >= 2);
            return;
        }
        Assert.Null(made.Why);
        var unique = made.Board;
        Assert.Equal(1, Solver.Solve(unique, Count).Count);
        BoardValidator.Validate(unique, file);                       // the recorded line still wins
        Assert.Equal(board.Solution, unique.Solution);
        Assert.Equal(board.Cells.Select(c => c.At), unique.Cells.Select(c => c.At));
        // Only split cells are added; no link is added anywhere.
        int added = 0;
        for (int i = 0; i < board.Cells.Count; i++)
        {
            var (a, b) = (board.Cells[i], unique.Cells[i]);
            if (a.Kind != b.Kind) { Assert.Equal((CellKind.Plain, CellKind.Split), (a.Kind, b.Kind)); added++; }
            Assert.Subset(a.Links.ToHashSet(), b.Links.ToHashSet());
        }
        Assert.Equal(made.AddedSplits, added);
        Assert.InRange(added, 1, 8);
    }

    [Fact]
    public void Most_early_levels_with_several_solutions_can_be_made_unique()
    {
        var files = Several;
        int made = files.Count(f =>
        {
            var board = BoardFile.Load(Path.Combine(RepoPaths.Content, "levels", f));
            return GeneratorUnique.MakeUnique(board, BoardRules.SolutionIndices(board), seed: 7).Board != null;
        });
        // Measured: 15 of the 28 boards; the rest have other solutions that differ only at turns.
        Assert.True(made * 2 >= files.Count, $"{made} of {files.Count} made unique");
    }

    [Fact]
    public void A_board_without_a_straight_stretch_says_it_cannot()
    {
        // One start in a 2 x 2 square: the line turns at every cell, and goes either way round.
        var board = Boards.Parse(new[] { "..", "r." }, solution: new[] { (0, 0), (1, 0), (1, 1), (0, 1) });
        var made = GeneratorUnique.MakeUnique(board, BoardRules.SolutionIndices(board), seed: 1);
        Assert.Null(made.Board);
        Assert.Equal(2, made.Solutions);
        Assert.Equal("no straight stretch of the line is left for a split cell", made.Why);
    }

    [Fact]
    public void The_whole_job_stops_at_its_budget_of_states_and_says_so()
    {
        var board = BoardFile.Load(Path.Combine(RepoPaths.Content, "levels", Several[0]));
        var made = GeneratorUnique.MakeUnique(board, BoardRules.SolutionIndices(board), seed: 7, totalNodes: 20);
        Assert.Null(made.Board);
        Assert.Equal("the search is too large to count the solutions", made.Why);
    }
}
