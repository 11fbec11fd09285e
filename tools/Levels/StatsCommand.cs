/*
 * Loads and measures the content folder's boards in parallel, then prints reports from that one
 * set of rows: a line per board, a summary per galaxy, the events overall and by weekday, and the
 * reasoning grades. The rows keep the file order, and the galaxy slices, the weekday grouping and
 * the curve checks all go by position in it. The faults from the four rule checks are gathered
 * into one list, which decides the exit code. The picture is drawn last and is written even when
 * there are faults.
 */
using Starline.Game.Map;
using Starline.Puzzle;

namespace Starline.Tools.Levels;

/// <summary>
/// stats: one line per board with its size, what the solver measured and its difficulty score; a
/// summary per galaxy; the rules of the curve, each fault on a line; and the curve as a picture.
/// </summary>
static class StatsCommand
{
    /// <summary>
    /// Returns 0 when every rule holds, 1 when a board fails to load and 3 when the boards load but
    /// break a rule, so a caller can tell bad files from a bad curve.
    /// </summary>
    public static int Run(Options o)
    {
        string dir = o.ContentDir;
        string png = o.Get("png") ?? Path.Combine(Path.GetDirectoryName(dir) ?? ".", "docs", "difficulty.png");
        var files = BoardValidator.ContentFiles(dir);
        // Each worker fills only the slot of its own index, so the rows need no lock and stay in
        // file order whichever board finishes first.
        var rows = new (string Folder, string Name, BoardData Spec, Difficulty D, DeductionGrade G)[files.Count];
        // Holds a single message: when several boards fail, only one of them is reported.
        string? bad = null;
        Parallel.For(0, files.Count, k =>
        {
            var (folder, file) = files[k];
            try
            {
                var board = BoardFile.Load(file);
                rows[k] = (folder, Path.GetFileNameWithoutExtension(file), board, Difficulty.Of(board), Deduction.Run(board).Grade);
            }
            catch (BoardFileException e) { bad = e.Message; }
        });
        // A failed board leaves its row at default with a null Spec, so the run must stop before
        // anything reads the rows.
        if (bad != null) { Console.Error.WriteLine(bad); return 1; }

        Console.WriteLine($"{"board",-14} {"size",-6} {"cells",5} {"holes",5} {"starts",6} {"splits",6} {"colours",7} {"sols",4} {"effort",9} {"choices",7} {"score",6} {"run",4} {"grade",-18} name");
        foreach (var (folder, name, board, d, grade) in rows)
        {
            var (minX, minY, maxX, maxY) = board.Bounds;
            // Bounds are inclusive, hence the + 1: x from 0 to 4 and y from 0 to 3 make 20 places,
            // so 18 cells leave 2 holes.
            int holes = (maxX - minX + 1) * (maxY - minY + 1) - board.Cells.Count;
            // A count that is not exact gets a plus, so 2 prints as 2+.
            string sol = d.Exact ? $"{d.Solutions}" : $"{d.Solutions}+";
            Console.WriteLine($"{folder + "/" + name,-14} {BoardText.Size(board),-6} {board.Cells.Count,5} {holes,5} {Count(board, CellKind.Start),6} {Count(board, CellKind.Split),6} {Colours(board),7} {sol,4} {d.Effort,9} {d.Choices,7} {d.Score,6:0.0} {ForcedSteps.LongestRun(board, BoardRules.SolutionIndices(board)),4} {grade,-18} {board.Name}");
        }

        var levels = rows.Where(r => r.Folder == "levels").ToList();
        var galaxies = Galaxies.Load(dir).Kept(levels.Count);
        Console.WriteLine();
        Console.WriteLine($"{"galaxy",-20} {"levels",-9} {"sizes",-14} {"min score",9} {"median",6} {"max",6} {"median effort",13} {"choices/step",12}");
        int from = 0;
        foreach (var g in galaxies)
        {
            // LastLevel counts from 1 and is inclusive, while from is the number of levels already
            // covered: from 20 and LastLevel 50 take 30 boards, levels 21 to 50.
            var part = levels.Skip(from).Take(g.LastLevel - from).ToList();
            // The levels have run out; Min, Max and Average below would throw on an empty list.
            if (part.Count == 0) break;
            var sizes = part.Select(p => BoardText.Size(p.Spec)).Distinct().ToList();
            // With three or more sizes this shows the first and last to appear in level order, not
            // the smallest and largest.
            string sizeText = sizes.Count <= 2 ? string.Join(" ", sizes) : $"{sizes[0]}..{sizes[^1]}";
            Console.WriteLine($"{g.Name,-20} {$"{from + 1}-{g.LastLevel}",-9} {sizeText,-14} {part.Min(p => p.D.Score),9:0.0} {GeneratorCurve.Median(part.Select(p => p.D.Score)),6:0.0} {part.Max(p => p.D.Score),6:0.0} " +
                              $"{GeneratorCurve.Median(part.Select(p => (double)p.D.Effort)),13:0} {part.Average(p => p.D.ChoiceRate),12:0.00}");
            from = g.LastLevel;
        }
        var events = rows.Where(r => r.Folder == "events").ToList();
        if (events.Count > 0)
            Console.WriteLine($"{"events",-20} {events.Count,-9} {"",-14} {events.Min(p => p.D.Score),9:0.0} {GeneratorCurve.Median(events.Select(p => p.D.Score)),6:0.0} {events.Max(p => p.D.Score),6:0.0} " +
                              $"{GeneratorCurve.Median(events.Select(p => (double)p.D.Effort)),13:0} {events.Average(p => p.D.ChoiceRate),12:0.00}");
        // The daily boards by the weekday each is graded for.
        for (int g = 0; g < 7; g++)
        {
            // The position in the events list serves as the day index, counted from 0, so the
            // grouping relies on the events being in day order.
            var day = Enumerable.Range(0, events.Count).Where(k => GeneratorEvents.Grade(k) == g).Select(k => events[k]).ToList();
            if (day.Count == 0) continue;
            var sizes = day.Select(p => BoardText.Size(p.Spec)).Distinct().Order().ToList();
            Console.WriteLine($"{"  " + GeneratorEvents.Weekdays[g].Idea,-20} {day.Count,-9} {(sizes.Count <= 2 ? string.Join(" ", sizes) : $"{sizes[0]}..{sizes[^1]}"),-14} {day.Min(p => p.D.Score),9:0.0} {GeneratorCurve.Median(day.Select(p => p.D.Score)),6:0.0} {day.Max(p => p.D.Score),6:0.0} " +
                              $"{GeneratorCurve.Median(day.Select(p => (double)p.D.Effort)),13:0} {day.Average(p => p.D.ChoiceRate),12:0.00}");
        }

        Console.WriteLine();
        Console.WriteLine($"{"galaxy",-20} {"walls",5} {"longest run",11} {"median grade",11}  hardest technique: boards");
        // The second table walks the same galaxies again, so the slice start goes back to the
        // first level.
        from = 0;
        foreach (var g in galaxies)
        {
            var part = levels.Skip(from).Take(g.LastLevel - from).ToList();
            if (part.Count == 0) break;
            // The walls column counts boards that have at least one wall, not the walls
            // themselves.
            Console.WriteLine($"{g.Name,-20} {part.Count(p => BoardWalls.Count(p.Spec) > 0),5} {part.Max(p => ForcedSteps.LongestRun(p.Spec, BoardRules.SolutionIndices(p.Spec))),11} " +
                              $"{MedianTechnique(part.Select(p => p.G)),11}  {GeneratorCurveReasoning.Summary(part.Select(p => p.G))}");
            from = g.LastLevel;
        }

        // Shapes come from all rows, not just the levels, so the check also gets the boards of the
        // other folders.
        var shapes = rows.Select(r => ($"{r.Folder}/{r.Name}", Difficulty.ShapeKey(r.Spec.Solution))).ToList();
        var faults = GeneratorCurve.Faults(levels.Select(l => l.D).ToList(), galaxies.Select(g => g.LastLevel).ToList(), shapes);
        faults.AddRange(GeneratorEvents.Faults(events.Select(e => e.D).ToList(), GeneratorEvents.Band(levels.Select(l => l.D).ToList())));
        faults.AddRange(GeneratorCurveLate.Faults(levels.Select(l => LevelFacts.Of(l.Spec, l.D)).ToList(), galaxies.Select(g => g.LastLevel).ToList(), GeneratorPlan.Levels));
        faults.AddRange(GeneratorCurveReasoning.Faults(levels.Select(l => l.G).ToList(), galaxies.Select(g => g.LastLevel).ToList()));
        Console.WriteLine();
        Console.WriteLine(faults.Count == 0 ? "curve: every rule holds" : $"curve: {faults.Count} faults");
        foreach (var f in faults) Console.WriteLine("  " + f);

        // Drawing takes the maximum score, which would throw with no levels.
        if (png != "off" && levels.Count > 0)
        {
            // A bare file name has an empty directory part, which CreateDirectory rejects; the
            // full path supplies one.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(png))!);
            PngFile.Write(png, CurvePicture.Draw(levels.Select(l => l.D.Score).ToList(), galaxies.Select(g => (g.LastLevel, g.Hue)).ToList()));
            Console.WriteLine($"curve picture: {png}");
        }
        return faults.Count == 0 ? 0 : 3;
    }

    static string MedianTechnique(IEnumerable<DeductionGrade> grades) => ((Technique)GeneratorCurveReasoning.MedianRank(grades)).ToString();

    static int Count(BoardData s, CellKind k) => s.Cells.Count(c => c.Kind == k);

    /// <summary>
    /// A start cell gives its one Color and any other cell its Halves; a colour found on several
    /// cells counts once.
    /// </summary>
    static int Colours(BoardData s) => s.Cells.SelectMany(c => c.Kind == CellKind.Start ? new[] { c.Color } : c.Halves).Distinct().Count();
}
