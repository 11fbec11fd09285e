namespace Starline.Puzzle;

/// <summary>Walls of a board file: two side-by-side cells, neither a split cell, without a link between them.</summary>
public static class BoardWalls
{
    public static int Count(BoardData board)
    {
        int walls = 0;
        foreach (var c in board.Cells)
        {
            if (c.Kind == CellKind.Split) continue;
            foreach (var side in new[] { Side.Right, Side.Top })
            {
                var p = CellData.Step(c.At, side);
                int j = board.IndexAt(p.X, p.Y);
                if (j >= 0 && board.Cells[j].Kind != CellKind.Split && !c.Links.Contains(side)) walls++;
            }
        }
        return walls;
    }
}
