namespace Starline.Puzzle;

/// <summary>
/// The reasoning a person uses on a board, simplest first: the number is the rank. A deduction is
/// about the links of the line between side-by-side cells (taken or ruled out), which cells end the
/// line, and the colour the line has in each cell.
/// </summary>
public enum Technique
{
    /// <summary>Bookkeeping: a cell with all the ways it needs takes no other; with both ends found every other cell is passed through.</summary>
    Done = 0,
    /// <summary>Bookkeeping: the line's colour carries along a taken link, and beside a split cell's half it is that half's colour.</summary>
    Carry = 1,
    /// <summary>A split cell is crossed straight through: the cells beside both its halves are joined to it.</summary>
    SplitPass = 2,
    /// <summary>A cell the line passes through with exactly two ways, opposite each other: both are taken.</summary>
    Corridor = 3,
    /// <summary>A cell the line passes through with exactly two ways at a right angle: both are taken.</summary>
    Corner = 4,
    /// <summary>A start cell with one free neighbour: the line leaves it that way, and it is an end of the line.</summary>
    StartExit = 5,
    /// <summary>A cell with one way left can only be an end of the line.</summary>
    DeadEnd = 6,
    /// <summary>Two cells whose colours differ cannot be joined: a split half is entered only by a line of its colour.</summary>
    Colours = 7,
    /// <summary>A link that would join the two ends of one piece of the line closes a loop.</summary>
    NoLoop = 8,
    /// <summary>Cells alternate in checkerboard colour along the line, so the count of each says which cells can end it.</summary>
    Parity = 9,
    /// <summary>A link the free cells need to stay one piece is taken; a link that would cut them in two, or leave too many dead ends, is refused.</summary>
    Cut = 10,
    /// <summary>Supposing a link is taken (or not) and following the techniques above runs into a contradiction.</summary>
    Trial = 11,
}

/// <summary>One fact a deduction gives.</summary>
public enum FactKind
{
    /// <summary>The line joins cells A and B.</summary>
    Joined,
    /// <summary>The line does not join cells A and B.</summary>
    Apart,
    /// <summary>Cell A is an end of the line.</summary>
    End,
    /// <summary>The line passes through cell A.</summary>
    Through,
    /// <summary>The line has colour B in cell A.</summary>
    Colour,
}

public readonly record struct DeductionFact(FactKind Kind, int A, int B);

/// <summary>One step of reasoning: the technique, the cells it looks at (the first is the one it is about) and what follows.</summary>
public sealed record DeductionStep(Technique Technique, int[] Cells, IReadOnlyList<DeductionFact> Facts);

/// <summary>
/// How hard a board is to reason out: the hardest technique its deduction needs (bookkeeping aside)
/// and how many steps of it; <see cref="Solved"/> is false when the techniques stop short of the line.
/// </summary>
public sealed record DeductionGrade(Technique Hardest, int Times, bool Solved, int Steps)
{
    public override string ToString() => Solved ? $"{Hardest} x{Times}" : $"{Hardest} x{Times}, then search";
}
