using Starline.Puzzle;

namespace Starline.Game.Board;

/// <summary>
/// The short sentence shown with a hint: why the step of its first arrow is forced, as the deduction
/// solver reasons it from the line drawn so far. Null when the techniques do not decide that step.
/// </summary>
public static class HintReasons
{
    /// <summary>The sentences, all in one table. {0} is the line's colour, {1} another colour or a side.</summary>
    public static readonly IReadOnlyDictionary<string, string> Texts = new Dictionary<string, string>
    {
        ["enter-half"] = "{0} can enter this half only from the {1}",
        ["through-split"] = "A split cell is crossed straight through",
        ["corridor"] = "Only way on along this corridor",
        ["corner"] = "Only way out of this corner",
        ["corridor-ahead"] = "The corridor ahead can only be entered from here",
        ["corner-ahead"] = "The corner ahead can only be entered from here",
        ["start-exit"] = "This start cell has only one free neighbour",
        ["dead-end"] = "A dead end: the line must finish there",
        ["done"] = "The cells around leave only this way",
        ["wrong-half"] = "{0} cannot enter the {1} half",
        ["colours"] = "{0} cannot run into {1}",
        ["colours-ahead"] = "The colours leave only this way",
        ["loop"] = "Any other way would close a loop",
        ["parity"] = "The checkerboard count leaves only this way",
        ["bridge"] = "The only way between two parts of the board",
        ["cut"] = "Any other way cuts the free cells in two",
        ["trial"] = "Any other way runs into a dead end later",
        ["left"] = "left",
        ["right"] = "right",
        ["top"] = "top",
        ["bottom"] = "bottom",
    };

    /// <summary>
    /// Why the line drawn as <paramref name="drawn"/> (cell indices from its start cell) must go on to
    /// <paramref name="next"/>. The step that decides it is named, unless the way on was narrowed by a
    /// harder step ruling out another way from the line's end: that one says more, so it is named.
    /// </summary>
    public const int BudgetMs = 8;

    public static string? Explain(BoardData board, IReadOnlyList<int> drawn, int next)
    {
        if (drawn.Count == 0) return null;
        int end = drawn[^1];
        bool Decides(DeductionFact f) => f.Kind == FactKind.Joined && ((f.A == end && f.B == next) || (f.A == next && f.B == end));
        // The hint is placed on the window's thread: reasoning that takes longer than a few milliseconds
        // is cut short, and the hint then goes without its sentence.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = Deduction.Run(board, drawn: drawn, until: s => s.Facts.Any(Decides) || clock.ElapsedMilliseconds > BudgetMs);
        var steps = result.Steps;
        int j = steps.Count - 1;
        if (j < 0 || !steps[j].Facts.Any(Decides)) return null;
        var decided = steps[j];
        int colour = LineColour(board, drawn);
        if (decided.Technique <= Technique.DeadEnd)
        {
            for (int k = j - 1; k >= 0; k--)
            {
                var s = steps[k];
                if (s.Technique <= decided.Technique || s.Technique <= Technique.Carry) continue;
                var apart = s.Facts.FirstOrDefault(f => f.Kind == FactKind.Apart && (f.A == end || f.B == end));
                if (apart.Kind != FactKind.Apart || (apart.A != end && apart.B != end)) continue;
                return Refused(board, steps, k, s.Technique, colour, apart.A == end ? apart.B : apart.A, end);
            }
        }
        return decided.Technique switch
        {
            Technique.SplitPass when board.Cells[next].Kind == CellKind.Split => Format("enter-half", colour, Side(board, next, end)),
            Technique.SplitPass => Texts["through-split"],
            // A corridor or corner is the line's end, or the cell it steps into; when the reasoning, not
            // the board as drawn, narrowed it to two ways, the hardest reasoning of the run is named.
            Technique.Corridor or Technique.Corner when !LooksNarrow(board, drawn, decided.Cells[0]) => Narrowed(steps, j, decided.Cells[0]),
            Technique.Corridor => Texts[decided.Cells[0] == end ? "corridor" : "corridor-ahead"],
            Technique.Corner => Texts[decided.Cells[0] == end ? "corner" : "corner-ahead"],
            Technique.StartExit => Texts["start-exit"],
            Technique.DeadEnd => Texts["dead-end"],
            Technique.Parity => Texts["parity"],
            Technique.Cut => Texts["bridge"],
            Technique.Trial => Texts["trial"],
            _ => Texts["done"],
        };
    }

