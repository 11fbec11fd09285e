/*
 * Checks the solver and the board generator mainly by comparing independent answers. Hand-written
 * boards from Cases and generated ones from SmallBoards go through Solver.Solve, and PlainCount
 * recounts them by brute force using only BoardRules.CheckLine, where null means the line breaks
 * no rule. The same small boards also compare solver settings with one another and the solver's
 * step test with the rules. Other tests cover size limits, the node budget, the solve command and
 * whether generation repeats for a seed. Random choices come from fixed seeds, so a failing board
 * comes up again on the next run.
 */
using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The solver against the drawing rules: small boards it must solve or refuse, counts checked by a plain search, and the generator.</summary>
public class SolverTests
{
    // name, rows (top row first), split cells, solvable
    public static TheoryData<string, string[], string[], bool> Cases => new()
    {
        { "a plain row between two red start cells", new[] { "r..r" }, Array.Empty<string>(), true },
        { "start cells of two colours and nothing to change colour", new[] { "r..b" }, Array.Empty<string>(), false },
        { "a start cell of another colour in the middle", new[] { "r.b.r" }, Array.Empty<string>(), false },
        { "a start cell of the line's colour in the middle", new[] { "r.r.r" }, Array.Empty<string>(), true },
        { "the last free start cell reached with a cell still free is wiped", new[] { "r.r." }, Array.Empty<string>(), false },
        { "a left/right split entered beside its red half", new[] { "r0.b" }, new[] { "lr red blue" }, true },
        { "a left/right split whose red half faces away from the red line", new[] { "r0.b" }, new[] { "lr blue red" }, false },
        { "a top/bottom split entered from above beside its red half", new[] { "r", "0", ".", "b" }, new[] { "tb red blue" }, true },
        { "a top/bottom split entered from above beside its blue half", new[] { "r", "0", ".", "b" }, new[] { "tb blue red" }, false },
        { "after a split a start cell may have either half's colour", new[] { "r0r" }, new[] { "lr red blue" }, true },
        { "two splits in a row pass the colour on", new[] { "r01b" }, new[] { "lr red green", "lr green blue" }, true },
        { "a second split without the first one's new colour beside it", new[] { "r01b" }, new[] { "lr red green", "lr blue green" }, false },
        { "a split has no neighbour across its halves", new[] { "r0", ".b" }, new[] { "lr red blue" }, false },
        { "a single start cell and a line that may end anywhere", new[] { "r..", "..." }, Array.Empty<string>(), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Small_boards_are_solved_or_refused_as_the_drawing_rules_say(string name, string[] rows, string[] splits, bool solvable)
    {
        var data = Boards.Parse(rows, splits);
        var result = Solver.Solve(data, new SolverOptions { Cap = 50 });
        Assert.True(result.Exact, name);
        Assert.Equal(solvable, result.Solvable);
        Assert.All(result.Solutions, s => Assert.Null(BoardRules.CheckLine(data, s)));
        // PlainCount gets the same limit of 50 as the solver, so the two totals stay comparable
        // even on a board that reaches it.
        Assert.Equal(PlainCount(data, 50), result.Count);
    }

    [Fact]
    public void A_board_with_exactly_two_drawings_counts_two_and_the_cap_stops_the_count()
    {
        // 3 x 3 with red start cells in two corners on the left: the line goes round by the rows or by the middle.
        var data = Boards.Parse(new[] { "r..", "...", "r.." });
        var all = Solver.Solve(data, new SolverOptions { Cap = 10 });
        // With the cells numbered 1 to 9 row by row, the drawings run 1 2 3 6 9 8 5 4 7 and 1 4 5
        // 2 3 6 9 8 7. Each also wins when drawn from the other start cell, but that reverse adds
        // nothing to the count.
        Assert.Equal(2, all.Count);
        Assert.True(all.Exact);
        Assert.False(Solver.SameDrawing(all.Solutions[0], all.Solutions[1]));
        Assert.All(all.Solutions, s => Assert.Null(BoardRules.CheckLine(data, s)));

        var capped = Solver.Solve(data, new SolverOptions { Cap = 1 });
        Assert.Equal(1, capped.Count);
        Assert.True(capped.Capped);
        Assert.True(capped.Nodes <= all.Nodes);
    }

    [Fact]
    public void A_search_out_of_budget_says_so_and_claims_no_exact_count()
    {
        var data = Boards.Parse(new[] { "r.....", "......", "......", "......", ".....r" });
        // The cap lies far above what 50 nodes can find, so it is the budget that ends this search
        // and not the cap.
        var result = Solver.Solve(data, new SolverOptions { Cap = 1000, MaxNodes = 50 });
        Assert.True(result.OutOfBudget);
        Assert.False(result.Exact);
        // One node over the budget is tolerated, which leaves room for the step on which the
        // search notices that it has run out.
        Assert.True(result.Nodes <= 51);
    }

    [Theory]
    [InlineData(30)]    // the free cells fit one machine word
    [InlineData(100)]   // two words
    [InlineData(150)]   // 300 slots with the row below: the widest set
    public void Long_boards_are_solved_whatever_the_size_of_the_set_of_free_cells(int length)
    {
        // The split cell lands at index length / 2 and the parts add up to exactly length
        // characters. For 30 that is r, 14 plain cells, the split at index 15, 13 plain cells and
        // b.
        var row = "r" + new string('.', length / 2 - 1) + "0" + new string('.', length - length / 2 - 2) + "b";
        var data = Boards.Parse(new[] { row }, new[] { "lr red blue" });
        var result = Solver.Solve(data);
        Assert.Equal(1, result.Count);
        Assert.True(result.Exact);
        Assert.Null(BoardRules.CheckLine(data, result.First!));
        // A cell below the split cell is not linked to it, so nothing can reach it.
        var below = new string('#', length / 2) + "." + new string('#', length - length / 2 - 1);
        var walled = Boards.Parse(new[] { row, below }, new[] { "lr red blue" });
        // Only the single dot of the second row becomes a cell, since '#' makes none. A winning
        // line must cover that cell too, so one that cannot be reached makes the whole board
        // unsolvable.
        Assert.Equal(length + 1, walled.Cells.Count);
        Assert.False(Solver.Solve(walled).Solvable);
    }

    [Theory]
    [InlineData(24, 24)]    // past 512 grid slots
    [InlineData(200, 200)]  // the largest board the format allows: a line as long as the board
    public void Corridors_up_to_the_largest_board_are_solved_with_their_one_line(int w, int h)
    {
        var data = Boards.Corridor(w, h);
        var result = Solver.Solve(data);
        Assert.True(result.Exact);
        Assert.Equal(1, result.Count);
        // The lists are compared index by index, so the solver must also return the line in its
        // recorded direction, which is stricter than SameDrawing.
        Assert.Equal(BoardRules.SolutionIndices(data), result.First);
        // A hint from the first cell follows the corridor too.
        var (keep, line) = Solver.HintLine(new SolverBoard(data), new[] { 0 });
        Assert.Equal(1, keep);
        Assert.Equal(BoardRules.SolutionIndices(data), line);
    }

    [Fact]
    public void The_level_tools_solve_command_solves_a_board_past_512_grid_slots_and_exits_cleanly()
    {
        string dir = Path.Combine(Path.GetTempPath(), "starline-solve-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Console.Out belongs to the whole process, so it is kept here and put back in the finally
        // block. Otherwise later output would go on landing in this test's writer.
        var output = Console.Out;
        try
        {
            string file = Path.Combine(dir, "corridor.json");
            File.WriteAllText(file, BoardFile.Write(Boards.Corridor(24, 24)));
            var said = new StringWriter();
            Console.SetOut(said);
            var main = System.Reflection.Assembly.Load("Levels").EntryPoint!;
            // The outer array is the argument list and the inner one is the single string[] that
            // the entry point takes. Without the outer array, the four strings would be passed as
            // four separate parameters. The cast needs an entry point that returns an int.
            int code = (int)main.Invoke(null, new object[] { new[] { "solve", file, "--cap", "2" } })!;
            Assert.Equal(0, code);
            // The newline is part of the match so that "solutions: 10" cannot pass for 1, and line
            // endings are normalised first so that the match holds on every platform.
            Assert.Contains("solutions: 1\n", said.ToString().ReplaceLineEndings("\n"));
            Assert.Contains("recorded solution: a winning line", said.ToString());
        }
        finally
        {
            Console.SetOut(output);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Small generated boards, some with a start colour or a split's halves changed so that they may be unsolvable.</summary>
    static IEnumerable<BoardData> SmallBoards()
    {
        // The larger ones with many split cells reach the same cells and end in different colours.
        var sizes = new[] { (3, 3), (3, 4), (4, 4), (4, 3), (5, 4), (4, 5) };
        for (int k = 0; k < 30; k++)
        {
            var (w, h) = sizes[k % sizes.Length];
            // The settings cycle with k at different periods to mix the features. For k = 5 the
            // size is 4 x 5, which gives no hole, 3 colours, 4 splits (20 cells, so 3 + 1) and 1
            // middle start.
            var recipe = new BoardRecipe
            {
                Width = w, Height = h, Holes = k % 3 == 0 ? 1 : 0, Colours = 2 + k % 2, Splits = w * h >= 20 ? 3 + k % 2 : 1 + k % 3,
                MidStarts = k % 4 == 1 ? 1 : 0, MaxSolutions = 1000, MaxExtraSplits = 0,
            };
            var board = Generator.Make(recipe, (ulong)(100 + k));
            // A recipe that yields no board is skipped together with its changed copy, so the
            // boards come in pairs and number at most 60.
            if (board == null) continue;
            yield return board.Spec;
            yield return Mutate(board.Spec, new GeneratorRandom((ulong)k));
        }
    }

    static BoardData Mutate(BoardData data, GeneratorRandom rng)
    {
        // The list is a copy and the changed cell is a new record, so the board yielded just
        // before this one keeps its own cells.
        var cells = data.Cells.ToList();
        int i = rng.Next(cells.Count);
        // Walks on from the random cell, wrapping at the end, to the first one that is not plain.
        // The bound on t ends the walk on a board of plain cells only, which then comes back
        // unchanged.
        for (int t = 0; t < cells.Count && cells[i].Kind == CellKind.Plain; t++) i = (i + 1) % cells.Count;
        var c = cells[i];
        cells[i] = c.Kind switch
        {
            CellKind.Start => c with { Color = (c.Color + 1 + rng.Next(2)) % LineColors.Count },
            CellKind.Split => c with { Halves = new[] { c.Halves[1], c.Halves[0] } },
            _ => c,
        };
        // The recorded solution is carried over as it was and may no longer win, so tests on these
        // boards must search for lines and not rely on it.
        return new BoardData { Name = data.Name, Camera = data.Camera, Cells = cells, Solution = data.Solution };
    }

    [Fact]
    public void Counts_agree_with_a_plain_search_under_the_board_rules_with_and_without_the_dead_state_table()
    {
        int boards = 0, unsolvable = 0;
        foreach (var data in SmallBoards())
        {
            int expected = PlainCount(data, 1000);
            var memo = Solver.Solve(data, new SolverOptions { Cap = 1000, MemoAfter = 0 });
            // The run without the table tells a fault in the table apart from one in the search
            // itself, because both have to match the brute-force count.
            var plain = Solver.Solve(data, new SolverOptions { Cap = 1000, Memo = false });
            Assert.Equal(expected, memo.Count);
            Assert.Equal(expected, plain.Count);
            Assert.All(memo.Solutions, s => Assert.Null(BoardRules.CheckLine(data, s)));
            boards++;
            if (expected == 0) unsolvable++;
        }
        // Guards the test's own input: 40 boards need at least 20 of the 30 recipes to succeed,
        // and without both solvable and unsolvable boards the comparison would prove little.
        Assert.True(boards >= 40, $"only {boards} boards were made");
        Assert.True(unsolvable > 0 && unsolvable < boards, "the fixture should hold solvable and unsolvable boards");
    }

    [Fact]
    public void Every_width_of_the_set_of_free_cells_searches_the_same_states()
    {
        foreach (var data in SmallBoards())
        {
            var narrow = Solver.Solve(data, new SolverOptions { Cap = 1000, MemoAfter = 0 });
            // Past 512 the set is sized to the board and connectivity is followed cell by cell.
            foreach (int width in new[] { 128, 256, 512, 1024 })
            {
                var wide = Solver.Solve(data, new SolverOptions { Cap = 1000, MemoAfter = 0, MinSlots = width });
                Assert.Equal(narrow.Count, wide.Count);
                // Equal node counts and equally ordered solutions show that the width changes only
                // how the set is stored, not the path of the search. Equal totals alone could hide
                // a different order.
                Assert.Equal(narrow.Nodes, wide.Nodes);
                Assert.Equal(narrow.Solutions, wide.Solutions);
            }
        }
    }

    [Fact]
    public void A_board_past_128_grid_slots_is_made_with_one_solution_and_its_line_checked()
    {
        // One attempt at a time: the tests around it keep the other cores.
        var made = Generator.Make(GeneratorPlan.Sized(12, 11) with { ParallelAttempts = false }, 5);
        Assert.NotNull(made);
        var data = made!.Spec;
        // The bounds are inclusive, so 12 x 11 cells run from 0 to 11 and from 0 to 10. That makes
        // 132 slots, just past 128.
        Assert.Equal((0, 0, 11, 10), data.Bounds);
        Assert.Null(BoardRules.CheckLine(data, BoardRules.SolutionIndices(data)));
        var result = Solver.Solve(data);
        Assert.True(result.Exact);
        Assert.Equal(1, result.Count);
        Assert.True(Solver.SameDrawing(result.First!, BoardRules.SolutionIndices(data)));
    }

    [Fact]
    public void Attempts_on_every_core_make_the_board_that_attempts_one_by_one_make()
    {
        var recipe = GeneratorPlan.Sized(8, 8);
        // If the recipe did not ask for parallel attempts, both runs below would be the same and
        // the comparison would pass without testing anything.
        Assert.True(recipe.ParallelAttempts);
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var together = Generator.Make(recipe, seed);
            var alone = Generator.Make(recipe with { ParallelAttempts = false }, seed);
            Assert.NotNull(together);
            Assert.NotNull(alone);
            Assert.Equal(BoardFile.Write(alone!.Spec), BoardFile.Write(together!.Spec));
            // Effort has to match as well, so it may not depend on how many attempts happened to
            // run side by side.
            Assert.Equal(alone.Effort, together.Effort);
        }
    }

    [Fact]
    public void The_solver_step_test_agrees_with_the_board_rules_on_random_lines()
    {
        var rng = new GeneratorRandom(7);
        int steps = 0, refused = 0;
        // The casts pick rows and splits by their position in a case, so reordering the columns of
        // Cases breaks this line.
        foreach (var data in SmallBoards().Concat(Cases.Select(c => Boards.Parse((string[])c[1], (string[])c[2]))))
        {
            var board = new SolverBoard(data);
            var starts = Enumerable.Range(0, data.Cells.Count).Where(i => data.Cells[i].Kind == CellKind.Start).ToList();
            for (int walk = 0; walk < 30; walk++)
            {
                var line = new List<int> { rng.Chance(0.9) ? rng.Pick(starts) : rng.Next(data.Cells.Count) };
                // A refused cell is taken off again, so the line grows only by legal steps. Once
                // every cell is covered, any further cell is refused, and the walk then ends
                // through the random break below.
                while (line.Count <= data.Cells.Count)
                {
                    // Mostly cells beside the end, sometimes any cell (covered, far away, itself).
                    var end = data.Cells[line[^1]];
                    var beside = BoardRules.Sides.Select(s => CellData.Step(end.At, s)).Select(p => data.IndexAt(p.X, p.Y)).Where(j => j >= 0).ToList();
                    int next = beside.Count > 0 && rng.Chance(0.85) ? rng.Pick(beside) : rng.Next(data.Cells.Count);
                    line.Add(next);
                    bool rules = BoardRules.CheckLine(data, line, mustCover: false) == null;
                    Assert.Equal(rules, board.Accepts(line, mustCover: false));
                    // Without mustCover: false, the line must also cover the board. On 9 cells, a
                    // legal line of 8 passes the check above and must fail this one.
                    Assert.Equal(rules && line.Count == data.Cells.Count, board.Accepts(line));
                    steps++;
                    if (!rules) { refused++; line.RemoveAt(line.Count - 1); if (rng.Chance(0.3)) break; }
                }
            }
        }
        Assert.True(steps > 5000 && refused > 1000, $"{steps} steps, {refused} refused");
    }

    [Fact]
    public void The_generator_gives_the_same_board_for_a_seed_and_another_for_another_seed()
    {
        var recipe = new BoardRecipe { Width = 6, Height = 7, Holes = 2, Colours = 3, Splits = 3, MidStarts = 1, MaxSolutions = 1 };
        var a = Generator.Make(recipe, 42, "A")!;
        var b = Generator.Make(recipe, 42, "A")!;
        var c = Generator.Make(recipe, 43, "A")!;
        Assert.Equal(BoardFile.Write(a.Spec), BoardFile.Write(b.Spec));
        Assert.NotEqual(BoardFile.Write(a.Spec), BoardFile.Write(c.Spec));

        var data = a.Spec;
        Assert.Null(BoardRules.CheckLine(data, BoardRules.SolutionIndices(data)));
        // 6 x 7 slots less the 2 holes of the recipe leave 40 cells.
        Assert.Equal(40, data.Cells.Count);
        Assert.True(a.Starts >= 3);
        Assert.Equal(1, Solver.Solve(data).Count);
        Assert.Null(BoardValidator.CameraFault(data));
        // Split cells link only beside their halves, and nothing links into one from across its halves.
        foreach (var cell in data.Cells.Where(x => x.Kind == CellKind.Split))
            foreach (var s in BoardRules.Sides.Where(s => (s is Side.Left or Side.Right) != (cell.Orientation == SplitOrientation.LeftRight)))
            {
                // Here s is a side across the halves: top or bottom for a left/right split, left
                // or right for the other kind.
                Assert.DoesNotContain(s, cell.Links);
                var q = CellData.Step(cell.At, s);
                int j = data.IndexAt(q.X, q.Y);
                if (j >= 0) Assert.DoesNotContain(BoardRules.Opposite(s), data.Cells[j].Links);
            }
    }

    /// <summary>Every winning line by brute force over the board rules, counted as drawings (a line and its winning reverse once).</summary>
    static int PlainCount(BoardData data, int cap)
    {
        int n = data.Cells.Count, count = 0;
        var line = new List<int>();
        void Grow()
        {
            if (count >= cap) return;
            if (line.Count == n)
            {
                var reverse = Enumerable.Reverse(line).ToList();
                // A drawing that wins both ways is counted only from its lower end. On "r..r", 0 1
                // 2 3 counts, while 3 2 1 0 is skipped because 3 > 0 and its reverse wins. A line
                // whose reverse does not win always counts.
                if (!(line[0] > line[^1] && BoardRules.CheckLine(data, reverse) == null)) count++;
                return;
            }
            var end = data.Cells[line[^1]];
            foreach (var s in BoardRules.Sides)
            {
                var p = CellData.Step(end.At, s);
                int j = data.IndexAt(p.X, p.Y);
                if (j < 0 || line.Contains(j)) continue;
                line.Add(j);
                // Checking each prefix cuts off a branch at its first illegal step. It also means
                // that a line reaching full length has already passed the rules, so no further
                // check is made there.
                if (BoardRules.CheckLine(data, line, mustCover: false) == null) Grow();
                line.RemoveAt(line.Count - 1);
            }
        }
        for (int s = 0; s < n; s++)
        {
            if (data.Cells[s].Kind != CellKind.Start) continue;
            line.Add(s);
            Grow();
            // Each Grow removes the cells it added, so only the start cell is left to clear before
            // the next one is tried.
            line.Clear();
        }
        return count;
    }
}
