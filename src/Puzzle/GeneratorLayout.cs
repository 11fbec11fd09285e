namespace Starline.Puzzle;

/// <summary>
/// The features laid along a generated line: start cells, split cells and the colour of each stretch
/// between split cells. A split cell sits on a straight stretch (left/right on a row, top/bottom on a
/// column), its half towards the line's way in has the colour before it and its far half the colour
/// after; every start cell has the colour of the stretch it lies on.
/// </summary>
sealed partial class GeneratorLayout
{
    readonly List<(int X, int Y)> path;
    readonly BoardRecipe recipe;
    readonly GeneratorRandom rng;
    readonly Dictionary<(int X, int Y), int> index = new();
    readonly List<int> splits = new();      // line positions, ascending
    readonly List<int> colours = new();     // colour of each stretch: before the first split, after each
    readonly SortedSet<int> starts = new();
    readonly List<int> palette = new();

    public GeneratorLayout(List<(int X, int Y)> path, BoardRecipe recipe, GeneratorRandom rng)
    {
        this.path = path;
        this.recipe = recipe;
        this.rng = rng;
        for (int i = 0; i < path.Count; i++) index[path[i]] = i;
    }

    int N => path.Count;

    bool Straight(int i) => i > 0 && i < N - 1
        && path[i].X - path[i - 1].X == path[i + 1].X - path[i].X && path[i].Y - path[i - 1].Y == path[i + 1].Y - path[i].Y;

    bool Horizontal(int i) => path[i].Y == path[i - 1].Y;

    /// <summary>Neither a split cell nor a start cell on this line position or next to it along the line.</summary>
    bool Clear(int i)
    {
        foreach (int s in splits) if (Math.Abs(s - i) <= 1) return false;
        foreach (int s in starts) if (Math.Abs(s - i) <= 1) return false;
        return true;
    }

    public bool PlaceFeatures()
    {
        var all = Enumerable.Range(0, ColourNames.Count).ToList();
        for (int k = 0; k < Math.Max(2, recipe.Colours) && all.Count > 0; k++)
        {
            int c = rng.Pick(all);
            all.Remove(c);
            palette.Add(c);
        }
        colours.Add(palette[0]);
        starts.Add(0);
        starts.Add(N - 1);

        // Alternate the orientations so that a board with two split cells or more shows both.
        bool wantRow = rng.Chance(0.5);
        for (int k = 0; k < recipe.Splits; k++)
        {
            var fit = Enumerable.Range(1, N - 2).Where(i => Straight(i) && Clear(i)).ToList();
            if (fit.Count == 0) return false;
            var oriented = fit.Where(i => Horizontal(i) == wantRow).ToList();
            AddSplit(rng.Pick(oriented.Count > 0 ? oriented : fit));
            wantRow = !wantRow;
        }
        for (int k = 0; k < recipe.Chains; k++)
        {
            // Two split cells in a row on one straight stretch.
            var fit = Enumerable.Range(1, Math.Max(0, N - 3)).Where(i => Straight(i) && Straight(i + 1) && Clear(i) && Clear(i + 1)).ToList();
            if (fit.Count == 0) return false;
            int at = rng.Pick(fit);
            AddSplit(at);
            AddSplit(at + 1);
        }
        for (int k = 0; k < recipe.MidStarts; k++)
        {
            var fit = Enumerable.Range(2, Math.Max(0, N - 4)).Where(Clear).ToList();
            if (fit.Count == 0) break;
            starts.Add(rng.Pick(fit));
        }
        PlaceWalls();
        return true;
    }

    void AddSplit(int at)
    {
        int s = splits.Count(i => i < at);
        splits.Insert(s, at);
        int before = colours[s];
        int after = s + 1 < colours.Count ? colours[s + 1] : -1;
        // A colour unlike both neighbouring stretches; colours not yet on the board first.
        var choice = palette.Where(c => c != before && c != after && !colours.Contains(c)).ToList();
        if (choice.Count == 0) choice = palette.Where(c => c != before && c != after).ToList();
        if (choice.Count == 0)
        {
            choice = Enumerable.Range(0, ColourNames.Count).Where(c => c != before && c != after).ToList();
            int extra = rng.Pick(choice);
            palette.Add(extra);
            choice = new List<int> { extra };
        }
        colours.Insert(s + 1, rng.Pick(choice));
    }

