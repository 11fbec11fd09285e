using System.Runtime.CompilerServices;

namespace Starline.Puzzle;

/// <summary>
/// The drawing rules' step test, written once: whether a line ending at one cell with a given colour may
/// step into a free neighbouring cell, and the line's colour after the step. <see cref="LineState"/> asks
/// it for every step a player or the validator takes, and <see cref="SolverBoard"/> for every step of the
/// search, so the two cannot drift apart. It reads the board and nothing else; whether the cell is free is
/// the caller's to know, as is the wipe on the last free start cell (<see cref="Wipes"/>).
/// </summary>
public static class StepRule
{
    const int None = LineBoard.None;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static StepFault Judge(LineBoard board, LineRules rules, int end, int colour, int to, out int newColour)
    {
        newColour = colour;
        bool endSplit = board.Kind(end) == CellKind.Split;
        if (board.Kind(to) == CellKind.Split)
        {
            // From one split cell into another the colour that counts is the first one's other half.
            int c = endSplit && rules == LineRules.Game ? board.LastOtherHalf(end, colour) : colour;
            if (c == None || !board.HasHalf(to, c)) return StepFault.SplitColour;
            newColour = c;
            return board.BesideHalf(to, c) == end ? StepFault.None : StepFault.SplitSide;
        }
        if (!board.Linked(end, to)) return StepFault.NotNeighbour;
        int leaving = endSplit ? board.OtherHalf(end, colour) : colour;
        if (board.Kind(to) == CellKind.Start)
        {
            int sc = board.StartColour(to);
            bool ok = rules == LineRules.Tutorial || !endSplit ? sc == leaving : sc == board.Half(end, 0) || sc == board.Half(end, 1);
            if (!ok) return StepFault.StartColour;
        }
        newColour = leaving;
        return StepFault.None;
    }

    /// <summary>
    /// Whether a step into <paramref name="to"/> takes the last free start cell while cells are still free
    /// (the game wipes the line then), given the start cells and cells covered before the step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Wipes(LineBoard board, int to, int startsCovered, int startCount, int covered)
        => board.Kind(to) == CellKind.Start && startsCovered + 1 == startCount && covered + 1 < board.Count;
}
