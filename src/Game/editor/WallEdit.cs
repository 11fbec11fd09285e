using System.Numerics;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Editor;

/// <summary>
/// Puts a wall on the edge between two side-by-side cells, or takes it away: a wall is the two cells
/// without a link to each other, so adding one drops both neighbour entries and removing one links
/// the cells both ways. A split cell has walls only on its halves' sides; its other sides are closed.
/// </summary>
public static class WallEdit
{
    /// <summary>The side of a cell whose edge lies nearest to a point in the board's space.</summary>
    public static Grid.side NearestSide(Grid cell, Vector3 world)
    {
        var d = world - cell.Transform.Position;
        return MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X < 0 ? Grid.side.left : Grid.side.right) : (d.Y < 0 ? Grid.side.bottom : Grid.side.top);
    }

    /// <summary>Toggles the wall on side <paramref name="s"/> of <paramref name="cell"/>; answers what was done, for the status line.</summary>
    public static string Toggle(GridManager board, Grid cell, Grid.side s)
    {
        var other = Beside(board, cell, s);
        if (other == null) return Strings.Get("editor.wall.noCell");
        var o = Opposite(s);
        if (!WallBars.Opens(cell, s) || !WallBars.Opens(other, o)) return Strings.Get("editor.wall.split");
        string said;
        if (WallBars.Parted(cell, s, other, o))
        {
            Link(cell, s, other);
            Link(other, o, cell);
            said = Strings.Get("editor.wall.removed");
        }
        else
        {
            Unlink(cell, s);
            Unlink(other, o);
            said = Strings.Get("editor.wall.added");
            if (Crosses(board.HintGrid, cell, other)) said += Strings.Get("editor.wall.crosses");
        }
        board.GetComponent<WallBars>()?.Refresh();
        return said;
    }

    static bool Crosses(List<Grid> line, Grid a, Grid b)
    {
        for (int i = 0; i + 1 < line.Count; i++)
            if ((line[i] == a && line[i + 1] == b) || (line[i] == b && line[i + 1] == a)) return true;
        return false;
    }

    /// <summary>The board's cell one grid step from <paramref name="cell"/> on side <paramref name="s"/>, or null.</summary>
    static Grid? Beside(GridManager board, Grid cell, Grid.side s)
    {
        var places = WallBars.Places(board);
        foreach (var ((x, y), g) in places)
        {
            if (g != cell) continue;
            var want = s switch { Grid.side.left => (x - 1, y), Grid.side.right => (x + 1, y), Grid.side.top => (x, y + 1), _ => (x, y - 1) };
            return places.TryGetValue(want, out var other) ? other : null;
        }
        return null;
    }

    static Grid.side Opposite(Grid.side s) => s switch
    {
        Grid.side.left => Grid.side.right,
        Grid.side.right => Grid.side.left,
        Grid.side.top => Grid.side.bottom,
        _ => Grid.side.top,
    };

    /// <summary>Links a side; a cell without an entry for that side gets one.</summary>
    static void Link(Grid g, Grid.side s, Grid to)
    {
        foreach (var e in g.AllSides)
            if (e.side == s) { e.grid = to; return; }
        g.AllSides = g.AllSides.Append(new allSide(s, to)).ToArray();
    }

    /// <summary>Drops the side's entry, so that relinking the board keeps the wall.</summary>
    static void Unlink(Grid g, Grid.side s) => g.AllSides = g.AllSides.Where(e => e.side != s).ToArray();
}
