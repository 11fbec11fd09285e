using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>The icons the interface shows; each is a white picture for tinting.</summary>
public enum Icon { Menu, Retry, Hint, SoundOn, SoundOff, HowToPlay, Close, Map, Play, Lock, Star, Check, Undo, Redo }

/// <summary>
/// Interface pictures: nine-slice cards and buttons (white, for tinting, with soft shadows), icons,
/// slider parts, the level node disc and the gift box. UI pictures use 100 pixels per unit, so a
/// nine-slice border of N pixels is N reference units of the 1080 x 1920 canvas.
/// </summary>
public static class UiArt
{
    public const float PixelsPerUnit = 100f;
    public const int IconSize = 128;
    static readonly Color Shadow = new(0.02f, 0.01f, 0.10f, 0.40f);

    /// <summary>
    /// A rounded card with a soft shadow. The card's body is inset by <see cref="CardMargin"/> on every
    /// side (the shadow lives there), so a card widget looks that much smaller than its rectangle.
    /// </summary>
    public static Sprite Card()
    {
        const int n = 160, m = CardMargin, radius = 44;
        var r = new Raster(n, n);
        var body = Shapes.RoundRect(m, m, n - m, n - m, radius);
        r.Fill(body, Color.white);
        // A faint cool shade toward the bottom edge gives the card a little body when tinted.
        r.Fill(body.Subtract(body.Translate(0, -3)), new Color(0.86f, 0.87f, 0.93f), Blend.Atop);
        r.DropShadow(0, 5, 14, Shadow);
        float b = m + radius;
        return new Sprite("card", r.ToImage(), PixelsPerUnit, new Vector4(b, b, b, b));
    }

    public const int CardMargin = 18;

    /// <summary>A pill-shaped button with a deeper lower rim and a shadow; nine-slice.</summary>
    public static Sprite Button()
    {
        const int w = 224, h = 136, m = 16, top = 10, bodyH = 100, radius = bodyH / 2;
        var r = new Raster(w, h);
        var body = Shapes.RoundRect(m, top, w - m, top + bodyH, radius);
        // Lower rim: a darker copy of the body shifted down.
        r.Fill(body.Translate(0, 8), new Color(0.68f, 0.68f, 0.72f));
        r.Fill(body, Paint.Linear(0, top, 0, top + bodyH, (0f, Color.white), (1f, new Color(0.90f, 0.90f, 0.92f))));
        var shine = Shapes.RoundRect(m + 22, top + 8, w - m - 22, top + 34, 13);
        r.Fill(shine, new Color(1, 1, 1, 0.5f), Blend.Atop, feather: 5f);
        r.DropShadow(0, 6, 10, Shadow);
        float bottom = h - (top + bodyH) + radius;
        return new Sprite("button", r.ToImage(), PixelsPerUnit, new Vector4(m + radius, bottom, m + radius, top + radius));
    }

    /// <summary>A round button background with the same rim and shadow as the pill.</summary>
    public static Sprite RoundButton()
    {
        const int n = 160;
        var r = new Raster(n, n);
        float c = n / 2f, rad = 62f, cy = c - 6f;
        r.Fill(Shapes.Circle(c, cy + 7, rad), new Color(0.68f, 0.68f, 0.72f));
        r.Fill(Shapes.Circle(c, cy, rad), Paint.Linear(0, cy - rad, 0, cy + rad, Color.white, new Color(0.90f, 0.90f, 0.92f)));
        r.Fill(Shapes.Ellipse(c, cy - rad * 0.55f, rad * 0.62f, rad * 0.26f), new Color(1, 1, 1, 0.5f), Blend.Atop, feather: 6f);
        r.DropShadow(0, 6, 10, Shadow);
        return new Sprite("round-button", r.ToImage(), PixelsPerUnit);
    }

    /// <summary>The slider's track: a thin pill, nine-slice.</summary>
    public static Sprite SliderTrack()
    {
        const int w = 96, h = 48, rad = 18;
        var r = new Raster(w, h);
        var body = Shapes.RoundRect(6, 6, w - 6, h - 6, rad);
        r.Fill(body, new Color(0.88f, 0.88f, 0.92f));
        // Inner shadow along the top: the track reads as a groove.
        r.Fill(body.Subtract(body.Translate(0, 4)), new Color(0.62f, 0.62f, 0.70f), Blend.Atop);
        float b = 6 + rad;
        return new Sprite("slider-track", r.ToImage(), PixelsPerUnit, new Vector4(b, b, b, b));
    }

