using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// Pictures of the guided boards: a soft white pointing hand whose fingertip is the point it shows, and
/// a thin ring that blooms under the fingertip when it "presses". Built once and kept, like all art.
/// </summary>
public static class TutorialArt
{
    const int HandSize = 256;
    /// <summary>Pixels per world unit of the hand: the picture is a little under one cell tall.</summary>
    public const float HandPixelsPerUnit = 235f;
    /// <summary>The fingertip, in pixels from the picture's top-left corner.</summary>
    static readonly Vector2 Tip = new(104, 22);


    public static Sprite Hand => Pictures.Named("tutorial-hand", DrawHand);
    public static Sprite PressRing => Pictures.Named("press-ring", DrawPressRing);

    /// <summary>
    /// Where the fingertip lies relative to the picture's centre, in world units (y up): a holder at the
    /// pointed-at spot puts the picture at minus this offset.
    /// </summary>
    public static Vector2 TipOffset => new((Tip.X - HandSize / 2f) / HandPixelsPerUnit, (HandSize / 2f - Tip.Y) / HandPixelsPerUnit);

    static Sprite DrawHand()
    {
        var r = new Raster(HandSize, HandSize);
        // An index finger pointing up, three folded fingers as knuckles on the right, the thumb tucked
        // on the left, the palm below; tilted a little so it reads as a hand rather than a glyph.
        var finger = Shapes.Capsule(Tip.X, Tip.Y + 20, Tip.X, 138, 40);
        var palm = Shapes.RoundRect(86, 112, 196, 226, 46, 40, 52, 56);
        var knuckles = Shapes.Circle(146, 128, 21).Union(Shapes.Circle(176, 138, 19)).Union(Shapes.Circle(196, 156, 16));
        var thumb = Shapes.Capsule(92, 184, 58, 146, 34);
        var shape = finger.Union(palm).Union(knuckles).Union(thumb).Rotate(-12, Tip.X, Tip.Y);

        r.Fill(shape.Grow(7), new Color(0.10f, 0.08f, 0.26f, 0.80f));
        r.Fill(shape, Paint.Linear(0, 10, 0, 230, new Color(1f, 1f, 1f), new Color(0.86f, 0.87f, 0.96f)));
        // Creases between the folded fingers and a nail, drawn faintly so they stay readable when small.
        var crease = new Color(0.55f, 0.55f, 0.72f, 0.55f);
        r.Fill(Shapes.Arc(146, 128, 21, 100, 110, 3).Rotate(-12, Tip.X, Tip.Y), crease);
        r.Fill(Shapes.Arc(176, 138, 19, 100, 110, 3).Rotate(-12, Tip.X, Tip.Y), crease);
        r.Fill(Shapes.RoundRect(Tip.X - 11, Tip.Y + 6, Tip.X + 11, Tip.Y + 28, 9).Rotate(-12, Tip.X, Tip.Y), new Color(0.93f, 0.86f, 0.92f, 0.9f));
        r.DropShadow(4, 6, 7, new Color(0, 0, 0.05f, 0.45f));
        return new Sprite("tutorial-hand", r.ToImage(), HandPixelsPerUnit);
    }

    static Sprite DrawPressRing()
    {
        const int size = 160;
        var r = new Raster(size, size);
        float c = size / 2f;
        r.Fill(Shapes.Circle(c, c, c - 6), Paint.Radial(c, c, c - 6,
            (0f, new Color(1, 1, 1, 0.55f)), (0.5f, new Color(1, 1, 1, 0.18f)), (1f, new Color(1, 1, 1, 0))));
        r.Fill(Shapes.Ring(c, c, c - 14, 7), new Color(1, 1, 1, 0.95f));
        return new Sprite("tutorial-press-ring", r.ToImage(), 160f);
    }
}
