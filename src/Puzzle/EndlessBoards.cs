using System.Diagnostics;

namespace Starline.Puzzle;

public enum EndlessGrade { Easy, Medium, Hard, Expert }

/// <summary>An endless board as made: the board, its measured difficulty, the grade asked for and the seed it came from.</summary>
public sealed record EndlessBoard(BoardData Spec, Difficulty Difficulty, EndlessGrade Grade, ulong Seed)
{
    /// <summary>Whether the measured score lies in the grade's band for the board's size.</summary>
    public bool InBand => EndlessBoards.GradeOf(Spec.Cells.Count, Difficulty.Score) == Grade;
}

/// <summary>
/// Boards made on demand at a size and grade the player picks, each with one solution. The grade is
/// read from the level tool's difficulty score, relative to what a board of that many cells usually
/// scores: a board is made the generator's quick way (the hardest it makes in the time), and an
/// easier grade is reached by adding split cells along the line, each one narrowing the search, until
/// the score falls into the grade's band. A board that still lies outside the band is replaced by
/// another while time allows; the one nearest the band is kept after that.
/// </summary>
public static class EndlessBoards
{
    public const int MinWidth = 5, MinHeight = 5, MaxWidth = 12, MaxHeight = 16;
    const ulong SeedBase = 0x5EED_E4D1_E550_0001UL;

    /// <summary>The seed of the player's n-th endless board: a saved counter gives every board its own.</summary>
    public static ulong SeedFor(int counter) => GeneratorRandom.Derive(SeedBase, counter);

    /// <summary>What a board of this many cells scores when made the quick way (a line through the middle of measured boards).</summary>
    public static double Baseline(int cells) => 11 + 0.285 * cells;

    /// <summary>Lower ends of the bands of medium, hard and expert boards, as fractions of the baseline.</summary>
    static readonly double[] BandFloor = { 0.84, 0.92, 1.0 };

    /// <summary>The score band of a grade at a size: [Min, Max), open above for expert and below for easy.</summary>
    public static (double Min, double Max) Band(int cells, EndlessGrade grade)
    {
        double b = Baseline(cells);
        int g = (int)grade;
        double min = g == 0 ? double.NegativeInfinity : BandFloor[g - 1] * b;
        double max = g == BandFloor.Length ? double.PositiveInfinity : BandFloor[g] * b;
        return (min, max);
    }

    public static EndlessGrade GradeOf(int cells, double score)
    {
        var g = EndlessGrade.Easy;
        foreach (var grade in Enum.GetValues<EndlessGrade>())
            if (score >= Band(cells, grade).Min) g = grade;
        return g;
    }

    /// <summary>Whether a size may be asked for.</summary>
    public static bool SizeAllowed(int width, int height) =>
        width is >= MinWidth and <= MaxWidth && height is >= MinHeight and <= MaxHeight;

    /// <summary>
    /// The generator's recipe for a size: the generate command's quick way (attempts on every core), with
    /// a split cell for every six cells from the start and counts that give up sooner. Boards come out as
    /// hard (by the score) as with that recipe, in a fifth to a tenth of the time at 10 x 14 and up, since
    /// far fewer attempts end in a count that runs out.
    /// </summary>
    public static BoardRecipe Recipe(int width, int height) =>
        GeneratorPlan.Sized(width, height) with { Splits = Math.Max(2, width * height / 6), MaxNodes = 60_000 };