    /// <summary>
    /// Line positions where a split cell could go, those where <paramref name="other"/> (another winning
    /// line) does not pass straight through along the recorded line first: a split cell there rules it out.
    /// Without <paramref name="other"/>, every place.
    /// </summary>
    public List<int> SplitCandidates(IReadOnlyList<(int X, int Y)>? other)
    {
        if (other == null) return Enumerable.Range(1, N - 2).Where(i => Straight(i) && Clear(i)).ToList();
        var otherAt = new Dictionary<(int, int), int>();
        for (int i = 0; i < other.Count; i++) otherAt[other[i]] = i;
        bool Differs(int i)
        {
            int k = otherAt[path[i]];
            var a = k > 0 ? other[k - 1] : (int.MinValue, 0);
            var b = k + 1 < other.Count ? other[k + 1] : (int.MinValue, 0);
            return !((a == path[i - 1] && b == path[i + 1]) || (a == path[i + 1] && b == path[i - 1]));
        }
        var fit = Enumerable.Range(1, N - 2).Where(i => Straight(i) && Clear(i)).ToList();
        var against = fit.Where(Differs).ToList();
        return against.Count > 0 ? against : fit;
    }

    public void AddSplitAt(int at) => AddSplit(at);

    public GeneratorLayout Clone()
    {
        var c = new GeneratorLayout(path, recipe, rng);
        c.splits.AddRange(splits);
        c.colours.AddRange(colours);
        foreach (var s in starts) c.starts.Add(s);
        c.palette.AddRange(palette);
        foreach (var w in walls) c.walls.Add(w);
        return c;
    }

    int ColourAt(int i) => colours[splits.Count(s => s < i)];

    public BoardData Build(string name)
    {
        var kinds = new Dictionary<(int X, int Y), (CellKind Kind, int Colour, SplitOrientation O, int[] Halves)>();
        for (int i = 0; i < N; i++)
        {
            if (starts.Contains(i)) kinds[path[i]] = (CellKind.Start, ColourAt(i), SplitOrientation.TopBottom, Array.Empty<int>());
            else if (splits.Contains(i))
            {
                int before = ColourAt(i), after = colours[splits.IndexOf(i) + 1];
                var o = Horizontal(i) ? SplitOrientation.LeftRight : SplitOrientation.TopBottom;
                // Halves are top then bottom, or left then right: the half facing the way in gets the colour before.
                bool inFirst = o == SplitOrientation.LeftRight ? path[i - 1].X < path[i].X : path[i - 1].Y > path[i].Y;
                kinds[path[i]] = (CellKind.Split, -1, o, inFirst ? new[] { before, after } : new[] { after, before });
            }
            else kinds[path[i]] = (CellKind.Plain, -1, SplitOrientation.TopBottom, Array.Empty<int>());
        }

        var cells = new List<CellData>();
        foreach (var p in path.OrderBy(p => p.Y).ThenBy(p => p.X))
        {
            var k = kinds[p];
            var links = new List<Side>();
            foreach (var side in BoardRules.Sides)
            {
                var q = CellData.Step(p, side);
                if (!kinds.TryGetValue(q, out var other)) continue;
                bool alongRow = side is Side.Left or Side.Right;
                // A split cell links only beside its halves, and no cell links into it from the other sides.
                if (k.Kind == CellKind.Split && alongRow != (k.O == SplitOrientation.LeftRight)) continue;
                if (other.Kind == CellKind.Split && alongRow != (other.O == SplitOrientation.LeftRight)) continue;
                if (Walled(p, q)) continue;
                links.Add(side);
            }
            cells.Add(new CellData(p.X, p.Y, k.Kind, k.Colour, k.O, k.Halves, links.ToArray()));
        }
        var board = new BoardData { Name = name, Cells = cells, Solution = path.ToList() };
        return new BoardData { Name = name, Cells = cells, Solution = path.ToList(), Camera = BoardValidator.FittingCamera(board) };
    }
}
