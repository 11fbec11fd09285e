using System.Diagnostics;
using Starline.Puzzle;

namespace Starline.Bench;

/// <summary>
/// Boards past the shipped sizes up to the largest the format allows: w x h corridors (rows walked left
/// to right, then right to left, each cell linked only to the next, red start cells at both ends), whose
/// one solution is as long as the board. The time and effort to count their solutions to two.
/// </summary>
static class Corridors
{
    public static BoardData Make(int w, int h)
    {
        var walk = new List<(int X, int Y)>(w * h);
        for (int y = 0; y < h; y++)
            for (int i = 0; i < w; i++) walk.Add((y % 2 == 0 ? i : w - 1 - i, y));
        var cells = new List<CellData>(walk.Count);
        for (int k = 0; k < walk.Count; k++)
        {
            var links = new List<Side>(2);
            foreach (int j in new[] { k - 1, k + 1 })
            {
                if (j < 0 || j >= walk.Count) continue;
                var (dx, dy) = (walk[j].X - walk[k].X, walk[j].Y - walk[k].Y);
                links.Add(dx == 1 ? Side.Right : dx == -1 ? Side.Left : dy == 1 ? Side.Top : Side.Bottom);
            }
            bool end = k == 0 || k == walk.Count - 1;
            cells.Add(new CellData(walk[k].X, walk[k].Y, end ? CellKind.Start : CellKind.Plain, end ? 0 : -1, SplitOrientation.TopBottom, Array.Empty<int>(), links.ToArray()));
        }
        return new BoardData { Name = $"Corridor {w}x{h}", Camera = Math.Max(w, h), Cells = cells, Solution = walk };
    }

    public static void Run()
    {
        foreach (var (w, h, runs) in new[] { (24, 24, 7), (32, 32, 7), (200, 200, 3) })
        {
            string prefix = $"solver.corridor.{w}x{h}";
            var data = Make(w, h);
            try
            {
                var board = new SolverBoard(data);
                var first = Solver.Solve(board, new SolverOptions { Cap = 2 });
                double best = double.MaxValue;
                for (int r = 0; r < runs; r++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Solver.Solve(board, new SolverOptions { Cap = 2 });
                    best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                bool right = first.Exact && first.Count == 1 && first.First!.SequenceEqual(BoardRules.SolutionIndices(data));
                Console.WriteLine($"{prefix}.solutions={(first.Exact ? first.Count.ToString() : "unknown")}{(right ? "" : " (wrong: it has one)")}");
                Console.WriteLine($"{prefix}.count2_ms={best:0.###}");
                Console.WriteLine($"{prefix}.effort={first.Nodes}");
                Console.WriteLine($"{prefix}.ns_per_state={best * 1e6 / first.Nodes:0.#}");
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Console.WriteLine($"{prefix}.solutions=error: {e.Message}");
            }
        }
    }
}
