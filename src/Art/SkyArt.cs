using System.Numerics;
using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// Night-sky backgrounds and galaxy icons. A sky is a deep blue-violet gradient with soft nebula clouds in
/// one hue family and a few hundred stars. Everything follows from the hue and the seed.
/// </summary>
public static class SkyArt
{
    public const int Width = 540, Height = 960;
    /// <summary>The clouds are worked out at this fraction of the size and enlarged: they have no fine detail.</summary>
    const int Down = 4;
    /// <summary>Noise added when the sky becomes 8-bit, so its dark gradients do not band.</summary>
    const float DitherSteps = 1.2f;

    /// <summary>A full-screen sky, portrait.</summary>
    public static Sprite Sky(float hue, int seed, string name = "sky")
    {
        return new Sprite(name, BuildSky(hue, seed, out _).ToImage(DitherSteps, seed), 100f);
    }

    /// <summary>The same sky, heavily blurred and a little darker, to sit behind panels.</summary>
    public static Sprite SkyBlur(float hue, int seed, string name = "sky-blur") => SkyPair(hue, seed, name).blur;

    /// <summary>Both pictures of one sky, sharing the cloud work.</summary>
    public static (Sprite sky, Sprite blur) SkyPair(float hue, int seed, string name = "sky")
    {
        var sharp = BuildSky(hue, seed, out var clouds);
        var blur = BlurredOf(clouds);
        return (new Sprite(name, sharp.ToImage(DitherSteps, seed), 100f), new Sprite(name + "-blur", blur.ToImage(DitherSteps, seed + 1), 100f));
    }

    /// <summary>
    /// The blurred sky starts from the small cloud picture: at this blur the stars would be gone anyway,
    /// and it spares shrinking the full-size sky.
    /// </summary>
    static Raster BlurredOf(Raster clouds)
    {
        var small = clouds.Clone();
        small.GaussianBlur(5f, clampEdges: true);
        small.Darken(0.82f);
        return small.Resized(Width, Height);
    }

    /// <summary>The sharp sky before it becomes an image (for tools).</summary>
    public static Raster BuildSky(float hue, int seed) => BuildSky(hue, seed, out _);

