using Starline.Game.App;
using Starline.Puzzle;

namespace Starline.Game.Board;

/// <summary>
/// The short sentence shown with a hint: why the step of its first arrow is forced, as the deduction
/// solver reasons it from the line drawn so far. Null when the techniques do not decide that step.
/// </summary>
public static class HintReasons
{
    /// <summary>A sentence by its name, from the string table ("hint." and the name). {colour} is the line's colour, {other} another colour or a side.</summary>
    static string Text(string name) => Strings.Get("hint." + name);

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
            Technique.SplitPass => Text("through-split"),
            // A corridor or corner is the line's end, or the cell it steps into; when the reasoning, not
            // the board as drawn, narrowed it to two ways, the hardest reasoning of the run is named.
            Technique.Corridor or Technique.Corner when !LooksNarrow(board, drawn, decided.Cells[0]) => Narrowed(steps, j, decided.Cells[0]),
            Technique.Corridor => Text(decided.Cells[0] == end ? "corridor" : "corridor-ahead"),
            Technique.Corner => Text(decided.Cells[0] == end ? "corner" : "corner-ahead"),
            Technique.StartExit => Text("start-exit"),
            Technique.DeadEnd => Text("dead-end"),
            Technique.Parity => Text("parity"),
            Technique.Cut => Text("bridge"),
            Technique.Trial => Text("trial"),
            _ => Text("done"),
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
        Technique.Colours => Text("colours-ahead"),
        Technique.NoLoop => Text("loop"),
        Technique.Parity => Text("parity"),
        Technique.Cut => Text("cut"),
        Technique.Trial => Text("trial"),
        Technique.StartExit => Text("start-exit"),
        Technique.DeadEnd => Text("dead-end"),
        _ => Text("done"),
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
                return known >= 0 && known != colour ? Format("colours", colour, Lower(known)) : Text("done");
            case Technique.NoLoop: return Text("loop");
            case Technique.Parity: return Text("parity");
            case Technique.Cut: return Text("cut");
            default: return Text("trial");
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
        return Text(b.X < a.X ? "left" : b.X > a.X ? "right" : b.Y > a.Y ? "top" : "bottom");
    }

    /// <summary>The sentence with its colours and side filled in, begun with a capital (a colour may open it).</summary>
    static string Format(string key, int colour, string other)
    {
        var n = Strings.Format("hint." + key, "colour", Lower(colour), "other", other);
        return char.ToUpperInvariant(n[0]) + n[1..];
    }

    /// <summary>A line colour's name as the sentences use it ("colour.red"), or "the line" past the palette.</summary>
    static string Lower(int colour) => Strings.Get(colour >= 0 && colour < ColourNames.Names.Length ? "colour." + ColourNames.Names[colour] : "hint.theLine");
}