    /// <summary>The slider's fill: a pill with a glossy top, nine-slice, the same size as the track's inside.</summary>
    public static Sprite SliderFill()
    {
        const int w = 96, h = 48, rad = 18;
        var r = new Raster(w, h);
        var body = Shapes.RoundRect(6, 6, w - 6, h - 6, rad);
        r.Fill(body, Paint.Linear(0, 6, 0, h - 6, Color.white, new Color(0.86f, 0.86f, 0.88f)));
        r.Fill(Shapes.RoundRect(16, 10, w - 16, 20, 5), new Color(1, 1, 1, 0.7f), Blend.Atop, feather: 3f);
        float b = 6 + rad;
        return new Sprite("slider-fill", r.ToImage(), PixelsPerUnit, new Vector4(b, b, b, b));
    }

    /// <summary>A level node of the map: a disc with a ring and a raised face, white for tinting.</summary>
    public static Sprite LevelNode()
    {
        const int n = 160;
        var r = new Raster(n, n);
        float c = n / 2f, cy = c - 4;
        r.Fill(Shapes.Circle(c, cy + 6, 64), new Color(0.62f, 0.62f, 0.68f));
        r.Fill(Shapes.Circle(c, cy, 64), Color.white);
        r.Fill(Shapes.Circle(c, cy, 50), Paint.Radial(c - 14, cy - 18, 70, new Color(1, 1, 1), new Color(0.84f, 0.84f, 0.88f)));
        r.Fill(Shapes.Ring(c, cy, 50, 3f), new Color(0.7f, 0.7f, 0.76f), Blend.Atop);
        r.DropShadow(0, 5, 10, Shadow);
        return new Sprite("level-node", r.ToImage(), PixelsPerUnit);
    }

    /// <summary>A wrapped present with a ribbon and bow, in its own colours.</summary>
    public static Sprite Gift()
    {
        const int n = 256;
        var r = new Raster(n, n).UnitView();
        var box = Shapes.RoundRect(-0.66f, -0.14f, 0.66f, 0.86f, 0.08f);
        var lid = Shapes.RoundRect(-0.76f, -0.38f, 0.76f, -0.1f, 0.07f);
        var ink = Colors.Hex("#5A1030");
        var ribbon = Colors.Hex("#FFD23F");
        var ribbonDark = Colors.Hex("#E0A21C");
        // Bow: two loops and a knot.
        var loopL = Shapes.Ellipse(-0.26f, -0.56f, 0.26f, 0.16f).Rotate(-28f, -0.26f, -0.56f);
        var loopR = loopL.MirrorX(0);
        var knot = Shapes.RoundRect(-0.1f, -0.52f, 0.1f, -0.34f, 0.05f);
        var bow = loopL.Union(loopR);
        float e = 0.045f;
        Fill(r, bow.Grow(e), ink);
        Fill(r, bow, Paint.Linear(0, -0.75f, 0, -0.4f, ribbon.Lighter(0.3f), ribbonDark));
        Fill(r, Shapes.Ellipse(-0.27f, -0.56f, 0.12f, 0.06f).Rotate(-28f, -0.27f, -0.56f), ribbonDark.Darker(0.15f));
        Fill(r, Shapes.Ellipse(0.27f, -0.56f, 0.12f, 0.06f).Rotate(28f, 0.27f, -0.56f), ribbonDark.Darker(0.15f));
        Fill(r, box.Grow(e), ink);
        Fill(r, box, Paint.Linear(-0.66f, 0, 0.66f, 0, Colors.Hex("#FF5A8A"), Colors.Hex("#D62A62")));
        Fill(r, Shapes.RoundRect(-0.66f, -0.14f, 0.66f, 0.06f, 0), new Color(0.35f, 0, 0.15f, 0.25f), Blend.Atop);
        Fill(r, lid.Grow(e), ink);
        Fill(r, lid, Paint.Linear(0, -0.38f, 0, -0.1f, Colors.Hex("#FF7FA6"), Colors.Hex("#F0457A")));
        var band = Shapes.RoundRect(-0.13f, -0.38f, 0.13f, 0.86f, 0);
        Fill(r, band.Intersect(box.Union(lid)), Paint.Linear(-0.13f, 0, 0.13f, 0, ribbon, ribbonDark));
        Fill(r, knot.Grow(e), ink);
        Fill(r, knot, ribbon);
        Fill(r, Shapes.RoundRect(-0.6f, -0.34f, -0.2f, -0.27f, 0.03f), new Color(1, 1, 1, 0.5f));
        r.PixelView();
        r.DropShadow(0, 6, 10, Shadow);
        return new Sprite("gift", r.ToImage(), PixelsPerUnit);
    }

