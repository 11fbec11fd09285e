using System.Diagnostics;
using Starline.Puzzle;

namespace Starline.Bench;

/// <summary>
/// Endless boards as the game makes them: for each size and grade, the wall time to make each board
/// (median and longest) and the processor time it took on all cores (median), whether each has one solution (counted again to two without a budget), how
/// many reached their grade's band and whether any two came out the same.
/// </summary>
static class EndlessBench
{
    static readonly (int W, int H)[] Sizes = { (5, 5), (8, 10), (10, 14), (12, 16) };

    public static void Run(int count)
    {
        // Warm the generator and the solver up first, as a running game has by its second board.
        for (int k = 0; k < 3; k++) EndlessBoards.Make(8, 10, EndlessGrade.Medium, EndlessBoards.SeedFor(-1 - k));
        int counter = 0;
        foreach (var (w, h) in Sizes)
            foreach (var grade in Enum.GetValues<EndlessGrade>())
            {
                string prefix = $"endless.{w}x{h}.{grade.ToString().ToLowerInvariant()}";
                var seconds = new List<double>();
                var cpu = new List<double>();
                var codes = new HashSet<string>();
                int unique = 0, inBand = 0;
                for (int k = 0; k < count; k++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    var c0 = Process.GetCurrentProcess().TotalProcessorTime;
                    var b = EndlessBoards.Make(w, h, grade, EndlessBoards.SeedFor(counter++))!;
                    seconds.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
                    cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - c0).TotalSeconds);
                    var check = Solver.Solve(b.Spec, new SolverOptions { Cap = 2 });
                    if (check.Exact && check.Count == 1) unique++;
                    if (b.InBand) inBand++;
                    codes.Add(BoardCode.Encode(b.Spec));
                    Console.Error.Write($"\r{prefix}: {k + 1}/{count}   ");
                }
                Console.Error.WriteLine();
                Console.WriteLine($"{prefix}.median_s={BigBoards.Median(seconds):0.###}");
                Console.WriteLine($"{prefix}.max_s={seconds.Max():0.###}");
                Console.WriteLine($"{prefix}.median_cpu_s={BigBoards.Median(cpu):0.###}");
                Console.WriteLine($"{prefix}.unique={unique}/{count}");
                Console.WriteLine($"{prefix}.in_band={inBand}/{count}");
                Console.WriteLine($"{prefix}.distinct={codes.Count}/{count}");
            }
    }
}
