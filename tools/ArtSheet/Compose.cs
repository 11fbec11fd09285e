using System.Numerics;
using Starline.Engine;
using Starline.Game.Art;

namespace Starline.Tools.ArtSheet;

/// <summary>Draws sprites onto a sheet the way the game's renderer would: centred, tinted, turned, nine-sliced.</summary>
public static class Compose
{
    static readonly Dictionary<PixelImage, Raster> rasters = new(ReferenceEqualityComparer.Instance);

    static Raster Of(Sprite s)
    {
        if (!rasters.TryGetValue(s.Image, out var r)) rasters[s.Image] = r = Raster.FromImage(s.Image);
        return r;
    }

    /// <summary>
    /// Draws a sprite centred at a sheet pixel. <paramref name="pixelsPerUnit"/> is the sheet's scale;
    /// the angle turns counter-clockwise on screen, as a z rotation does in the world.
    /// </summary>
    public static void Sprite(Raster sheet, Sprite s, Vector2 centre, float pixelsPerUnit, Color tint, float angleDeg = 0f, float size = 0f)
    {
        var src = Of(s);
        float k = size > 0 ? size * pixelsPerUnit / src.Width : pixelsPerUnit / s.PixelsPerUnit;
        var m = Matrix3x2.CreateTranslation(-src.Width / 2f, -src.Height / 2f)
              * Matrix3x2.CreateScale(k)
              * Matrix3x2.CreateRotation(-angleDeg * MathF.PI / 180f)
              * Matrix3x2.CreateTranslation(centre);
        sheet.Draw(src, m, tint);
    }

    /// <summary>Draws a sprite at its pixel size times a scale, top-left at (x, y).</summary>
    public static void At(Raster sheet, Sprite s, float x, float y, float scale, Color tint)
    {
        var src = Of(s);
        sheet.Draw(src, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(x, y), tint);
    }

    /// <summary>Nine-slice: corners keep their size (times <paramref name="borderScale"/>), edges and centre stretch.</summary>
    public static void Sliced(Raster sheet, Sprite s, float x, float y, float w, float h, Color tint, float borderScale = 1f)
    {
        var src = Of(s);
        var b = s.Border; // left, bottom, right, top
        float[] sx = { 0, b.X, src.Width - b.Z, src.Width };
        float[] sy = { 0, b.W, src.Height - b.Y, src.Height };
        float[] dx = { 0, b.X * borderScale, w - b.Z * borderScale, w };
        float[] dy = { 0, b.W * borderScale, h - b.Y * borderScale, h };
        int iw = (int)MathF.Ceiling(w), ih = (int)MathF.Ceiling(h);
        var piece = new Raster(iw, ih);
        for (int py = 0; py < ih; py++)
        {
            float v = Map(py + 0.5f, dy, sy, src.Height);
            for (int px = 0; px < iw; px++)
                piece[px, py] = src.Sample(Map(px + 0.5f, dx, sx, src.Width) - 0.5f, v - 0.5f);
        }
        sheet.Draw(piece, Matrix3x2.CreateTranslation(x, y), tint);
    }

    /// <summary>Piecewise-linear map from a destination coordinate to the source, kept inside the source.</summary>
    static float Map(float d, float[] dst, float[] src, int size)
    {
        int i = d < dst[1] ? 0 : d < dst[2] ? 1 : 2;
        float span = dst[i + 1] - dst[i];
        float t = span > 0 ? (d - dst[i]) / span : 0;
        return Math.Clamp(src[i] + t * (src[i + 1] - src[i]), 0.5f, size - 0.5f);
    }
}
