/*
 * Drives the board editor through a GameHost: scripted presses, drags, keys and frames go in, and
 * cells, status texts, saved files and captured boards are read back. Most tests begin with
 * OpenEditor or TwoStartBoard, choose an edit mode or colour, act on cells, and then assert. A
 * host has to be opened before Editor and Tools are used, as both look into the running scene.
 * Where whole boards are compared, both sides are written out with BoardFile.Write and the texts
 * are matched.
 */
using System.Text.RegularExpressions;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Editor;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>The board editor: its tools, recording a solution, solving, saving, and capturing a live board.</summary>
public class EditorTests
{
    /// <summary>
    /// Scene number OpenEditor registers its builder under and then loads; both calls must use the
    /// same one.
    /// </summary>
    const int SmallEditor = 90;

    /// <summary>The editor scene with a fresh board of the given size, grown in.</summary>
    static GameHost OpenEditor(int columns = 3, int rows = 3)
    {
        var g = new GameHost();
        // The size reaches the scene through this closure, since LoadScene is given only the
        // number.
        g.Host.Register(SmallEditor, () => EditorScene.Build(GameContent.Current, columns, rows));
        g.Host.LoadScene(SmallEditor);
        // Runs a second of game time before any test acts, so that presses meet cells that have
        // finished growing.
        g.Host.Step(1.0);
        return g;
    }

    /// <summary>
    /// Looked up at each use and not kept in a field, because every test opens its own scene. With
    /// no scene loaded, the lookup gives null and the test fails there.
    /// </summary>
    static levelDesign Editor => levelDesign.instance!;
    static EditorTools Tools => Runtime.Current!.FindObject("EditorTools")!.GetComponent<EditorTools>()!;

    /// <summary>
    /// Press and release on one cell with no drag between, so an editor tool acts on it once.
    /// </summary>
    static void Click(GameHost g, Grid cell)
    {
        g.PressOn(cell);
        g.Release();
    }

    /// <summary>
    /// One unbroken gesture: press on the first cell, drag through the rest in the order given,
    /// release at the end. A single cell leaves nothing to drag through and works as a click; an
    /// empty list throws at cells[0].
    /// </summary>
    static void Sweep(GameHost g, params Grid[] cells)
    {
        g.PressOn(cells[0]);
        g.DragThrough(cells[1..]);
        g.Release();
    }

    /// <summary>
    /// Sides whose neighbour entry is filled. It is a set, so tests compare which links exist and
    /// not the order of AllSides.
    /// </summary>
    static HashSet<Grid.side> Linked(Grid cell) => cell.AllSides.Where(e => e.grid != null).Select(e => e.side).ToHashSet();

    [Fact]
    public void The_fresh_board_is_laid_out_row_by_row_with_full_neighbour_tables_and_centred()
    {
        using var g = OpenEditor(3, 2);
        var cells = g.Board.allGrids;
        Assert.Equal(new[] { "Cell 0,0", "Cell 1,0", "Cell 2,0", "Cell 0,1", "Cell 1,1", "Cell 2,1" }, cells.Select(c => c.Name));
        // Cells are one unit apart and centred on the origin: three columns start at -(3 - 1) / 2
        // = -1, two rows at -(2 - 1) / 2 = -0.5.
        Assert.Equal(-1f, cells[0].Transform.LocalPosition.X, 4);
        Assert.Equal(-0.5f, cells[0].Transform.LocalPosition.Y, 4);
        Assert.Equal(new HashSet<Grid.side> { Grid.side.right, Grid.side.top }, Linked(cells[0]));
        // Row 1 is the upper of the two rows, so the middle cell there has no top neighbour.
        Assert.Equal(new HashSet<Grid.side> { Grid.side.left, Grid.side.right, Grid.side.bottom }, Linked(g.Cell(1, 1)));
        Assert.Equal(gameManager.gState.Edit, gameManager.instance!.gameState);
    }

