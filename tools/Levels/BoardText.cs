using Starline.Game.Board;

namespace Starline.Tools.Levels;

/// <summary>A board as text, top row first: start cells by colour letter, split cells as | or -, holes blank.</summary>
static class BoardText
{
    public static string Picture(BoardData spec, IReadOnlyList<int>? line = null)
    {
        var (minX, minY, maxX, maxY) = spec.Bounds;
        var order = new Dictionary<int, int>();
        if (line != null) for (int k = 0; k < line.Count; k++) order[line[k]] = k;
        var sb = new System.Text.StringBuilder();
        for (int y = maxY; y >= minY; y--)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int i = spec.IndexAt(x, y);
                string mark = i < 0 ? "  " : spec.Cells[i].Kind switch
                {
                    CellKind.Start => " " + char.ToUpperInvariant(LineColors.Names[spec.Cells[i].Color][0]),
                    CellKind.Split => spec.Cells[i].Orientation == SplitOrientation.LeftRight ? " |" : " -",
                    _ => " .",
                };
                sb.Append(mark);
                if (line != null) sb.Append(i >= 0 && order.TryGetValue(i, out int k) ? $"{k,-3}" : "   ");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static string Size(BoardData spec)
    {
        var (w, h) = spec.Span;
        return $"{w}x{h}";
    }
}
