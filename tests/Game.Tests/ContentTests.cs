using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The shipped boards (levels, events, tutorial) and the validation that guards them.</summary>
public class ContentTests
{
    static readonly List<(string Folder, string File)> Files = BoardValidator.ContentFiles(RepoPaths.Content);

    static List<(string File, BoardData Spec)> Load(string folder)
        => Files.Where(f => f.Folder == folder).Select(f => (f.File, BoardFile.Load(f.File))).ToList();

    static (int W, int H) Size(BoardData s)
    {
        var (minX, minY, maxX, maxY) = s.Bounds;
        return (maxX - minX + 1, maxY - minY + 1);
    }

    [Fact]
    public void Every_shipped_board_records_a_winning_line_the_solver_agrees_with_and_fits_its_camera()
    {
        var faults = new List<string>();
        foreach (var (_, file) in Files)
        {
            try
            {
                var spec = BoardValidator.Load(file);
                if (BoardValidator.CameraFault(spec) is { } camera) faults.Add($"{file}: {camera}");
                var result = Solver.Solve(spec, new SolverOptions { Cap = 2 });
                if (!result.Solvable || result.OutOfBudget) faults.Add($"{file}: the solver finds no winning line");
                foreach (var line in result.Solutions)
                    if (BoardRules.CheckLine(spec, line) is { } fault) faults.Add($"{file}: the solver's line breaks a rule: {fault}");
            }
            catch (BoardFileException e) { faults.Add(e.Message); }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_content_holds_numbered_levels_the_events_and_two_tutorial_boards()
    {
        var levels = Files.Where(f => f.Folder == "levels").Select(f => Path.GetFileName(f.File)).ToList();
        Assert.True(levels.Count >= 150, $"{levels.Count} levels");
        // Numbered without gaps, so file-name order is level order.
        Assert.Equal(Enumerable.Range(1, levels.Count).Select(i => $"{i:000}.json"), levels);
        Assert.True(Files.Count(f => f.Folder == "events") >= 34);
        Assert.Equal(new[] { "1.json", "2.json" }, Files.Where(f => f.Folder == "tutorial").Select(f => Path.GetFileName(f.File)));
    }

    [Fact]
    public void Levels_grow_from_small_boards_to_eight_by_ten_and_tighten_to_one_solution()
    {
        var levels = Load("levels").Select(l => l.Spec).ToList();
        var counts = levels.Select(s => Solver.Solve(s, new SolverOptions { Cap = 4 }).Count).ToList();

        var blocks = levels.Chunk(25).Select(b => b.Average(s => s.Cells.Count)).ToList();
        for (int k = 1; k < blocks.Count; k++) Assert.True(blocks[k] >= blocks[k - 1], $"levels {k * 25 + 1}-: mean {blocks[k]:0.0} cells after {blocks[k - 1]:0.0}");
        Assert.Contains(levels, s => Size(s) == (8, 10));
        Assert.Contains(levels, s => Size(s) == (8, 8) && s.Cells.Count < 64);

        for (int i = 5; i < levels.Count; i++) Assert.True(counts[i] <= 3, $"level {i + 1}: {counts[i]} solutions");
        for (int i = 50; i < levels.Count; i++) Assert.True(counts[i] == 1, $"level {i + 1}: {counts[i]} solutions");

        // Both split orientations early on, and now and then a start cell in the middle of the line.
        var early = levels.Skip(5).Take(10).SelectMany(s => s.Cells).Where(c => c.Kind == CellKind.Split).ToList();
        Assert.Contains(early, c => c.Orientation == SplitOrientation.LeftRight);
        Assert.Contains(early, c => c.Orientation == SplitOrientation.TopBottom);
        Assert.Contains(levels.Take(40), s => s.Cells.Count(c => c.Kind == CellKind.Start) >= 3);
        Assert.All(levels, s => Assert.True(s.Cells.Count(c => c.Kind == CellKind.Start) >= 2, s.Name));
    }

    [Fact]
    public void Event_boards_are_medium_sized_with_one_solution()
    {
        foreach (var (file, spec) in Load("events"))
        {
            Assert.InRange(spec.Cells.Count, 25, 60);
            Assert.Equal(1, Solver.Solve(spec).Count);
        }
    }

    [Fact]
    public void The_tutorial_boards_teach_a_plain_line_and_then_a_split_cell()
    {
        var (first, second) = (BoardFile.Load(Path.Combine(RepoPaths.Content, "tutorial", "1.json")), BoardFile.Load(Path.Combine(RepoPaths.Content, "tutorial", "2.json")));
        Assert.DoesNotContain(first.Cells, c => c.Kind == CellKind.Split);
        Assert.Single(first.Cells.Where(c => c.Kind == CellKind.Start).Select(c => c.Color).Distinct());
        Assert.True(Size(first).W * Size(first).H <= 9);
        Assert.Contains(second.Cells, c => c.Kind == CellKind.Split);
        Assert.True(Size(second).W * Size(second).H <= 16);
        // The tutorial lets a line onto a start cell only in the colour it has, also straight after a
        // split cell, where the game would take either half: the recorded line never relies on that.
        var line = BoardRules.SolutionIndices(second);
        for (int k = 1; k < line.Length; k++)
            Assert.False(second.Cells[line[k - 1]].Kind == CellKind.Split && second.Cells[line[k]].Kind == CellKind.Start);
        Assert.Equal(1, Solver.Solve(first).Count);
        Assert.Equal(1, Solver.Solve(second).Count);
    }

    public static TheoryData<string, string[], string[], (int, int)[]?, string> BadBoards => new()
    {
        { "no recorded line", new[] { "r..r" }, Array.Empty<string>(), null, "bad.json: \"solution\": is missing" },
        { "a jump", new[] { "r..r" }, Array.Empty<string>(), new[] { (0, 0), (2, 0), (1, 0), (3, 0) }, "bad.json: solution step 1: (2, 0) is not a neighbour of (0, 0)" },
        { "cells left free", new[] { "r..r" }, Array.Empty<string>(), new[] { (0, 0), (1, 0) }, "bad.json: \"solution\": the line covers 2 of 4 cells" },
        { "a start cell of another colour", new[] { "r..b" }, Array.Empty<string>(), new[] { (0, 0), (1, 0), (2, 0), (3, 0) }, "bad.json: solution step 3: start cell (3, 0) has another colour" },
        { "a split cell from the wrong side", new[] { "r0.b" }, new[] { "lr blue red" }, new[] { (0, 0), (1, 0), (2, 0), (3, 0) }, "bad.json: solution step 1: split cell (1, 0) must be entered beside its red half" },
        { "a wiped line", new[] { "r.r." }, Array.Empty<string>(), new[] { (0, 0), (1, 0), (2, 0), (3, 0) }, "bad.json: solution step 2: start cell (2, 0) is the last free one" },
    };

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void A_board_whose_recorded_line_does_not_win_is_refused_naming_the_file_the_entry_and_the_fault(string name, string[] rows, string[] splits, (int, int)[]? solution, string message)
    {
        var spec = Boards.Parse(rows, splits, solution);
        var e = Assert.Throws<BoardFileException>(() => BoardValidator.Validate(spec, "bad.json"));
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    [Fact]
    public void A_camera_too_small_for_the_board_is_reported_and_the_fitting_size_is_enough()
    {
        var row = Boards.Parse(new[] { "r........r" });
        var wide = new BoardData { Cells = row.Cells, Solution = row.Solution, Camera = 4 };   // ten cells wide
        Assert.Contains("too small", BoardValidator.CameraFault(wide));
        var fitted = new BoardData { Cells = row.Cells, Solution = row.Solution, Camera = BoardValidator.FittingCamera(row) };
        Assert.Null(BoardValidator.CameraFault(fitted));
        // The hand-made sizes: a 4 x 4 board takes 4.62.
        Assert.Equal(4.62f, BoardValidator.FittingCamera(Boards.Parse(new[] { "r...", "....", "....", "...r" })), 2);
    }
}