    [Theory]
    [InlineData(gameManager.gState.Edit, true)]
    [InlineData(gameManager.gState.game, false)]
    [InlineData(gameManager.gState.UI, false)]
    public void The_editor_acts_only_in_the_edit_state(gameManager.gState state, bool acts)
    {
        using var g = OpenEditor();
        gameManager.instance!.gameState = state;
        Editor.EditMode = levelDesign.lmode.AddColor;
        Click(g, g.Cell(0, 0));
        // The colour click must turn the cell into a start cell in the Edit state and leave it
        // alone in the other two.
        Assert.Equal(acts, g.Cell(0, 0).canStart);

        Editor.EditMode = levelDesign.lmode.selectGrid;
        Sweep(g, g.Cell(0, 1), g.Cell(1, 1));
        g.Host.TapKey(Key.Space);
        g.Host.Frame();
        // In Edit the sweep selects two cells and Space drops the other seven. In the other states
        // neither has an effect, and the 3 x 3 board keeps its 9.
        Assert.Equal(acts ? 2 : 9, g.Board.allGrids.Count);
    }

    [Fact]
    public void Colouring_walks_the_palette_and_uncolouring_makes_the_cell_plain()
    {
        using var g = OpenEditor();
        var red = LineColors.Get(0); var blue = LineColors.Get(1); var green = LineColors.Get(3);
        Editor.allColors = new[] { red, blue, green };
        Editor.EditMode = levelDesign.lmode.AddColor;
        var cell = g.Cell(1, 1);
        var seen = new List<Color>();
        // Four clicks on a palette of three show the wrap. The counter steps before the colour is
        // read, so the first click gives the second entry, blue, and red comes only at the third.
        for (int i = 0; i < 4; i++) { Click(g, cell); seen.Add(cell.gridSR.Color); }
        Assert.Equal(new[] { blue, green, red, blue }, seen);
        Assert.True(cell.canStart);

        Editor.EditMode = levelDesign.lmode.RemoveColor;
        Click(g, cell);
        Assert.False(cell.canStart);
        // Uncolouring has to undo both the start flag and the face colour; a cell with just one of
        // them reset would look different from what it is.
        Assert.Equal(EditorScene.PlainFace, cell.gridSR.Color);
    }

    [Fact]
    public void Split_presses_alternate_the_orientation_with_the_editor_palette_and_unsplit_keeps_two_sides_until_relinked()
    {
        using var g = OpenEditor();
        var green = LineColors.Get(3); var purple = LineColors.Get(4);
        // Neither orientation should use the third entry; it is there to show that only the first
        // two colours are taken.
        Editor.allColors = new[] { green, purple, LineColors.Get(0) };
        Editor.EditMode = levelDesign.lmode.AddSplit;
        var mid = g.Cell(1, 1);

        Steps.Run("the first split press splits the cell left-right in the palette's first two colours", () =>
        {
            Click(g, mid);
            Assert.True(mid.Split);
            Assert.True(mid.splitParentLR!.ActiveSelf);
            Assert.False(mid.splitParentTB!.ActiveSelf);
            // Splitting also cuts links: the middle cell had four neighbours and keeps just the
            // two its halves open onto.
            Assert.Equal(new HashSet<Grid.side> { Grid.side.left, Grid.side.right }, Linked(mid));
            // checkSide gives the neighbour that a line of that colour passes to: green goes with
            // the left half, purple with the right.
            Assert.Same(g.Cell(0, 1), mid.checkSide(green));
            Assert.Same(g.Cell(2, 1), mid.checkSide(purple));
            Assert.Equal(green, mid.left!.Color);
            Assert.Equal(purple, mid.right!.Color);
        });
        Steps.Run("the second split press turns the split top-bottom", () =>
        {
            Click(g, mid);
            Assert.True(mid.splitParentTB!.ActiveSelf);
            Assert.False(mid.splitParentLR!.ActiveSelf);
            // After the turn, green belongs to the top half and purple to the bottom, so top and
            // bottom are linked again although the first press had cut them.
            Assert.Same(g.Cell(1, 2), mid.checkSide(green));
            Assert.Same(g.Cell(1, 0), mid.checkSide(purple));
        });
        Steps.Run("unsplit keeps the two linked sides until the board is relinked", () =>
        {
            Editor.EditMode = levelDesign.lmode.RemoveSplit;
            Click(g, mid);
            Assert.False(mid.Split);
            Assert.False(mid.splitParentTB!.ActiveSelf);
            Assert.Equal(new HashSet<Grid.side> { Grid.side.top, Grid.side.bottom }, Linked(mid));
            // Removing a split does not rebuild the neighbour table. Relink does, and the middle
            // cell has its four sides back.
            Tools.Relink();
            Assert.Equal(4, Linked(mid).Count);
        });
    }

