using Starline.Engine;
using Starline.Game.Art;
using Starline.Puzzle;

namespace Starline.Tools.Levels;

/// <summary>
/// The difficulty curve as a picture: one dot per level (score upwards, level number to the right) on
/// bands tinted with each galaxy's hue, the galaxy medians as a line, and grid lines every 10 points of
/// score and every 50 levels.
/// </summary>
static class CurvePicture
{
    public static PixelImage Draw(IReadOnlyList<double> scores, IReadOnlyList<(int Last, float Hue)> galaxies, int width = 1200, int height = 600)
    {
        var r = new Raster(width, height).PixelView();
        r.Clear(new Color(0.07f, 0.06f, 0.16f, 1));
        float left = 40, right = width - 20, top = 20, bottom = height - 30;
        double max = Math.Max(10, Math.Ceiling(scores.Max() / 10) * 10);
        int n = scores.Count;
        float X(double level) => left + (float)((level - 0.5) / n) * (right - left);
        float Y(double score) => bottom - (float)(score / max) * (bottom - top);

        int from = 0;
        var medians = new List<System.Numerics.Vector2>();
        foreach (var (last, hue) in galaxies)
        {
            int end = Math.Min(last, n);
            if (end <= from) continue;
            r.Fill(Shapes.RoundRect(X(from + 0.5), top, X(end + 0.5), bottom, 0), Colors.Hsv(hue, 0.5f, 0.35f, 0.55f));
            double med = GeneratorCurve.Median(scores.Skip(from).Take(end - from));
            medians.Add(new(X(from + 1), Y(med)));
            medians.Add(new(X(end), Y(med)));
            from = end;
        }
        for (double s = 0; s <= max; s += 10) r.Fill(Shapes.RoundRect(left, Y(s) - 0.5f, right, Y(s) + 0.5f, 0), new Color(1, 1, 1, 0.18f));
        for (int l = 50; l < n; l += 50) r.Fill(Shapes.RoundRect(X(l) - 0.5f, top, X(l) + 0.5f, bottom, 0), new Color(1, 1, 1, 0.18f));
        r.Fill(Shapes.RoundRect(left - 1, top, left + 1, bottom, 0), new Color(1, 1, 1, 0.6f));
        r.Fill(Shapes.RoundRect(left, bottom - 1, right, bottom + 1, 0), new Color(1, 1, 1, 0.6f));
        if (medians.Count >= 2) r.Fill(Shapes.Polyline(3, medians.ToArray()), new Color(1f, 0.85f, 0.35f, 0.9f));
        for (int i = 0; i < n; i++) r.Fill(Shapes.Circle(X(i + 1), Y(scores[i]), 2.6f), new Color(0.85f, 0.92f, 1f, 1));
        return r.ToImage();
    }
}
