using System.Numerics;

namespace Starline.Game.Art;

/// <summary>Whole-picture filters: blurs and resampling, all linear in the number of pixels.</summary>
public sealed partial class Raster
{
    /// <summary>
    /// Box blur of the given radius in pixels, rows then columns, with running sums. Outside the picture
    /// counts as transparent unless <paramref name="clampEdges"/> repeats the edge pixels (for backgrounds).
    /// </summary>
    public void BoxBlur(int radius, bool clampEdges = false)
    {
        if (radius <= 0) return;
        var tmp = new Vector4[Pixels.Length];
        BlurPass(Pixels, tmp, Width, Height, 1, Width, radius, clampEdges);
        BlurPass(tmp, Pixels, Height, Width, Width, 1, radius, clampEdges);
    }

    /// <summary>A close match to a gaussian blur of the given standard deviation: three box blurs.</summary>
    public void GaussianBlur(float sigma, bool clampEdges = false)
    {
        if (sigma <= 0.2f) return;
        foreach (int r in BoxRadii(sigma, 3)) BoxBlur(r, clampEdges);
    }

    /// <summary>The same blur on one channel (a mask), transparent outside.</summary>
    public static void GaussianBlur(float[] values, int width, int height, float sigma)
    {
        if (sigma <= 0.2f) return;
        var tmp = new float[values.Length];
        foreach (int r in BoxRadii(sigma, 3))
        {
            if (r <= 0) continue;
            BlurPass(values, tmp, height, width, width, 1, r);
            BlurPass(tmp, values, width, height, 1, width, r);
        }
    }

    static void BlurPass(float[] src, float[] dst, int lines, int length, int lineStride, int step, int radius)
    {
        float inv = 1f / (2 * radius + 1);
        for (int line = 0; line < lines; line++)
        {
            int start = line * lineStride;
            float sum = 0;
            for (int i = 0; i <= Math.Min(radius, length - 1); i++) sum += src[start + i * step];
            for (int i = 0; i < length; i++)
            {
                dst[start + i * step] = sum * inv;
                int add = i + radius + 1, drop = i - radius;
                if (add < length) sum += src[start + add * step];
                if (drop >= 0) sum -= src[start + drop * step];
            }
        }
    }

    /// <summary>Box radii whose repeated blur has the given standard deviation.</summary>
    static int[] BoxRadii(float sigma, int n)
    {
        float ideal = MathF.Sqrt(12f * sigma * sigma / n + 1f);
        int wl = (int)MathF.Floor(ideal);
        if (wl % 2 == 0) wl--;
        int wu = wl + 2;
        float mIdeal = (12f * sigma * sigma - n * wl * wl - 4f * n * wl - 3f * n) / (-4f * wl - 4f);
        int m = (int)MathF.Round(mIdeal);
        var r = new int[n];
        for (int i = 0; i < n; i++) r[i] = ((i < m ? wl : wu) - 1) / 2;
        return r;
    }

    /// <summary>
    /// Blurs <paramref name="lines"/> lines of <paramref name="length"/> pixels each. A line starts at
    /// line * lineStride and its pixels are step apart.
    /// </summary>
    static void BlurPass(Vector4[] src, Vector4[] dst, int lines, int length, int lineStride, int step, int radius, bool clamp)
    {
        float inv = 1f / (2 * radius + 1);
        void Line(int line)
        {
            int start = line * lineStride;
            Vector4 Get(int i)
            {
                if ((uint)i < (uint)length) return src[start + i * step];
                if (!clamp) return Vector4.Zero;
                return src[start + Math.Clamp(i, 0, length - 1) * step];
            }
            var sum = Vector4.Zero;
            for (int i = -radius; i <= radius; i++) sum += Get(i);
            for (int i = 0; i < length; i++)
            {
                dst[start + i * step] = sum * inv;
                sum += Get(i + radius + 1) - Get(i - radius);
            }
        }
        for (int l = 0; l < lines; l++) Line(l);
    }

    /// <summary>
    /// A resized copy: tent filtering, which is bilinear when enlarging and averages the covered pixels
    /// when shrinking, so small copies stay smooth.
    /// </summary>
    public Raster Resized(int width, int height)
    {
        var mid = new Raster(width, Height);
        var wx = Weights(Width, width);
        for (int y = 0; y < Height; y++)
            Resample(Pixels, y * Width, 1, mid.Pixels, y * width, 1, wx);
        var r = new Raster(width, height);
        var wy = Weights(Height, height);
        for (int x = 0; x < width; x++)
            Resample(mid.Pixels, x, width, r.Pixels, x, width, wy);
        return r;
    }