    [Fact]
    public void Half_colours_advance_the_palette_once_per_half_and_ignore_whole_cells()
    {
        using var g = OpenEditor();
        var cols = new[] { LineColors.Get(0), LineColors.Get(1), LineColors.Get(2), LineColors.Get(3) };
        Editor.allColors = cols;
        var mid = g.Cell(1, 1);
        // Split directly on the cell and not with an editor press, so the test reaches the colour
        // tool without using the split tool first.
        mid.setSplit(true);

        Editor.EditMode = levelDesign.lmode.ChangeSplitColor;
        Click(g, g.Cell(0, 0));
        // A press on a whole cell must not use up a colour, or the next half would skip one.
        Assert.Equal(0, Editor.ColorCounter);

        Click(g, mid);
        // The counter goes from 0 to 1 before the colour is read, so the first half gets cols[1].
        // Both the rule data in colorChecks and the visible sprite have to change together.
        Assert.Equal(cols[1], mid.colorChecks[0].color);
        Assert.Equal(cols[1], mid.left!.Color);
        // A key press carries no position, so the pointer is put over the cell that the Down key
        // should act on.
        g.Host.Input.Pointer = g.Host.ToScreen(mid.Transform.Position);
        g.Host.TapKey(Key.Down);
        Assert.Equal(cols[2], mid.colorChecks[1].color);
        Assert.Equal(cols[2], mid.right!.Color);
        // Button 1 recolours the second half, as the Down key does. The frame between down and up
        // lets the game see the button held.
        g.Host.Input.SetButton(1, true);
        g.Host.Frame();
        g.Host.Input.SetButton(1, false);
        g.Host.Frame();
        Assert.Equal(cols[3], mid.colorChecks[1].color);
        // The second half has now moved on twice, to cols[3], while the first still has the colour
        // of its own click.
        Assert.Equal(cols[1], mid.colorChecks[0].color);
    }

    [Fact]
    public void Space_keeps_the_swept_cells_in_sweep_order_and_clears_links_into_deleted_cells()
    {
        using var g = OpenEditor();
        Editor.EditMode = levelDesign.lmode.selectGrid;
        // Deliberately not in row order: it starts at the top right, so a board list sorted by
        // position would fail the comparison below.
        var kept = g.Cells((2, 2), (1, 2), (1, 1), (1, 0));
        Sweep(g, kept);
        Assert.All(kept, c => Assert.Equal(levelDesign.SelectedColor, c.gridSR.Color));

        // Deselect one cell again, then keep.
        Editor.EditMode = levelDesign.lmode.deSelectGrid;
        Sweep(g, kept[3]);
        Assert.Equal(EditorScene.PlainFace, kept[3].gridSR.Color);
        g.Host.TapKey(Key.Space);
        g.Host.Frame();

        // Equal in order as well as content: the selection, without the deselected fourth cell,
        // becomes the board's cell list.
        Assert.Equal(kept[..3], g.Board.allGrids);
        Assert.Empty(Editor.selectedGrid);
        Assert.True(kept[3].GameObject.IsDestroyed);
        Assert.All(kept[..3], c => Assert.Equal(EditorScene.PlainFace, c.gridSR.Color));
        // Cell (1, 2) still touches (2, 2) on its right and (1, 1) below; its left neighbour (0,
        // 2) was never swept and is gone.
        Assert.Equal(new HashSet<Grid.side> { Grid.side.right, Grid.side.bottom }, Linked(kept[1]));
        // Cell (1, 1) keeps only the link up to (1, 2), since (1, 0) below it was deselected and
        // so deleted.
        Assert.Equal(new HashSet<Grid.side> { Grid.side.top }, Linked(kept[2]));
    }

