using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Input;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Undo and redo of line edits in the level: strokes, cut-backs and restarts, with keys and buttons.</summary>
public class UndoTests
{
    // A red start at (0, 1), a left/right split red|blue at (1, 1) and a blue start at (3, 0), on a 4 x 2 board.
    static readonly string[] Rows = { "r0..", "...b" };
    static readonly string[] Splits = { "lr red blue" };
    static readonly (int, int)[] Long = { (0, 1), (1, 1), (2, 1) };

    static GameHost Open() => new GameHost(new[] { Boards.Parse(Rows, Splits) }, s => s.SetInt(SaveKeys.First, 1)).OpenLevel(1);

    static void Ctrl(GameHost g, Key key) => g.Host.TapKey(key, KeyMods.Control);

    /// <summary>What a player sees of the line: cells in order, the colour of each segment, which cells are covered.</summary>
    static string Seen(GameHost g)
    {
        var line = g.Controller.allLineCreated;
        var segments = line.Skip(1).Select(c => c.line!.GetComponent<Line>()!);
        Assert.All(line, c => Assert.True(c.occupied));
        Assert.Equal(line.Count, g.Board.allGrids.Count(c => c.occupied));
        Assert.Equal(Math.Max(0, line.Count - 1), g.Controller.allLines.Count(s => s.ActiveSelf));
        return string.Join(" ", line.Select(GameHost.Pos)) + " | " + string.Join(" ", segments.Select(s => LineColors.Names[Enumerable.Range(0, LineColors.Count).First(i => LineColors.Get(i) == s.getColor())]));
    }

    [Fact]
    public void Undo_after_a_restart_brings_the_line_back_as_drawn_and_redo_clears_it_again()
    {
        using var g = Open();
        g.Draw(g.Cells(Long));
        string drawn = Seen(g);
        Assert.Equal("(0, 1) (1, 1) (2, 1) | red blue", drawn);
        var colour = g.Controller.LineColor;

        Steps.Run("undo after a restart brings the line back", () =>
        {
            g.Host.TapKey(Key.R);
            Assert.Empty(g.Controller.allLineCreated);
            Ctrl(g, Key.Z);
            Assert.Equal(drawn, Seen(g));
            Assert.Equal(colour, g.Controller.LineColor);   // the colour after the split, as drawing left it
            Assert.Same(g.Cell(2, 1), g.Controller.first);
        });

        Steps.Run("the line goes on from where it was", () =>
        {
            g.PressOn(g.Cell(2, 1));
            g.DragThrough(g.Cell(2, 0));
            g.Release();
            Assert.Equal("(0, 1) (1, 1) (2, 1) (2, 0) | red blue blue", Seen(g));
        });

        Steps.Run("undo walks back to no line and stops there", () =>
        {
            Ctrl(g, Key.Z);
            Assert.Equal(drawn, Seen(g));
            Ctrl(g, Key.Z);
            Assert.Equal("", Seen(g).Trim(' ', '|'));        // before the first stroke: no line
            Ctrl(g, Key.Z);                                  // nothing older: nothing happens
            Assert.Empty(g.Controller.allLineCreated);
        });

        Steps.Run("redo walks forward again", () =>
        {
            Ctrl(g, Key.Y);
            Ctrl(g, Key.Y);
            Assert.Equal("(0, 1) (1, 1) (2, 1) (2, 0) | red blue blue", Seen(g));
        });
    }

    [Fact]
    public void Undo_goes_back_across_a_cut_back_and_redo_returns_to_it()
    {
        using var g = Open();
        g.Draw(g.Cells((0, 1), (0, 0), (1, 0)));
        string first = Seen(g);

        // Press on the line's second cell: it is cut back there.
        g.PressOn(g.Cell(0, 0));
        g.Release();
        Assert.Equal("(0, 1) (0, 0) | red", Seen(g));

        Ctrl(g, Key.Z);
        Assert.Equal(first, Seen(g));
        Ctrl(g, Key.Y);
        Assert.Equal("(0, 1) (0, 0) | red", Seen(g));

        // Undo, then a new stroke: what redo would have brought back is gone.
        Ctrl(g, Key.Z);
        g.Draw(g.Cells((0, 1), (1, 1)));
        Ctrl(g, Key.Y);
        Assert.Equal("(0, 1) (1, 1) | red", Seen(g));
    }

    [Fact]
    public void The_undo_and_redo_buttons_do_what_the_keys_do_and_steps_play_one_sound()
    {
        using var g = Open();
        g.Draw(g.Cells(Long));
        g.Host.TapKey(Key.R);
        int steps = g.Audio.Events.Count(e => e.Action == "play");
        g.Host.Click(Runtime.Current!.FindObject("Undo")!.GetComponent<RectTransform>()!);
        Assert.Equal("(0, 1) (1, 1) (2, 1) | red blue", Seen(g));
        Assert.Equal(steps + 1, g.Audio.Events.Count(e => e.Action == "play"));
        g.Host.Click(Runtime.Current!.FindObject("Redo")!.GetComponent<RectTransform>()!);
        Assert.Empty(g.Controller.allLineCreated);
    }

    [Fact]
    public void Undo_acts_only_while_playing_and_the_history_ends_with_the_board()
    {
        using var g = Open();
        g.Draw(g.Cells(Long));
        gameManager.instance!.gameState = gameManager.gState.UI;
        Ctrl(g, Key.Z);
        Assert.Equal(3, g.Controller.allLineCreated.Count);
        gameManager.instance.gameState = gameManager.gState.game;

        GameEvents.RaiseClearLine();                     // the board is hidden or replaced
        Assert.False(g.Controller.History.CanUndo);
        Ctrl(g, Key.Z);
        Assert.Empty(g.Controller.allLineCreated);
    }

    [Fact]
    public void The_history_keeps_the_latest_hundred_lines()
    {
        var h = new LineHistory();
        for (int i = 0; i < 150; i++) Assert.True(h.Commit(new[] { i % 2, 2 + i % 3 }));
        Assert.False(h.Commit(new[] { 149 % 2, 2 + 149 % 3 }));   // the same line again is no edit
        Assert.Equal(LineHistory.Capacity, h.Count);
        int undone = 0;
        while (h.Undo() != null) undone++;
        Assert.Equal(LineHistory.Capacity - 1, undone);
    }

    [Fact]
    public void Releasing_without_changing_the_line_records_nothing_and_allocates_nothing()
    {
        using var g = Open();
        g.Draw(g.Cells(Long));
        int states = g.Controller.History.Count;
        g.PressOn(g.Cell(0, 0));                         // a press on a free cell away from the end: no edit
        g.Release();
        Assert.Equal(states, g.Controller.History.Count);
        var ctrl = g.Controller;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ctrl.History.Commit(ctrl.Live!.State.Path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
