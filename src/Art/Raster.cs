using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>How a shape's colour combines with what is already in the raster.</summary>
public enum Blend
{
    /// <summary>Paints on top ("source over").</summary>
    Over,
    /// <summary>Paints only where something is already drawn, keeping its alpha ("source atop").</summary>
    Atop,
    /// <summary>Cuts the shape out of what is drawn ("destination out"); the paint's colour is ignored.</summary>
    Erase,
    /// <summary>Adds light; alpha grows as with Over.</summary>
    Add,
    /// <summary>Paints underneath what is drawn ("destination over").</summary>
    Under,
}

/// <summary>
/// A picture being drawn: premultiplied float RGBA, row 0 at the top. Shapes are filled through a
/// view that maps drawing units to pixels, so a recipe can be drawn at any size. Premultiplied storage
/// keeps anti-aliased edges the colour of their shape; <see cref="ToImage"/> turns it into straight alpha.
/// </summary>
public sealed partial class Raster
{
    public Raster(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "raster size must be positive");
        Width = width; Height = height;
        Pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Premultiplied (r, g, b, a), row-major from the top.</summary>
    public Vector4[] Pixels { get; }

    /// <summary>Pixels per drawing unit.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Pixel position of the drawing origin.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Draw in pixels (the default).</summary>
    public Raster PixelView() => View(1f, 0f, 0f);

    /// <summary>Drawing units map to pixels as <c>pixel = origin + unit * scale</c>.</summary>
    public Raster View(float scale, float originX, float originY)
    {
        Scale = scale; Origin = new Vector2(originX, originY);
        return this;
    }

    /// <summary>A square view in which (-1, -1)..(1, 1) covers the whole raster and (0, 0) is its centre.</summary>
    public Raster UnitView() => View(Math.Min(Width, Height) / 2f, Width / 2f, Height / 2f);

    public Vector4 this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public Raster Clone()
    {
        var r = new Raster(Width, Height);
        Pixels.CopyTo(r.Pixels, 0);
        r.Scale = Scale; r.Origin = Origin;
        return r;
    }

    public void Clear(Color c = default)
    {
        Array.Fill(Pixels, Premul(c));
    }

    public static Vector4 Premul(Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);

