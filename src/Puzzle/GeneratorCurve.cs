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
