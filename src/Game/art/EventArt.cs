using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>The daily event's picture: a calendar page with a gold star on it, in its own colours.</summary>
public static class EventArt
{

    /// <summary>Built on first use and kept, so every caller gets the same picture.</summary>
    public static Sprite Calendar => Pictures.Named("calendar", DrawCalendar);

    static Sprite DrawCalendar()
    {
        const int n = 256;
        var r = new Raster(n, n).UnitView();
        var ink = Colors.Hex("#2A1E5C");
        float e = 0.05f;

        // The page, its red header band and the two binding rings over the band's top.
        var page = Shapes.RoundRect(-0.70f, -0.56f, 0.70f, 0.80f, 0.17f);
        var band = page.Intersect(Shapes.RoundRect(-0.8f, -0.7f, 0.8f, -0.18f, 0));
        r.Fill(page.Grow(e), ink);
        r.Fill(page, Paint.Linear(0, -0.2f, 0, 0.8f, Colors.Hex("#FFFBF2"), Colors.Hex("#EDE3FF")));
        r.Fill(band, Paint.Linear(0, -0.56f, 0, -0.18f, Colors.Hex("#FF7A9C"), Colors.Hex("#E2416C")));
        r.Fill(Shapes.RoundRect(-0.70f, -0.22f, 0.70f, -0.16f, 0).Intersect(page), ink.WithAlpha(0.35f));
        r.Fill(Shapes.RoundRect(-0.54f, -0.50f, 0.54f, -0.42f, 0.04f), new Color(1, 1, 1, 0.35f), feather: 3f);
        foreach (float x in new[] { -0.34f, 0.34f })
        {
            var ring = Shapes.Capsule(x, -0.76f, x, -0.40f, 0.15f);
            r.Fill(ring.Grow(0.04f), ink);
            r.Fill(ring, Paint.Linear(x - 0.08f, 0, x + 0.08f, 0, Colors.Hex("#C9C3E8"), Colors.Hex("#8C84BC")));
        }

        // The day's star, with a soft glow behind it.
        r.Fill(Shapes.Circle(0, 0.32f, 0.40f), Paint.Radial(0, 0.32f, 0.40f, Colors.Hex("#FFE08A").WithAlpha(0.55f), Colors.Hex("#FFE08A").WithAlpha(0f)));
        var star = Shapes.Star(0, 0.34f, 0.40f, 0.18f, 5, 0.04f);
        r.Fill(star.Grow(0.045f), Colors.Hex("#7A4A00"));
        r.Fill(star, Paint.Linear(0, -0.06f, 0, 0.72f, Colors.Hex("#FFE27A"), Colors.Hex("#FFA928")));
        r.Fill(Shapes.Ellipse(-0.09f, 0.20f, 0.08f, 0.045f).Rotate(-30f, -0.09f, 0.20f), new Color(1, 1, 1, 0.6f), feather: 2f);

        r.PixelView();
        r.DropShadow(0, 6, 10, new Color(0.02f, 0.01f, 0.10f, 0.40f));
        return new Sprite("event-calendar", r.ToImage(), UiArt.PixelsPerUnit);
    }
}
