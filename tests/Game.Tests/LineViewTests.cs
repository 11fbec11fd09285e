/*
 * Checks that the board's line state alone drives what the scene shows. The tests open a board,
 * begin a line with real pointer input, then change the LineState directly, so the drawing
 * controller has no part in the change being checked. They then compare the cells, segments, line
 * end, win, hint or tutorial step with that state. The order matters: a press or drag has to start
 * the line before the state can be cut back or stepped on.
 */
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Game.Tutorial;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>
/// The board's line state is the line: a change made to it alone, and not through the drawing
/// controller, is what the cells, the segments, the win, the hint and the tutorial's progress show.
/// </summary>
public class LineViewTests
{
    // 3 x 3 with red start cells in opposite corners; the recorded solution snakes by the rows.
    static readonly (int, int)[] ByRows = { (0, 2), (1, 2), (2, 2), (2, 1), (1, 1), (0, 1), (0, 0), (1, 0), (2, 0) };

    static GameHost Open() => new GameHost(new[] { Boards.Parse(new[] { "r..", "...", "..r" }, null, ByRows) }, s => s.SetInt(SaveKeys.Hint, 3)).OpenLevel(1);

    /// <summary>
    /// Looks the state up on each call and needs a board already open, since Live and State are
    /// taken as non-null.
    /// </summary>
    static LineState State(GameHost g) => g.Controller.Live!.State!;
    static int Index(GameHost g, (int X, int Y) p) => g.Controller.Live!.IndexOf(g.Cell(p.X, p.Y));
    static int ShownSegments(GameHost g) => g.Controller.allLines.Count(s => s.ActiveSelf);

    [Fact]
    public void A_change_made_only_to_the_state_is_what_the_cells_and_segments_show()
    {
        // Each case starts from the first five cells of ByRows, ending at (1, 1). Cutting back to
        // (2, 2) leaves three cells, clearing leaves none, and stepping on to (0, 1) makes six.
        var cases = new (string Name, Action<GameHost> Change, (int, int)[] Line)[]
        {
            ("cut back", g => State(g).CutBack(Index(g, (2, 2))), ByRows[..3]),
            ("cleared", g => State(g).Clear(), Array.Empty<(int, int)>()),
            ("stepped on", g => Assert.Null(State(g).TryStep(Index(g, (0, 1)))), ByRows[..6]),
        };
        foreach (var (name, change, line) in cases)
            Steps.Run(name, () =>
            {
                // A fresh host for each case keeps one change from carrying into the next.
                using var g = Open();
                g.Draw(g.Cells(ByRows[..5]));
                change(g);
                Assert.Equal(line, g.Line);
                Assert.Equal(line.Length == 0 ? null : g.Cell(line[^1].Item1, line[^1].Item2), g.Controller.first);
                foreach (var c in g.Board.allGrids)
                {
                    bool on = line.Contains(GameHost.Pos(c));
                    Assert.True(on == c.occupied, $"{c.Name} occupied {c.occupied}");
                    // The first cell is exempt because no segment has to lead into it; the length
                    // test guards line[0] when the line is empty.
                    Assert.True(on == (c.line is { ActiveSelf: true }) || line.Length > 0 && GameHost.Pos(c) == line[0], $"{c.Name}'s segment");
                    if (!on) Assert.Null(c.ConnectedFrom);
                }
                // Segments join neighbouring cells, so three cells show two; Max keeps the empty
                // line at 0 instead of -1.
                Assert.Equal(Math.Max(0, line.Length - 1), ShownSegments(g));
            });
    }

    [Fact]
    public void A_board_covered_through_the_state_is_won_without_any_cell_set_by_the_scene()
    {
        using var g = Open();
        g.PressOn(g.Cell(0, 2));
        g.Release();
        // The press covered (0, 2); these eight steps cover the rest, and a null result counts as
        // a step taken.
        foreach (var p in ByRows[1..]) Assert.Null(State(g).TryStep(Index(g, p)));
        Assert.True(g.Board.checkingForWin());

        GameEvents.RaiseCheckForWin();
        Assert.Equal(gameManager.gState.UI, gameManager.instance!.gameState);
        Assert.Equal(1, g.Plays("levelCompletedSound"));
        Assert.All(g.Board.allGrids, c => Assert.True(c.occupied));
    }

    [Fact]
    public void A_hint_after_the_state_was_cut_back_goes_on_from_the_cut_line()
    {
        using var g = Open();
        g.Draw(g.Cells(ByRows[..5]));
        State(g).CutBack(Index(g, (2, 2)));

        canvasManager.instance!.showHint();
        g.AwaitHint();
        Assert.Equal(ByRows[..3], g.Line);
        // The cut line is still a start of the recorded solution, so the hint leaves it whole and
        // begins at its end, (2, 2).
        Assert.Equal(g.Cell(2, 2).Transform.Position, g.Board.HintObj[0].Transform.Position);
    }

    [Fact]
    public void The_tutorial_moves_on_when_the_watched_board_is_covered_through_its_state()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        g.Host.LoadScene(Scenes.Scenes.Tutorial);
        g.Host.Step(0.1);
        var ctrl = GameObject.Find("TutController")!.GetComponent<TutController>()!;
        var board = g.Board;
        g.PressOn(g.Cell(0, 0));
        g.Release();
        // With the pressed (0, 0), these five steps make six covered cells.
        foreach (var p in new[] { (1, 0), (2, 0), (2, 1), (1, 1), (0, 1) })
            Assert.Null(ctrl.Live!.State!.TryStep(ctrl.Live.IndexOf(g.Cell(p.Item1, p.Item2))));
        Assert.True(ctrl.checkForNextTut(board));

        g.Host.Step(0.8);
        Assert.NotNull(GameObject.Find("Step 2"));
        // The board was kept from before the change, so a different instance proves that the next
        // one came up.
        Assert.NotSame(board, g.Board);
    }
}
