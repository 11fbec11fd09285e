namespace Starline.Puzzle;

partial class GeneratorLayout
{
    // Walls as pairs of line positions (the lower first): side-by-side cells that are not next to each
    // other on the line, so the recorded line never crosses one.
    readonly HashSet<(int A, int B)> walls = new();

    public int WallCount => walls.Count;

    /// <summary>
    /// Places a wall could go, as line position * 4 + side: across a step of <paramref name="other"/>
    /// (another winning line) that the recorded line does not take, or, without it, between any two
    /// side-by-side cells that are not next to each other on the line. Split cells keep their links.
    /// </summary>
    public List<int> WallCandidates(IReadOnlyList<(int X, int Y)>? other)
    {
        var fit = new List<int>();
        if (other == null)
        {
            for (int i = 0; i < N; i++)
                foreach (var side in BoardRules.Sides)
                    if (WallFits(i, side, out int j) && i < j) fit.Add(i * 4 + (int)side);
            return fit;
        }
        for (int k = 0; k + 1 < other.Count; k++)
        {
            if (!index.TryGetValue(other[k], out int i)) continue;
            foreach (var side in BoardRules.Sides)
                if (CellData.Step(other[k], side) == other[k + 1] && WallFits(i, side, out _)) fit.Add(i * 4 + (int)side);
        }
        return fit;
    }

    bool WallFits(int i, Side side, out int j)
    {
        j = -1;
        if (!index.TryGetValue(CellData.Step(path[i], side), out j)) return false;
        if (Math.Abs(i - j) == 1 || splits.Contains(i) || splits.Contains(j)) return false;
        return !walls.Contains((Math.Min(i, j), Math.Max(i, j)));
    }

    public void AddWallAt(int at)
    {
        int i = at / 4;
        int j = index[CellData.Step(path[i], (Side)(at % 4))];
        walls.Add((Math.Min(i, j), Math.Max(i, j)));
    }

    /// <summary>Whether a wall stands between two cells of the line.</summary>
    bool Walled((int X, int Y) p, (int X, int Y) q)
    {
        if (walls.Count == 0) return false;
        int i = index[p], j = index[q];
        return walls.Contains((Math.Min(i, j), Math.Max(i, j)));
    }

    /// <summary>Lays the recipe's walls, each between two side-by-side cells off the line.</summary>
    void PlaceWalls()
    {
        for (int k = 0; k < recipe.Walls; k++)
        {
            var fit = WallCandidates(null);
            if (fit.Count == 0) return;
            AddWallAt(rng.Pick(fit));
        }
    }
}
