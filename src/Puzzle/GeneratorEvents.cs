namespace Starline.Puzzle;

/// <summary>
/// The daily boards: one for each day of a year, board k (from 0) for the day numbers k, k + 366, ...,
/// counted from 1 January 2026. Since 366 days are not whole weeks, a board's weekday moves on by two
/// each time round: the boards are graded for the year from <see cref="GradedFrom"/>, 2 January 2027
/// to 1 January 2028, each by its weekday then, Monday the easiest and Sunday the hardest, and every
/// score lies within a band (the levels' scores from 40 to 200). Each weekday's boards are
/// made from half again as many candidates: boards outside the band or whose line has the shape of one
/// already made are left out, the middle of the rest kept, and taken in the order they were made.
/// </summary>
public static class GeneratorEvents
{
    /// <summary>Boards in a year: one for every day, a leap day included.</summary>
    public const int Days = 366;
    public static readonly DateOnly FirstDay = new(2026, 1, 1);
    /// <summary>The day number of board 0 in the year the weekday grades are made for.</summary>
    public const int GradedFrom = Days;
    /// <summary>The levels whose scores bound the daily boards' scores.</summary>
    public const int BandFirstLevel = 40, BandLastLevel = 200;

    /// <summary>Monday to Sunday: boards a little larger and richer each day of the week.</summary>
    public static readonly IReadOnlyList<LevelTier> Weekdays = new LevelTier[]
    {
        new("Monday", 0, new[] { (5, 6) }, (1, 3), (2, 3), (1, 2), (0, 0)),
        new("Tuesday", 0, new[] { (5, 6), (6, 6) }, (1, 3), (3, 3), (1, 2), (0, 1)),
        new("Wednesday", 0, new[] { (6, 6), (5, 7) }, (1, 3), (3, 4), (2, 3), (0, 1), (0, 1)),
        new("Thursday", 0, new[] { (6, 6), (6, 7) }, (1, 3), (3, 4), (2, 3), (1, 1), (0, 1)),
        new("Friday", 0, new[] { (6, 7), (7, 7) }, (2, 4), (3, 4), (2, 3), (1, 1), Corridors: true),
        new("Saturday", 0, new[] { (7, 7), (6, 8) }, (1, 3), (3, 4), (1, 3), (1, 1), (1, 1)),
        new("Sunday", 0, new[] { (7, 8), (8, 8) }, (4, 6), (3, 4), (2, 3), (1, 1), (1, 1), Corridors: true),
    };

    /// <summary>The grade of board <paramref name="index"/>: 0 for a Monday up to 6 for a Sunday.</summary>
    public static int Grade(int index) => ((int)FirstDay.AddDays(GradedFrom + index).DayOfWeek + 6) % 7;

    /// <summary>
    /// The first <paramref name="days"/> boards in day order; the result depends on the seed alone.
    /// Line shapes in <paramref name="taken"/> are not used, and the chosen ones are added to it.
    /// Throws when a weekday's candidates leave too few boards within the band.
    /// </summary>
    public static List<GeneratorPlan.Made> Year(ulong seed, ISet<string> taken, (double Lo, double Hi) band, int days = Days, Action<int, int>? progress = null)
    {
        var need = new int[7];
        for (int k = 0; k < days; k++) need[Grade(k)]++;
        var jobs = new List<int>();
        for (int g = 0; g < 7; g++)
            for (int k = 0; k < Pool(need[g]); k++) jobs.Add(g);
        var made = new GeneratorPlan.Made[jobs.Count];
        int done = 0;
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, k =>
        {
            made[k] = GeneratorPlan.MakeOne(Weekdays[jobs[k]], GeneratorRandom.Derive(seed, k));
            progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
        });

        var chosen = new Queue<GeneratorPlan.Made>[7];
        for (int g = 0; g < 7; g++)
        {
            var order = Enumerable.Range(0, jobs.Count).Where(k => jobs[k] == g).ToList();
            var shapes = new HashSet<string>();
            var fresh = order.Where(k => made[k].Difficulty.Score >= band.Lo && made[k].Difficulty.Score <= band.Hi
                                         && made[k].Board.Solutions == 1 && !taken.Contains(made[k].Shape) && shapes.Add(made[k].Shape))
                .OrderBy(k => made[k].Difficulty.Score).ThenBy(k => k).ToList();
            if (fresh.Count < need[g])
                throw new InvalidOperationException($"{Weekdays[g].Idea}: {fresh.Count} boards within scores {band.Lo:0.0} to {band.Hi:0.0}, {need[g]} needed");
            // Keep the middle of the pool by score, then take the boards in the order they were made.
            int over = fresh.Count - need[g];
            var keep = fresh.Skip(over / 2).Take(need[g]).Order().ToList();
            foreach (var k in keep) taken.Add(made[k].Shape);
            chosen[g] = new Queue<GeneratorPlan.Made>(keep.Select(k => made[k]));
        }
        var year = new List<GeneratorPlan.Made>(days);
        for (int k = 0; k < days; k++) year.Add(chosen[Grade(k)].Dequeue());
        return year;
    }

    static int Pool(int count) => count + (count + 1) / 2;

    /// <summary>
    /// What the daily boards must keep, each fault on a line: every score within the band and one
    /// solution; each weekday's median score above the day before's, Monday to Sunday.
    /// </summary>
    public static List<string> Faults(IReadOnlyList<Difficulty> boards, (double Lo, double Hi)? band)
    {
        var faults = new List<string>();
        for (int k = 0; k < boards.Count; k++)
        {
            var d = boards[k];
            if (d.Solutions != 1 || !d.Exact) faults.Add($"event {k + 1}: {d.Solutions}{(d.Exact ? "" : "+")} solutions, not one");
            if (band is { } b && (d.Score < b.Lo - 1e-9 || d.Score > b.Hi + 1e-9))
                faults.Add($"event {k + 1}: score {d.Score:0.0} outside {b.Lo:0.0} to {b.Hi:0.0}");
        }
        double? before = null;
        for (int g = 0; g < 7; g++)
        {
            var day = Enumerable.Range(0, boards.Count).Where(k => Grade(k) == g).Select(k => boards[k].Score).ToList();
            if (day.Count == 0) continue;
            double median = GeneratorCurve.Median(day);
            if (before is { } b && median <= b) faults.Add($"{Weekdays[g].Idea}: median score {median:0.0} not above the day before's {b:0.0}");
            before = median;
        }
        return faults;
    }

    /// <summary>The band from the levels' scores, or none when there are too few levels to take it from.</summary>
    public static (double Lo, double Hi)? Band(IReadOnlyList<Difficulty> levels)
    {
        if (levels.Count < BandFirstLevel) return null;
        var part = levels.Skip(BandFirstLevel - 1).Take(BandLastLevel - BandFirstLevel + 1).Select(d => d.Score).ToList();
        return (part.Min(), part.Max());
    }
}
