using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Making an authored board unique with the generator's split step.</summary>
public class MakeUniqueTests
{
    static readonly SolverOptions Count = new() { Cap = 16 };

    /// <summary>
    /// Open boards with one start cell and a snake for their recorded line: W x H plain cells have many
    /// solutions (the shipped levels from 6 on have one each, so they cannot stand in).
    /// </summary>
    static BoardData Snake(int w, int h)
    {
        var rows = Enumerable.Range(0, h).Select(r => r == h - 1 ? "r" + new string('.', w - 1) : new string('.', w)).ToArray();
        var line = new List<(int, int)>();
        for (int y = 0; y < h; y++)
            for (int k = 0; k < w; k++) line.Add((y % 2 == 0 ? k : w - 1 - k, y));
        return Boards.Parse(rows, solution: line.ToArray());
    }

    static readonly (int W, int H)[] Sizes = { (3, 4), (4, 4), (4, 5), (5, 5), (5, 6), (6, 6) };
    static readonly List<string> Several = Sizes.Where(s => Solver.Solve(Snake(s.W, s.H), Count).Count >= 2).Select(s => $"{s.W}x{s.H}").ToList();

    static BoardData Fixture(string size) => Snake(int.Parse(size.Split('x')[0]), int.Parse(size.Split('x')[1]));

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
        var board = Fixture(file);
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
    public void Most_open_boards_can_be_made_unique()
    {
        var files = Several;
        int made = files.Count(f =>
        {
            var board = Fixture(f);
            return GeneratorUnique.MakeUnique(board, BoardRules.SolutionIndices(board), seed: 7).Board != null;
        });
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
        var board = Fixture(Several[^1]);
        var made = GeneratorUnique.MakeUnique(board, BoardRules.SolutionIndices(board), seed: 7, totalNodes: 20);
        Assert.Null(made.Board);
        Assert.Equal("the search is too large to count the solutions", made.Why);
    }
}
