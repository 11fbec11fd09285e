using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>Which half of a split cell a half picture covers.</summary>
public enum HalfSide { Top, Bottom, Left, Right }

/// <summary>
/// Board pictures: cell tiles, split halves, line segment parts, the pointer marker, the hint arrow and the
/// particle. One world unit is one cell; the coloured pieces are white so a sprite renderer's colour tints them.
/// </summary>
public static class BoardArt
{
    /// <summary>Pixels per world unit of every board picture: one cell is this many pixels wide.</summary>
    public const float PixelsPerUnit = 128f;
    const int Cell = 128;
    /// <summary>Transparent gap around a tile, so neighbouring cells read as separate tiles.</summary>
    const float Gap = 6f;
    const float Corner = 24f;

    /// <summary>Line thickness in pixels (0.36 units) and the segment picture's size.</summary>
    public const int LineThickness = 46;
    public const int SegmentWidth = 176, SegmentHeight = 48;
    /// <summary>Where parts 1 | 0 | 2 of a segment meet (pixels); part 0 overlaps both by a little.</summary>
    const int CutStart = 70, CutEnd = 106, CutOverlap = 3;

    static readonly Color Shadow = new(0.02f, 0.01f, 0.10f, 0.45f);

    /// <summary>A plain cell: a light, slightly translucent rounded tile with a gentle shadow.</summary>
    public static Sprite CellTile()
    {
        var r = new Raster(Cell, Cell);
        var body = TileShape();
        r.Fill(body, Paint.Linear(0, Gap, 0, Cell - Gap, (0f, new Color(1, 1, 1, 0.86f)), (1f, new Color(0.93f, 0.94f, 1f, 0.80f))));
        // A soft light rim along the top edge and a faint darker one along the bottom give the tile thickness.
        r.Fill(body.Subtract(body.Translate(0, 3)), new Color(1, 1, 1, 0.9f), Blend.Atop);
        r.Fill(body.Subtract(body.Translate(0, -3)), new Color(0.72f, 0.74f, 0.88f, 0.9f), Blend.Atop);
        r.DropShadow(0, 2.5f, 4f, Shadow);
        return new Sprite("cell-tile", r.ToImage(), PixelsPerUnit);
    }

    /// <summary>
    /// A plain cell for the high-contrast colours: an almost opaque dark tile with a faint light rim, so
    /// every line colour is far lighter than it.
    /// </summary>
    public static Sprite DarkCellTile()
    {
        var r = new Raster(Cell, Cell);
        var body = TileShape();
        r.Fill(body, Palette.HighContrastTile.WithAlpha(0.96f));
        r.Fill(body.Subtract(body.Translate(0, 3)), new Color(0.42f, 0.40f, 0.58f, 0.9f), Blend.Atop);
        r.DropShadow(0, 2.5f, 4f, Shadow);
        return new Sprite("cell-tile-dark", r.ToImage(), PixelsPerUnit);
    }

    /// <summary>
    /// A start cell: an opaque white rounded tile with a soft highlight above and a deeper rim below, which
    /// keeps its shape when tinted in any line colour.
    /// </summary>
    public static Sprite StartTile()
    {
        var r = new Raster(Cell, Cell);
        PaintTintable(r, TileShape(), Gap, Cell - Gap);
        r.DropShadow(0, 2.5f, 4f, Shadow);
        return new Sprite("start-tile", r.ToImage(), PixelsPerUnit);
    }

    /// <summary>One half of a split cell, the full cell in size so it sits at the cell's centre.</summary>
    public static Sprite SplitHalf(HalfSide half)
    {
        var r = new Raster(Cell, Cell);
        const float divider = 2.5f, inner = 6f;
        float lo = Gap, hi = Cell - Gap, mid = Cell / 2f;
        Shape s = half switch
        {
            HalfSide.Top => Shapes.RoundRect(lo, lo, hi, mid - divider, Corner, Corner, inner, inner),
            HalfSide.Bottom => Shapes.RoundRect(lo, mid + divider, hi, hi, inner, inner, Corner, Corner),
            HalfSide.Left => Shapes.RoundRect(lo, lo, mid - divider, hi, Corner, inner, inner, Corner),
            _ => Shapes.RoundRect(mid + divider, lo, hi, hi, inner, Corner, Corner, inner),
        };
        PaintTintable(r, s, s.Bounds.Y0, s.Bounds.Y1);
        r.DropShadow(0, 2.5f, 4f, Shadow);
        return new Sprite("split-" + half.ToString().ToLowerInvariant(), r.ToImage(), PixelsPerUnit);
    }

    static Shape TileShape() => Shapes.RoundRect(Gap, Gap, Cell - Gap, Cell - Gap, Corner);

    /// <summary>White-to-light-grey body with a top highlight and a bottom rim: tints stay rich and readable.</summary>
    static void PaintTintable(Raster r, Shape s, float top, float bottom)
    {
        r.Fill(s, Paint.Linear(0, top, 0, bottom, (0f, new Color(1, 1, 1)), (0.55f, new Color(0.93f, 0.93f, 0.93f)), (1f, new Color(0.84f, 0.84f, 0.84f))));
        r.Fill(s.Subtract(s.Translate(0, -4)), new Color(0.70f, 0.70f, 0.72f, 0.9f), Blend.Atop);
        // Inner highlight: a soft, light band under the top edge.
        var b = s.Bounds;
        var shine = Shapes.RoundRect(b.X0 + 7, b.Y0 + 5, b.X1 - 7, b.Y0 + MathF.Min(22, (b.Y1 - b.Y0) * 0.35f), 10);
        r.Fill(shine, new Color(1, 1, 1, 0.55f), Blend.Atop, feather: 6f);
    }

