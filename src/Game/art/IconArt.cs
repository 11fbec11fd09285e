using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// The game's icon, for the window and the release packages: a night-sky tile on which one warm line
/// snakes through every cell of a 3 x 3 board, from a face to a star. The same recipe draws every size.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes set on the window; the window system picks the one it shows.</summary>
    public static readonly int[] WindowSizes = { 32, 64, 128 };

    /// <summary>The window's icons, from the set's picture cache when it holds them.</summary>
    public static PixelImage[] WindowIcons(PictureSet set) =>
        Array.ConvertAll(WindowSizes, size => set.Picture("window-icon " + size, () => new Sprite("window-icon-" + size, Render(size))).Image);

    /// <summary>The icon at <paramref name="size"/> x <paramref name="size"/> pixels.</summary>
    public static PixelImage Render(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is at least 8 pixels");
        var r = new Raster(size, size).UnitView();
        // Small icons get softer edges relative to their size, so the shapes stay readable.
        float px = 2f / size;

        // The sky tile: a deep blue-violet rounded square with two nebula glows and a few stars.
        var tile = Shapes.RoundRect(-0.90f, -0.90f, 0.90f, 0.90f, 0.36f);
        r.Fill(tile, Paint.Linear(0, -0.9f, 0, 0.9f, Colors.Hex("#35207E"), Colors.Hex("#0E0B2A")));
        r.Fill(tile, Paint.Radial(0.42f, -0.40f, 0.95f, Colors.Hex("#8A5CFF").WithAlpha(0.50f), Colors.Hex("#8A5CFF").WithAlpha(0f)), Blend.Atop);
        r.Fill(tile, Paint.Radial(-0.50f, 0.55f, 0.80f, Colors.Hex("#FF6EC7").WithAlpha(0.28f), Colors.Hex("#FF6EC7").WithAlpha(0f)), Blend.Atop);
        foreach (var (x, y, s) in new[] { (-0.62f, -0.66f, 0.035f), (0.68f, 0.10f, 0.03f), (-0.10f, 0.72f, 0.025f), (0.70f, 0.70f, 0.03f), (0.05f, -0.74f, 0.025f) })
            r.Fill(Shapes.Circle(x, y, MathF.Max(s, px * 0.6f)), new Color(1, 1, 1, 0.85f), Blend.Atop);

        // The board's cells, faint, so the line reads as a path through them.
        const float step = 0.46f, cell = 0.38f;
        for (int cy = -1; cy <= 1; cy++)
            for (int cx = -1; cx <= 1; cx++)
                r.Fill(Shapes.RoundRect(cx * step - cell / 2, cy * step - cell / 2, cx * step + cell / 2, cy * step + cell / 2, 0.08f),
                    new Color(0.89f, 0.91f, 0.98f, 0.16f), Blend.Atop);

        // One line through all nine cells: up the left column, down the middle, up the right.
        Vector2 C(int x, int y) => new((x - 1) * step, (y - 1) * step);
        var line = Shapes.Polyline(0.21f, C(0, 2), C(0, 0), C(1, 0), C(1, 2), C(2, 2), C(2, 0));
        r.Fill(line.Grow(MathF.Max(0.035f, px)), Colors.Hex("#1A0F3D").WithAlpha(0.85f));
        r.Fill(line, Paint.Linear(-step, 0, step, 0, Colors.Hex("#FFA928"), Colors.Hex("#FF5FB8")));

        // The start: a round face on the line's first cell.
        var start = C(0, 2);
        var head = Shapes.Circle(start.X, start.Y, 0.20f);
        r.Fill(head.Grow(MathF.Max(0.035f, px)), Colors.Hex("#1A0F3D"));
        r.Fill(head, Paint.Radial(start.X - 0.06f, start.Y - 0.07f, 0.26f, Colors.Hex("#FFE27A"), Colors.Hex("#FFA928")));
        if (size >= 32)
        {
            var ink = Colors.Hex("#3A2200");
            r.Fill(Shapes.Circle(start.X - 0.07f, start.Y - 0.04f, 0.028f), ink);
            r.Fill(Shapes.Circle(start.X + 0.07f, start.Y - 0.04f, 0.028f), ink);
            r.Fill(Shapes.Arc(start.X, start.Y + 0.01f, 0.09f, 20f, 140f, 0.035f), ink);
        }

        // The end: a gold star on the last cell.
        var end = C(2, 0);
        var star = Shapes.Star(end.X, end.Y, 0.25f, 0.11f, 5, 0.02f);
        r.Fill(star.Grow(MathF.Max(0.035f, px)), Colors.Hex("#1A0F3D"));
        r.Fill(star, Paint.Linear(0, end.Y - 0.25f, 0, end.Y + 0.2f, Colors.Hex("#FFF3B0"), Colors.Hex("#FFC23D")));

        return r.ToImage(1f, 7);
    }
}
