using Starline.Game.Board;

namespace Starline.Tools.Levels;

/// <summary>stats: one line per board with its size and what the solver measured, then a summary per 25 levels.</summary>
static class StatsCommand
{
    public static int Run(Options o)
    {
        int cap = (int)o.Number("cap", 4, 1);
        string dir = o.ContentDir;
        var rows = new List<(string Folder, string Name, BoardData Spec, SolveResult R)>();
        foreach (var (folder, file) in BoardValidator.ContentFiles(dir))
        {
            BoardData spec;
            try { spec = BoardFile.Load(file); }
            catch (BoardFileException e) { Console.Error.WriteLine(e.Message); return 1; }
            rows.Add((folder, Path.GetFileNameWithoutExtension(file), spec, Solver.Solve(spec, new SolverOptions { Cap = cap })));
        }
        Console.WriteLine($"{"board",-14} {"size",-6} {"cells",5} {"holes",5} {"starts",6} {"splits",6} {"colours",7} {"solutions",9} {"effort",9}  name");
        foreach (var (folder, name, spec, r) in rows)
        {
            var (minX, minY, maxX, maxY) = spec.Bounds;
            int holes = (maxX - minX + 1) * (maxY - minY + 1) - spec.Cells.Count;
            string sol = r.Capped ? $"{r.Count}+" : r.OutOfBudget ? $">={r.Count}" : $"{r.Count}";
            Console.WriteLine($"{folder + "/" + name,-14} {BoardText.Size(spec),-6} {spec.Cells.Count,5} {holes,5} {Count(spec, CellKind.Start),6} {Count(spec, CellKind.Split),6} {Colours(spec),7} {sol,9} {r.Nodes,9}  {spec.Name}");
        }

        Console.WriteLine();
        Console.WriteLine($"{"levels",-10} {"sizes",-22} {"mean cells",10} {"mean sols",9} {"unique",6} {"mean effort",11} {"max effort",10}");
        var levels = rows.Where(r => r.Folder == "levels").ToList();
        for (int from = 0; from < levels.Count; from += 25)
            Summary($"{from + 1}-{Math.Min(from + 25, levels.Count)}", levels.Skip(from).Take(25).ToList());
        var events = rows.Where(r => r.Folder == "events").ToList();
        if (events.Count > 0) Summary("events", events);
        return 0;
    }

    static void Summary(string label, List<(string Folder, string Name, BoardData Spec, SolveResult R)> part)
    {
        var sizes = part.Select(p => BoardText.Size(p.Spec)).Distinct().ToList();
        string sizeText = sizes.Count <= 3 ? string.Join(" ", sizes) : $"{sizes[0]} .. {sizes[^1]}";
        Console.WriteLine($"{label,-10} {sizeText,-22} {part.Average(p => p.Spec.Cells.Count),10:0.0} {part.Average(p => p.R.Count),9:0.00} {part.Count(p => p.R.Count == 1 && p.R.Exact),6} {part.Average(p => (double)p.R.Nodes),11:0} {part.Max(p => p.R.Nodes),10}");
    }

    static int Count(BoardData s, CellKind k) => s.Cells.Count(c => c.Kind == k);

    static int Colours(BoardData s) => s.Cells.SelectMany(c => c.Kind == CellKind.Start ? new[] { c.Color } : c.Halves).Distinct().Count();
}
