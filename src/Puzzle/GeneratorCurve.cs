namespace Starline.Puzzle;

/// <summary>
/// The rules the level series keeps, checked on measured scores: scores rise within each galaxy and
/// from galaxy to galaxy (by their medians); no level scores more than twice the median of the next
/// five; after the first galaxy a board has a real choice at least every six steps; every level from 6
/// on has one solution; no two boards share a line shape (turned, mirrored or reversed).
/// </summary>
public static class GeneratorCurve
{
    public const int ChoiceEvery = GeneratorPlan.ChoiceEvery;

    public static List<string> Faults(IReadOnlyList<Difficulty> levels, IReadOnlyList<int> galaxyLast, IReadOnlyList<(string Board, string Shape)> shapes)
    {
        var faults = new List<string>();
        int from = 0;
        var medians = new List<double>();
        for (int g = 0; g < galaxyLast.Count && from < levels.Count; g++)
        {
            int last = Math.Min(galaxyLast[g], levels.Count);
            for (int i = from + 1; i < last; i++)
                if (levels[i].Score < levels[i - 1].Score - 1e-9)
                    faults.Add($"level {i + 1}: score {levels[i].Score:0.0} below level {i}'s {levels[i - 1].Score:0.0} within galaxy {g}");
            medians.Add(Median(levels.Skip(from).Take(last - from).Select(d => d.Score)));
            if (g > 0 && medians[g] <= medians[g - 1])
                faults.Add($"galaxy {g}: median score {medians[g]:0.0} not above galaxy {g - 1}'s {medians[g - 1]:0.0}");
            if (g > 0)
                for (int i = from; i < last; i++)
                    if (levels[i].Choices * ChoiceEvery < levels[i].Steps)
                        faults.Add($"level {i + 1}: {levels[i].Choices} real choices in {levels[i].Steps} steps (fewer than one in {ChoiceEvery})");
            from = last;
        }
        for (int i = 0; i + 5 < levels.Count; i++)
        {
            double next = Median(levels.Skip(i + 1).Take(5).Select(d => d.Score));
            if (levels[i].Score > 2 * next) faults.Add($"level {i + 1}: score {levels[i].Score:0.0} above twice the median of the next five ({next:0.0})");
        }
        for (int i = 5; i < levels.Count; i++)
            if (levels[i].Solutions != 1 || !levels[i].Exact) faults.Add($"level {i + 1}: {levels[i].Solutions}{(levels[i].Exact ? "" : "+")} solutions, not one");
        foreach (var group in shapes.GroupBy(s => s.Shape).Where(g => g.Count() > 1))
            faults.Add($"{string.Join(", ", group.Select(s => s.Board))}: the same line shape");
        return faults;
    }

    public static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(x => x).ToArray();
        return a.Length == 0 ? 0 : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }
}

/// <summary>What the curve's later rules read of a level besides its difficulty.</summary>
public sealed record LevelFacts(Difficulty Difficulty, int ForcedRun, int Walls, bool BothSplitWays)
{
    public static LevelFacts Of(BoardData board, Difficulty d) => new(d, ForcedSteps.LongestRun(board, BoardRules.SolutionIndices(board)), BoardWalls.Count(board),
        board.Cells.Any(c => c.Kind == CellKind.Split && c.Orientation == SplitOrientation.LeftRight) && board.Cells.Any(c => c.Kind == CellKind.Split && c.Orientation == SplitOrientation.TopBottom));
}

/// <summary>
/// The rules of the curve past the first two galaxies (the hand-made one and the one that teaches
/// split cells): from the third galaxy on no level has more than <see cref="GeneratorPlan.MaxForcedRun"/>
/// forced steps in a row, and no galaxy opens more than <see cref="GeneratorPlan.MaxOpeningDrop"/> times
/// easier (by effort) than the last level before it; no galaxy's median effort is below the one
/// before; a galaxy whose tier asks for both split orientations shows both on every board; walls
/// come in with one galaxy, whose first boards all have them, and at least
/// <see cref="MinWallLevels"/> levels of the last <see cref="WallGalaxies"/> galaxies have walls.
/// </summary>
public static class GeneratorCurveLate
{
    public const int MinWallLevels = 40, WallGalaxies = 5, TeachingBoards = 3;

    public static List<string> Faults(IReadOnlyList<LevelFacts> levels, IReadOnlyList<int> galaxyLast, IReadOnlyList<LevelTier> tiers)
    {
        var faults = new List<string>();
        var parts = new List<(int From, int To)>();
        for (int g = 0, from = 0; g < galaxyLast.Count && from < levels.Count; g++)
        {
            int last = Math.Min(galaxyLast[g], levels.Count);
            parts.Add((from, last));
            from = last;
        }
        double MedianEffort(int g) => GeneratorCurve.Median(levels.Skip(parts[g].From).Take(parts[g].To - parts[g].From).Select(l => (double)l.Difficulty.Effort));
        int wallsFrom = -1;
        for (int g = 0; g < parts.Count; g++)
        {
            var (from, to) = parts[g];
            if (g >= 2)
            {
                for (int i = from; i < to; i++)
                    if (levels[i].ForcedRun > GeneratorPlan.MaxForcedRun)
                        faults.Add($"level {i + 1}: {levels[i].ForcedRun} forced steps in a row (more than {GeneratorPlan.MaxForcedRun})");
                long before = levels[from - 1].Difficulty.Effort, first = levels[from].Difficulty.Effort;
                if (first * GeneratorPlan.MaxOpeningDrop < before)
                    faults.Add($"galaxy {g}: opens at effort {first}, more than {GeneratorPlan.MaxOpeningDrop} times below level {from}'s {before}");
            }
            if (g >= 1 && MedianEffort(g) < MedianEffort(g - 1))
                faults.Add($"galaxy {g}: median effort {MedianEffort(g):0} below galaxy {g - 1}'s {MedianEffort(g - 1):0}");
            if (g >= 1 && g - 1 < tiers.Count && tiers[g - 1].BothWays)
                for (int i = from; i < to; i++)
                    if (!levels[i].BothSplitWays) faults.Add($"level {i + 1}: split cells of one orientation only, where its galaxy shows both");
            if (wallsFrom < 0 && Enumerable.Range(from, to - from).Any(i => levels[i].Walls > 0))
            {
                wallsFrom = g;
                for (int i = from; i < Math.Min(to, from + TeachingBoards); i++)
                    if (levels[i].Walls == 0) faults.Add($"level {i + 1}: no wall, among the first boards of galaxy {g}, which brings walls in");
            }
        }
        int lateFrom = parts.Count > WallGalaxies ? parts[^WallGalaxies].From : 0;
        int walled = Enumerable.Range(lateFrom, levels.Count - lateFrom).Count(i => levels[i].Walls > 0);
        if (walled < MinWallLevels)
            faults.Add($"levels {lateFrom + 1}-{levels.Count}: {walled} with walls, fewer than {MinWallLevels}");
        return faults;
    }
}
