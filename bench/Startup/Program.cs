using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Starline.Bench.Startup;

// Start-up, memory and idle cost of the game as whole processes, beside a bare Raylib-cs window
// (bench/Bare: the same size and window flags) run in turn with it, pair by pair, so a drift in the
// machine's speed moves both. Prints one table of ratios to the bare window (medians over the pairs).
//   dotnet run -c Release --project bench/Startup -- [--pairs N] [--idle-seconds S] [--settle-seconds S] [--game-args "..."]
//       [--only start,idle,levels] [--game PATH]        or: --make-save DIR (a returning player's data folder)
// --game runs another build of the game: a Starline.dll (run with dotnet) or a release's Starline
// executable (run as it is); by default src/Desktop's Release build.
// The returning player's folder is written with 40 levels won and then played once (30 frames), so it
// holds what earlier runs leave there as well. A player at level 80 after an update is the same at level 80
// with the picture cache taken away (what another build drew is of no use). Peak memory is the process's high-water mark (VmHWM).
// Needs a display (xvfb-run -a works) and the game built in Release.

int pairs = 10;
double idleSeconds = 4, settle = 12;
string extra = "";
string only = "start,idle,levels";
string? gamePath = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--pairs": pairs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--settle-seconds": settle = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--idle-seconds": idleSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--game-args": extra = args[i + 1]; break;
        case "--only": only = args[i + 1]; break;
        case "--game": gamePath = Path.GetFullPath(args[i + 1]); break;
        case "--make-save":
            // Writes the returning player's data folder the runs use, for trying by hand.
            {
                var made = Saves.Returning(Directory.CreateTempSubdirectory().FullName);
                var at = Path.Combine(Repo.Root(), "src/Desktop/bin/Release/net10.0/Starline.dll");
                if (File.Exists(at)) Saves.PlayOnce(new Runner(at), made);
                Saves.CopyDir(made, args[i + 1]);
            }
            return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

var root = Repo.Root();
gamePath ??= Path.Combine(root, "src/Desktop/bin/Release/net10.0/Starline.dll");
string gameDir = Path.GetDirectoryName(gamePath)!;
string bareDll = Path.Combine(root, "bench/Bare/bin/Release/net10.0/bare-window.dll");
foreach (var f in new[] { gamePath, bareDll })
    if (!File.Exists(f)) { Console.Error.WriteLine($"{f} is missing: build the solution in Release first"); return 1; }