    [Fact]
    public void Selecting_and_keeping_a_start_cell_keeps_its_colour()
    {
        using var g = OpenEditor();
        // The next click paints the picked colour itself, not the one after it, although a click
        // steps through the palette.
        Tools.PickColor(2);
        Click(g, g.Cell(0, 0));
        Tools.PickColor(3);
        Click(g, g.Cell(0, 1));
        Editor.EditMode = levelDesign.lmode.selectGrid;
        Sweep(g, g.Cells((0, 0), (0, 1), (1, 1)));
        // The selection colour covers the start colour on screen, so the cell's own colour has to
        // be remembered somewhere else to come back on deselecting or keeping.
        Assert.Equal(levelDesign.SelectedColor, g.Cell(0, 0).gridSR.Color);
        Editor.EditMode = levelDesign.lmode.deSelectGrid;
        Sweep(g, g.Cell(0, 1));
        Assert.Equal(LineColors.Get(3), g.Cell(0, 1).gridSR.Color);
        g.Host.TapKey(Key.Space);

        Assert.Equal(LineColors.Get(2), g.Cell(0, 0).gridSR.Color);
        Assert.True(g.Cell(0, 0).canStart);
        Assert.Equal(EditorScene.PlainFace, g.Cell(1, 1).gridSR.Color);
        // The capture must still see a start cell here; a selection that wiped the colour or the
        // flag would save a different board.
        Assert.Equal(CellKind.Start, BoardCapture.Capture(g.Board).Cells[0].Kind);
    }

    [Theory]
    [InlineData(true)]    // the Keep button
    [InlineData(false)]   // the Space key
    public void Keeping_a_selection_shows_the_new_size_in_the_title(bool button)
    {
        using var g = OpenEditor(4, 3);
        // Finds the text anew at each call, so the second reading shows what the title holds after
        // the keep.
        static string Title() => Runtime.Current!.FindObject("Title")!.GetComponent<Text>()!.Value;
        Assert.Equal("Level editor  4 x 3", Title());
        Editor.EditMode = levelDesign.lmode.selectGrid;
        // Four cells that do not fill their rectangle: columns 1 to 3 and rows 0 to 1 make 3 x 2.
        // The title must therefore come from the extent, not from the cell count or the highest
        // column.
        Sweep(g, g.Cells((1, 0), (1, 1), (2, 1), (3, 1)));
        // The button's object is found by its caption, so a change of that caption breaks this
        // lookup.
        if (button) g.Host.Click(Runtime.Current!.FindObject("Keep [Space]")!.GetComponent<RectTransform>()!);
        else g.Host.TapKey(Key.Space);
        g.Host.Frame();
        Assert.Equal(4, g.Board.allGrids.Count);
        Assert.Equal("Level editor  3 x 2", Title());
    }

    /// <summary>
    /// An empty selection must count as nothing to do; taken literally, keeping only the selected
    /// cells would delete the whole board.
    /// </summary>
    [Fact]
    public void Space_with_nothing_selected_keeps_the_board()
    {
        using var g = OpenEditor();
        g.Host.TapKey(Key.Space);
        g.Host.Frame();
        Assert.Equal(9, g.Board.allGrids.Count);
        Assert.All(g.Board.allGrids, c => Assert.False(c.GameObject.IsDestroyed));
    }

    /// <summary>A 3 x 2 board with blue starts at (0, 0) and (0, 1); its only line runs round the board.</summary>
    static GameHost TwoStartBoard()
    {
        var g = OpenEditor(3, 2);
        Editor.EditMode = levelDesign.lmode.AddColor;
        foreach (var p in new[] { (0, 0), (0, 1) })
        {
            // Picked again for each cell because a click moves the palette on; without it the
            // second start would not be blue and the two would not pair.
            Tools.PickColor(1);
            Click(g, g.Cell(p.Item1, p.Item2));
        }
        return g;
    }

