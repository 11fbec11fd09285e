using System.Diagnostics;
using Starline.Game.Board;

namespace Starline.Tools.Levels;

/// <summary>generate: writes the generated levels (from 006 on) and event boards into the content folder.</summary>
static class GenerateCommand
{
    public static int Run(Options o)
    {
        string dir = o.ContentDir;
        string only = o.Get("only") ?? "all";
        if (only is not ("all" or "levels" or "events")) throw new UsageException("--only takes levels or events");
        ulong levelSeed = (ulong)o.Number("seed", (long)GeneratorPlan.LevelSeed);
        ulong eventSeed = o.Get("seed") != null ? levelSeed + 1 : GeneratorPlan.EventSeed;
        int first = (int)o.Number("first", 6, 1);
        int? count = o.Get("count") != null ? (int)o.Number("count", 0, 1) : null;

        // A trial run (--count) leaves files past its end alone; a full run removes them.
        bool prune = count == null;
        if (only != "events") Write(Path.Combine(dir, "levels"), "levels", Trim(GeneratorPlan.Levels, count), levelSeed, first, prune);
        if (only != "levels") Write(Path.Combine(dir, "events"), "events", Trim(GeneratorPlan.Events, count), eventSeed, 1, prune);
        return 0;
    }

    static IReadOnlyList<LevelTier> Trim(IReadOnlyList<LevelTier> tiers, int? count)
    {
        if (count == null) return tiers;
        var list = new List<LevelTier>();
        int left = count.Value;
        foreach (var t in tiers)
        {
            if (left <= 0) break;
            list.Add(t with { Count = Math.Min(t.Count, left) });
            left -= t.Count;
        }
        return list;
    }

    static void Write(string dir, string what, IReadOnlyList<LevelTier> tiers, ulong seed, int first, bool prune)
    {
        Directory.CreateDirectory(dir);
        var clock = Stopwatch.StartNew();
        int total = tiers.Sum(t => t.Count);
        var gate = new object();
        int shown = 0;
        var boards = GeneratorPlan.Series(tiers, seed, done =>
        {
            lock (gate)
            {
                if (done <= shown) return;
                shown = done;
                Console.Error.Write($"\r{what}: {done}/{total}");
            }
        });
        Console.Error.WriteLine();
        clock.Stop();

        var written = new HashSet<string>();
        for (int k = 0; k < boards.Count; k++)
        {
            var file = Path.Combine(dir, $"{first + k:000}.json");
            File.WriteAllText(file, BoardFile.Write(boards[k].Spec));
            written.Add(Path.GetFullPath(file));
        }
        // Generated files past the new end would otherwise stay in the game as extra boards.
        foreach (var f in prune ? Directory.GetFiles(dir, "*.json") : Array.Empty<string>())
        {
            var stem = Path.GetFileNameWithoutExtension(f);
            if (stem.Length == 3 && int.TryParse(stem, out int num) && num >= first && !written.Contains(Path.GetFullPath(f)))
            {
                File.Delete(f);
                Console.WriteLine($"removed {f} (past the generated range)");
            }
        }
        Console.WriteLine($"{what}: wrote {boards.Count} boards ({first:000}..{first + boards.Count - 1:000}) to {dir} in {clock.Elapsed.TotalSeconds:0.0} s " +
                          $"(seed {seed}; {boards.Count(b => b.Solutions == 1)} with one solution)");
    }
}
