namespace Starline.Puzzle;

public enum CellKind { Plain, Start, Split }

/// <summary>A split cell's halves: top then bottom, or left then right.</summary>
public enum SplitOrientation { TopBottom, LeftRight }

/// <summary>One cell of a board file: its grid position, kind, colours and the sides on which it has neighbours.</summary>
public sealed record CellData(int X, int Y, CellKind Kind, int Color, SplitOrientation Orientation, int[] Halves, Side[] Links)
{
    public (int X, int Y) At => (X, Y);

    /// <summary>The grid position one step away on a side.</summary>
    public static (int X, int Y) Step((int X, int Y) p, Side s) => s switch
    {
        Side.Left => (p.X - 1, p.Y),
        Side.Right => (p.X + 1, p.Y),
        Side.Top => (p.X, p.Y + 1),
        _ => (p.X, p.Y - 1),
    };
}

/// <summary>
/// A board as stored in a file: cells on integer grid positions (y up), colours as indices into the
/// line palette, the recorded solution as cell positions in drawing order, and the camera size.
/// The cell list is not changed once the board is made: positions are indexed on first look-up.
/// </summary>
public sealed class BoardData
{
    /// <summary>Grid positions lie in MinPosition..MaxPosition, so a step to a neighbour never overflows.</summary>
    public const int MinPosition = -1000, MaxPosition = 1000;
    /// <summary>The widest and highest board the game shows: a cell is still a few pixels in the window.</summary>
    public const int MaxSpan = 200;
    /// <summary>The largest camera size (half the visible height, in cells) a board may ask for.</summary>
    public const float MaxCamera = 1000;

    public string Name { get; init; } = "";
    public float Camera { get; init; }
    public List<CellData> Cells { get; init; } = new();
    public List<(int X, int Y)> Solution { get; init; } = new();

    /// <summary>The position index and the number of cells it was built from, swapped in as one reference so readers on other threads see a whole one.</summary>
    sealed record PositionIndex(Dictionary<(int X, int Y), int> At, int CellCount);
    PositionIndex? index;

    /// <summary>The index of the cell at a position (the first one listed there), or -1.</summary>
    public int IndexAt(int x, int y)
    {
        var ix = index;
        if (ix == null || ix.CellCount != Cells.Count) index = ix = BuildIndex();
        return ix.At.TryGetValue((x, y), out int i) ? i : -1;
    }

    PositionIndex BuildIndex()
    {
        var at = new Dictionary<(int X, int Y), int>(Cells.Count);
        for (int i = 0; i < Cells.Count; i++) at.TryAdd(Cells[i].At, i);
        return new PositionIndex(at, Cells.Count);
    }

    public (int MinX, int MinY, int MaxX, int MaxY) Bounds
    {
        get
        {
            int a = int.MaxValue, b = int.MaxValue, c = int.MinValue, d = int.MinValue;
            foreach (var cell in Cells) { a = Math.Min(a, cell.X); b = Math.Min(b, cell.Y); c = Math.Max(c, cell.X); d = Math.Max(d, cell.Y); }
            return (a, b, c, d);
        }
    }

    /// <summary>Columns and rows of the bounding grid, counted in 64 bits so any positions give the true size (0 with no cells).</summary>
    public (long Width, long Height) Span
    {
        get
        {
            if (Cells.Count == 0) return (0, 0);
            var (minX, minY, maxX, maxY) = Bounds;
            return ((long)maxX - minX + 1, (long)maxY - minY + 1);
        }
    }
}
