namespace Starline.Puzzle;

public sealed record SolverOptions
{
    /// <summary>Stop counting at this many solutions.</summary>
    public int Cap { get; init; } = 2;
    /// <summary>Give up after visiting this many states (the result then says so).</summary>
    public long MaxNodes { get; init; } = 200_000_000;
    /// <summary>Remember states from which no winning line exists.</summary>
    public bool Memo { get; init; } = true;
    /// <summary>States visited before the table is set up: small searches end before it would pay for itself.</summary>
    public long MemoAfter { get; init; } = 20_000;
    /// <summary>The most memory the table of dead states may take; it starts small and grows to this while it is busy.</summary>
    public long MemoMaxBytes { get; init; } = 64L << 20;
    /// <summary>Hold the free cells in a set of at least this many slots (64, 128, 256, 512, or more for the set sized to the board), for comparing the widths; 0 takes the narrowest that fits.</summary>
    public int MinSlots { get; init; }
    /// <summary>Stops the search, as running out of states does: a caller's time limit.</summary>
    public CancellationToken Cancel { get; init; }
}
