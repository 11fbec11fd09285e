using System.Numerics;
using Raylib_cs;

namespace Starline.Engine.Desktop;

/// <summary>
/// Emits textured quads into Raylib's batch with arbitrary corners, so rotated and foreshortened
/// pictures draw as they are. Colours are premultiplied to match the premultiplied textures.
/// </summary>
internal static class Quads
{
    /// <summary>Premultiplied 8-bit colour of a tint (alpha clamped to 0..1).</summary>
    public static (byte R, byte G, byte B, byte A) Premultiply(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return (ToByte(c.r * a), ToByte(c.g * a), ToByte(c.b * a), ToByte(a));
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// One quad: corners top-left, bottom-left, bottom-right, top-right in window pixels, with the
    /// texture coordinates of the top-left (u0, v0) and bottom-right (u1, v1) corners.
    /// </summary>
    public static void Draw(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, (byte R, byte G, byte B, byte A) color)
    {
        if (color.A == 0) return;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A quad given as a rectangle in a local space with y up (x0..x1, y0..y1), mapped to window
    /// pixels by <paramref name="toWindow"/>.
    /// </summary>
    public static void DrawLocal(uint textureId, in Matrix3x2 toWindow, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, (byte R, byte G, byte B, byte A) color)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Draw(textureId,
            Vector2.Transform(new Vector2(x0, y1), toWindow), Vector2.Transform(new Vector2(x0, y0), toWindow),
            Vector2.Transform(new Vector2(x1, y0), toWindow), Vector2.Transform(new Vector2(x1, y1), toWindow),
            u0, v0, u1, v1, color);
    }
}
