namespace Starline.Puzzle;

/// <summary>
/// The curve's rules on the reasoning boards need, from each level's deduction grade, past the first two
/// galaxies: no galaxy's median hardest technique ranks below the one before, and a galaxy brings in at
/// most one technique that no earlier galaxy needed as its hardest, needed by one of its first
/// <see cref="FirstBoards"/> boards so that they teach it.
/// </summary>
public static class GeneratorCurveReasoning
{
    public const int FirstBoards = 10;

    public static List<string> Faults(IReadOnlyList<DeductionGrade> levels, IReadOnlyList<int> galaxyLast)
    {
        var faults = new List<string>();
        var seen = new HashSet<Technique>();
        int lastMedian = 0;
        for (int g = 0, from = 0; g < galaxyLast.Count && from < levels.Count; g++)
        {
            int to = Math.Min(galaxyLast[g], levels.Count);
            var part = levels.Skip(from).Take(to - from).ToList();
            int median = MedianRank(part);
            var fresh = part.Select(l => l.Hardest).Distinct().Where(t => !seen.Contains(t)).OrderBy(t => t).ToList();
            if (g >= 2)
            {
                if (median < lastMedian)
                    faults.Add($"galaxy {g}: median hardest technique needs {(Technique)median}, below galaxy {g - 1}'s {(Technique)lastMedian}");
                if (fresh.Count > 1)
                    faults.Add($"galaxy {g}: brings in {fresh.Count} techniques ({string.Join(", ", fresh)}), more than one");
                foreach (var t in fresh)
                    if (!part.Take(FirstBoards).Any(l => l.Hardest == t))
                        faults.Add($"galaxy {g}: brings in {t}, but none of its first {FirstBoards} boards needs it");
            }
            foreach (var t in fresh) seen.Add(t);
            lastMedian = median;
            from = to;
        }
        return faults;
    }

    /// <summary>The rank of the middle board's hardest technique (the lower of the two middle ones), a technique some board needs.</summary>
    public static int MedianRank(IEnumerable<DeductionGrade> grades)
    {
        var ranks = grades.Select(l => (int)l.Hardest).OrderBy(r => r).ToArray();
        return ranks.Length == 0 ? 0 : ranks[(ranks.Length - 1) / 2];
    }

    /// <summary>The techniques a galaxy's boards need as their hardest, and how many boards need each.</summary>
    public static string Summary(IEnumerable<DeductionGrade> grades) =>
        string.Join(" ", grades.GroupBy(l => l.Hardest).OrderBy(x => x.Key).Select(x => $"{x.Key}:{x.Count()}"));
}
