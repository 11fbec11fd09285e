using System.Diagnostics;
using Starline.Bench;
using Starline.Puzzle;

// Solver figures over the shipped boards (levels, events, tutorial): the time and effort to count
// solutions up to 2 (which proves a unique board unique) and to find a first line, with and without
// the table of dead states (the fastest of seven runs each). Run in Release: dotnet run -c Release --project bench/Solver [-- --content DIR]
// Then boards the generator makes at 8 x 8, 10 x 14 and 16 x 16 (--generated N of each, default 9;
// --shipped off skips the shipped boards), and corridors of 24 x 24, 32 x 32 and 200 x 200. First of
// all, before anything warms the code up, each shipped level is solved once in order: the cost per
// state of a first solve. Prints one "name=value" line per figure; with --last FILE (an earlier run's
// output) each figure has that run's beside it. With --export FILE it only writes the shipped boards for
// the reference solver in bench/CSolver and prints each board's count, effort and time beside them.
// --endless N instead makes N endless boards of each size and grade, as the game makes them (see
// EndlessBench).

string dir = Path.Combine(AppContext.BaseDirectory, "content");
string? export = null;
int generated = 9;
bool shipped = true;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--content") dir = args[i + 1];
    else if (args[i] == "--generated") generated = int.Parse(args[i + 1]);
    else if (args[i] == "--shipped") shipped = args[i + 1] != "off";
    else if (args[i] == "--export") export = args[i + 1];
    else if (args[i] == "--last") Console.SetOut(new LastFigures(Console.Out, LastFigures.Read(args[i + 1])));
    else if (args[i] == "--endless") { EndlessBench.Run(int.Parse(args[i + 1])); return 0; }
}
var boards = BoardValidator.ContentFiles(dir).Select(f => (f.Folder, f.File, Spec: BoardFile.Load(f.File))).ToList();
if (boards.Count == 0) { Console.Error.WriteLine($"{dir}: no boards"); return 1; }

static string BoardName(string folder, string file) => $"{folder}/{Path.GetFileNameWithoutExtension(file)}";
if (export != null)
{
    Export.Write(export, boards.Select(b => (BoardName(b.Folder, b.File), b.Spec)));
    // Warm up over all the boards first, so that the set-up code is optimised for the first ones too.
    var all = Stopwatch.StartNew();
    while (all.Elapsed.TotalSeconds < 3)
        foreach (var b in boards) Solver.Solve(b.Spec, new SolverOptions { Cap = 2 });
    foreach (var b in boards)
    {
        var board = new SolverBoard(b.Spec);
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalMilliseconds < 20) Solver.Solve(board, new SolverOptions { Cap = 2 });
        double best = double.MaxValue;
        SolveResult r = null!;
        for (int k = 0; k < 7; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            r = Solver.Solve(board, new SolverOptions { Cap = 2 });
            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Console.WriteLine($"{BoardName(b.Folder, b.File)} solutions={r.Count} states={r.Nodes} ms={best:0.0000}");
    }
    return 0;
}

// The same boards with the halves of one split cell swapped: mostly unsolvable, as boards are while
// being authored, where the search must rule everything out.
static BoardData Turned(BoardData s)
{
    var cells = s.Cells.ToList();
    int i = cells.FindIndex(c => c.Kind == CellKind.Split);
    if (i >= 0) cells[i] = cells[i] with { Halves = new[] { cells[i].Halves[1], cells[i].Halves[0] } };
    return new BoardData { Name = s.Name, Camera = s.Camera, Cells = cells, Solution = s.Solution };
}
var turned = boards.Select(b => (b.Folder, b.File, Spec: Turned(b.Spec))).ToList();

const int Runs = 7;

