using System.Diagnostics;
using Starline.Puzzle;

namespace Starline.Tools.Levels;

/// <summary>generate: writes the generated levels (from 006 on) and event boards into the content folder.</summary>
static class GenerateCommand
{
    public static int Run(Options o)
    {
        if (o.Get("size") != null) return RunSized(o);
        string dir = o.ContentDir;
        string only = o.Get("only") ?? "all";
        if (only is not ("all" or "levels" or "events")) throw new UsageException("--only takes levels or events");
        ulong levelSeed = (ulong)o.Number("seed", (long)GeneratorPlan.LevelSeed);
        ulong eventSeed = o.Get("seed") != null ? levelSeed + 1 : GeneratorPlan.EventSeed;
        int first = (int)o.Number("first", 6, 1);
        int? count = o.Get("count") != null ? (int)o.Number("count", 0, 1) : null;

        // A trial run (--count) leaves files past its end alone; a full run removes them.
        bool prune = count == null;
        // No two boards share a line shape: the hand-made levels' shapes are taken first, and the events
        // keep clear of the levels'.
        var taken = new HashSet<string>();
        foreach (var (folder, file) in BoardValidator.ContentFiles(dir))
        {
            if (folder != "levels") continue;
            int num = int.TryParse(Path.GetFileNameWithoutExtension(file), out int v) ? v : 0;
            if (num < first || only == "events") taken.Add(Difficulty.ShapeKey(BoardFile.Load(file).Solution));
        }
        bool all = true;
        if (only != "events") all &= Write(Path.Combine(dir, "levels"), "levels", Trim(GeneratorPlan.Levels, count), levelSeed, first, prune, taken);
        if (only != "levels") all &= Write(Path.Combine(dir, "events"), "events", Trim(GeneratorPlan.Events, count), eventSeed, 1, prune, taken);
        return all ? 0 : 1;
    }

    /// <summary>--size WxH --count N --seed S --out DIR: that many boards of one size with one solution each.</summary>
    static int RunSized(Options o)
    {
        var size = o.Get("size")!.Split('x', 'X');
        if (size.Length != 2 || !int.TryParse(size[0], out int w) || !int.TryParse(size[1], out int h) || w < 2 || h < 2 || w * h > 512)
            throw new UsageException($"--size takes WxH, e.g. 10x14 (at most 512 cells), not \"{o.Get("size")}\"");
        int count = (int)o.Number("count", 1, 1);
        ulong seed = (ulong)o.Number("seed", 1);
        string dir = o.Get("out") ?? throw new UsageException("--size needs --out DIR");
        Directory.CreateDirectory(dir);
        var recipe = GeneratorPlan.Sized(w, h);
        int made = 0;
        for (int k = 0; k < count; k++)
        {
            ulong boardSeed = GeneratorRandom.Derive(seed, k);
            var clock = Stopwatch.StartNew();
            var board = Generator.Make(recipe, boardSeed, BoardNames.For(boardSeed));
            clock.Stop();
            if (board == null)
            {
                Console.WriteLine($"board {k + 1}: none made within the generator's limits ({clock.Elapsed.TotalSeconds:0.00} s)");
                continue;
            }
            var file = Path.Combine(dir, $"{w}x{h}-{seed}-{k + 1:000}.json");
            File.WriteAllText(file, BoardFile.Write(board.Spec));
            made++;
            Console.WriteLine($"{file}: {board.Spec.Cells.Count} cells, {board.Splits} split cells, {board.Starts} start cells, " +
                              $"{board.Solutions} solution, effort {board.Effort}, {clock.Elapsed.TotalSeconds:0.00} s");
        }
        return Made(made, count);
    }

    /// <summary>0 when every board asked for was made; otherwise says how many were and fails.</summary>
    static int Made(int made, int asked)
    {
        if (made == asked) return 0;
        Console.Error.WriteLine($"generate: made {made} of the {asked} boards asked for");
        return 1;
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

    /// <summary>Writes the series; false when it made fewer boards than its tiers ask for.</summary>
    static bool Write(string dir, string what, IReadOnlyList<LevelTier> tiers, ulong seed, int first, bool prune, ISet<string> taken)
    {
        Directory.CreateDirectory(dir);
        var clock = Stopwatch.StartNew();
        var gate = new object();
        int shown = 0;
        var boards = GeneratorPlan.Series(tiers, seed, taken, (done, total) =>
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
            File.WriteAllText(file, BoardFile.Write(boards[k].Board.Spec));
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
                          $"(seed {seed}; {boards.Count(b => b.Board.Solutions == 1)} with one solution, " +
                          $"{boards.Count(b => b.Difficulty.Choices * GeneratorPlan.ChoiceEvery < b.Difficulty.Steps)} with fewer than one real choice in {GeneratorPlan.ChoiceEvery} steps)");
        return Made(boards.Count, tiers.Sum(t => t.Count)) == 0;
    }
}