    /// <summary>
    /// Serves both as the stroke to draw and as the expected solution. From (0, 0) the line can
    /// only go right, since (0, 1) is its end; turning up at (1, 0) would then cut off the right
    /// column.
    /// </summary>
    static readonly (int, int)[] RoundTheBoard = { (0, 0), (1, 0), (2, 0), (2, 1), (1, 1), (0, 1) };

    [Fact]
    public void Recording_keeps_the_winning_line_even_after_backing_up_and_returns_to_editing()
    {
        using var g = TwoStartBoard();
        // Recording puts the game in its playing state, so the same presses that edit cells now
        // draw a line.
        Tools.ToggleRecord();
        Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);

        // A detour up from (1, 0), backed out of, then the winning line.
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cells((1, 0), (1, 1), (1, 0), (2, 0), (2, 1), (1, 1), (0, 1)));
        g.Release();
        g.Host.Frame();

        // The drag visits (1, 1) and (1, 0) once more than the solution does. The six cells
        // recorded show that backing up takes cells off again.
        Assert.Equal(RoundTheBoard, g.Board.HintGrid.Select(GameHost.Pos));
        // Winning ends the recording without a second ToggleRecord, and the drawn line is removed
        // so that no cell stays occupied.
        Assert.False(Tools.Recording);
        Assert.False(g.Board.addHint);
        Assert.Equal(gameManager.gState.Edit, gameManager.instance.gameState);
        Assert.Empty(g.Controller.allLineCreated);
        Assert.All(g.Board.allGrids, c => Assert.False(c.occupied));

        // Editing works again: the next click colours a cell.
        Click(g, g.Cell(1, 1));
        Assert.True(g.Cell(1, 1).canStart);
    }

    [Fact]
    public void Stopping_a_recording_before_the_board_is_covered_keeps_the_earlier_solution()
    {
        using var g = TwoStartBoard();
        // Put in by hand as the earlier solution, so the test does not depend on a first recording
        // having worked.
        g.Board.HintGrid.AddRange(g.Cells(RoundTheBoard));
        Tools.ToggleRecord();
        // Two of the six cells: the line is neither complete nor at the other start when the
        // recording is stopped.
        g.Draw(g.Cells((0, 0), (1, 0)));
        Tools.ToggleRecord();
        Assert.Equal(RoundTheBoard, g.Board.HintGrid.Select(GameHost.Pos));
        Assert.Equal(gameManager.gState.Edit, gameManager.instance!.gameState);
        Assert.Empty(g.Controller.allLineCreated);
    }

    [Fact]
    public void A_saved_board_loads_back_validates_and_matches_the_board_on_screen()
    {
        using var g = TwoStartBoard();
        // A new folder for each run, so the file count below sees just this test's saves; the
        // finally block removes it even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("starline-editor-").FullName;
        try
        {
            Tools.DataDir = dir;
            Tools.ToggleRecord();
            g.Draw(g.Cells(RoundTheBoard));
            g.Host.Frame();

            var path = Tools.Save();
            Assert.NotNull(path);
            Assert.Equal(Path.Combine(dir, "boards"), Path.GetDirectoryName(path));
            // The pattern is anchored at both ends, so the first save must have the plain name
            // with nothing added to it.
            Assert.Matches(new Regex(@"^board-\d{8}-\d{6}\.json$"), Path.GetFileName(path));
            var loaded = BoardValidator.Load(path!);
            // Capture takes the name as an argument, so the saved one is passed in; otherwise the
            // two texts could differ by name alone.
            Assert.Equal(BoardFile.Write(BoardCapture.Capture(g.Board, Tools.BoardName)), BoardFile.Write(loaded));
            Assert.Equal(RoundTheBoard, loaded.Solution);
            Assert.Null(BoardValidator.CameraFault(loaded));

            // A second save in the same second does not replace the first.
            var again = Tools.Save();
            // Holds on a slow run too: if the clock moves on between the saves, the names differ
            // by their time.
            Assert.NotEqual(path, again);
            Assert.True(File.Exists(path));
            Assert.Equal(2, Directory.GetFiles(Path.Combine(dir, "boards")).Length);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_code_key_shows_the_board_code_copies_it_and_the_code_plays_the_recorded_board()
    {
        using var g = TwoStartBoard();
        var clipboard = new RecordingClipboard();
        // Replaced before the first key press, so that each copied text lands in a list the test
        // can read.
        g.Host.Runtime.Services.Clipboard = clipboard;

        // Before a solution is recorded the code is there, with what is missing to play it.
        g.Host.TapKey(Key.K);
        g.Host.Frame();
        Assert.StartsWith("Code copied: not playable yet", Tools.message!.Value);
        Assert.Contains("\"solution\": is missing", Tools.message.Value);

        Tools.ToggleRecord();
        g.Draw(g.Cells(RoundTheBoard));
        g.Host.Frame();
        g.Host.TapKey(Key.K);
        g.Host.Frame();
        Assert.Equal("Code copied", Tools.message.Value);
        // The code is wrapped for display, while the clipboard must hold it in one piece, so the
        // line breaks are removed before comparing.
        string code = Tools.detail!.Value.Replace("\n", "");
        // The last entry, because the press before the recording copied a code as well.
        Assert.Equal(code, clipboard.Texts[^1]);
        var played = Scenes.SharedBoard.Load(code);
        // Captured under the name the loaded board carries, so that only a difference in the board
        // itself can fail the comparison.
        Assert.Equal(BoardFile.Write(BoardCapture.Capture(g.Board, "Shared board")), BoardFile.Write(played));
    }

    [Fact]
    public void Make_unique_adds_split_cells_on_screen_until_one_solution_is_left_and_records_it()
    {
        // One red start in the corner of a 4 x 3 board: the line may go many ways.
        using var g = OpenEditor(4, 3);
        Tools.PickColor(0);
        Click(g, g.Cell(0, 0));
        Tools.Solve();
        // Checks the starting point: at least two solutions, or the capped 10+. A board that was
        // unique already would make the rest of the test prove nothing.
        Assert.Matches(@"^([2-9]|10\+) solutions$", Tools.message!.Value);

        g.Host.TapKey(Key.U);
        g.Host.Frame();
        Assert.Matches(@"^1 solution: \d split cells? added$", Tools.message.Value);
        Assert.Contains(g.Board.allGrids, c => c.Split);
        // Counts again from the board on screen, so the claim in the message is checked by a
        // separate search.
        Tools.Solve();
        Assert.Equal("1 solution", Tools.message.Value);
        // The board on screen is valid and its recorded solution is that one line.
        var board = BoardCapture.Capture(g.Board, "unique");
        BoardValidator.Validate(board, "unique");
        // A winning line covers each cell once: 4 x 3 = 12.
        Assert.Equal(12, board.Solution.Count);

        g.Host.TapKey(Key.U);
        g.Host.Frame();
        Assert.Equal("Already unique: 1 solution", Tools.message.Value);
    }

    [Fact]
    public void Make_unique_says_why_it_cannot_and_leaves_the_board_as_it_was()
    {
        // One start in a 2 x 2 square: the line turns at every cell, so no split cell can go on it.
        using var g = OpenEditor(2, 2);
        Tools.PickColor(0);
        Click(g, g.Cell(0, 0));
        g.Host.TapKey(Key.U);
        g.Host.Frame();
        // From the corner the line can run round the square either way, which gives the two
        // solutions.
        Assert.Equal("Cannot make it unique (2+ solutions)", Tools.message!.Value);
        // This text wraps between words, so a line break becomes a space; in a board code it is
        // simply removed.
        Assert.Equal("no straight stretch of the line is left for a split cell", Tools.detail!.Value.Replace('\n', ' '));
        Assert.DoesNotContain(g.Board.allGrids, c => c.Split);
        // A failed attempt must leave no trace: no split cell tried on the way, and no solution
        // recorded.
        Assert.Empty(g.Board.HintGrid);
    }

    [Fact]
    public void A_board_the_file_cannot_hold_is_not_saved_and_the_reason_is_shown()
    {
        using var g = OpenEditor();
        var dir = Directory.CreateTempSubdirectory("starline-editor-").FullName;
        try
        {
            Tools.DataDir = dir;
            // A fresh board has no start cell. Save reports that with null and a text in the
            // detail line, not with an exception.
            Assert.Null(Tools.Save());
            Assert.Contains("has no start cell", Tools.detail!.Value);
            // Passes whether the boards folder is missing or merely empty; what counts is that no
            // file was written.
            Assert.False(Directory.Exists(Path.Combine(dir, "boards")) && Directory.GetFiles(Path.Combine(dir, "boards")).Length > 0);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Solve_counts_the_lines_of_the_board_on_screen()
    {
        using var g = TwoStartBoard();
        Tools.Solve();
        Assert.Equal("1 solution", Tools.message!.Value);

        // Without starts of a matching pair there is no winning line.
        Tools.PickColor(0);
        Click(g, g.Cell(0, 1));
        Tools.Solve();
        Assert.Equal("no solution", Tools.message.Value);
    }

    [Fact]
    public void The_solve_result_follows_every_edit_without_a_press_of_solve()
    {
        using var g = TwoStartBoard();
        // The only call to Solve in this test. Later messages have to come from the frame that
        // follows each click.
        Tools.Solve();
        Assert.Equal("1 solution", Tools.message!.Value);

        Tools.PickColor(0);
        Click(g, g.Cell(0, 1));                   // the pair is broken: no line wins now
        g.Host.Frame();
        Assert.Equal("no solution", Tools.message.Value);

        Tools.PickColor(1);
        Click(g, g.Cell(0, 1));                   // and mended again
        g.Host.Frame();
        Assert.Equal("1 solution", Tools.message.Value);

        Tools.PickColor(2);
        Click(g, g.Cell(2, 0));                   // a third start cell: the board says so at once
        g.Host.Frame();
        Assert.Equal("no solution", Tools.message.Value);
        // The detail line is checked too, so that an old result cannot linger there while the
        // message is already new.
        Assert.DoesNotContain("1 solution", Tools.detail!.Value);
    }

    [Fact]
    public void A_recorded_solution_is_drawn_on_the_board_from_cell_to_cell()
    {
        using var g = TwoStartBoard();
        var path = Tools.solutionPath!;
        Assert.Equal(0, path.Shown);
        Tools.ToggleRecord();
        g.Draw(g.Cells(RoundTheBoard));
        g.Host.Frame();
        // One frame lets the win end the recording; the second gives the drawing time to pick up
        // the new solution.
        g.Host.Frame();
        // One piece for each pair of neighbours in the line, so six cells need five.
        Assert.Equal(RoundTheBoard.Length - 1, path.Shown);
        var all = new List<SpriteRenderer>();
        g.Host.Runtime.FindAll(all);
        var steps = all.Where(r => r.GameObject.Name == "Step").ToList();
        Assert.Equal(RoundTheBoard.Length - 1, steps.Count);
        for (int k = 0; k < steps.Count; k++)
        {
            // Each piece lies halfway between two cells of the solution, in its order.
            var a = g.Cell(RoundTheBoard[k].Item1, RoundTheBoard[k].Item2).Transform.Position;
            var b = g.Cell(RoundTheBoard[k + 1].Item1, RoundTheBoard[k + 1].Item2).Transform.Position;
            // Looks for a piece by place, so the order FindAll returns them in does not matter.
            // Five pieces and five different midpoints mean that each midpoint has its own piece.
            Assert.True(steps.Any(p => System.Numerics.Vector3.Distance(p.Transform.Position, (a + b) / 2) < 0.01f), $"step {k}");
        }

        // Keeping cells that drop the solution's cells drops the drawing with it.
        Editor.EditMode = levelDesign.lmode.selectGrid;
        // Keeps two of the solution's six cells. What is left is no longer a full line, so not
        // even the step between these two may stay drawn.
        Sweep(g, g.Cells((0, 0), (1, 0)));
        g.Host.TapKey(Key.Space);
        g.Host.Frame();
        Assert.Equal(0, path.Shown);
    }

    [Fact]
    public void A_long_code_wraps_at_the_status_type_size_instead_of_shrinking()
    {
        // 9 x 12 = 108 cells, enough to make the code longer than one line.
        using var g = OpenEditor(9, 12);
        Tools.PickColor(0);
        Click(g, g.Cell(0, 0));
        g.Host.TapKey(Key.K);
        g.Host.Frame();
        var detail = Tools.detail!;
        var lines = detail.Value.Split('\n');
        Assert.True(lines.Length > 1, detail.Value);
        Assert.True(detail.FontSize >= EditorTools.DetailSize);
        Assert.False(detail.ShrinkToFit);
        // Estimates each line's width from its length and the type size. The lower bound also
        // fails an empty line, whose width would be 0.
        Assert.All(lines, l => Assert.InRange(l.Length * EditorTools.DetailSize * 0.62f, 1, 1000));
        // Joined without separators, the lines must give a code again, so wrapping may neither add
        // nor lose characters.
        Assert.True(BoardCode.LooksLikeCode(string.Concat(lines)));
        // The card behind it covers every line.
        Assert.True(Tools.detailBack!.GameObject.ActiveSelf);
        Assert.True(Tools.detailBack.Rect.SizeDelta.Y >= lines.Length * EditorTools.DetailSize);
    }

    /// <summary>
    /// A count is exact only if the search ran to its end. Zero when out of budget means undecided,
    /// one means there may be more, and four becomes "4+"; a capped count of ten also gets the
    /// plus.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, 1, "3 solutions")]
    [InlineData(10, true, false, 1, "10+ solutions")]
    [InlineData(1, false, false, 1, "1 solution")]
    [InlineData(0, false, false, 1, "no solution")]
    [InlineData(0, false, true, 1, "Undecided: the search is too large")]
    [InlineData(1, false, true, 1, "1 solution found, search too large to rule out more")]
    [InlineData(4, false, true, 1, "4+ solutions (the search is too large to count them all)")]
    public void Solve_never_reports_no_solution_for_a_search_that_gave_up(int count, bool capped, bool outOfBudget, long nodes, string text)
    {
        // The result is built by hand with an empty list of lines even where the count is 3, so
        // the text has to follow from the count and the two flags.
        Assert.Equal(text, EditorTools.SolveText(new SolveResult(count, capped, outOfBudget, nodes, Array.Empty<int[]>())));
    }

    [Theory]
    [InlineData("levels/001.json")]
    [InlineData("levels/003.json")]
    [InlineData("levels/005.json")]
    [InlineData("events/001.json")]
    [InlineData("tutorial/2.json")]
    public void Capturing_a_built_shipped_board_gives_back_its_file(string file)
    {
        var board = BoardValidator.Load(Path.Combine(RepoPaths.Content, file));
        // The host is given just this board, so level 1 is the file under test.
        using var g = new GameHost(new[] { board }).OpenLevel(1);
        // Name and camera are handed over from the loaded file, so the comparison tests what
        // Capture reads from the built board: its cells and solution.
        var captured = BoardCapture.Capture(g.Board, board.Name, board.Camera);
        Assert.Equal(BoardFile.Write(board), BoardFile.Write(captured));
    }

    [Fact]
    public void Capture_refuses_a_cell_that_is_both_a_start_and_a_split_cell()
    {
        using var g = TwoStartBoard();
        // Cell (0, 0) is already a blue start. Splitting it directly on the cell makes the
        // forbidden mix without going through the editor's tools.
        g.Cell(0, 0).setSplit(true);
        var e = Assert.Throws<BoardFileException>(() => BoardCapture.Capture(g.Board));
        // The message must name the cell as well as the conflict, so that it can be found on the
        // board.
        Assert.Contains("cell (0, 0)", e.Message);
        Assert.Contains("both a start cell and a split cell", e.Message);
    }
}
