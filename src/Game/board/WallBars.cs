using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Board;

/// <summary>
/// The walls of a board, drawn as bars on the edges they part. A wall is the shared edge of two
/// side-by-side cells that no step crosses either way: neither cell links the other (a split cell is
/// entered and left only through its own link on a half's side). The sides of a split cell off its
/// halves are closed by the split itself and get no bar. Read from the cells' neighbour entries, when
/// the board is built and again whenever the editor changes them.
/// </summary>
public sealed class WallBars : Component
{
    public Sprite? bar;
    /// <summary>The bar's size across and along the edge, in cells.</summary>
    public static readonly Vector2 BarSize = new(0.26f, 0.96f);
    readonly List<GameObject> bars = new();

    /// <summary>The bars now shown, one per wall.</summary>
    public IReadOnlyList<GameObject> Bars => bars;

    /// <summary>Lays one bar on each wall of the board, replacing the bars shown before.</summary>
    public void Refresh()
    {
        foreach (var b in bars) GameObject.Destroy(b);
        bars.Clear();
        var mgr = GetComponent<GridManager>();
        if (mgr == null) return;
        foreach (var (a, s, b) in Walls(mgr))
        {
            var go = new GameObject("Wall", Transform);
            go.Transform.LocalPosition = (Local(mgr, a) + Local(mgr, b)) / 2;
            // The picture stands upright: turned a quarter for a wall between a cell and the one above.
            if (s == Grid.side.top) go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = bar;
            sr.Size = BarSize;
            sr.SortingOrder = BoardBuilder.WallOrder;
            bars.Add(go);
        }
    }

    /// <summary>Each wall once, from the cell on its left (side right) or below it (side top).</summary>
    public static List<(Grid Cell, Grid.side Side, Grid Other)> Walls(GridManager mgr)
    {
        var at = Places(mgr);
        var walls = new List<(Grid, Grid.side, Grid)>();
        foreach (var (p, g) in at)
        {
            if (at.TryGetValue((p.X + 1, p.Y), out var right) && Parted(g, Grid.side.right, right, Grid.side.left)) walls.Add((g, Grid.side.right, right));
            if (at.TryGetValue((p.X, p.Y + 1), out var above) && Parted(g, Grid.side.top, above, Grid.side.bottom)) walls.Add((g, Grid.side.top, above));
        }
        return walls;
    }

    /// <summary>Whether no step crosses between side-by-side cells <paramref name="a"/> and <paramref name="b"/> (a's side <paramref name="sa"/> faces b).</summary>
    public static bool Parted(Grid a, Grid.side sa, Grid b, Grid.side sb)
    {
        if (!Opens(a, sa) || !Opens(b, sb)) return false;
        // A step into a split cell needs the split's link; a step out of any cell needs that cell's.
        bool aToB = b.Split ? Links(b, sb, a) : Links(a, sa, b);
        bool bToA = a.Split ? Links(a, sa, b) : Links(b, sb, a);
        return !aToB && !bToA;
    }

    /// <summary>Whether a side of a cell can be open at all: any side of a whole cell, a half's side of a split cell.</summary>
    public static bool Opens(Grid g, Grid.side s) => !g.Split || g.colorChecks[0].side == s || g.colorChecks[1].side == s;

    public static bool Links(Grid g, Grid.side s, Grid to)
    {
        foreach (var e in g.AllSides) if (e.side == s && e.grid == to) return true;
        return false;
    }

    /// <summary>The board's cells by their place on its grid, counted from the lowest column and row (the first cell listed at a place keeps it).</summary>
    public static Dictionary<(int X, int Y), Grid> Places(GridManager mgr)
    {
        float d = mgr.gridDistance > 0 ? mgr.gridDistance : 1f;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        foreach (var g in mgr.allGrids)
        {
            if (g.IsDestroyed) continue;
            var p = Local(mgr, g);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
        }
        var at = new Dictionary<(int X, int Y), Grid>(mgr.allGrids.Count);
        foreach (var g in mgr.allGrids)
        {
            if (g.IsDestroyed) continue;
            var p = Local(mgr, g);
            at.TryAdd(((int)MathF.Round((p.X - minX) / d), (int)MathF.Round((p.Y - minY) / d)), g);
        }
        return at;
    }

    static Vector3 Local(GridManager mgr, Grid g)
    {
        var t = g.Transform;
        var p = t.Parent == mgr.Transform ? t.LocalPosition : t.Position - mgr.Transform.Position;
        return new Vector3(p.X, p.Y, 0);
    }
}