    /// <summary>Straight-alpha colour of a pixel (transparent pixels answer clear).</summary>
    public Color GetColor(int x, int y)
    {
        var p = this[x, y];
        return p.W <= 0 ? Color.clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    /// <summary>Fills a shape with a paint. <paramref name="feather"/> widens the edge ramp, in pixels (1 = crisp).</summary>
    public void Fill(Shape shape, Paint paint, Blend blend = Blend.Over, float opacity = 1f, float feather = 1f)
    {
        float f = MathF.Max(1f, feather);
        float margin = (f * 0.5f + 1f) / Scale;
        var b = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(Origin.X + (b.X0 - margin) * Scale));
        int y0 = Math.Max(0, (int)MathF.Floor(Origin.Y + (b.Y0 - margin) * Scale));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(Origin.X + (b.X1 + margin) * Scale));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(Origin.Y + (b.Y1 + margin) * Scale));
        if (x0 >= x1 || y0 >= y1 || opacity <= 0) return;

        float inv = 1f / Scale, k = Scale / f;
        var sdf = shape.Distance;
        bool solid = paint.IsSolid;
        Vector4 solidColor = paint.SolidPremul;
        for (int y = y0; y < y1; y++)
        {
            float uy = (y + 0.5f - Origin.Y) * inv;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float ux = (x + 0.5f - Origin.X) * inv;
                float cov = 0.5f - sdf(ux, uy) * k;
                if (cov <= 0f) continue;
                if (cov > 1f) cov = 1f;
                var src = solid ? solidColor : paint.At(ux, uy);
                Composite(ref Pixels[row + x], src * (cov * opacity), blend);
            }
        }
    }

    static void Composite(ref Vector4 dst, Vector4 src, Blend blend)
    {
        switch (blend)
        {
            case Blend.Over:
                dst = src + dst * (1f - src.W);
                break;
            case Blend.Atop:
                dst = src * dst.W + dst * (1f - src.W);
                break;
            case Blend.Erase:
                dst *= 1f - src.W;
                break;
            case Blend.Add:
                var sum = dst + src;
                sum.W = dst.W + src.W * (1f - dst.W);
                // Light added to a transparent pixel must still be a valid premultiplied colour.
                float m = MathF.Max(sum.X, MathF.Max(sum.Y, sum.Z));
                if (m > sum.W) sum.W = MathF.Min(1f, m);
                dst = Vector4.Min(sum, new Vector4(sum.W));
                break;
            case Blend.Under:
                dst += src * (1f - dst.W);
                break;
        }
    }

    /// <summary>Composites another raster of the same size onto this one.</summary>
    public void Composite(Raster src, Blend blend = Blend.Over, float opacity = 1f)
    {
        if (src.Width != Width || src.Height != Height) throw new ArgumentException("rasters differ in size", nameof(src));
        var s = src.Pixels;
        for (int i = 0; i < Pixels.Length; i++)
            if (s[i].W > 0f) Composite(ref Pixels[i], s[i] * opacity, blend);
    }

    /// <summary>Scales colour toward black, keeping alpha.</summary>
    public void Darken(float keep)
    {
        var k = new Vector4(keep, keep, keep, 1f);
        for (int i = 0; i < Pixels.Length; i++) Pixels[i] *= k;
    }

    /// <summary>
    /// A soft shadow of this picture's alpha, offset and blurred (all in pixels), drawn beneath it.
    /// </summary>
    public void DropShadow(float dx, float dy, float blur, Color color)
    {
        // Only the alpha is blurred: a quarter of the work of blurring colours.
        var alpha = new float[Width * Height];
        int ix = (int)MathF.Round(dx), iy = (int)MathF.Round(dy);
        for (int y = Math.Max(0, iy); y < Math.Min(Height, Height + iy); y++)
        {
            int src = (y - iy) * Width, dst = y * Width;
            for (int x = Math.Max(0, ix); x < Math.Min(Width, Width + ix); x++)
                alpha[dst + x] = Pixels[src + x - ix].W;
        }
        if (blur > 0) GaussianBlur(alpha, Width, Height, blur / 2f);
        var c = Premul(color);
        for (int i = 0; i < Pixels.Length; i++)
        {
            float a = alpha[i];
            if (a > 0f) Pixels[i] += c * (a * (1f - Pixels[i].W));
        }
    }

    /// <summary>The picture as an engine image in straight alpha (semi-transparent edges keep their own colour).</summary>
    public PixelImage ToImage() => ToImage(0f, 0);

    /// <summary>
    /// The picture as an engine image, with a little seeded noise of the given size (in 1/255 steps) added
    /// to the colour, so smooth dark gradients do not show bands in 8 bits.
    /// </summary>
    public PixelImage ToImage(float dither, int seed)
    {
        var img = new PixelImage(Width, Height);
        var dst = img.Pixels;
        uint state = (uint)seed * 747796405u + 2891336453u;
        float scale = dither / 255f / 4294967296f;
        for (int i = 0; i < Pixels.Length; i++)
        {
            var p = Pixels[i];
            float a = p.W;
            if (a <= 0.5f / 255f) { dst[i] = 0; continue; }
            if (a > 1f) a = 1f;
            float inv = 1f / a, d = 0f;
            if (dither > 0f)
            {
                state ^= state << 13; state ^= state >> 17; state ^= state << 5;
                d = (state - 2147483648f) * scale;
            }
            dst[i] = Byte(p.X * inv + d) | (Byte(p.Y * inv + d) << 8) | (Byte(p.Z * inv + d) << 16) | (Byte(a) << 24);
        }
        return img;
    }

    static uint Byte(float f) => f <= 0f ? 0u : f >= 1f ? 255u : (uint)(f * 255f + 0.5f);

    public static Raster FromImage(PixelImage img)
    {
        var r = new Raster(img.Width, img.Height);
        var src = img.Pixels;
        for (int i = 0; i < r.Pixels.Length; i++)
        {
            uint p = src[i];
            float a = (p >> 24) / 255f;
            r.Pixels[i] = new Vector4((p & 0xFF) / 255f * a, ((p >> 8) & 0xFF) / 255f * a, ((p >> 16) & 0xFF) / 255f * a, a);
        }
        return r;
    }
}
