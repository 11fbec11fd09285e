namespace Starline.Puzzle;

/// <summary>
/// Random lines that cover a rectangle with holes: a snake through the rectangle, shuffled by
/// backbite moves (join an end to one of its grid neighbours on the line and reverse the piece
/// between), with holes cut where an end of the line lies so that the line keeps covering every cell.
/// </summary>
public static class GeneratorPaths
{
    static readonly (int X, int Y)[] Steps = { (-1, 0), (1, 0), (0, 1), (0, -1) };

    public static List<(int X, int Y)>? RandomPath(int w, int h, int holes, GeneratorRandom rng, bool corridors = false)
    {
        var path = new List<(int X, int Y)>(w * h);
        bool byRows = rng.Chance(0.5);
        int outer = byRows ? h : w, inner = byRows ? w : h;
        for (int o = 0; o < outer; o++)
            for (int i = 0; i < inner; i++)
            {
                int k = o % 2 == 0 ? i : inner - 1 - i;
                path.Add(byRows ? (k, o) : (o, k));
            }
        var at = new int[w * h];
        for (int i = 0; i < path.Count; i++) at[path[i].X + path[i].Y * w] = i;

        Mix(path, at, w, h, rng, 12 * w * h);
        for (int hole = 0; hole < holes; hole++)
        {
            // Prefer holes inside the board to notches in its edge; keep every row and column in use.
            bool inside = rng.Chance(0.7);
            bool cut = false;
            for (int tries = 0; tries < 400 && !cut; tries++)
            {
                Mix(path, at, w, h, rng, 1);
                bool tail = rng.Chance(0.5);
                var e = tail ? path[^1] : path[0];
                bool edge = e.X == 0 || e.Y == 0 || e.X == w - 1 || e.Y == h - 1;
                if (inside && edge && tries < 300) continue;
                if (!KeepsBounds(path, e, w, h) || (!corridors && !KeepsApart(at, e, w, h))) continue;
                at[e.X + e.Y * w] = -1;
                if (tail) path.RemoveAt(path.Count - 1);
                else
                {
                    path.RemoveAt(0);
                    for (int i = 0; i < path.Count; i++) at[path[i].X + path[i].Y * w] = i;
                }
                cut = true;
            }
            if (!cut) return null;
        }
        Mix(path, at, w, h, rng, 6 * w * h);
        return path;
    }

    /// <summary>Backbite moves: each joins a random end to a random grid neighbour already on the line.</summary>
    static void Mix(List<(int X, int Y)> path, int[] at, int w, int h, GeneratorRandom rng, int moves)
    {
        int n = path.Count;
        if (n < 3) return;
        for (int m = 0; m < moves; m++)
        {
            bool tail = rng.Chance(0.5);
            var e = tail ? path[n - 1] : path[0];
            var prev = tail ? path[n - 2] : path[1];
            var s = Steps[rng.Next(4)];
            var v = (X: e.X + s.X, Y: e.Y + s.Y);
            if (v.X < 0 || v.Y < 0 || v.X >= w || v.Y >= h || v == prev) continue;
            int j = at[v.X + v.Y * w];
            if (j < 0) continue;
            if (tail) Reverse(path, at, w, j + 1, n - 1);
            else Reverse(path, at, w, 0, j - 1);
        }
    }

    static void Reverse(List<(int X, int Y)> path, int[] at, int w, int from, int to)
    {
        for (int a = from, b = to; a < b; a++, b--) (path[a], path[b]) = (path[b], path[a]);
        for (int i = from; i <= to; i++) at[path[i].X + path[i].Y * w] = i;
    }

    static bool KeepsBounds(List<(int X, int Y)> path, (int X, int Y) e, int w, int h)
    {
        bool row = false, col = false;
        foreach (var p in path)
        {
            if (p == e) continue;
            if (p.Y == e.Y) row = true;
            if (p.X == e.X) col = true;
        }
        return row && col;
    }

    /// <summary>No two holes side by side, so a board reads as a rectangle with holes rather than a ragged shape.</summary>
    static bool KeepsApart(int[] at, (int X, int Y) e, int w, int h)
    {
        foreach (var s in Steps)
        {
            int x = e.X + s.X, y = e.Y + s.Y;
            if (x >= 0 && y >= 0 && x < w && y < h && at[x + y * w] < 0) return false;
        }
        return true;
    }
}