var work = Directory.CreateTempSubdirectory("starline-startup-");
try
{
    var returning = Saves.Returning(work.FullName);
    var game = new Runner(gamePath);
    Saves.PlayOnce(game, returning);
    // A player further on whose picture cache another build drew: the save kept, the cache of no use.
    var updated = Saves.Returning(work.FullName, 80);
    Saves.PlayOnce(game, updated);
    Saves.AfterUpdate(updated);
    var bare = new Runner(bareDll);
    string Fresh() { var d = Path.Combine(work.FullName, "new-" + Guid.NewGuid().ToString("N")); return d; }
    string Copy(string from) { var d = Fresh(); Saves.CopyDir(from, d); return d; }

    Console.WriteLine($"# {pairs} pairs, {Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription}");
    var table = new List<(string Figure, string Bare, string Game, string Ratio)>();

    // Warm the file cache and the runtime's own start-up files once for each side.
    bare.Start("--frames 1"); game.Start($"--data-dir {Fresh()} --frames 1 {extra}");

    bool Part(string name) => only.Split(',').Contains(name);
    if (Part("start"))
    {
        var newStart = Pairs(pairs, () => bare.Start("--frames 1"), () => game.Start($"--data-dir {Fresh()} --frames 1 {extra}"));
        table.Add(Row("start to first frame, new player: wall", newStart, r => r.Wall, "ms", 1000));
        table.Add(Row("start to first frame, new player: CPU", newStart, r => r.Cpu, "ms", 1000));
        var retStart = Pairs(pairs, () => bare.Start("--frames 1"), () => game.Start($"--data-dir {Copy(returning)} --frames 1 {extra}"));
        table.Add(Row("start to first frame, returning player on the map: wall", retStart, r => r.Wall, "ms", 1000));
        table.Add(Row("start to first frame, returning player on the map: CPU", retStart, r => r.Cpu, "ms", 1000));
        // The same player's second start: one run first fills the data folder's cache of drawn pictures.
        var warmed = Copy(returning);
        game.Start($"--data-dir {warmed} --frames 1 {extra}");
        var warmStart = Pairs(pairs, () => bare.Start("--frames 1"), () => game.Start($"--data-dir {Copy(warmed)} --frames 1 {extra}"));
        table.Add(Row("start to first frame, returning player, warm picture cache: wall", warmStart, r => r.Wall, "ms", 1000));
        table.Add(Row("start to first frame, returning player, warm picture cache: CPU", warmStart, r => r.Cpu, "ms", 1000));
        var updStart = Pairs(pairs, () => bare.Start("--frames 1"), () => game.Start($"--data-dir {Copy(updated)} --frames 1 {extra}"));
        table.Add(Row("start to first frame, returning player at level 80 after an update (no picture cache): wall", updStart, r => r.Wall, "ms", 1000));
        table.Add(Row("start to first frame, returning player at level 80 after an update (no picture cache): CPU", updStart, r => r.Cpu, "ms", 1000));

    }

    if (Part("idle"))
    {
        int idlePairs = Math.Max(1, pairs / 3);
        var idleMap = Pairs(idlePairs, () => bare.Idle("", idleSeconds, settle), () => game.Idle($"--data-dir {Copy(returning)} {extra}", idleSeconds, settle));
        table.Add(Row("peak memory (returning player, map)", idleMap, r => r.PeakMiB, "MiB", 1, difference: true));
        table.Add(Row("CPU while idle on the map", idleMap, r => r.IdleCores, "cores", 1));
        var idleNew = Pairs(idlePairs, () => bare.Idle("", idleSeconds, settle), () => game.Idle($"--data-dir {Fresh()} {extra}", idleSeconds, settle));
        table.Add(Row("peak memory (new player)", idleNew, r => r.PeakMiB, "MiB", 1, difference: true));
        var idleUpdated = Pairs(idlePairs, () => bare.Idle("", idleSeconds, settle), () => game.Idle($"--data-dir {Copy(updated)} {extra}", idleSeconds, settle));
        table.Add(Row("peak memory (returning player at level 80 after an update)", idleUpdated, r => r.PeakMiB, "MiB", 1, difference: true));
        var idleLevel = Pairs(idlePairs, () => bare.Idle("", idleSeconds, settle), () => game.Idle($"--data-dir {Copy(returning)} --scene 1 {extra}", idleSeconds, settle));
        table.Add(Row("CPU while idle in a level", idleLevel, r => r.IdleCores, "cores", 1));

    }

    // The same new and returning players with more levels shipped: copies of the game with its level folder grown.
    var baseline = Levels.GameWith(gameDir, work.FullName, 0);
    foreach (int n in Part("levels") ? new[] { 1000, 5000 } : [])
    {
        var big = new Runner(Path.Combine(Levels.GameWith(gameDir, work.FullName, n), Path.GetFileName(gamePath)));
        var small = new Runner(Path.Combine(baseline, Path.GetFileName(gamePath)));
        small.Start($"--data-dir {Fresh()} --frames 1"); big.Start($"--data-dir {Fresh()} --frames 1");
        var grow = Pairs(pairs, () => small.Start($"--data-dir {Copy(returning)} --frames 1 {extra}"), () => big.Start($"--data-dir {Copy(returning)} --frames 1 {extra}"));
        table.Add(Row($"start with {n} levels vs {Levels.Shipped(gameDir)}, returning player: wall", grow, r => r.Wall, "ms", 1000, yardstick: $"{Levels.Shipped(gameDir)} levels"));
        var growNew = Pairs(pairs, () => small.Start($"--data-dir {Fresh()} --frames 1 {extra}"), () => big.Start($"--data-dir {Fresh()} --frames 1 {extra}"));
        table.Add(Row($"start with {n} levels vs {Levels.Shipped(gameDir)}, new player: wall", growNew, r => r.Wall, "ms", 1000, yardstick: $"{Levels.Shipped(gameDir)} levels"));
    }

    Console.WriteLine();
    Console.WriteLine("| figure | yardstick | game | ratio (median of pairs) |");
    Console.WriteLine("|---|---|---|---|");
    foreach (var r in table) Console.WriteLine($"| {r.Figure} | {r.Bare} | {r.Game} | {r.Ratio} |");
    if (game.Crashes + bare.Crashes > 0) Console.WriteLine($"(runs that died of a signal and were run again: game {game.Crashes}, bare window {bare.Crashes})");
    return 0;
}
finally
{
    try { work.Delete(true); } catch (IOException) { }
}

static List<(Result A, Result B)> Pairs(int n, Func<Result> a, Func<Result> b)
{
    var list = new List<(Result, Result)>();
    for (int i = 0; i < n; i++) list.Add((a(), b()));
    return list;
}

static (string, string, string, string) Row(string figure, List<(Result A, Result B)> pairs, Func<Result, double> pick,
    string unit, double scale, bool difference = false, string yardstick = "bare window")
{
    static double Median(IEnumerable<double> xs) { var s = xs.OrderBy(x => x).ToArray(); return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2; }
    double a = Median(pairs.Select(p => pick(p.A))), b = Median(pairs.Select(p => pick(p.B)));
    double ratio = Median(pairs.Select(p => pick(p.A) > 0 ? pick(p.B) / pick(p.A) : double.NaN));
    string fmt(double v) => (v * scale).ToString(scale == 1 && unit == "cores" ? "0.00" : "0", CultureInfo.InvariantCulture) + " " + unit;
    string r = difference
        ? $"+{(b - a).ToString("0", CultureInfo.InvariantCulture)} {unit} ({ratio.ToString("0.00", CultureInfo.InvariantCulture)}x)"
        : ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x";
    _ = yardstick;
    return (figure, $"{yardstick}: {fmt(a)}", fmt(b), r);
}