    /// <summary>Whether a cell shows two ways only as the board is drawn: the line's end one free neighbour, the cell ahead one besides the end.</summary>
    static bool LooksNarrow(BoardData board, IReadOnlyList<int> drawn, int cell)
    {
        var covered = new HashSet<int>(drawn);
        int end = drawn[^1], ways = 0;
        var c = board.Cells[cell];
        foreach (var side in c.Links)
        {
            var p = CellData.Step(c.At, side);
            int j = board.IndexAt(p.X, p.Y);
            if (j >= 0 && (!covered.Contains(j) || j == end)) ways++;
        }
        return cell == end ? ways == 1 : ways == 2;
    }

    /// <summary>
    /// The sentence for what narrowed <paramref name="cell"/> to two ways: the last step before the deciding
    /// one that ruled out one of its ways by reasoning; failing that, the hardest step so far.
    /// </summary>
    static string Narrowed(IReadOnlyList<DeductionStep> steps, int upTo, int cell)
    {
        for (int k = upTo - 1; k >= 0; k--)
            if (steps[k].Technique >= Technique.Colours && steps[k].Facts.Any(f => f.Kind == FactKind.Apart && (f.A == cell || f.B == cell)))
                return Sentence(steps[k].Technique);
        return Sentence(steps.Take(upTo + 1).Max(s => s.Technique));
    }

    static string Sentence(Technique t) => t switch
    {
        Technique.Colours => Texts["colours-ahead"],
        Technique.NoLoop => Texts["loop"],
        Technique.Parity => Texts["parity"],
        Technique.Cut => Texts["cut"],
        Technique.Trial => Texts["trial"],
        Technique.StartExit => Texts["start-exit"],
        Technique.DeadEnd => Texts["dead-end"],
        _ => Texts["done"],
    };

    /// <summary>The sentence for a step that ruled out the way from the line's end to <paramref name="other"/>.</summary>
    static string Refused(BoardData board, IReadOnlyList<DeductionStep> steps, int upTo, Technique t, int colour, int other, int end)
    {
        switch (t)
        {
            case Technique.Colours:
                var c = board.Cells[other];
                if (c.Kind == CellKind.Split)
                {
                    var (dx, dy) = (board.Cells[end].X - c.X, board.Cells[end].Y - c.Y);
                    int half = c.Halves[(c.Orientation == SplitOrientation.LeftRight ? dx < 0 : dy > 0) ? 0 : 1];
                    return Format("wrong-half", colour, Lower(half));
                }
                int known = c.Kind == CellKind.Start ? c.Color : -1;
                for (int k = 0; k <= upTo; k++)
                    foreach (var f in steps[k].Facts)
                        if (f.Kind == FactKind.Colour && f.A == other) known = f.B;
                return known >= 0 && known != colour ? Format("colours", colour, Lower(known)) : Texts["done"];
            case Technique.NoLoop: return Texts["loop"];
            case Technique.Parity: return Texts["parity"];
            case Technique.Cut: return Texts["cut"];
            default: return Texts["trial"];
        }
    }

    /// <summary>The line's colour at its end: what the next step leaves in.</summary>
    static int LineColour(BoardData board, IReadOnlyList<int> drawn)
    {
        var state = new LineState(board);
        state.Begin(drawn[0]);
        for (int k = 1; k < drawn.Count; k++) if (state.TryStep(drawn[k]) != null) break;
        int end = state.End;
        return board.Cells[end].Kind == CellKind.Split ? state.Board.OtherHalf(end, state.Color) : state.Color;
    }

    /// <summary>The side of <paramref name="cell"/> on which <paramref name="beside"/> lies, as a word.</summary>
    static string Side(BoardData board, int cell, int beside)
    {
        var (a, b) = (board.Cells[cell], board.Cells[beside]);
        return Texts[b.X < a.X ? "left" : b.X > a.X ? "right" : b.Y > a.Y ? "top" : "bottom"];
    }

    static string Format(string key, int colour, string other) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts[key], Name(colour), other);

    static string Name(int colour)
    {
        var n = Lower(colour);
        return char.ToUpperInvariant(n[0]) + n[1..];
    }

    static string Lower(int colour) => colour >= 0 && colour < ColourNames.Names.Length ? ColourNames.Names[colour] : "the line";
}
