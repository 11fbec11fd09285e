using System.Text;
using Starline.Puzzle;

namespace Starline.Bench;

/// <summary>
/// Writes boards for the reference solver in bench/CSolver: per board a line "board NAME CELLS STARTS",
/// then per cell its kind (0 plain, 1 start, 2 split), start colour, the two halves' colours, the cell
/// beside each half, the linked cell on each side (left, right, top, bottom; -1 for none) and x, y.
/// </summary>
static class Export
{
    public static void Write(string file, IEnumerable<(string Name, BoardData Board)> boards)
    {
        var sb = new StringBuilder();
        foreach (var (name, b) in boards)
        {
            sb.Append($"board {name} {b.Cells.Count} {b.Cells.Count(c => c.Kind == CellKind.Start)}\n");
            foreach (var c in b.Cells)
            {
                var link = new int[4];
                for (int s = 0; s < 4; s++)
                {
                    var p = CellData.Step(c.At, (Side)s);
                    link[s] = c.Links.Contains((Side)s) ? b.IndexAt(p.X, p.Y) : -1;
                }
                int h0 = -1, h1 = -1, e0 = -1, e1 = -1;
                if (c.Kind == CellKind.Split)
                {
                    (h0, h1) = (c.Halves[0], c.Halves[1]);
                    var (a, z) = c.Orientation == SplitOrientation.TopBottom ? (Side.Top, Side.Bottom) : (Side.Left, Side.Right);
                    (e0, e1) = (link[(int)a], link[(int)z]);
                }
                int kind = c.Kind switch { CellKind.Start => 1, CellKind.Split => 2, _ => 0 };
                sb.Append($"{kind} {(c.Kind == CellKind.Start ? c.Color : -1)} {h0} {h1} {e0} {e1} {link[0]} {link[1]} {link[2]} {link[3]} {c.X} {c.Y}\n");
            }
        }
        File.WriteAllText(file, sb.ToString());
    }
}