// The first solve of each level, in order, before the warm-up: a board of a width of free-cell set not
// met before runs code the JIT has not optimised yet, unless the search is compiled optimised at once.
if (shipped)
{
    var levels = boards.Where(b => b.Folder == "levels").ToList();
    var cost = new Dictionary<string, (double Ms, long Nodes)>();
    foreach (var b in levels)
    {
        int number = int.TryParse(Path.GetFileNameWithoutExtension(b.File), out int n) ? n : 0;
        string group = number is >= 201 and <= 219 ? "levels_201_219" : number is >= 301 and <= 306 ? "levels_301_306" : "other_levels";
        long t0 = Stopwatch.GetTimestamp();
        long nodes = Solver.Solve(b.Spec, new SolverOptions { Cap = 2 }).Nodes;
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var c = cost.GetValueOrDefault(group);
        cost[group] = (c.Ms + ms, c.Nodes + nodes);
    }
    foreach (var group in new[] { "levels_201_219", "levels_301_306", "other_levels" })
        if (cost.TryGetValue(group, out var c)) Console.WriteLine($"solver.first_solve.{group}.ns_per_state={c.Ms * 1e6 / c.Nodes:0}");
}

// Warm up until the JIT has settled on its optimised code for the search (tiered compilation
// recompiles hot methods after some calls), so the first figures are not slower than the rest.
var warm = Stopwatch.StartNew();
while (warm.Elapsed.TotalSeconds < 3)
    foreach (var b in boards)
    {
        Solver.Solve(b.Spec, new SolverOptions { Cap = 2 });
        Solver.Solve(b.Spec, new SolverOptions { Cap = 2, MemoAfter = 0 });
    }

(double Ms, long Nodes) Time(BoardData data, SolverOptions o)
{
    var board = new SolverBoard(data);
    Solver.Solve(board, o);   // warm-up
    var t = new double[Runs];
    long nodes = 0;
    for (int r = 0; r < Runs; r++)
    {
        long t0 = Stopwatch.GetTimestamp();
        nodes = Solver.Solve(board, o).Nodes;
        t[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    // The fastest run: the one least disturbed by other work on the machine, which on a shared
    // machine moves the median by tens of percent between runs.
    return (t.Min(), nodes);
}

static double Median(IEnumerable<double> xs)
{
    var a = xs.OrderBy(x => x).ToArray();
    return a.Length == 0 ? 0 : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
}

bool EightByEightWithHoles(BoardData s)
{
    var (minX, minY, maxX, maxY) = s.Bounds;
    return maxX - minX + 1 == 8 && maxY - minY + 1 == 8 && s.Cells.Count < 64;
}

void Report(string prefix, SolverOptions o, Func<BoardData, bool>? only = null, bool turn = false)
{
    var rows = (turn ? turned : boards).Where(b => only == null || only(b.Spec)).Select(b => (b.Spec, R: Time(b.Spec, o))).ToList();
    Console.WriteLine($"{prefix}.boards={rows.Count}");
    if (rows.Count == 0) return;
    Console.WriteLine($"{prefix}.median_ms={Median(rows.Select(r => r.R.Ms)):0.####}");
    Console.WriteLine($"{prefix}.max_ms={rows.Max(r => r.R.Ms):0.####}");
    Console.WriteLine($"{prefix}.total_ms={rows.Sum(r => r.R.Ms):0.###}");
    Console.WriteLine($"{prefix}.median_effort={Median(rows.Select(r => (double)r.R.Nodes)):0}");
    Console.WriteLine($"{prefix}.max_effort={rows.Max(r => r.R.Nodes)}");
    if (turn) Console.WriteLine($"{prefix}.unsolvable={rows.Count(r => Solver.Solve(r.Spec, o).Count == 0)}");
}

var count = new SolverOptions { Cap = 2 };
if (generated > 0) BigBoards.Run(generated, data => Time(data, count));
Corridors.Run();
if (!shipped) return 0;
var first = new SolverOptions { Cap = 1 };
var noMemo = new SolverOptions { Cap = 2, Memo = false };
Report("solver.count2", count);
Report("solver.count2.8x8_holes", count, EightByEightWithHoles);
Report("solver.count2.largest", count, s => s.Cells.Count >= 70);
Report("solver.first", first);
Report("solver.count2.turned", count, turn: true);
Report("solver.count2.turned.8x8_holes", count, EightByEightWithHoles, turn: true);
Report("solver.count2.no_memo", noMemo);
Report("solver.count2.no_memo.8x8_holes", noMemo, EightByEightWithHoles);
return 0;
