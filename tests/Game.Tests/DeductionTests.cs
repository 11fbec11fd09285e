using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The deduction solver: every fact it finds holds in the board's one solution, and each technique does what it says.</summary>
public class DeductionTests
{
    /// <summary>The facts a winning line makes true: its links, its two ends, its colour in every cell but the split cells.</summary>
    static Func<DeductionFact, bool> TrueIn(BoardData board, IReadOnlyList<int> line)
    {
        var next = new HashSet<(int, int)>();
        for (int k = 1; k < line.Count; k++) { next.Add((line[k - 1], line[k])); next.Add((line[k], line[k - 1])); }
        var colour = new int[board.Cells.Count];
        var state = new LineState(board);
        state.Begin(line[0]);
        colour[line[0]] = state.Color;
        for (int k = 1; k < line.Count; k++)
        {
            Assert.Null(state.TryStep(line[k]));
            colour[line[k]] = board.Cells[line[k]].Kind == CellKind.Split ? -1 : state.Color;
        }
        return f => f.Kind switch
        {
            FactKind.Joined => next.Contains((f.A, f.B)),
            FactKind.Apart => !next.Contains((f.A, f.B)),
            FactKind.End => f.A == line[0] || f.A == line[^1],
            FactKind.Through => f.A != line[0] && f.A != line[^1],
            _ => colour[f.A] == f.B,
        };
    }

    [Fact]
    public void On_every_shipped_board_with_one_solution_each_deduction_agrees_with_it_from_nothing_and_from_half_the_line()
    {
        var boards = BoardValidator.ContentFiles(RepoPaths.Content).Select(f => (Name: Path.GetRelativePath(RepoPaths.Content, f.File), Board: BoardFile.Load(f.File)))
            .Where(b => Solver.Solve(b.Board, new SolverOptions { Cap = 2 }).Count == 1).ToList();
        Assert.NotEmpty(boards);
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(boards, b =>
        {
            var line = BoardRules.SolutionIndices(b.Board);
            var holds = TrueIn(b.Board, line);
            foreach (var drawn in new[] { Array.Empty<int>(), line.Take(line.Length / 2).ToArray() })
            {
                var result = Deduction.Run(b.Board, drawn: drawn);
                foreach (var step in result.Steps)
                    foreach (var f in step.Facts.Where(f => !holds(f)))
                        wrong.Add($"{b.Name} from {drawn.Length} cells: {step.Technique} gives {f}, which the solution breaks");
                // A board the techniques do not finish is left to search; one they finish gives its line.
                if (result.Solved && !Solver.SameDrawing(result.Line!, line)) wrong.Add($"{b.Name}: deduced another line");
            }
        });
        Assert.Empty(wrong);
    }

    public static TheoryData<string, string[], string[]?, Technique> Fixtures => new()
    {
        // A row between two start cells: every cell is a corridor.
        { "row", new[] { "r...r" }, null, Technique.Corridor },
        // An L around a hole: the cell in the bend is a corner.
        { "bend", new[] { "r#", ".r" }, null, Technique.Corner },
        // One start cell: the cell at the end of the top row can only finish the line.
        { "pocket", new[] { "r..", "..#" }, null, Technique.DeadEnd },
        // A start cell tucked in beside a hole has one free neighbour.
        { "tucked", new[] { "r#..", "....", "r..." }, null, Technique.StartExit },
        // A split cell is crossed straight through.
        { "gate", new[] { "r0b" }, new[] { "lr red blue" }, Technique.SplitPass },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Each_technique_shows_on_a_small_board_made_for_it(string name, string[] rows, string[]? splits, Technique technique)
    {
        var board = Boards.Parse(rows, splits);
        var result = Deduction.Run(board);
        Assert.True(result.Solved, name);
        Assert.Contains(result.Steps, s => s.Technique == technique);
        var holds = TrueIn(board, result.Line!);
        Assert.All(result.Steps.SelectMany(s => s.Facts), f => Assert.True(holds(f), $"{name}: {f}"));
    }

    [Fact]
    public void Colours_refuse_a_link_between_cells_the_line_crosses_in_different_colours()
    {
        // The cell beside the split cell's yellow half is yellow; it cannot join the green corner above.
        var board = Boards.Parse(new[] { "..g", ".y.", ".0." }, new[] { "lr yellow green" });
        var result = Deduction.Run(board);
        Assert.True(result.Solved);
        var colours = Assert.Single(result.Steps, s => s.Technique == Technique.Colours);
        Assert.All(colours.Facts, f => Assert.Equal(FactKind.Apart, f.Kind));
        var holds = TrueIn(board, result.Line!);
        Assert.All(result.Steps.SelectMany(s => s.Facts), f => Assert.True(holds(f), f.ToString()));
    }

    [Fact]
    public void A_board_with_two_solutions_is_not_called_solved_and_the_grade_says_a_search_is_left()
    {
        var open = Boards.Parse(new[] { "r..", "...", "..." });
        var result = Deduction.Run(open);
        Assert.False(result.Solved);
        Assert.False(result.Grade.Solved);
        Assert.EndsWith("then search", result.Grade.ToString());
    }

    [Fact]
    public void The_grade_is_the_hardest_technique_past_bookkeeping_and_how_often_it_was_needed()
    {
        var steps = new List<DeductionStep>
        {
            new(Technique.Done, new[] { 0 }, new[] { new DeductionFact(FactKind.Apart, 0, 1) }),
            new(Technique.Corner, new[] { 1 }, new[] { new DeductionFact(FactKind.Joined, 1, 2) }),
            new(Technique.Colours, new[] { 2 }, new[] { new DeductionFact(FactKind.Apart, 2, 3) }),
            new(Technique.Colours, new[] { 3 }, new[] { new DeductionFact(FactKind.Apart, 3, 4) }),
            new(Technique.Carry, new[] { 4 }, new[] { new DeductionFact(FactKind.Colour, 4, 1) }),
        };
        Assert.Equal(new DeductionGrade(Technique.Colours, 2, true, 5), new DeductionResult(steps, true, null).Grade);
    }
}
