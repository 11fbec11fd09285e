using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Drawing the line through the real input path: press, drag, release over cells.</summary>
public class DrawingTests
{
    // Two red start cells at the ends of a 4-cell row.
    static readonly string[] Row = { "r..r" };

    static GameHost Open(string[] rows, string[]? splits = null, (int, int)[]? solution = null)
        => new GameHost(new[] { Boards.Parse(rows, splits, solution) }).OpenLevel(1);

    [Fact]
    public void A_press_on_a_plain_cell_does_nothing_and_a_press_on_a_start_cell_begins_a_line_of_its_colour()
    {
        using var g = Open(Row);
        g.PressOn(g.Cell(1, 0));
        Assert.Null(g.Controller.first);
        g.Release();

        g.PressOn(g.Cell(0, 0));
        Assert.Same(g.Cell(0, 0), g.Controller.first);
        Assert.True(g.Cell(0, 0).occupied);
        Assert.Equal(new[] { (0, 0) }, g.Line);
        Assert.Equal(LineColors.Get(0), g.Controller.LineColor);
        Assert.Equal(1, g.Plays("puzzleDragStart"));
    }

    [Fact]
    public void Dragging_grows_one_neighbour_at_a_time_and_never_jumps_or_goes_diagonally()
    {
        using var g = Open(new[] { "r..", "...", "..r" });
        g.PressOn(g.Cell(0, 2));
        g.DragThrough(g.Cell(1, 1));          // diagonal
        g.DragThrough(g.Cell(2, 2));          // skips a cell
        Assert.Equal(new[] { (0, 2) }, g.Line);
        g.DragThrough(g.Cell(1, 2), g.Cell(1, 1));
        Assert.Equal(new[] { (0, 2), (1, 2), (1, 1) }, g.Line);
        Assert.Equal(2, g.Controller.allLines.Count);
        Assert.All(g.Controller.allLines, s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void Returning_to_the_previous_cell_backs_up_and_hides_the_segment()
    {
        using var g = Open(Row);
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(1, 0), g.Cell(2, 0));
        var seg = g.Cell(2, 0).line!;
        g.DragThrough(g.Cell(1, 0));
        Assert.Equal(new[] { (0, 0), (1, 0) }, g.Line);
        Assert.False(g.Cell(2, 0).occupied);
        Assert.False(seg.ActiveSelf);
    }

    [Fact]
    public void Pressing_on_the_lines_third_cell_cuts_it_back_there_with_the_colour_of_the_segment_into_it()
    {
        using var g = Open(new[] { "r......r" }, null);
        g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0)));
        g.PressOn(g.Cell(2, 0));
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, g.Line);
        Assert.Same(g.Cell(2, 0), g.Controller.first);
        Assert.False(g.Cell(4, 0).occupied);
        Assert.Equal(LineColors.Get(0), g.Controller.LineColor);
        // The line goes on from its new end.
        g.DragThrough(g.Cell(3, 0));
        Assert.Equal(4, g.Line.Count);
    }

    [Fact]
    public void Releasing_keeps_the_line_and_the_next_drag_continues_from_its_end_only()
    {
        using var g = Open(new[] { "r...", "...r" });
        g.Draw(g.Cells((0, 1), (1, 1)));
        g.PressOn(g.Cell(3, 1));                       // a press away from the end
        g.DragThrough(g.Cell(2, 0));                   // not next to the end: nothing
        Assert.Equal(new[] { (0, 1), (1, 1) }, g.Line);
        g.DragThrough(g.Cell(2, 1));
        Assert.Equal(new[] { (0, 1), (1, 1), (2, 1) }, g.Line);
    }

    [Theory]
    [InlineData("rb", false)]   // a start cell of another colour is refused
    [InlineData("rr", true)]
    public void A_start_cell_is_entered_only_by_a_line_of_its_colour(string row, bool entered)
    {
        using var g = Open(new[] { row });
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(1, 0));
        Assert.Equal(entered, g.Cell(1, 0).occupied);
    }

    [Fact]
    public void Reaching_the_last_free_start_cell_with_cells_still_free_wipes_the_whole_line_and_shows_why()
    {
        using var g = Open(new[] { "r.r", "..." });
        var free = g.Cells((0, 0), (1, 0), (2, 0));
        var tile = free[0].gridSR.Color;
        Steps.Run("reach the last free start cell: the line is wiped at once", () =>
        {
            g.PressOn(g.Cell(0, 1));
            g.DragThrough(g.Cell(1, 1), g.Cell(2, 1));
            // The wipe itself is at once: the line is gone from play and the board is free.
            Assert.Empty(g.Line);
            Assert.Null(g.Controller.first);
            Assert.All(g.Board.allGrids, c => Assert.False(c.occupied));
            Assert.Equal(1, g.Plays("destroyPuzzleSound"));
            Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
        });

        Steps.Run("the wiped line fades and the freed cells blink", () =>
        {
            // For a moment the wiped line still shows, fading, and the cells it left free blink.
            var segments = new[] { g.Cell(1, 1).line!, g.Cell(2, 1).line! };
            g.Host.Step(0.15);
            Assert.All(segments, s => Assert.True(s.ActiveSelf));
            var line = segments[0].GetComponent<Line>()!;
            Assert.InRange(line.spriteRenderers[0].Transform.LocalScale.Y, 0.05f, 0.9f);   // thinning out
            Assert.Equal(1f, line.spriteRenderers[0].Transform.LocalScale.X);
            Assert.InRange(line.EmojiSprite[0].Color.a, 0.05f, 0.85f);                   // its face fading
            Assert.All(free, c => Assert.True(c.gridSR.Color.a < tile.a - 0.2f));
            Assert.Equal(LineColors.Get(0).WithAlpha(1), g.Cell(0, 1).gridSR.Color.WithAlpha(1));   // start cells keep their colour
        });

        Steps.Run("the cue ends with the board as it was", () =>
        {
            g.Host.Step(0.5);
            Assert.All(g.Controller.allLines, s => Assert.False(s.ActiveSelf));
            Assert.All(free, c => Assert.Equal(tile, c.gridSR.Color));
        });

        Steps.Run("a new line begun during the cue is left alone", () =>
        {
            // A new line may begin during the cue; the cue never touches it.
            g.Release();
            g.PressOn(g.Cell(0, 1));
            g.DragThrough(g.Cell(1, 1), g.Cell(2, 1));
            g.Release();
            g.Host.Step(0.1);
            g.PressOn(g.Cell(0, 1));
            g.DragThrough(g.Cell(0, 0));
            g.Host.Step(0.7);
            Assert.Equal(new[] { (0, 1), (0, 0) }, g.Line);
            Assert.True(g.Cell(0, 0).line!.ActiveSelf);
            Assert.Equal(1f, g.Cell(0, 0).line!.GetComponent<Line>()!.spriteRenderers[0].Transform.LocalScale.Y);
            Assert.Equal(2, g.Plays("destroyPuzzleSound"));
        });
    }

    [Fact]
    public void The_wipe_cue_allocates_nothing_while_it_runs()
    {
        using var g = Open(new[] { "r.r", "..." });
        g.Host.Frames(5);
        long idle = Allocated(() => g.Host.Frames(10));
        g.PressOn(g.Cell(0, 1));
        g.DragThrough(g.Cell(1, 1), g.Cell(2, 1));
        g.Release();
        g.Host.Frames(2);
        long cue = Allocated(() => g.Host.Frames(10));
        Assert.True(cue <= idle, $"ten frames of the cue allocated {cue} bytes, ten idle frames {idle}");
    }

    [Fact]
    public void Holding_the_line_over_cells_the_rules_refuse_allocates_nothing()
    {
        using var g = Open(new[] { "r..", "...", "..r" });
        g.PressOn(g.Cell(0, 2));
        g.DragThrough(g.Cell(1, 2), g.Cell(1, 1));
        g.Host.Frames(5);
        long held = Allocated(() => g.Host.Frames(12));             // on the line's end
        // Two diagonal cells and the covered start cell, back on the end between them, twice over (each
        // move passes exactly through a corner, so it crosses no cell beside it).
        var refused = Enumerable.Repeat(g.Cells((2, 2), (1, 1), (0, 0), (1, 1), (0, 2), (1, 1)), 2).SelectMany(c => c).Select(c => c.Transform.Position).ToArray();
        long over = Allocated(() => g.Host.DragThrough(refused));
        Assert.Equal(new[] { (0, 2), (1, 2), (1, 1) }, g.Line);
        Assert.True(over <= held, $"twelve frames over refused cells allocated {over} bytes, twelve frames held still {held}");
    }

    static long Allocated(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Pressing_another_start_cell_abandons_the_line_and_begins_a_new_one()
    {
        using var g = Open(new[] { "r..b", "r..b" });
        g.Draw(g.Cells((0, 1), (1, 1), (2, 1)));
        g.PressOn(g.Cell(3, 0));
        Assert.Equal(new[] { (3, 0) }, g.Line);
        Assert.All(new[] { g.Cell(1, 1), g.Cell(2, 1) }, c => { Assert.False(c.occupied); Assert.Null(c.ConnectedFrom); });
        Assert.Equal(LineColors.Get(1), g.Controller.LineColor);
    }

    // A row through a left/right split cell: red on its left half, blue on its right.
    static readonly string[] SplitRow = { "r.0.b" };
    static readonly string[] SplitLR = { "lr red blue" };

    /// <summary>The kinds of step sound played since the audio log was cleared: "step" (plain) or "split".</summary>
    static string[] StepSounds(GameHost g) =>
        g.Audio.Played.Where(n => n.StartsWith("step") || n.StartsWith("split")).Select(n => n.StartsWith("step") ? "step" : "split").ToArray();

    [Fact]
    public void A_split_cell_passes_the_line_through_and_changes_its_colour_and_backing_up_restores_it()
    {
        using var g = Open(SplitRow, SplitLR);
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(1, 0));
        Assert.Equal(new[] { "step" }, StepSounds(g));
        g.Audio.Clear();
        g.DragThrough(g.Cell(2, 0));
        Assert.Equal(new[] { "split" }, StepSounds(g));   // one split-cell step sound, no plain one
        Assert.True(g.Cell(2, 0).occupied);
        Assert.Equal(LineColors.Get(0), g.Controller.LineColor);
        var into = g.Cell(2, 0).line!.GetComponent<Line>()!;
        Assert.False(into.spriteRenderers[2].GameObject.ActiveSelf); // its end over the split cell is hidden
        Assert.True(into.spriteRenderers[1].GameObject.ActiveSelf);

        g.DragThrough(g.Cell(3, 0));
        Assert.Equal(LineColors.Get(1), g.Controller.LineColor);
        var outOf = g.Cell(3, 0).line!.GetComponent<Line>()!;
        Assert.Equal(LineColors.Get(1), outOf.getColor());
        Assert.False(outOf.spriteRenderers[1].GameObject.ActiveSelf); // its beginning over the split cell is hidden
        Assert.True(outOf.spriteRenderers[2].GameObject.ActiveSelf);

        g.Audio.Clear();
        g.DragThrough(g.Cell(2, 0));   // back into the split cell
        Assert.Equal(LineColors.Get(0), g.Controller.LineColor);
        Assert.Equal(new[] { "split" }, StepSounds(g));   // backing up onto a split cell sounds like entering one

        g.DragThrough(g.Cell(3, 0), g.Cell(4, 0));
        Assert.True(g.Cell(4, 0).occupied); // the blue start cell takes the line that left the split blue
    }

    [Theory]
    [InlineData(new[] { "b.0.r" }, "lr red blue")]   // entering beside the blue half while the line is blue is refused: the blue half is on the far side
    [InlineData(new[] { "g.0.r" }, "lr red blue")]   // the line has neither colour
    public void A_split_cell_refuses_a_line_from_the_wrong_side_or_of_another_colour(string[] rows, string split)
    {
        using var g = Open(rows, new[] { split });
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(1, 0), g.Cell(2, 0));
        Assert.False(g.Cell(2, 0).occupied);
        Assert.Equal(g.Cell(0, 0).CellColor, g.Controller.LineColor);
    }

    [Fact]
    public void Two_split_cells_in_a_row_hand_the_colour_on_and_the_segment_between_hides_only_its_end()
    {
        using var g = Open(new[] { "r01.g" }, new[] { "lr red blue", "lr blue green" });
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(1, 0), g.Cell(2, 0), g.Cell(3, 0), g.Cell(4, 0));
        Assert.Equal(5, g.Line.Count);
        var between = g.Cell(2, 0).line!.GetComponent<Line>()!;
        Assert.True(between.spriteRenderers[1].GameObject.ActiveSelf);
        Assert.False(between.spriteRenderers[2].GameObject.ActiveSelf);
        Assert.Equal(LineColors.Get(3), g.Controller.LineColor);
    }

    [Fact]
    public void A_hint_that_cuts_the_line_back_to_its_start_cell_keeps_the_lines_colour()
    {
        // The right red face is first reached out of the split cell, so the segment into it is blue. A line
        // begun on it later is red; cutting that line back to it must not take the old segment's blue.
        var solution = new[] { (2, 1), (1, 1), (0, 1), (0, 0), (1, 0), (2, 0) };
        using var g = Open(new[] { "r0r", "..r" }, new[] { "lr red blue" }, solution);
        g.Draw(g.Cells((0, 1), (1, 1), (2, 1)));
        Assert.Equal(LineColors.Get(1), g.Cell(2, 1).line!.GetComponent<Line>()!.getColor());
        g.PressOn(g.Cell(0, 1));
        g.Release();
        g.Draw(g.Cells((2, 1), (2, 0)));
        Assert.Equal(LineColors.Get(0), g.Controller.LineColor);

        Progression.canvasManager.instance!.showHint();   // the line parts from the solution after its first cell
        g.AwaitHint();
        Assert.Equal(new[] { (2, 1) }, g.Line);
        Assert.Equal(LineColors.Get(0), g.Controller.LineColor);
        g.Draw(g.Cells((2, 1), (2, 0)));
        Assert.Equal(LineColors.Get(0), g.Cell(2, 0).line!.GetComponent<Line>()!.getColor());
    }

    [Fact]
    public void Covering_every_cell_wins_on_the_same_frame_as_the_last_step()
    {
        using var g = Open(Row);
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(1, 0), g.Cell(2, 0), g.Cell(3, 0));
        Assert.Equal(gameManager.gState.UI, gameManager.instance!.gameState);
        Assert.Equal(1, g.Plays("levelCompletedSound"));
        Assert.False(Progression.canvasManager.instance!.retryButton!.Interactable);
        Assert.Equal(1, Progression.LevelLoader.instance!.particleEffect!.PlayCount);
        // Input no longer draws, and the panel is asked for 2 s after the win.
        g.DragThrough(g.Cell(2, 0));
        Assert.Equal(4, g.Line.Count);
        var hud = Progression.canvasManager.instance;
        Assert.False(hud.WinPanelBGParent!.ActiveSelf);
        g.Host.Step(2.1);
        Assert.True(hud.WinPanelBGParent.ActiveSelf);
        Assert.Equal(1, g.Plays("levelCompletedSound"));
    }

    [Fact]
    public void Restart_clears_the_line_plays_its_sound_and_reopens_a_won_board()
    {
        using var g = Open(Row);
        int closed = 0;
        Action onClose = () => closed++;
        GameEvents.closeWinMenu.Subscribe(onClose);
        g.Controller.RestartGame();                 // empty line: nothing at all
        Assert.Equal(0, g.Plays("SB6"));

        g.Draw(g.Cells((0, 0), (1, 0), (2, 0)));
        g.Host.TapKey(Key.R);                       // the retry button's key
        Assert.Empty(g.Line);
        Assert.Equal(1, g.Plays("SB6"));
        Assert.Equal(0, closed);

        g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0)));
        Assert.Equal(gameManager.gState.UI, gameManager.instance!.gameState);
        g.Controller.RestartGame();                 // a win panel's retry
        Assert.Empty(g.Line);
        Assert.Equal(2, g.Plays("SB6"));
        Assert.Equal(1, closed);
        Assert.Equal(gameManager.gState.game, gameManager.instance.gameState);
        GameEvents.closeWinMenu.Unsubscribe(onClose);
    }
}