    static void Fill(Raster r, Shape s, Paint p, Blend b = Blend.Over) => r.Fill(s, p, b);

    /// <summary>An icon, white (with light grey shading where it helps), 128 pixels square.</summary>
    public static Sprite IconSprite(Icon icon)
    {
        var r = new Raster(IconSize, IconSize).UnitView();
        var white = Color.white;
        const float w = 0.2f; // stroke width
        switch (icon)
        {
            case Icon.Menu:
                foreach (float y in new[] { -0.42f, 0f, 0.42f })
                    r.Fill(Shapes.Capsule(-0.56f, y, 0.56f, y, 0.2f), white);
                break;
            case Icon.Retry:
                {
                    const float rad = 0.52f;
                    r.Fill(Shapes.Arc(0, 0.04f, rad, -40f, 285f, w), white);
                    // Arrow head at the arc's open end, pointing along the turn.
                    float a = -40f * MathF.PI / 180f;
                    var tip = new Vector2(rad * MathF.Cos(a), 0.04f + rad * MathF.Sin(a));
                    var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));   // direction of increasing angle
                    var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var head = Shapes.Triangle(tip - along * 0.32f, tip + outward * 0.3f + along * 0.08f, tip - outward * 0.3f + along * 0.08f);
                    r.Fill(head.Grow(0.03f), white);
                    break;
                }
            case Icon.Hint:
                {
                    var bulb = Shapes.Circle(0, -0.2f, 0.46f).Union(Shapes.RoundRect(-0.25f, -0.05f, 0.25f, 0.42f, 0.1f));
                    r.Fill(bulb, white);
                    r.Fill(Shapes.Arc(-0.02f, -0.2f, 0.3f, 190f, 70f, 0.08f), new Color(0.8f, 0.8f, 0.82f), Blend.Atop);
                    r.Fill(Shapes.Capsule(-0.24f, 0.56f, 0.24f, 0.56f, 0.13f), white);
                    r.Fill(Shapes.Capsule(-0.15f, 0.76f, 0.15f, 0.76f, 0.12f), white);
                    break;
                }
            case Icon.SoundOn:
                Speaker(r, -0.22f);
                r.Fill(Shapes.Arc(0.06f, 0, 0.3f, -48f, 96f, 0.14f), white);
                r.Fill(Shapes.Arc(0.06f, 0, 0.58f, -48f, 96f, 0.14f), white);
                break;
            case Icon.SoundOff:
                Speaker(r, -0.22f);
                r.Fill(Shapes.Capsule(0.3f, -0.24f, 0.78f, 0.24f, 0.16f), white);
                r.Fill(Shapes.Capsule(0.3f, 0.24f, 0.78f, -0.24f, 0.16f), white);
                break;
            case Icon.HowToPlay:
                r.Fill(Shapes.Arc(0, -0.3f, 0.34f, 180f, 250f, 0.22f), white);
                r.Fill(Shapes.Capsule(0.06f, 0.08f, 0f, 0.22f, 0.22f), white);
                r.Fill(Shapes.Circle(0, 0.62f, 0.15f), white);
                break;
            case Icon.Close:
                r.Fill(Shapes.Capsule(-0.5f, -0.5f, 0.5f, 0.5f, 0.22f).Union(Shapes.Capsule(-0.5f, 0.5f, 0.5f, -0.5f, 0.22f)), white);
                break;
            case Icon.Map:
                {
                    // Three folded panels, the middle one in shade, with a pin.
                    var p1 = Shapes.Polygon(new Vector2(-0.8f, -0.5f), new Vector2(-0.28f, -0.66f), new Vector2(-0.28f, 0.66f), new Vector2(-0.8f, 0.8f)).Grow(0.04f);
                    var p2 = Shapes.Polygon(new Vector2(-0.26f, -0.66f), new Vector2(0.26f, -0.5f), new Vector2(0.26f, 0.8f), new Vector2(-0.26f, 0.66f)).Grow(0.04f);
                    var p3 = Shapes.Polygon(new Vector2(0.28f, -0.5f), new Vector2(0.8f, -0.66f), new Vector2(0.8f, 0.66f), new Vector2(0.28f, 0.8f)).Grow(0.04f);
                    r.Fill(p1, white);
                    r.Fill(p2, new Color(0.78f, 0.78f, 0.82f));
                    r.Fill(p3, white);
                    var pin = Shapes.Circle(0.02f, -0.12f, 0.26f).Union(Shapes.Triangle(new Vector2(-0.2f, -0.0f), new Vector2(0.24f, -0.0f), new Vector2(0.02f, 0.42f)));
                    r.Fill(pin.Grow(0.08f), Color.clear, Blend.Erase);
                    r.Fill(pin, white);
                    r.Fill(Shapes.Circle(0.02f, -0.12f, 0.1f), Color.clear, Blend.Erase);
                    break;
                }
            case Icon.Undo:
            case Icon.Redo:
                {
                    // A half turn over the top, ending in a head that points down: to the left for undo, to the right for redo.
                    float side = icon == Icon.Undo ? -1f : 1f;
                    const float rad = 0.46f, cy = 0.16f;
                    r.Fill(Shapes.Arc(-side * 0.04f, cy, rad, icon == Icon.Undo ? 180f : 150f, 210f, w), white);
                    var end = new Vector2(-side * 0.04f + side * rad, cy);
                    var head = Shapes.Triangle(end + new Vector2(0, 0.36f), end + new Vector2(0.3f, -0.02f), end + new Vector2(-0.3f, -0.02f));
                    r.Fill(head.Grow(0.03f), white);
                    break;
                }
            case Icon.Play:
                r.Fill(Shapes.Triangle(new Vector2(-0.36f, -0.56f), new Vector2(0.62f, 0f), new Vector2(-0.36f, 0.56f)).Grow(0.1f), white);
                break;
            case Icon.Lock:
                {
                    r.Fill(Shapes.Arc(0, -0.22f, 0.32f, 180f, 180f, 0.17f), white);
                    r.Fill(Shapes.Capsule(-0.32f, -0.22f, -0.32f, 0.02f, 0.17f), white);
                    r.Fill(Shapes.Capsule(0.32f, -0.22f, 0.32f, 0.02f, 0.17f), white);
                    r.Fill(Shapes.RoundRect(-0.58f, -0.06f, 0.58f, 0.8f, 0.16f), white);
                    var hole = Shapes.Circle(0, 0.28f, 0.12f).Union(Shapes.RoundRect(-0.05f, 0.28f, 0.05f, 0.54f, 0.04f));
                    r.Fill(hole, Color.clear, Blend.Erase);
                    break;
                }
            case Icon.Star:
                r.Fill(Shapes.Star(0, 0.06f, 0.86f, 0.4f, 5, 0.08f), white);
                break;
            case Icon.Check:
                r.Fill(Shapes.Polyline(0.24f, new Vector2(-0.56f, 0.02f), new Vector2(-0.16f, 0.42f), new Vector2(0.6f, -0.4f)), white);
                break;
        }
        return new Sprite("icon-" + icon.ToString().ToLowerInvariant(), r.ToImage(), PixelsPerUnit);
    }

    static void Speaker(Raster r, float x)
    {
        var box = Shapes.RoundRect(x - 0.5f, -0.2f, x - 0.16f, 0.2f, 0.05f);
        var cone = Shapes.Polygon(new Vector2(x - 0.22f, -0.2f), new Vector2(x + 0.16f, -0.52f), new Vector2(x + 0.16f, 0.52f), new Vector2(x - 0.22f, 0.2f));
        r.Fill(box.Union(cone).Grow(0.05f), Color.white);
    }
}
