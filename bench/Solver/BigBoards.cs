using System.Diagnostics;
using Starline.Puzzle;

namespace Starline.Bench;

/// <summary>
/// Generated boards past the shipped sizes: the time to make a board with one solution, the time to
/// count its solutions to two, and the solver's cost per state, for 8 x 8, 10 x 14 and 16 x 16, with
/// the recipe of the generate command's --size.
/// </summary>
static class BigBoards
{
    public static void Run(int count, Func<BoardData, (double Ms, long Nodes)> time)
    {
        var perState = new Dictionary<string, double>();
        foreach (var (w, h) in new[] { (8, 8), (10, 14), (16, 16) })
        {
            string prefix = $"solver.generated.{w}x{h}";
            var made = new List<(BoardData Spec, double Seconds)>();
            for (int k = 0; k < count; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var g = Generator.Make(GeneratorPlan.Sized(w, h), (ulong)(9000 + k));
                double s = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                if (g != null) made.Add((g.Spec, s));
                Console.Error.Write($"\r{prefix}: {k + 1}/{count}");
            }
            Console.Error.WriteLine();
            Console.WriteLine($"{prefix}.made={made.Count}/{count}");
            if (made.Count == 0) continue;
            var rows = made.Select(m => (m.Spec, m.Seconds, R: time(Warm(m.Spec)))).ToList();
            Console.WriteLine($"{prefix}.generate_median_s={Median(rows.Select(r => r.Seconds)):0.###}");
            Console.WriteLine($"{prefix}.generate_max_s={rows.Max(r => r.Seconds):0.###}");
            Console.WriteLine($"{prefix}.median_splits={Median(rows.Select(r => (double)r.Spec.Cells.Count(c => c.Kind == CellKind.Split))):0}");
            Console.WriteLine($"{prefix}.count2.median_ms={Median(rows.Select(r => r.R.Ms)):0.###}");
            Console.WriteLine($"{prefix}.count2.max_ms={rows.Max(r => r.R.Ms):0.###}");
            Console.WriteLine($"{prefix}.count2.median_effort={Median(rows.Select(r => (double)r.R.Nodes)):0}");
            double ns = rows.Sum(r => r.R.Ms) * 1e6 / rows.Sum(r => (double)r.R.Nodes);
            perState[$"{w}x{h}"] = ns;
            Console.WriteLine($"{prefix}.ns_per_state={ns:0.#}");
        }
        if (perState.TryGetValue("8x8", out var small) && perState.TryGetValue("16x16", out var big))
            Console.WriteLine($"solver.generated.ns_per_state_16x16_over_8x8={big / small:0.##}");
    }

    /// <summary>Solves the board for a while first, so the timing sees the optimised code.</summary>
    static BoardData Warm(BoardData data)
    {
        var board = new SolverBoard(data);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 0.5) Solver.Solve(board, new SolverOptions { Cap = 2 });
        return data;
    }

    public static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(x => x).ToArray();
        return a.Length == 0 ? 0 : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }
}
