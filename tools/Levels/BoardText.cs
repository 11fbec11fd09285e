/*
 * Renders a board as lines of text by walking its bounding rectangle, with the step numbers of a
 * line beside the cells if one is given, and formats its size.
 */
using Starline.Puzzle;

namespace Starline.Tools.Levels;

/// <summary>A board as text, top row first: start cells by colour letter, split cells as | or -, holes blank.</summary>
static class BoardText
{
    public static string Picture(BoardData board, IReadOnlyList<int>? line = null)
    {
        var (minX, minY, maxX, maxY) = board.Bounds;
        // Maps a cell index to its step in the line; a cell that occurs twice keeps the later
        // step.
        var order = new Dictionary<int, int>();
        if (line != null) for (int k = 0; k < line.Count; k++) order[line[k]] = k;
        var sb = new System.Text.StringBuilder();
        // Board y grows upwards, so the highest row is printed first.
        for (int y = maxY; y >= minY; y--)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int i = board.IndexAt(x, y);
                string mark = i < 0 ? "  " : board.Cells[i].Kind switch
                {
                    CellKind.Start => " " + char.ToUpperInvariant(ColourNames.Names[board.Cells[i].Color][0]),
                    CellKind.Split => board.Cells[i].Orientation == SplitOrientation.LeftRight ? " |" : " -",
                    _ => " .",
                };
                sb.Append(mark);
                // Padding to three characters, as in "7  " or "12 ", keeps columns aligned with
                // cells off the line and with holes.
                if (line != null) sb.Append(i >= 0 && order.TryGetValue(i, out int k) ? $"{k,-3}" : "   ");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static string Size(BoardData board)
    {
        var (w, h) = board.Span;
        return $"{w}x{h}";
    }
}
