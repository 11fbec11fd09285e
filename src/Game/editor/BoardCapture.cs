using System.Numerics;
using Starline.Engine;
using Starline.Game.Board;

namespace Starline.Game.Editor;

/// <summary>
/// Turns a live board (its manager, cells, colours, split halves, neighbour tables and recorded
/// solution) back into the file model, so the editor can save and solve what is on screen. Grid
/// positions come from the cells' places on the board, one neighbour distance apart, the lowest
/// column and row being 0. A board that the file cannot hold is refused with the reason.
/// </summary>
public static class BoardCapture
{
    public const string Entry = "the edited board";

    /// <summary>The board as a file model; <paramref name="camera"/> defaults to the size that fits it.</summary>
    /// <exception cref="BoardFileException">A cell is off the grid, is both a start and a split cell, has a colour
    /// outside the line palette, or the recorded solution passes a cell that is no longer on the board.</exception>
    public static BoardData Capture(GridManager board, string name = "", float? camera = null)
    {
        var cells = board.allGrids;
        if (cells.Count == 0) throw Fail("the board", "has no cells");
        float d = board.gridDistance > 0 ? board.gridDistance : 1f;

        var local = new Vector2[cells.Count];
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        for (int i = 0; i < cells.Count; i++)
        {
            var t = cells[i].Transform;
            var p = t.Parent == board.Transform ? t.LocalPosition : t.Position - board.Transform.Position;
            local[i] = new Vector2(p.X, p.Y);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
        }

        var at = new Dictionary<Grid, (int X, int Y)>(cells.Count);
        for (int i = 0; i < cells.Count; i++)
        {
            float fx = (local[i].X - minX) / d, fy = (local[i].Y - minY) / d;
            int x = (int)MathF.Round(fx), y = (int)MathF.Round(fy);
            if (MathF.Abs(fx - x) > 0.25f || MathF.Abs(fy - y) > 0.25f)
                throw Fail(cells[i].Name, "sits between grid points (lay the board out again)");
            at[cells[i]] = (x, y);
        }

        var specs = new List<CellData>(cells.Count);
        foreach (var g in cells) specs.Add(CaptureCell(g, at));

        var solution = new List<(int X, int Y)>(board.HintGrid.Count);
        foreach (var g in board.HintGrid)
        {
            if (!at.TryGetValue(g, out var p)) throw Fail("the recorded solution", "passes a cell that is no longer on the board (record it again)");
            solution.Add(p);
        }

        var data = new BoardData { Name = name, Camera = 1, Cells = specs, Solution = solution };
        return new BoardData { Name = name, Camera = camera ?? BoardValidator.FittingCamera(data), Cells = specs, Solution = solution };
    }

    static CellData CaptureCell(Grid g, Dictionary<Grid, (int X, int Y)> at)
    {
        var p = at[g];
        string entry = $"cell ({p.X}, {p.Y})";
        var links = new List<Side>(4);
        foreach (var e in g.AllSides)
        {
            if (e.grid == null || e.grid.IsDestroyed || !at.TryGetValue(e.grid, out var q)) continue;
            if (q != CellData.Step(p, Grid.ToModel(e.side))) throw Fail(entry, $"links {e.side} to a cell that is not beside it (lay the board out again)");
            if (!links.Contains(Grid.ToModel(e.side))) links.Add(Grid.ToModel(e.side));
        }

        if (g.canStart && g.Split) throw Fail(entry, "is both a start cell and a split cell (remove its colour or its split)");
        if (g.canStart)
            return new CellData(p.X, p.Y, CellKind.Start, ColourIndex(g.gridSR.Color, entry, "its start colour"), SplitOrientation.TopBottom, Array.Empty<int>(), links.ToArray());
        if (g.Split)
        {
            var orientation = g.colorChecks[0].side == Grid.side.top ? SplitOrientation.TopBottom : SplitOrientation.LeftRight;
            int a = ColourIndex(g.colorChecks[0].color, entry, "its first half"), b = ColourIndex(g.colorChecks[1].color, entry, "its second half");
            if (a == b) throw Fail(entry, "is a split cell whose two halves have the same colour");
            return new CellData(p.X, p.Y, CellKind.Split, -1, orientation, new[] { a, b }, links.ToArray());
        }
        return new CellData(p.X, p.Y, CellKind.Plain, -1, SplitOrientation.TopBottom, Array.Empty<int>(), links.ToArray());
    }

    static int ColourIndex(Color c, string entry, string what)
    {
        for (int i = 0; i < LineColors.Count; i++) if (LineColors.Get(i) == c) return i;
        throw Fail(entry, $"{what} is not one of the line colours");
    }

    static BoardFileException Fail(string entry, string fault) => BoardError.At(Entry, entry, fault);
}
