/*
 * Guards the shipped boards and the code that reads, checks and lists them. BoardFile turns JSON
 * into BoardData and refuses malformed entries, BoardValidator checks that the recorded line wins,
 * and Solver searches for winning lines independently of the recorded one. The first tests run
 * these over the shipped folders; the later ones feed them small broken boards and compare the
 * start of the message. Row is the sound board from which the damaged JSON is made, by replacing
 * one piece of its text. GameContent.LoadBoards and BoardList are tried on temporary folders,
 * where a bad file must surface as a ContentException.
 */
using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The shipped boards (levels, events, tutorial) and the validation that guards them.</summary>
public class ContentTests
{
    /// <summary>
    /// Listed once and shared by the tests of this class, which only read it.
    /// </summary>
    static readonly List<(string Folder, string File)> Files = BoardValidator.ContentFiles(RepoPaths.Content);

    /// <summary>
    /// Keeps the order of Files, so for the numbered levels the index in the list is the level
    /// number less one.
    /// </summary>
    static List<(string File, BoardData Spec)> Load(string folder)
        => Files.Where(f => f.Folder == folder).Select(f => (f.File, BoardFile.Load(f.File))).ToList();

    /// <summary>
    /// Bounds are inclusive, hence the + 1: columns 0 to 7 make a width of 8. This is the size of
    /// the enclosing rectangle and not the number of cells, as a board may have gaps.
    /// </summary>
    static (int W, int H) Size(BoardData s)
    {
        var (minX, minY, maxX, maxY) = s.Bounds;
        return (maxX - minX + 1, maxY - minY + 1);
    }

