namespace Starline.Game.Tests;

/// <summary>Walls made by the generator: off the recorded line, kept by the board file, and the board still has one solution.</summary>
public class GeneratorWallTests
{
    [Theory]
    [InlineData(5, 5, 1UL)]
    [InlineData(6, 6, 2UL)]
    public void A_board_made_with_walls_keeps_them_off_its_line_and_has_one_solution(int w, int h, ulong seed)
    {
        var recipe = new BoardRecipe { Width = w, Height = h, Splits = 2, Colours = 3, Walls = 2, MaxWalls = 5, Attempts = 40 };
        var made = Generator.Make(recipe, seed);
        Assert.NotNull(made);
        var board = BoardFile.Parse(BoardFile.Write(made!.Spec), "walls.json");
        Assert.InRange(BoardWalls.Count(board), 1, 5);
        Assert.Null(BoardRules.CheckLine(board, BoardRules.SolutionIndices(board)));
        var count = Solver.Solve(board, new SolverOptions { Cap = 2 });
        Assert.Equal(1, count.Count);
        Assert.True(count.Exact);
    }
}