    /// <summary>
    /// A board of the size and grade from a seed, or null when cancelled. While none has reached the
    /// grade's band, another candidate is made only when it can be expected to be done within
    /// <paramref name="budget"/> (default 0.8 s): the time so far and what the last one took. The first
    /// is always made, however long it takes.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is outside 5 x 5 to 12 x 16.</exception>
    public static EndlessBoard? Make(int width, int height, EndlessGrade grade, ulong seed, CancellationToken cancel = default, TimeSpan? budget = null)
    {
        if (!SizeAllowed(width, height))
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is outside {MinWidth} x {MinHeight} to {MaxWidth} x {MaxHeight}");
        var clock = Stopwatch.StartNew();
        var limit = budget ?? TimeSpan.FromSeconds(0.8);
        var last = TimeSpan.Zero;
        var recipe = Recipe(width, height);
        (BoardData Spec, Difficulty D, double Off)? best = null;
        for (int k = 0; ; k++)
        {
            var started = clock.Elapsed;
            var made = Generator.Make(recipe, GeneratorRandom.Derive(seed, k), BoardNames.For(seed), cancel);
            if (cancel.IsCancellationRequested) return null;
            if (made != null)
            {
                var d = Difficulty.Of(made.Spec, recipe.MaxNodes * 4);
                var easing = Stopwatch.StartNew();
                var eased = Ease(made.Spec, d, grade, new GeneratorRandom(GeneratorRandom.Derive(seed, -1 - k)), () => easing.Elapsed > EaseLimit, cancel);
                if (eased == null) return null;
                double off = Off(eased.Value.Spec.Cells.Count, eased.Value.D.Score, grade);
                if (best == null || off < best.Value.Off) best = (eased.Value.Spec, eased.Value.D, off);
                if (off == 0) break;
            }
            last = clock.Elapsed - started;
            if (best != null && clock.Elapsed + last > limit) break;
            if (k >= 1000) throw new InvalidOperationException($"no {width} x {height} board could be made");
        }
        return new EndlessBoard(best.Value.Spec, best.Value.D, grade, seed);
    }

    /// <summary>Easing takes a few milliseconds a split cell; this bounds a board that needs very many.</summary>
    static readonly TimeSpan EaseLimit = TimeSpan.FromSeconds(0.25);

    /// <summary>How far a score lies outside the grade's band (0 inside it).</summary>
    static double Off(int cells, double score, EndlessGrade grade)
    {
        var (min, max) = Band(cells, grade);
        return score < min ? min - score : score >= max ? score - max + 1e-9 : 0;
    }

    /// <summary>
    /// Adds split cells along the board's line until its score is below the grade's band's top, each
    /// kept only when the board still has one solution; stops when no place is left or when it is
    /// <paramref name="late"/> (the board so far still has one solution). Null when cancelled.
    /// </summary>
    static (BoardData Spec, Difficulty D)? Ease(BoardData board, Difficulty d, EndlessGrade grade, GeneratorRandom rng, Func<bool> late, CancellationToken cancel)
    {
        double top = Band(board.Cells.Count, grade).Max;
        if (d.Score < top) return (board, d);
        var line = BoardRules.SolutionIndices(board);
        var layout = GeneratorLayout.FromLine(board, line, new BoardRecipe { Width = 1, Height = 1 }, rng);
        var places = layout.EasingPlaces();
        var (min, _) = Band(board.Cells.Count, grade);
        // Far above the band, several split cells go in at once (about one and a half points each);
        // once a batch breaks the one solution or drops below the band, one at a time.
        double aim = double.IsNegativeInfinity(min) ? top - 2 : (min + top) / 2;
        bool single = false;
        while (d.Score >= top && places.Count > 0 && !late())
        {
            if (cancel.IsCancellationRequested) return null;
            int k = single ? 1 : Math.Clamp((int)((d.Score - aim) / 1.5), 1, 8);
            var next = layout.Clone();
            for (int i = 0; i < k && places.Count > 0; i++)
            {
                int at = places[rng.Next(places.Count)];
                places.Remove(at);
                next.AddSplitAt(at);
            }
            var nextBoard = next.Build(board.Name);
            var nd = Difficulty.Of(nextBoard, 1_000_000);
            if (nd.Solutions != 1 || !nd.Exact || (k > 1 && nd.Score < min))
            {
                if (k > 1) (single, places) = (true, layout.EasingPlaces());
                continue;
            }
            (layout, board, d) = (next, nextBoard, nd);
            places = layout.EasingPlaces();
        }
        return (board, d);
    }
}
