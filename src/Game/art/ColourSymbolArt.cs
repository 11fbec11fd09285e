using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// One symbol per line colour, so a colour can be told by shape alone: dot, square, triangle, crescent,
/// star, plus, ring and heart, in the palette's order. White with a dark outline, so each reads on
/// every line colour and on the light tiles.
/// </summary>
public static class ColourSymbolArt
{
    public const int Size = 64;
    static readonly Color Ink = new(0.06f, 0.04f, 0.16f, 0.95f);
    static readonly Color Fill = new(1f, 1f, 1f, 1f);

    public static int Count => Palette.Lines.Count;

    /// <summary>The symbol of line colour <paramref name="index"/> (kept: the same sprite on every call).</summary>
    public static Sprite Symbol(int index)
    {
        if (index < 0 || index >= Palette.Lines.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"a line colour is 0 to {Palette.Lines.Count - 1}");
        return Pictures.Indexed("colour-symbol", index, static (set, i) => set.Picture("colour-symbol " + i, () => Render(i)));
    }

    /// <summary>The palette index of a line colour, or -1 when the colour is none of them.</summary>
    public static int IndexOf(Color c)
    {
        var lines = Palette.Lines;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Color == c) return i;
        return -1;
    }

    /// <summary>The symbol's outline shape in a 64-pixel square (centre 32, 32), before the outline is added.</summary>
    public static Shape ShapeOf(int index)
    {
        const float c = 32;
        return index switch
        {
            0 => Shapes.Circle(c, c, 13),
            1 => Shapes.RoundRect(c - 16, c - 16, c + 16, c + 16, 2),
            2 => Shapes.Polygon(new Vector2(c, c - 18), new Vector2(c + 18, c + 14), new Vector2(c - 18, c + 14)).Grow(1.5f),
            3 => Shapes.Circle(c, c, 17).Subtract(Shapes.Circle(c + 10, c - 6, 13)),
            4 => Shapes.Star(c, c + 1, 20, 8.5f, 5, 1.5f),
            5 => Shapes.RoundRect(c - 18, c - 6, c + 18, c + 6, 2).Union(Shapes.RoundRect(c - 6, c - 18, c + 6, c + 18, 2)),
            6 => Shapes.Ring(c, c, 14, 8),
            _ => Shapes.Heart(c, c + 1, 32),
        };
    }

    static Sprite Render(int index)
    {
        var r = new Raster(Size, Size);
        var s = ShapeOf(index);
        r.Fill(s.Grow(4), Ink);
        r.Fill(s, Fill);
        return new Sprite("colour-symbol-" + Palette.Lines[index].Name, r.ToImage(), Size);
    }
}
