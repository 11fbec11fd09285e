namespace Starline.Puzzle;

/// <summary>
/// A board as the drawing rules read it, by cell index: each cell's kind, a start cell's colour, a split
/// cell's two halves with the side each lies on, and the neighbour on each side (sides numbered left 0,
/// right 1, top 2, bottom 3). Colours are plain numbers that only need to compare equal. Made from a
/// board file, or filled in place by a caller that numbers its own cells (the live game numbers its scene
/// cells), so refilling an existing one allocates nothing.
/// </summary>
public sealed class LineBoard
{
    public const int None = -1;

    CellKind[] kind = Array.Empty<CellKind>();
    int[] colour = Array.Empty<int>();
    int[] half = Array.Empty<int>();      // [cell * 2 + h]: the colour of half h (0 top or left, 1 bottom or right)
    int[] halfSide = Array.Empty<int>();  // [cell * 2 + h]: the side that half lies on
    int[] link = Array.Empty<int>();      // [cell * 4 + side]: the neighbour on that side

    public LineBoard(int count) => Reset(count);

    public int Count { get; private set; }

    /// <summary>Makes every cell a plain cell without neighbours; storage is reused when it is large enough.</summary>
    public void Reset(int count)
    {
        if (kind.Length < count)
        {
            kind = new CellKind[count];
            colour = new int[count];
            half = new int[count * 2];
            halfSide = new int[count * 2];
            link = new int[count * 4];
        }
        Count = count;
        Array.Fill(kind, CellKind.Plain, 0, count);
        Array.Fill(colour, None, 0, count);
        Array.Fill(half, None, 0, count * 2);
        Array.Fill(halfSide, None, 0, count * 2);
        Array.Fill(link, None, 0, count * 4);
    }

    public void SetStart(int cell, int startColour)
    {
        kind[cell] = CellKind.Start;
        colour[cell] = startColour;
    }

    public void SetSplit(int cell, int colour0, int side0, int colour1, int side1)
    {
        kind[cell] = CellKind.Split;
        half[cell * 2] = colour0;
        half[cell * 2 + 1] = colour1;
        halfSide[cell * 2] = side0;
        halfSide[cell * 2 + 1] = side1;
    }

    /// <summary>Records the neighbour on a side; a side already given keeps its first neighbour.</summary>
    public void SetLink(int cell, int side, int to)
    {
        if (link[cell * 4 + side] == None) link[cell * 4 + side] = to;
    }

    public CellKind Kind(int cell) => kind[cell];
    public int StartColour(int cell) => colour[cell];
    public int Half(int cell, int h) => half[cell * 2 + h];
    public bool HasHalf(int cell, int c) => half[cell * 2] == c || half[cell * 2 + 1] == c;

    /// <summary>Whether <paramref name="from"/> has <paramref name="to"/> as a neighbour on any side.</summary>
    public bool Linked(int from, int to)
    {
        for (int s = 0; s < 4; s++) if (link[from * 4 + s] == to) return true;
        return false;
    }

    /// <summary>The neighbour beside a split cell's first half of colour <paramref name="c"/>, or None.</summary>
    public int BesideHalf(int split, int c)
    {
        int h = half[split * 2] == c ? 0 : half[split * 2 + 1] == c ? 1 : -1;
        return h < 0 ? None : link[split * 4 + halfSide[split * 2 + h]];
    }

    /// <summary>A split cell's first half whose colour is not <paramref name="c"/> (the colour the line leaves in), else <paramref name="c"/>.</summary>
    public int OtherHalf(int split, int c)
        => half[split * 2] != c ? half[split * 2] : half[split * 2 + 1] != c ? half[split * 2 + 1] : c;

    /// <summary>A split cell's last half whose colour is not <paramref name="c"/>, or None.</summary>
    public int LastOtherHalf(int split, int c)
        => half[split * 2 + 1] != c ? half[split * 2 + 1] : half[split * 2] != c ? half[split * 2] : None;

    /// <summary>The board file's cells by their index in the file, colours as palette indices.</summary>
    public static LineBoard From(BoardData board)
    {
        var b = new LineBoard(board.Cells.Count);
        for (int i = 0; i < board.Cells.Count; i++)
        {
            var c = board.Cells[i];
            if (c.Kind == CellKind.Start) b.SetStart(i, c.Color);
            else if (c.Kind == CellKind.Split)
            {
                bool tb = c.Orientation == SplitOrientation.TopBottom;
                b.SetSplit(i, c.Halves[0], (int)(tb ? Side.Top : Side.Left), c.Halves[1], (int)(tb ? Side.Bottom : Side.Right));
            }
            foreach (var s in c.Links)
            {
                var p = CellData.Step(c.At, s);
                int j = board.IndexAt(p.X, p.Y);
                if (j >= 0) b.SetLink(i, (int)s, j);
            }
        }
        return b;
    }
}