    /// <summary>
    /// A part of a line segment. Every part is the whole segment's size, centred on the segment's middle
    /// (local x = 0.5 when the segment runs from 0 to 1 along +x), and holds only its own piece:
    /// 0 the middle across the cell border, 1 the beginning (cut square at the first cell's centre),
    /// 2 the end (round end at the next cell's centre). The round end of the segment before fills every
    /// corner of the line; the square beginning never reaches past the centre, so a segment that leaves a
    /// split cell for the next one stays on the half it leaves through.
    /// </summary>
    public static Sprite SegmentPart(int part)
    {
        if (part is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(part), part, "a segment has parts 0, 1 and 2");
        var r = new Raster(SegmentWidth, SegmentHeight);
        float y = SegmentHeight / 2f, x0 = (SegmentWidth - Cell) / 2f, x1 = x0 + Cell;
        r.Fill(Shapes.Capsule(x0, y, x1, y, LineThickness), Color.white);
        var (from, to) = part switch
        {
            0 => (CutStart - CutOverlap, CutEnd + CutOverlap),
            1 => ((int)x0, CutStart),
            _ => (CutEnd, SegmentWidth),
        };
        KeepColumns(r, from, to);
        return new Sprite("segment-" + part, r.ToImage(), PixelsPerUnit);
    }

    /// <summary>A round dot as thick as the line, for a line's first cell.</summary>
    public static Sprite SegmentCap()
    {
        var r = new Raster(SegmentHeight, SegmentHeight);
        r.Fill(Shapes.Circle(SegmentHeight / 2f, SegmentHeight / 2f, LineThickness / 2f), Color.white);
        return new Sprite("segment-cap", r.ToImage(), PixelsPerUnit);
    }

    static void KeepColumns(Raster r, int from, int to)
    {
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
                if (x < from || x >= to) r[x, y] = Vector4.Zero;
    }

    /// <summary>A soft glowing disc (one cell wide) that follows the pointer.</summary>
    public static Sprite Marker()
    {
        var r = new Raster(Cell, Cell);
        float c = Cell / 2f;
        r.Fill(Shapes.Circle(c, c, c), Paint.Radial(c, c, c,
            (0f, new Color(1, 1, 1, 0.95f)), (0.28f, new Color(1, 1, 1, 0.85f)), (0.42f, new Color(1, 1, 1, 0.35f)),
            (0.7f, new Color(1, 1, 1, 0.10f)), (1f, new Color(1, 1, 1, 0))));
        return new Sprite("marker", r.ToImage(), PixelsPerUnit);
    }

    /// <summary>
    /// A wall between two cells: a dark upright bar with a light rim, so it reads on light tiles, on the
    /// dark sky and beside any line colour; drawn 0.26 x 0.96 world units, across the gap between tiles
    /// and over their edges.
    /// </summary>
    public static Sprite WallBar()
    {
        const int w = 32, h = 128;
        var r = new Raster(w, h);
        var bar = Shapes.RoundRect(4, 4, w - 4, h - 4, 7);
        r.Fill(bar.Grow(3), new Color(0.97f, 0.96f, 1f, 0.95f));
        r.Fill(bar, Paint.Linear(0, 4, 0, h - 4, new Color(0.20f, 0.14f, 0.46f), new Color(0.11f, 0.07f, 0.29f)));
        return new Sprite("wall-bar", r.ToImage(), PixelsPerUnit);
    }

    /// <summary>
    /// An arrow pointing along local +x, white with a dark outline so it reads on any tile;
    /// 0.7 x 0.5 world units.
    /// </summary>
    public static Sprite HintArrow()
    {
        const int w = 112, h = 80;
        var r = new Raster(w, h);
        float cx = w / 2f, cy = h / 2f - 2;
        var head = Shapes.Polygon(new Vector2(cx + 40, cy), new Vector2(cx + 4, cy - 27), new Vector2(cx + 4, cy + 27)).Grow(4);
        var shaft = Shapes.RoundRect(cx - 40, cy - 9, cx + 10, cy + 9, 6);
        var arrow = head.Union(shaft);
        r.Fill(arrow.Grow(5), new Color(0.10f, 0.08f, 0.26f, 0.85f));
        r.Fill(arrow, Paint.Linear(0, cy - 30, 0, cy + 30, new Color(1, 1, 1), new Color(0.88f, 0.88f, 0.95f)));
        r.DropShadow(0, 3, 4, new Color(0, 0, 0.05f, 0.4f));
        return new Sprite("hint-arrow", r.ToImage(), 160f);
    }

    /// <summary>A soft four-pointed sparkle with a glowing core, white for tinting.</summary>
    public static Sprite Particle()
    {
        const int n = 64;
        var r = new Raster(n, n);
        float c = n / 2f;
        r.Fill(Shapes.Circle(c, c, c), Paint.Radial(c, c, c, (0f, new Color(1, 1, 1, 0.7f)), (0.35f, new Color(1, 1, 1, 0.25f)), (1f, new Color(1, 1, 1, 0))));
        var spark = Shapes.Star(c, c, c * 0.95f, c * 0.18f, 4, 0f, -90f);
        r.Fill(spark, Color.white, feather: 1.5f);
        r.Fill(Shapes.Circle(c, c, c * 0.2f), Color.white, feather: 2f);
        return new Sprite("particle", r.ToImage(), PixelsPerUnit);
    }
}
