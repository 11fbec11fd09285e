namespace Starline.Game.Board;

public enum CellKind { Plain, Start, Split }

/// <summary>A split cell's halves: top then bottom, or left then right.</summary>
public enum SplitOrientation { TopBottom, LeftRight }

/// <summary>One cell of a board file: its grid position, kind, colours and the sides on which it has neighbours.</summary>
public sealed record CellData(int X, int Y, CellKind Kind, int Color, SplitOrientation Orientation, int[] Halves, Grid.side[] Links)
{
    public (int X, int Y) At => (X, Y);

    /// <summary>The grid position one step away on a side.</summary>
    public static (int X, int Y) Step((int X, int Y) p, Grid.side s) => s switch
    {
        Grid.side.left => (p.X - 1, p.Y),
        Grid.side.right => (p.X + 1, p.Y),
        Grid.side.top => (p.X, p.Y + 1),
        _ => (p.X, p.Y - 1),
    };
}

/// <summary>
/// A board as stored in a file: cells on integer grid positions (y up), colours as indices into the
/// line palette, the recorded solution as cell positions in drawing order, and the camera size.
/// </summary>
public sealed class BoardData
{
    public string Name { get; init; } = "";
    public float Camera { get; init; }
    public List<CellData> Cells { get; init; } = new();
    public List<(int X, int Y)> Solution { get; init; } = new();

    public int IndexAt(int x, int y)
    {
        for (int i = 0; i < Cells.Count; i++) if (Cells[i].X == x && Cells[i].Y == y) return i;
        return -1;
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
}