    static Raster BuildSky(float hue, int seed, out Raster clouds)
    {
        int w = Width / Down, h = Height / Down;
        var low = new Raster(w, h);
        var rng = new ArtRandom(seed);

        // Base: deep night at the top, a violet glow toward the bottom, tinted toward the hue family.
        var top = Mix(Colors.Hsv(245, 0.80f, 0.10f), Colors.Hsv(hue, 0.85f, 0.12f), 0.35f);
        var mid = Mix(Colors.Hsv(258, 0.70f, 0.20f), Colors.Hsv(hue, 0.75f, 0.22f), 0.45f);
        var bottom = Mix(Colors.Hsv(275, 0.60f, 0.30f), Colors.Hsv(hue + 20, 0.65f, 0.30f), 0.45f);

        // Cloud colours: the hue and a neighbour, with a paler core.
        var cloudA = Colors.Hsv(hue, 0.70f, 1f);
        var cloudB = Colors.Hsv(hue + rng.Range(-50f, -30f), 0.75f, 1f);
        var core = Colors.Hsv(hue + 15, 0.35f, 1f);

        // A few regions where clouds gather, so the sky has a shape rather than uniform fog.
        int blobs = 4;
        var blobPos = new Vector2[blobs];
        var blobSize = new float[blobs];
        var blobPower = new float[blobs];
        for (int i = 0; i < blobs; i++)
        {
            blobPos[i] = new Vector2(rng.Range(-0.1f, 1.1f), rng.Range(0.05f, 0.95f));
            blobSize[i] = rng.Range(0.20f, 0.38f);
            blobPower[i] = rng.Range(0.55f, 1f);
        }
        // A faint diagonal band of light, like the edge of a galaxy's disc.
        float bandAngle = rng.Range(-0.6f, 0.6f), bandOffset = rng.Range(0.35f, 0.65f);
        int s1 = seed * 7 + 1, s2 = seed * 7 + 2, s3 = seed * 7 + 3;

        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            var baseCol = v < 0.55f ? Color.Lerp(top, mid, v / 0.55f) : Color.Lerp(mid, bottom, (v - 0.55f) / 0.45f);
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                float ax = u * 2.2f, ay = v * 2.2f * Height / Width;
                // Domain warp: clouds drift into wisps.
                float wx = Noise.Fbm(ax * 0.9f, ay * 0.9f, s1, 3) - 0.5f;
                float wy = Noise.Fbm(ax * 0.9f + 5.2f, ay * 0.9f + 1.3f, s1, 3) - 0.5f;
                float n = Noise.Fbm(ax + wx * 1.6f, ay + wy * 1.6f, s2, 5);

                float mask = 0f;
                for (int i = 0; i < blobs; i++)
                {
                    float dx = u - blobPos[i].X, dy = (v - blobPos[i].Y) * Height / Width;
                    float d2 = (dx * dx + dy * dy) / (blobSize[i] * blobSize[i]);
                    mask += blobPower[i] * MathF.Exp(-d2);
                }
                float bd = (v - bandOffset) - (u - 0.5f) * bandAngle;
                mask += 0.55f * MathF.Exp(-bd * bd / 0.03f);
                mask = MathF.Min(mask, 1.2f);

                float glow = mask * mask * 0.11f;
                float cloud = Smooth(0.36f, 0.82f, n) * mask;
                float wisp = Smooth(0.56f, 0.88f, n) * mask;
                // Dark dust lanes thread through the brighter clouds.
                float dust = 1f - 0.45f * Smooth(0.55f, 0.8f, Noise.Fbm(ax * 2.1f + 9f, ay * 2.1f, s3 + 5, 3)) * mask;
                float pick = Noise.Value(ax * 1.3f, ay * 1.3f, s3);
                var cc = Color.Lerp(cloudA, cloudB, Smooth(0.3f, 0.7f, pick));

                float vign = 1f - 0.35f * ((u - 0.5f) * (u - 0.5f) * 2.4f + (v - 0.45f) * (v - 0.45f) * 1.2f);
                float lc = (cloud * 0.36f + glow) * dust, lw = wisp * 0.2f * dust;
                float cr = baseCol.r * vign + cc.r * lc + core.r * lw;
                float cg = baseCol.g * vign + cc.g * lc + core.g * lw;
                float cb = baseCol.b * vign + cc.b * lc + core.b * lw;
                low.Pixels[y * w + x] = new Vector4(cr, cg, cb, 1f);
            }
        }

        clouds = low;
        var sky = low.Resized(Width, Height);
        Stars(sky, rng, hue);
        return sky;
    }

    static void Stars(Raster sky, ArtRandom rng, float hue)
    {
        sky.PixelView();
        // Dust of faint stars, then fewer brighter ones, then a handful with soft glows.
        for (int i = 0; i < 320; i++)
        {
            float x = rng.Range(0f, Width), y = rng.Range(0f, Height);
            float b = rng.Next();
            float radius = 0.45f + b * b * 0.9f;
            float alpha = 0.25f + 0.6f * rng.Next();
            sky.Fill(Shapes.Circle(x, y, radius), StarColor(rng, hue), Blend.Add, alpha);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Range(0f, Width), y = rng.Range(0f, Height);
            float radius = rng.Range(1.2f, 2.0f);
            var c = StarColor(rng, hue);
            sky.Fill(Shapes.Circle(x, y, radius * 3.5f), Paint.Radial(x, y, radius * 3.5f, c.WithAlpha(0.35f), c.WithAlpha(0)), Blend.Add);
            sky.Fill(Shapes.Circle(x, y, radius), c, Blend.Add, 0.9f, feather: 1.3f);
        }
        for (int i = 0; i < 7; i++)
        {
            float x = rng.Range(20f, Width - 20f), y = rng.Range(20f, Height - 20f);
            float glow = rng.Range(10f, 20f);
            var c = StarColor(rng, hue);
            sky.Fill(Shapes.Circle(x, y, glow), Paint.Radial(x, y, glow, (0f, c.WithAlpha(0.5f)), (0.25f, c.WithAlpha(0.16f)), (1f, c.WithAlpha(0))), Blend.Add);
            // Four soft spikes.
            float len = glow * 1.3f;
            sky.Fill(Shapes.Capsule(x - len, y, x + len, y, 1.4f), Paint.Radial(x, y, len, c.WithAlpha(0.8f), c.WithAlpha(0)), Blend.Add, feather: 1.5f);
            sky.Fill(Shapes.Capsule(x, y - len, x, y + len, 1.4f), Paint.Radial(x, y, len, c.WithAlpha(0.8f), c.WithAlpha(0)), Blend.Add, feather: 1.5f);
            sky.Fill(Shapes.Circle(x, y, 2.2f), Color.white, Blend.Add, feather: 1.5f);
        }
    }

    static Color StarColor(ArtRandom rng, float hue)
    {
        float t = rng.Next();
        // Mostly white, some warm, some in the sky's hue.
        if (t < 0.6f) return new Color(1f, 1f, 1f);
        if (t < 0.8f) return new Color(1f, 0.92f, 0.80f);
        return Colors.Hsv(hue, 0.25f, 1f);
    }

    /// <summary>
    /// A galaxy badge in the hue: a night disc with a bright rim and a glow, holding a small spiral galaxy.
    /// It reads on light cards as well as on the sky.
    /// </summary>
    public static Sprite GalaxyIcon(float hue, int seed, string name = "galaxy-icon")
    {
        const int n = 256;
        const float c = n / 2f, disc = 108f;
        var r = new Raster(n, n);
        var rng = new ArtRandom(seed * 31 + 5);

        r.Fill(Shapes.Circle(c, c, c), Paint.Radial(c, c, c, (0.78f, Colors.Hsv(hue, 0.6f, 1f, 0.55f)), (1f, Colors.Hsv(hue, 0.6f, 1f, 0f))));
        r.Fill(Shapes.Circle(c, c, disc + 5), Colors.Hsv(hue, 0.35f, 1f));
        r.Fill(Shapes.Circle(c, c, disc), Paint.Radial(c, c - 20, disc * 1.2f, Colors.Hsv(hue + 10, 0.75f, 0.30f), Colors.Hsv(hue - 10, 0.85f, 0.10f)));

        float tilt = rng.Range(0.50f, 0.66f), turn = rng.Range(0f, MathF.PI * 2), twist = rng.Range(2.2f, 3.0f);
        float slant = rng.Range(-0.5f, 0.5f);
        float ca = MathF.Cos(slant), sa = MathF.Sin(slant);
        var arm = Colors.Hsv(hue, 0.55f, 1f);
        var outer = Colors.Hsv(hue - 25, 0.75f, 0.9f);
        var coreCol = new Color(1f, 0.96f, 0.88f);
        const float size = 0.95f; // galaxy radius as a fraction of the disc
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = (x + 0.5f - c) / disc, py = (y + 0.5f - c) / disc;
                if (px * px + py * py > 1f) continue;
                // Lay the spiral at a slant, then tilt it away from the viewer.
                float qx = px * ca + py * sa, qy = (-px * sa + py * ca) / tilt;
                float rad = MathF.Sqrt(qx * qx + qy * qy) / size;
                if (rad > 1.2f) continue;
                float th = MathF.Atan2(qy, qx);
                float phase = th + turn - twist * MathF.Log(rad + 0.05f);
                float arms = MathF.Pow(0.5f + 0.5f * MathF.Cos(2 * phase), 2.2f);
                float dust = Noise.Fbm(qx * 6 + 3, qy * 6 - 2, seed, 4);
                float armLight = arms * MathF.Exp(-rad * 1.8f) * Smooth(1.15f, 0.55f, rad) * (0.45f + 0.9f * dust);
                float discLight = 0.3f * MathF.Exp(-rad * 2.4f) * Smooth(1.15f, 0.3f, rad);
                float coreLight = MathF.Exp(-rad * rad * 30f);
                float light = 1.45f * armLight + discLight + 1.3f * coreLight;
                var col = Color.Lerp(outer, arm, Smooth(0.9f, 0.2f, rad));
                col = Color.Lerp(col, coreCol, Smooth(0.4f, 0.0f, rad));
                var p = r[x, y];
                r[x, y] = Vector4.Min(p + new Vector4(col.r, col.g, col.b, 0) * light, Vector4.One);
            }
        r.PixelView();
        var inside = Shapes.Circle(c, c, disc - 2);
        for (int i = 0; i < 26; i++)
        {
            float ang = rng.Range(0f, MathF.PI * 2), dist = rng.Range(0.1f, 0.95f) * disc;
            float sx = c + MathF.Cos(ang) * dist, sy = c + MathF.Sin(ang) * dist;
            float rr = rng.Range(0.7f, 1.7f);
            r.Fill(Shapes.Circle(sx, sy, rr * 3).Intersect(inside), Paint.Radial(sx, sy, rr * 3, new Color(1, 1, 1, 0.4f), new Color(1, 1, 1, 0)), Blend.Add);
            r.Fill(Shapes.Circle(sx, sy, rr).Intersect(inside), Color.white, Blend.Add, 0.9f);
        }
        // A glassy crescent of light along the top of the disc.
        var crescent = inside.Subtract(Shapes.Circle(c, c + 12, disc - 4));
        r.Fill(crescent, Paint.Linear(0, c - disc, 0, c - disc * 0.3f, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0)));
        r.Fill(Shapes.Ring(c, c, disc + 1, 3f), Colors.Hsv(hue, 0.2f, 1f, 0.9f));
        return new Sprite(name, r.ToImage(), 100f);
    }

    static Color Mix(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
