namespace Starline.Engine.Desktop;

/// <summary>
/// Places rectangles on a square page in shelves: rows whose height is set by the first rectangle put
/// on them. A rectangle goes onto the shortest shelf that is tall enough and has room left, so a short
/// picture does not open a row of its own while taller shelves have space; when none has room a new
/// shelf is opened below the others. Sizes and positions are in units of <see cref="Step"/>, so every
/// slot starts and ends on a multiple of it.
/// </summary>
public sealed class ShelfPacker(int side, int step)
{
    readonly List<(int Y, int Height, int CursorX)> shelves = new();
    int nextY;

    /// <summary>The page's side in pixels.</summary>
    public int Side { get; } = side;
    /// <summary>The grid every slot is aligned to.</summary>
    public int Step { get; } = step;

    /// <summary>A size rounded up to a whole number of steps.</summary>
    public int RoundUp(int v) => (v + Step - 1) / Step * Step;

    /// <summary>Finds room for a slot of at least this size; false, changing nothing, when the page has none.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        int w = RoundUp(width), h = RoundUp(height);
        x = y = 0;
        if (w > Side || h > Side) return false;
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Height < h || s.CursorX + w > Side) continue;
            if (best < 0 || s.Height < shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            if (nextY + h > Side) return false;
            shelves.Add((nextY, h, 0));
            nextY += h;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        x = shelf.CursorX; y = shelf.Y;
        shelves[best] = shelf with { CursorX = shelf.CursorX + w };
        return true;
    }
}