    [Fact]
    public void Every_shipped_board_records_a_winning_line_the_solver_agrees_with_and_fits_its_camera()
    {
        // Faults are collected and asserted at the end, so one run names every bad board instead
        // of stopping at the first.
        var faults = new List<string>();
        foreach (var (_, file) in Files)
        {
            try
            {
                var board = BoardValidator.Load(file);
                if (BoardValidator.CameraFault(board) is { } camera) faults.Add($"{file}: {camera}");
                // A cap of 2 ends the search early, as one line is enough to prove the board
                // solvable. Each line found is then checked against BoardRules, so solver and
                // rules must agree.
                var result = Solver.Solve(board, new SolverOptions { Cap = 2 });
                if (!result.Solvable || result.OutOfBudget) faults.Add($"{file}: the solver finds no winning line");
                foreach (var line in result.Solutions)
                    if (BoardRules.CheckLine(board, line) is { } fault) faults.Add($"{file}: the solver's line breaks a rule: {fault}");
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
        // The levels and events have a lower bound only, so more can be added without touching
        // this test; the tutorial must be exactly these two files.
        Assert.True(Files.Count(f => f.Folder == "events") >= 34);
        Assert.Equal(new[] { "1.json", "2.json" }, Files.Where(f => f.Folder == "tutorial").Select(f => Path.GetFileName(f.File)));
    }

    [Fact]
    public void Levels_grow_from_small_boards_to_eight_by_ten_and_tighten_to_one_solution()
    {
        var levels = Load("levels").Select(l => l.Spec).ToList();
        // Counting stops at 4, so a count of 4 means four or more. That is enough to tell the
        // limits of 3 and 1 below.
        var counts = levels.Select(s => Solver.Solve(s, new SolverOptions { Cap = 4 }).Count).ToList();

        // Means over blocks of 25 levels smooth out single boards: one level may be smaller than
        // the one before it, but no block may average fewer cells than the last. For k = 1 the
        // message names level 26, the first of the second block.
        var blocks = levels.Chunk(25).Select(b => b.Average(s => s.Cells.Count)).ToList();
        for (int k = 1; k < blocks.Count; k++) Assert.True(blocks[k] >= blocks[k - 1], $"levels {k * 25 + 1}-: mean {blocks[k]:0.0} cells after {blocks[k - 1]:0.0}");
        Assert.Contains(levels, s => Size(s) == (8, 10));
        // An 8 x 8 rectangle with fewer than 64 cells is a board with gaps.
        Assert.Contains(levels, s => Size(s) == (8, 8) && s.Cells.Count < 64);

        // The index is one less than the level number, so the limit of three solutions holds from
        // level 6 and the single solution from level 51. The first five levels are free of both.
        for (int i = 5; i < levels.Count; i++) Assert.True(counts[i] <= 3, $"level {i + 1}: {counts[i]} solutions");
        for (int i = 50; i < levels.Count; i++) Assert.True(counts[i] == 1, $"level {i + 1}: {counts[i]} solutions");

        // Both split orientations early on, and now and then a start cell in the middle of the line.
        var early = levels.Skip(5).Take(10).SelectMany(s => s.Cells).Where(c => c.Kind == CellKind.Split).ToList();
        // These are levels 6 to 15, after skipping five and taking ten.
        Assert.Contains(early, c => c.Orientation == SplitOrientation.LeftRight);
        Assert.Contains(early, c => c.Orientation == SplitOrientation.TopBottom);
        // A line has two ends, so a third start cell has to lie somewhere along it.
        Assert.Contains(levels.Take(40), s => s.Cells.Count(c => c.Kind == CellKind.Start) >= 3);
        Assert.All(levels, s => Assert.True(s.Cells.Count(c => c.Kind == CellKind.Start) >= 2, s.Name));
    }

    [Fact]
    public void Event_boards_are_medium_sized_with_one_solution()
    {
        foreach (var (file, board) in Load("events"))
        {
            // Both ends of the range are allowed.
            Assert.InRange(board.Cells.Count, 25, 60);
            Assert.Equal(1, Solver.Solve(board).Count);
        }
    }

    [Fact]
    public void The_tutorial_boards_teach_a_plain_line_and_then_a_split_cell()
    {
        var (first, second) = (BoardFile.Load(Path.Combine(RepoPaths.Content, "tutorial", "1.json")), BoardFile.Load(Path.Combine(RepoPaths.Content, "tutorial", "2.json")));
        Assert.DoesNotContain(first.Cells, c => c.Kind == CellKind.Split);
        // All start cells of the first board share one colour, so the player meets no colour
        // change there.
        Assert.Single(first.Cells.Where(c => c.Kind == CellKind.Start).Select(c => c.Color).Distinct());
        // At most nine cells in the rectangle, such as 3 x 3; the second board may take up to 16,
        // such as 4 x 4.
        Assert.True(Size(first).W * Size(first).H <= 9);
        Assert.Contains(second.Cells, c => c.Kind == CellKind.Split);
        Assert.True(Size(second).W * Size(second).H <= 16);
        // The tutorial lets a line onto a start cell only in the colour it has, also straight after a
        // split cell, where the game would take either half: the recorded line never relies on that.
        var line = BoardRules.SolutionIndices(second);
        // Starts at 1 because each step is looked at together with the one before it. The entries
        // of the line are indices into the board's cells.
        for (int k = 1; k < line.Length; k++)
            Assert.False(second.Cells[line[k - 1]].Kind == CellKind.Split && second.Cells[line[k]].Kind == CellKind.Start);
        Assert.Equal(1, Solver.Solve(first).Count);
        Assert.Equal(1, Solver.Solve(second).Count);
    }

    /// <summary>
    /// Each case holds a label, the rows, the split cells, the recorded line and the start of the
    /// message. Steps count from 0, so the jump from (0, 0) to (2, 0) is fault number 1. In "r0.b"
    /// the 0 places the first split cell, whose left half is blue: the red line comes from the left
    /// and so meets the wrong half. In "r.r." the line reaches the last free start cell at step 2
    /// while (3, 0) is still uncovered.
    /// </summary>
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
        // Parsing must succeed for each case, since the fault lies in the recorded line and only
        // Validate looks for it.
        var board = Boards.Parse(rows, splits, solution);
        var e = Assert.Throws<BoardFileException>(() => BoardValidator.Validate(board, "bad.json"));
        // Only the start is compared, so the message may go on with further detail; the label
        // tells which case failed.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{name}: {e.Message}");
    }

    [Fact]
    public void A_camera_too_small_for_the_board_is_reported_and_the_fitting_size_is_enough()
    {
        // The same ten cells are tried with two camera sizes, so the size alone decides between
        // fault and no fault.
        var row = Boards.Parse(new[] { "r........r" });
        var wide = new BoardData { Cells = row.Cells, Solution = row.Solution, Camera = 4 };   // ten cells wide
        Assert.Contains("too small", BoardValidator.CameraFault(wide));
        var fitted = new BoardData { Cells = row.Cells, Solution = row.Solution, Camera = BoardValidator.FittingCamera(row) };
        Assert.Null(BoardValidator.CameraFault(fitted));
        // The hand-made sizes: a 4 x 4 board takes 4.62.
        Assert.Equal(4.62f, BoardValidator.FittingCamera(Boards.Parse(new[] { "r...", "....", "....", "...r" })), 2);
    }

    // Three cells in a row: red start, a left/right split (red, blue), blue start; the solution crosses them.
    const string Row = """{"camera": 3, "cells": [{"x": 0, "y": 0, "start": "red", "links": "r"}, {"x": 1, "y": 0, "split": "lr", "halves": ["red", "blue"], "links": "lr"}, {"x": 2, "y": 0, "start": "blue", "links": "l"}], "solution": [[0, 0], [1, 0], [2, 0]]}""";

    /// <summary>
    /// Each case names a piece of Row, what replaces it and how the message must begin. 1e39 is a
    /// valid JSON number but lies above the largest float, about 3.4e38. The colour with a line
    /// break in it must be quoted in escaped form, which keeps the message on one line. Opening the
    /// solution with a brace breaks the syntax itself, so that message gives a place in the text
    /// instead of an entry.
    /// </summary>
    public static TheoryData<string, string, string> MalformedBoards => new()
    {
        { "\"x\": 0, \"y\": 0,", "\"x\": \"0\", \"y\": 0,", "bad.json: cell 0: \"x\" must be a whole number from -1000 to 1000, not \"0\"" },
        { "[[0, 0],", "[[\"0\", 0],", "bad.json: solution step 0: must be [x, y] with whole numbers, not [\"0\", 0]" },
        { "[[0, 0],", "[[0.5, 0],", "bad.json: solution step 0: must be [x, y] with whole numbers, not [0.5, 0]" },
        { "{\"x\": 0, \"y\": 0,", "{\"y\": 0,", "bad.json: cell 0: \"x\" is missing (a whole number)" },
        { "\"cells\": [", "\"cells\": [5, ", "bad.json: cell 0: must be an object, not 5" },
        { "\"camera\": 3", "\"camera\": \"3\"", "bad.json: \"camera\": must be a positive number up to 1000 (the camera size that fits the board), not \"3\"" },
        { "\"camera\": 3", "\"camera\": 1e39", "bad.json: \"camera\": must be a positive number up to 1000" },
        { "\"camera\": 3", "\"name\": 7, \"camera\": 3", "bad.json: \"name\": must be a string, not 7" },
        { "\"links\": \"r\"", "\"links\": 1", "bad.json: cell 0 at (0, 0): \"links\" must be a string of sides (l, r, t, b), not 1" },
        { "\"start\": \"red\"", "\"start\": null", "bad.json: cell 0 at (0, 0): \"start\" must name a colour, not null" },
        { "\"start\": \"red\"", "\"start\": \"\\ud800\"", "bad.json: cell 0 at (0, 0): \"start\" must name a colour, not \"\\ud800\" (a broken \\u escape)" },
        { "\"start\": \"red\"", "\"start\": \"re\\nd\"", "bad.json: cell 0 at (0, 0): unknown colour \"re\\nd\"" },
        { "\"split\": \"lr\"", "\"split\": true", "bad.json: cell 1 at (1, 0): \"split\" must be \"tb\" (top/bottom) or \"lr\" (left/right), not true" },
        { "[\"red\", \"blue\"]", "[\"red\", 2]", "bad.json: cell 1 at (1, 0): each half must name a colour, not 2" },
        { "\"solution\": [", "\"solution\": {", "bad.json: not valid JSON at line 1, byte " },
        { "\"x\": 2, \"y\": 0", "\"x\": 1001, \"y\": 0", "bad.json: cell 2: \"x\" must be a whole number from -1000 to 1000, not 1001" },
    };

    [Theory]
    [MemberData(nameof(MalformedBoards))]
    public void A_malformed_board_file_is_refused_with_one_line_naming_the_file_the_entry_and_the_fault(string part, string damaged, string message)
    {
        // The undamaged board must pass first, so that a refusal can only come from the replaced
        // piece.
        Assert.Null(Record.Exception(() => BoardValidator.Validate(BoardFile.Parse(Row, "good.json"), "good.json")));
        // Replace changes nothing when the piece is absent, so an edit to Row that loses it is
        // caught here by name.
        Assert.Contains(part, Row);
        var e = Assert.Throws<BoardFileException>(() => BoardFile.Parse(Row.Replace(part, damaged), "bad.json"));
        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Positions_past_the_grid_range_and_boards_too_large_to_show_are_refused_before_any_step_overflows()
    {
        // A cell at the largest 32-bit x linking right, where the step wraps round to the smallest.
        const string Wrapping = """{"camera": 3, "cells": [{"x": 2147483647, "y": 0, "start": "red", "links": "r"}, {"x": -2147483648, "y": 0, "start": "red", "links": "l"}], "solution": [[2147483647, 0], [-2147483648, 0]]}""";
        // Parsing itself must refuse the position, before anything takes a step from the cell.
        var e = Assert.Throws<BoardFileException>(() => BoardFile.Parse(Wrapping, "wrap.json"));
        Assert.Equal("wrap.json: cell 0: \"x\" must be a whole number from -1000 to 1000, not 2147483647", e.Message);

        const string Wide = """{"camera": 3, "cells": [{"x": -1000, "y": 0, "start": "red"}, {"x": 1000, "y": 5, "start": "red"}]}""";
        // Each position is within range by itself, but together they span 1000 - (-1000) + 1 =
        // 2001 columns and 5 - 0 + 1 = 6 rows.
        e = Assert.Throws<BoardFileException>(() => BoardFile.Parse(Wide, "wide.json"));
        Assert.Equal("wide.json: the board: is 2001 x 6 cells, larger than the game shows (at most 200 x 200)", e.Message);

        // The same limits hold for a board made in code, as the editor and the generator make them.
        var made = new BoardData { Camera = 3, Cells = { new CellData(-1001, 0, CellKind.Start, 0, SplitOrientation.TopBottom, Array.Empty<int>(), Array.Empty<Side>()) } };
        // No file is involved, so the name passed in heads the message. An x of -1001 is the first
        // value past the limit.
        e = Assert.Throws<BoardFileException>(() => BoardRules.ValidateStructure(made, "made"));
        Assert.Equal("made: cell 0 at (-1001, 0): x and y must lie between -1000 and 1000", e.Message);
    }

    [Fact]
    public void A_damaged_content_board_stops_the_load_with_its_message()
    {
        var dir = Directory.CreateTempSubdirectory("starline-boards-").FullName;
        try
        {
            // A sound board comes first, so the load has to get past it and fail on the second,
            // naming that file by its full path.
            File.WriteAllText(Path.Combine(dir, "001.json"), Row);
            File.WriteAllText(Path.Combine(dir, "002.json"), Row.Replace("[[0, 0],", "[[\"0\", 0],"));
            var e = Assert.Throws<ContentException>(() => Scenes.GameContent.LoadBoards(dir));
            Assert.Equal($"{Path.Combine(dir, "002.json")}: solution step 0: must be [x, y] with whole numbers, not [\"0\", 0]", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Game_content_lists_boards_at_start_and_reads_each_when_first_needed()
    {
        var dir = Directory.CreateTempSubdirectory("starline-boards-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "001.json"), Row);
            File.WriteAllText(Path.Combine(dir, "002.json"), Row.Replace("[[0, 0],", "[[\"0\", 0],"));
            File.WriteAllText(Path.Combine(dir, "003.json"), Row.Replace("\"camera\": 3", "\"camera\": 4.5"));
            // Opening only lists the files, which is why the damaged 002.json raises nothing yet.
            var list = Scenes.BoardList.Open(dir);
            Assert.Equal(3, list.Count);
            Assert.False(list.IsRead(0) || list.IsRead(1) || list.IsRead(2));

            // Camera sizes come from the top of the files; the boards stay unread.
            Assert.Equal(new[] { 3f, 3f, 4.5f }, new[] { list.Camera(0), list.Camera(1), list.Camera(2) });
            // Asking for its camera gave 3 without touching the damaged solution further down, and
            // the board still counts as unread.
            Assert.False(list.IsRead(1));
            // Two requests must give the same object, so a board is read once and then kept.
            Assert.Same(list[0], list[0]);
            // The damaged board tells its fault when it is needed, as a content fault.
            var e = Assert.Throws<ContentException>(() => list[1]);
            Assert.Equal($"{Path.Combine(dir, "002.json")}: solution step 0: must be [x, y] with whole numbers, not [\"0\", 0]", e.Message);

            // The file is added after the first list was opened, so a new list is opened to see
            // it; index 3 is the fourth file. A bad camera is reported even when only the camera
            // is asked for.
            File.WriteAllText(Path.Combine(dir, "004.json"), Row.Replace("\"camera\": 3", "\"camera\": -1"));
            e = Assert.Throws<ContentException>(() => Scenes.BoardList.Open(dir).Camera(3));
            Assert.StartsWith($"{Path.Combine(dir, "004.json")}: \"camera\": must be", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_shipped_board_camera_read_from_the_top_of_its_file_matches_the_whole_read()
    {
        foreach (var folder in new[] { "levels", "events", "tutorial" })
        {
            var dir = Path.Combine(RepoPaths.Content, folder);
            var quick = Scenes.BoardList.Open(dir);
            var whole = Scenes.GameContent.LoadBoards(dir);
            // Compares the two in order, so this also shows that both ways of opening a folder
            // sort and count its files alike.
            Assert.Equal(whole.Select(b => b.Camera), Enumerable.Range(0, quick.Count).Select(quick.Camera));
        }
    }

    /// <summary>
    /// The sides give 10,000 and 14,400 cells, well within the limit of 200 x 200.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(120)]
    public void A_very_large_board_loads_validates_and_finds_every_cell_by_position(int side)
    {
        // A snake through a side x side square, row by row, with start cells at both ends.
        var cells = new List<string>();
        var line = new List<(int X, int Y)>();
        // Even rows run to the right and odd rows back to the left, so each row begins beneath or
        // above the end of the last. With side 100, (99, 0) is followed by (99, 1), a neighbour.
        for (int y = 0; y < side; y++)
            for (int k = 0; k < side; k++) line.Add((y % 2 == 0 ? k : side - 1 - k, y));
        var on = line.ToHashSet();
        // Cells are written row by row from the left, not in the order of the line. With side 100,
        // (99, 1) is entry 100 of the line but cell 199, so a mix-up of the two orders would show.
        foreach (var (x, y) in line.OrderBy(p => p.Y).ThenBy(p => p.X))
        {
            // Links a cell to each neighbour inside the square, using the first letter of the
            // side's name in lower case. Cells on the edge get fewer links, because the step
            // beyond is not in the set.
            string links = string.Concat(BoardRules.Sides.Where(s => on.Contains(CellData.Step((x, y), s))).Select(s => char.ToLowerInvariant(s.ToString()[0])));
            // Only the first and last cells of the line become start cells, both red, so the
            // colour never has to change on the way.
            string start = (x, y) == line[0] || (x, y) == line[^1] ? ", \"start\": \"red\"" : "";
            cells.Add($"{{\"x\": {x}, \"y\": {y}{start}, \"links\": \"{links}\"}}");
        }
        // Doubled braces stand for single ones in an interpolated string.
        string json = $"{{\"camera\": {side}, \"cells\": [{string.Join(", ", cells)}], \"solution\": [{string.Join(", ", line.Select(p => $"[{p.X}, {p.Y}]"))}]}}";

        var board = BoardFile.Parse(json, "big.json");
        BoardValidator.Validate(board, "big.json");
        Assert.Equal(side * side, board.Cells.Count);
        // IndexAt must undo the order of the cells: looking up the position of cell i gives i
        // back.
        for (int i = 0; i < board.Cells.Count; i++) Assert.Equal(i, board.IndexAt(board.Cells[i].X, board.Cells[i].Y));
        // A position outside the board gives -1, tried just left of the first cell and just right
        // of the last.
        Assert.Equal(-1, board.IndexAt(-1, 0));
        Assert.Equal(-1, board.IndexAt(side, side - 1));
        Assert.Equal((side, side), board.Span);
    }
}
