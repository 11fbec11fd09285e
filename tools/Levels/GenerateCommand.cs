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
        // The techniques the levels before the generated ones need, for the reasoning rules of the curve.
        var seen = new HashSet<Technique>();
        foreach (var (folder, file) in BoardValidator.ContentFiles(dir))
        {
            if (folder == "tutorial") { taken.Add(Difficulty.ShapeKey(BoardFile.Load(file).Solution)); continue; }
            if (folder != "levels") continue;
            int num = int.TryParse(Path.GetFileNameWithoutExtension(file), out int v) ? v : 0;
            if (num < first || only == "events") taken.Add(Difficulty.ShapeKey(BoardFile.Load(file).Solution));
            if (num < first) seen.Add(Deduction.Run(BoardFile.Load(file)).Grade.Hardest);
        }
        bool all = true;
        if (only != "events") all &= Write(Path.Combine(dir, "levels"), "levels", Trim(GeneratorPlan.Levels, count), levelSeed, first, prune, taken, seen);
        if (only != "levels") all &= WriteEvents(dir, Math.Min(count ?? GeneratorEvents.Days, GeneratorEvents.Days), eventSeed, prune);
        return all ? 0 : 1;
    }

    /// <summary>
    /// The daily boards, one per day of the year in day order, graded by weekday within the scores of
    /// the levels now in the folder (levels 40 to 200, all of them when there are fewer), and clear of
    /// their line shapes: the same boards whether the levels were made in the same run or before.
    /// </summary>
    static bool WriteEvents(string dir, int days, ulong seed, bool prune)
    {
        var levels = BoardValidator.ContentFiles(dir).Where(f => f.Folder == "levels").Select(f => BoardFile.Load(f.File)).ToList();
        var taken = levels.Select(l => Difficulty.ShapeKey(l.Solution)).ToHashSet();
        var scores = new Difficulty[levels.Count];
        Parallel.For(0, levels.Count, k => scores[k] = Difficulty.Of(levels[k]));
        var band = GeneratorEvents.Band(scores) ?? (scores.Length > 0 ? (scores.Min(d => d.Score), scores.Max(d => d.Score)) : (0, double.MaxValue));
        Console.WriteLine($"events: scores from {band.Item1:0.0} to {band.Item2:0.0}");
        return Write(Path.Combine(dir, "events"), "events", (t, p) => GeneratorEvents.Year(seed, t, band, days, p), days, seed, 1, prune, taken);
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

    /// <summary>
    /// Cuts the tiers down to count boards in total, keeping their order. Tiers of 5, 10 and 20
    /// with count 12 become 5 and 7; the third is dropped because left has fallen to -3.
    /// </summary>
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

    /// <summary>Writes the level series, its galaxies' runs chosen to keep the curve; false when it made fewer boards than its tiers ask for.</summary>
    static bool Write(string dir, string what, IReadOnlyList<LevelTier> tiers, ulong seed, int first, bool prune, ISet<string> taken, IReadOnlyCollection<Technique>? seen) =>
        Write(dir, what, (t, p) => GeneratorPlan.Series(tiers, seed, t, p, curve: true, seen: seen), tiers.Sum(t => t.Count), seed, first, prune, taken);

    /// <summary>Writes the boards <paramref name="make"/> makes; false when it made fewer than <paramref name="asked"/>.</summary>
    static bool Write(string dir, string what, Func<ISet<string>, Action<int, int>, List<GeneratorPlan.Made>> make, int asked, ulong seed, int first, bool prune, ISet<string> taken)
    {
        Directory.CreateDirectory(dir);
        var clock = Stopwatch.StartNew();
        var gate = new object();
        int shown = 0;
        var boards = make(taken, (done, total) =>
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
        return Made(boards.Count, asked) == 0;
    }
}
