using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Progression;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Hints on a board with several solutions keep a line that can still win.</summary>
public class HintSolverTests
{
    // 3 x 3 with red start cells in two corners on the left: the line goes round by the rows or by the
    // middle. The recorded solution goes by the rows.
    static readonly (int, int)[] ByRows = { (0, 2), (1, 2), (2, 2), (2, 1), (1, 1), (0, 1), (0, 0), (1, 0), (2, 0) };

    static GameHost Open() => new GameHost(new[] { Boards.Parse(new[] { "r..", "...", "r.." }, null, ByRows) }, s => s.SetInt(SaveKeys.Hint, 3)).OpenLevel(1);

    [Fact]
    public void A_hint_keeps_a_line_on_the_other_solution_and_points_along_it()
    {
        using var g = Open();
        // The other way round: down the right side first, then through the middle.
        g.Draw(g.Cells((0, 2), (1, 2), (2, 2), (2, 1), (2, 0)));
        canvasManager.instance!.showHint();
        g.AwaitHint();
        Assert.Equal(new[] { (0, 2), (1, 2), (2, 2), (2, 1), (2, 0) }, g.Line);
        Assert.Equal(g.Cell(2, 0).Transform.Position, g.Board.HintObj[0].Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(180, 90, 0), g.Board.HintObj[0].Transform.LocalEulerAngles);   // on to (1, 0)
    }

    [Fact]
    public void A_line_that_cannot_win_is_cut_back_only_to_its_longest_start_that_can()
    {
        using var g = Open();
        // Into the middle from the top row leaves (2, 2)'s side unreachable in one line: cut back to (1, 2).
        g.Draw(g.Cells((0, 2), (1, 2), (1, 1), (1, 0)));
        canvasManager.instance!.showHint();
        g.AwaitHint();
        Assert.Equal(new[] { (0, 2), (1, 2) }, g.Line);
        Assert.Equal(g.Cell(1, 2).Transform.Position, g.Board.HintObj[0].Transform.Position);
    }

    [Fact]
    public void A_hint_whose_search_runs_out_of_time_follows_the_recorded_solution()
    {
        using var g = Open();
        GridManager.HintBudget = TimeSpan.Zero;
        g.Draw(g.Cells((0, 2), (1, 2), (2, 2), (2, 1), (2, 0)));
        canvasManager.instance!.showHint();
        g.AwaitHint();
        // The recorded line goes by the rows: the line is cut back to where it parts from it.
        Assert.Equal(new[] { (0, 2), (1, 2), (2, 2), (2, 1) }, g.Line);
        Assert.Equal(g.Cell(2, 1).Transform.Position, g.Board.HintObj[0].Transform.Position);
    }

    [Fact]
    public void A_hint_on_a_large_board_is_searched_beside_the_frame_and_its_arrows_come_when_it_answers()
    {
        using var g = new GameHost(new[] { Boards.Corridor(24, 24) }, s => s.SetInt(SaveKeys.Hint, 3)).OpenLevel(1);
        g.Draw(g.Cells((0, 0), (1, 0)));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        canvasManager.instance!.showHint();
        g.Host.Frame();
        // The press and its frame do not wait for the search (such a search once held a frame for 1.6 s).
        Assert.True(clock.ElapsedMilliseconds < 1000, $"{clock.ElapsedMilliseconds} ms");
        g.AwaitHint();
        Assert.Equal(5, g.Board.HintObj.Count);
        Assert.Equal(g.Cell(1, 0).Transform.Position, g.Board.HintObj[0].Transform.Position);
        Assert.Equal(g.Cell(5, 0).Transform.Position, g.Board.HintObj[4].Transform.Position);
    }

    [Fact]
    public void A_search_stopped_at_its_budget_answers_nothing_and_a_new_search_drops_the_one_before()
    {
        var search = new HintSearch();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Steps.Run("a search stopped at its budget answers nothing", () =>
        {
            // The search runs until its budget stops it, so a start that waited for it returns after it ended.
            long ended = long.MaxValue;
            search.Start(new[] { 0 }, TimeSpan.FromMilliseconds(300), stop =>
            {
                while (!stop.IsCancellationRequested) Thread.Sleep(1);
                Interlocked.Exchange(ref ended, clock.ElapsedTicks);
                return (1, new[] { 0, 1 });
            });
            long returned = clock.ElapsedTicks;
            Assert.True(returned < Interlocked.Read(ref ended), "starting waits for the search");
            Assert.False(search.TryTake(out _, out _, out _));
            while (!search.TryTake(out _, out _, out _) && clock.Elapsed.TotalSeconds < 20) Thread.Sleep(1);
            Assert.InRange(clock.ElapsedMilliseconds, 270, 19_000);   // timers may fire a little early
            Assert.False(search.Pending);
        });

        Steps.Run("the real solver, stopped at once on the largest board, gives up rather than answer late", () =>
        {
            var board = new SolverBoard(Boards.Corridor(200, 200));
            using var stopped = new CancellationTokenSource();
            stopped.Cancel();
            var (stoppedKeep, stoppedLine) = Solver.HintLine(board, new[] { 0 }, stopped.Token);
            Assert.Equal(0, stoppedKeep);
            Assert.Null(stoppedLine);
        });

        Steps.Run("a new search drops the one before", () =>
        {
            search.Start(new[] { 0 }, TimeSpan.FromSeconds(30), stop => { while (!stop.IsCancellationRequested) Thread.Sleep(1); return (1, null); });
            search.Start(new[] { 0, 1 }, TimeSpan.FromSeconds(30), _ => (2, new[] { 0, 1, 2 }));
            int[] drawn; int keep; int[]? line;
            while (!search.TryTake(out drawn, out keep, out line) && clock.Elapsed.TotalSeconds < 20) Thread.Sleep(1);
            Assert.Equal(new[] { 0, 1 }, drawn);
            Assert.Equal(2, keep);
            Assert.Equal(new[] { 0, 1, 2 }, line);
            Assert.False(search.Pending);
        });
    }

    [Fact]
    public void The_longest_winnable_start_of_a_drawn_line_is_found_on_every_prefix_of_a_shipped_board()
    {
        var data = BoardFile.Load(Path.Combine(RepoPaths.Content, "levels", "040.json"));
        var board = new SolverBoard(data);
        var line = BoardRules.SolutionIndices(data);
        for (int k = 1; k <= line.Length; k++)
        {
            var (keep, win) = Solver.HintLine(board, line.Take(k).ToList());
            Assert.Equal(k, keep);
            Assert.Equal(line, win);
        }
    }
}
