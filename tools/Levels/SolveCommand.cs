/*
 * Solves one board file and prints its size, a winning line if there is one, the solution count,
 * the effort and the time. The solver's answer alone decides the exit code between 0 and 1 once
 * the board has loaded. A solution recorded in the file is checked separately and only reported.
 */
using System.Diagnostics;
using Starline.Puzzle;

namespace Starline.Tools.Levels;

/// <summary>solve FILE: a winning line of the board, the number of solutions (up to a cap) and the effort.</summary>
static class SolveCommand
{
    public static int Run(Options o)
    {
        if (o.Positional.Count != 1) throw new UsageException("solve needs one board file");
        // The upper bound handed over is int.MaxValue, the largest value the cast to int can hold.
        int cap = (int)o.Number("cap", 10, 1, int.MaxValue);
        string memo = o.Get("memo") ?? "on";
        if (memo is not ("on" or "off")) throw new UsageException("--memo takes on or off");
        BoardData board;
        // An unreadable board returns 1, the same code as a board without a winning line; only the
        // message tells them apart.
        try { board = BoardFile.Load(o.Positional[0]); }
        catch (BoardFileException e) { Console.Error.WriteLine(e.Message); return 1; }

        // The clock spans the solver call alone, so loading and printing stay out of the reported
        // time.
        var clock = Stopwatch.StartNew();
        var result = Solver.Solve(board, new SolverOptions { Cap = cap, Memo = memo == "on" });
        clock.Stop();
        Console.WriteLine($"{o.Positional[0]}: {BoardText.Size(board)}, {board.Cells.Count} cells");
        if (result.First is { } line)
        {
            Console.Write(BoardText.Picture(board, line));
            Console.WriteLine("solution: " + string.Join(" ", Solver.Positions(board, line).Select(p => $"[{p.X}, {p.Y}]")));
        }
        else Console.WriteLine("no winning line");
        // The effort limit is tested before the cap, because a stopped search proves only a lower
        // bound. A capped search that counted 10 prints "10 or more".
        string count = result.OutOfBudget ? $"at least {result.Count} (search stopped at its effort limit)" : result.Capped ? $"{result.Count} or more" : $"{result.Count}";
        Console.WriteLine($"solutions: {count}");
        Console.WriteLine($"effort: {result.Nodes} states");
        Console.WriteLine($"time: {clock.Elapsed.TotalMilliseconds:0.###} ms");
        if (board.Solution.Count > 0)
        {
            var recorded = BoardRules.SolutionIndices(board);
            string? fault = BoardRules.CheckLine(board, recorded);
            Console.WriteLine(fault == null ? "recorded solution: a winning line" : $"recorded solution: not a winning line: {fault}");
        }
        return result.Solvable ? 0 : 1;
    }
}
