namespace Starline.Puzzle;

/// <summary>
/// What the solver found. Solutions are counted as drawings: a line and its reverse are one solution
/// when both are winning lines. <see cref="Count"/> is exact unless <see cref="Capped"/> or
/// <see cref="OutOfBudget"/> is set.
/// </summary>
public sealed record SolveResult(int Count, bool Capped, bool OutOfBudget, long Nodes, IReadOnlyList<int[]> Solutions)
{
    public bool Solvable => Count > 0;
    /// <summary>The first winning line found, as cell indices, or null.</summary>
    public int[]? First => Solutions.Count > 0 ? Solutions[0] : null;
    /// <summary>Whether the count is known exactly (the search ran to the end).</summary>
    public bool Exact => !Capped && !OutOfBudget;
}