    /// <summary>Resamples one line of pixels (a row or a column, by start and step) with precomputed weights.</summary>
    static void Resample(Vector4[] src, int srcStart, int srcStep, Vector4[] dst, int dstStart, int dstStep, (int first, float[] w)[] weights)
    {
        for (int i = 0; i < weights.Length; i++)
        {
            var (first, w) = weights[i];
            float r = 0, g = 0, b = 0, a = 0;
            int at = srcStart + first * srcStep;
            for (int k = 0; k < w.Length; k++, at += srcStep)
            {
                ref readonly var p = ref src[at];
                float f = w[k];
                r += p.X * f; g += p.Y * f; b += p.Z * f; a += p.W * f;
            }
            dst[dstStart + i * dstStep] = new Vector4(r, g, b, a);
        }
    }

    static (int first, float[] w)[] Weights(int from, int to)
    {
        var result = new (int, float[])[to];
        float ratio = from / (float)to;
        float support = MathF.Max(1f, ratio);
        for (int i = 0; i < to; i++)
        {
            float c = (i + 0.5f) * ratio;
            int a = Math.Max(0, (int)MathF.Floor(c - support));
            int b = Math.Min(from - 1, (int)MathF.Ceiling(c + support));
            var w = new float[b - a + 1];
            float total = 0;
            for (int j = a; j <= b; j++)
            {
                float v = MathF.Max(0f, 1f - MathF.Abs(j + 0.5f - c) / support);
                w[j - a] = v; total += v;
            }
            if (total <= 0) { w[Math.Clamp((int)c, a, b) - a] = 1; total = 1; }
            // Trim taps that carry no weight (enlarging needs two, not four).
            int lo = 0, hi = w.Length - 1;
            while (lo < hi && w[lo] == 0) lo++;
            while (hi > lo && w[hi] == 0) hi--;
            var kept = new float[hi - lo + 1];
            for (int k = 0; k < kept.Length; k++) kept[k] = w[lo + k] / total;
            result[i] = (a + lo, kept);
        }
        return result;
    }

    /// <summary>
    /// Draws another picture through a transform (its pixel space to this raster's pixel space), tinted,
    /// with bilinear sampling. Shrinks the source first when it is drawn much smaller, as mipmaps would.
    /// </summary>
    public void Draw(Raster src, Matrix3x2 transform, Engine.Color tint, Blend blend = Blend.Over)
    {
        float scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        if (scale < 0.75f)
        {
            int w = Math.Max(1, (int)MathF.Round(src.Width * scale)), h = Math.Max(1, (int)MathF.Round(src.Height * scale));
            var small = src.Resized(w, h);
            transform = Matrix3x2.CreateScale(src.Width / (float)w, src.Height / (float)h) * transform;
            src = small;
        }
        if (!Matrix3x2.Invert(transform, out var inv)) return;
        var t = Premul(tint);
        Span<Vector2> corners = stackalloc Vector2[]
        {
            Vector2.Transform(Vector2.Zero, transform), Vector2.Transform(new Vector2(src.Width, 0), transform),
            Vector2.Transform(new Vector2(0, src.Height), transform), Vector2.Transform(new Vector2(src.Width, src.Height), transform),
        };
        var box = Box.Around(corners);
        int x0 = Math.Max(0, (int)MathF.Floor(box.X0)), y0 = Math.Max(0, (int)MathF.Floor(box.Y0));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(box.X1)), y1 = Math.Min(Height, (int)MathF.Ceiling(box.Y1));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                var c = src.Sample(p.X - 0.5f, p.Y - 0.5f);
                if (c.W <= 0) continue;
                Composite(ref Pixels[y * Width + x], c * t, blend);
            }
    }

    /// <summary>Bilinear sample at pixel coordinates (pixel centres at integers); transparent outside.</summary>
    public Vector4 Sample(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        Vector4 P(int px, int py) => (uint)px < (uint)Width && (uint)py < (uint)Height ? Pixels[py * Width + px] : Vector4.Zero;
        var top = Vector4.Lerp(P(ix, iy), P(ix + 1, iy), fx);
        var bottom = Vector4.Lerp(P(ix, iy + 1), P(ix + 1, iy + 1), fx);
        return Vector4.Lerp(top, bottom, fy);
    }
}
