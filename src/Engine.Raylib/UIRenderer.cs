using System.Numerics;
using Raylib_cs;
using Starline.Engine.UI;
using RL = Raylib_cs.Raylib;
using UIImage = Starline.Engine.UI.Image;
using UIRect = Starline.Engine.UI.Rect;

namespace Starline.Engine.Desktop;

/// <summary>
/// Draws the canvases (those behind the world, or those over it): the items of <see cref="UIWalker.Collect"/> in their order,
/// images (simple, nine-sliced, filled, or plain rectangles) and text labels, clipped by masks.
/// </summary>
internal sealed partial class UIRenderer
{
    /// <summary>Canvas units per sprite pixel for nine-slice borders are 100 / the sprite's pixels per unit.</summary>
    const float ReferencePixelsPerUnit = 100f;

    readonly List<UIItem> back = new(), front = new();
    readonly TextureCache textures;
    readonly FontSet fonts;
    readonly uint whiteTexture;
    Viewport scissor;
    /// <summary>The runtime's text size factor for the layer being drawn.</summary>
    float textScale = 1f;

    /// <summary>The window library's white texture, for plain rectangles; 0 before the window opens.</summary>
    public UIRenderer(TextureCache textures, FontSet fonts, uint whiteTexture)
    {
        this.textures = textures;
        this.fonts = fonts;
        this.whiteTexture = whiteTexture;
        isOpaque = textures.IsOpaque;
    }

    readonly Func<PixelImage, bool> isOpaque;

    /// <summary>
    /// When set, <see cref="Collect"/> only notes here the sprites that show, without making or
    /// uploading their pictures: start-up makes them on workers before the window opens.
    /// </summary>
    public List<Sprite>? Wanted { get; init; }

    /// <summary>
    /// Gathers the widgets of both layers that show on screen and makes sure their pictures are made and
    /// uploaded. A picture is first made when its image first shows: an image outside the screen or its
    /// masks (a closed panel moved aside, the far end of a scroll view) or fully transparent costs nothing.
    /// </summary>
    public void Collect(Runtime rt, Viewport vp, ref DrawFingerprint print)
    {
        var canvasToWindow = CanvasToWindow(rt, vp);
        print.Add(canvasToWindow);
        UIWalker.Collect(rt, back, UIWalker.Layer.Back);
        UIWalker.Collect(rt, front, UIWalker.Layer.Front);
        print.Add(rt.TextScale);
        // The layer behind the world has fingerprints of its own, so a still sky can be kept drawn.
        var behind = new DrawFingerprint();
        behind.Add(canvasToWindow);
        behind.Add(vp.X); behind.Add(vp.Y); behind.Add(vp.Width); behind.Add(vp.Height);
        KeepShown(back, canvasToWindow, vp, ref behind, backPrefix, null);
        FindCover(canvasToWindow, vp);
        print.Add(behind.Value);
        print.Add(BackFrom);
        KeepShown(front, canvasToWindow, vp, ref print, null, frontEach);
        (frontToWindow, frontScreen, frontScale) = (canvasToWindow, vp, rt.TextScale > 0 ? rt.TextScale : 1f);
    }

    /// <summary>
    /// Drops the images that do not show, in place, uploads the pictures of those that do, and adds
    /// what is kept to the frame's fingerprint; notes, when asked, the fingerprint after each item kept
    /// (<paramref name="prefix"/>) and each item's own (<paramref name="each"/>).
    /// </summary>
    void KeepShown(List<UIItem> items, in Matrix3x2 canvasToWindow, Viewport vp, ref DrawFingerprint frame, List<ulong>? prefix, List<ulong>? each)
    {
        prefix?.Clear();
        each?.Clear();
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var print = new DrawFingerprint();
            if (item.Graphic is UIImage img)
            {
                if (item.Color.a <= 0) continue;
                if (!Shows(item, canvasToWindow, vp, out bool near))
                {
                    // Within a screen of showing (the next chunk of a scroll): drawn on a worker meanwhile.
                    if (near) img.Sprite?.Prefetch();
                    continue;
                }
                if (img.Sprite is { } s)
                {
                    if (Wanted != null) { Wanted.Add(s); continue; }
                    textures.Get(s.Image);
                    print.Add(s.Image.Version);
                }
                print.AddRef(img.Sprite);
                print.Add((int)img.Type);
                print.Add(img.FillAmount);
                print.Add(img.PreserveAspect ? 1 : 0);
            }
            else if (item.Graphic is Text text)
            {
                print.Add(text.Value);
                print.Add(text.FontSize);
                print.Add((int)text.Alignment | (text.Bold ? 16 : 0) | (text.ShrinkToFit ? 32 : 0) | (text.Shadow ? 64 : 0) | (text.FitHeight ? 128 : 0));
            }
            print.AddRef(item.Graphic);
            print.Add(item.LocalToCanvas);
            print.Add(new Vector2(item.LocalRect.X, item.LocalRect.Y));
            print.Add(new Vector2(item.LocalRect.Width, item.LocalRect.Height));
            print.Add(item.Color);
            if (item.HasClip)
            {
                print.Add(new Vector2(item.Clip.X, item.Clip.Y));
                print.Add(new Vector2(item.Clip.Width, item.Clip.Height));
            }
            items[kept++] = item;
            frame.Add(print.Value);
            prefix?.Add(frame.Value);
            each?.Add(print.Value);
        }
        items.RemoveRange(kept, items.Count - kept);
    }

    /// <summary>
    /// Whether any part of an item's rectangle lies inside the screen and its masks; else whether it lies
    /// within one screen's size of them (<paramref name="near"/>).
    /// </summary>
    internal static bool Shows(in UIItem item, in Matrix3x2 canvasToWindow, Viewport vp, out bool near)
    {
        near = false;
        var r = item.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var (min, max) = Bounds(r, item.LocalToCanvas * canvasToWindow);
        float x0 = vp.X, y0 = vp.Y, x1 = vp.X + vp.Width, y1 = vp.Y + vp.Height;
        if (item.HasClip)
        {
            var clip = ClipRect(item.Clip, canvasToWindow, vp);
            if (clip.IsEmpty) return false;
            x0 = clip.X; y0 = clip.Y; x1 = clip.X + clip.Width; y1 = clip.Y + clip.Height;
        }
        if (max.X > x0 && min.X < x1 && max.Y > y0 && min.Y < y1) return true;
        near = max.X > x0 - vp.Width && min.X < x1 + vp.Width && max.Y > y0 - vp.Height && min.Y < y1 + vp.Height;
        return false;
    }

    /// <summary>The corners' smallest and largest window coordinates of a rectangle mapped by <paramref name="m"/>.</summary>
    static (Vector2 Min, Vector2 Max) Bounds(UIRect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Draws one layer gathered by <see cref="Collect"/>; the viewport scissor is set on entry.</summary>
    public void Draw(Runtime rt, Viewport vp, UIWalker.Layer layer)
    {
        if (layer == UIWalker.Layer.Back) DrawBack(rt, vp, BackFrom, back.Count);
        else DrawItems(rt, vp, front, 0, front.Count, false);
    }

    /// <summary>Draws the items <paramref name="from"/> to <paramref name="to"/> (not included) of the layer over the world; the viewport scissor is set on entry.</summary>
    public void DrawFront(Runtime rt, Viewport vp, int from, int to) => DrawItems(rt, vp, front, from, to, false);

    /// <summary>
    /// Draws the items <paramref name="from"/> to <paramref name="to"/> (not included) of the layer
    /// behind the world; the viewport scissor is set on entry. From <see cref="BackFrom"/>, the image that
    /// hides the screen is drawn without blending, which reads nothing back.
    /// </summary>
    public void DrawBack(Runtime rt, Viewport vp, int from, int to) =>
        DrawItems(rt, vp, back, from, to, BackCovers && from == BackFrom);

    void DrawItems(Runtime rt, Viewport vp, List<UIItem> items, int from, int to, bool firstCovers)
    {
        if (from >= to) return;
        var canvasToWindow = CanvasToWindow(rt, vp);
        textScale = rt.TextScale > 0 ? rt.TextScale : 1f;
        scissor = vp;
        for (int i = from; i < to; i++)
        {
            var item = items[i];
            if (i == from && firstCovers)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                DrawImage((UIImage)item.Graphic, item.LocalRect, item.LocalToCanvas * canvasToWindow, item.Color);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                continue;
            }
            var clip = vp;
            if (item.HasClip)
            {
                clip = ClipRect(item.Clip, canvasToWindow, vp);
                if (clip.IsEmpty) continue;
            }
            SetScissor(clip);
            var toWindow = item.LocalToCanvas * canvasToWindow;
            if (item.Graphic is UIImage img) DrawImage(img, item.LocalRect, toWindow, item.Color);
            else if (item.Graphic is Text text) DrawText(text, item.LocalRect, toWindow, item.Color);
        }
        SetScissor(vp);
    }

    /// <summary>Canvas units (y up) to window pixels, built from the engine's own mapping.</summary>
    internal static Matrix3x2 CanvasToWindow(Runtime rt, Viewport vp)
    {
        var o = Canvas.CanvasToScreen(rt, Vector2.Zero);
        var ex = Canvas.CanvasToScreen(rt, Vector2.UnitX) - o;
        var ey = Canvas.CanvasToScreen(rt, Vector2.UnitY) - o;
        return new Matrix3x2(ex.X, ex.Y, ey.X, ey.Y, o.X + vp.X, o.Y + vp.Y);
    }

    static Viewport ClipRect(UIRect clip, in Matrix3x2 canvasToWindow, Viewport vp)
    {
        var a = Vector2.Transform(clip.Min, canvasToWindow);
        var b = Vector2.Transform(clip.Max, canvasToWindow);
        int x0 = (int)MathF.Round(MathF.Max(MathF.Min(a.X, b.X), vp.X));
        int y0 = (int)MathF.Round(MathF.Max(MathF.Min(a.Y, b.Y), vp.Y));
        int x1 = (int)MathF.Round(MathF.Min(MathF.Max(a.X, b.X), vp.X + vp.Width));
        int y1 = (int)MathF.Round(MathF.Min(MathF.Max(a.Y, b.Y), vp.Y + vp.Height));
        return x1 <= x0 || y1 <= y0 ? default : new Viewport(x0, y0, x1 - x0, y1 - y0);
    }

    void SetScissor(Viewport r)
    {
        if (r == scissor) return;
        scissor = r;
        RL.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    }

    // Images.

    void DrawImage(UIImage img, UIRect r, in Matrix3x2 toWindow, Color color)
    {
        var col = Quads.Premultiply(color);
        if (col.A == 0) return;
        var sprite = img.Sprite;
        if (sprite == null)
        {
            Quads.DrawLocal(whiteTexture, toWindow, r.X, r.Y, r.X + r.Width, r.Y + r.Height, 0, 0, 1, 1, col);
            return;
        }
        var tex = textures.Get(sprite.Image);
        switch (img.Type)
        {
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(tex, sprite, r, toWindow, col);
                break;
            case ImageType.Filled:
                float f = Mathf.Clamp01(img.FillAmount);
                Quads.DrawLocal(tex.Id, toWindow, r.X, r.Y, r.X + r.Width * f, r.Y + r.Height, tex.U0, tex.V0, tex.U(f), tex.V1, col);
                break;
            default:
                if (img.PreserveAspect) r = FitInside(r, sprite.Image.Width / (float)sprite.Image.Height);
                Quads.DrawLocal(tex.Id, toWindow, r.X, r.Y, r.X + r.Width, r.Y + r.Height, tex.U0, tex.V0, tex.U1, tex.V1, col);
                break;
        }
    }

    /// <summary>The largest rectangle of the given aspect (width / height) centred in <paramref name="r"/>.</summary>
    internal static UIRect FitInside(UIRect r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0 || aspect <= 0) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new UIRect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>Nine-slice: corners keep their size, edges stretch along one axis, the centre along both.</summary>
    static void DrawSliced(TextureRegion tex, Sprite sprite, UIRect r, in Matrix3x2 toWindow, (byte, byte, byte, byte) col)
    {
        float pw = sprite.Image.Width, ph = sprite.Image.Height;
        var b = sprite.Border; // left, bottom, right, top in pixels
        float k = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (left + right > r.Width && left + right > 0) { float s = r.Width / (left + right); left *= s; right *= s; }
        if (bottom + top > r.Height && bottom + top > 0) { float s = r.Height / (bottom + top); bottom *= s; top *= s; }
        Span<float> xs = stackalloc float[] { r.X, r.X + left, r.X + r.Width - right, r.X + r.Width };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bottom, r.Y + r.Height - top, r.Y + r.Height };
        Span<float> us = stackalloc float[] { tex.U0, tex.U(b.X / pw), tex.U(1 - b.Z / pw), tex.U1 };
        // Texture rows run from the top, local y runs up.
        Span<float> vs = stackalloc float[] { tex.V1, tex.V(1 - b.Y / ph), tex.V(b.W / ph), tex.V0 };
        for (int row = 0; row < 3; row++)
            for (int colIdx = 0; colIdx < 3; colIdx++)
                Quads.DrawLocal(tex.Id, toWindow, xs[colIdx], ys[row], xs[colIdx + 1], ys[row + 1],
                    us[colIdx], vs[row + 1], us[colIdx + 1], vs[row], col);
    }

    // Text.

    static readonly Color shadowColor = new(0.02f, 0.02f, 0.08f, 1f);

    void DrawText(Text text, UIRect r, in Matrix3x2 toWindow, Color color)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value) || color.a <= 0 || text.FontSize <= 0) return;
        var face = fonts.Face(text.Bold);
        var span = value.AsSpan();
        // The player's text size scales every label; shrink-to-fit below still keeps it inside its width.
        float size = text.FontSize * textScale;

        float widest = 0;
        int lines = 0;
        for (int pos = 0; FontSet.NextLine(span, ref pos, out var line);)
        {
            widest = MathF.Max(widest, face.LineWidth(line, size));
            lines++;
        }
        if (text.FitHeight && lines > 0 && r.Height > 0)
        {
            float fit = r.Height / (1 + (lines - 1) * FontSet.LineSpacing);
            float capped = MathF.Max(text.FontSize, MathF.Min(size, fit));
            if (capped < size) { widest *= capped / size; size = capped; }
        }
        if (text.ShrinkToFit && widest > r.Width && r.Width > 0)
        {
            float s = r.Width / widest;
            size *= s;
            widest *= s;
        }

        var anchor = text.Alignment;
        int h = (int)anchor % 3, v = (int)anchor / 3; // 0 left/upper, 1 centre/middle, 2 right/lower
        float block = FontSet.BlockHeight(lines, size);
        float top = v switch
        {
            0 => r.Y + r.Height,
            1 => r.Y + r.Height / 2 + block / 2,
            _ => r.Y + block,
        };

        if (text.Shadow)
        {
            // Two faint copies, down and to the right, read as one soft shadow.
            float a = color.a;
            DrawLines(face, span, r, top, size, h, toWindow, new Vector2(0.035f, -0.05f) * size, Quads.Premultiply(shadowColor.WithAlpha(0.30f * a)));
            DrawLines(face, span, r, top, size, h, toWindow, new Vector2(0.06f, -0.085f) * size, Quads.Premultiply(shadowColor.WithAlpha(0.16f * a)));
        }
        DrawLines(face, span, r, top, size, h, toWindow, Vector2.Zero, Quads.Premultiply(color));
    }

    /// <summary>For unrotated text, moves the mapping so a line starts on a whole pixel: glyphs stay sharper.</summary>
    static Matrix3x2 SnapToPixel(in Matrix3x2 m, float x, float y)
    {
        if (m.M12 != 0 || m.M21 != 0) return m;
        var p = Vector2.Transform(new Vector2(x, y), m);
        var snapped = m;
        snapped.M31 += MathF.Round(p.X) - p.X;
        snapped.M32 += MathF.Round(p.Y) - p.Y;
        return snapped;
    }

    static void DrawLines(FontFace face, ReadOnlySpan<char> text, UIRect r, float top, float size, int align,
        in Matrix3x2 toWindow, Vector2 shift, (byte, byte, byte, byte) col)
    {
        float step = size * FontSet.LineSpacing;
        for (int pos = 0; FontSet.NextLine(text, ref pos, out var line); top -= step)
        {
            if (line.IsEmpty) continue;
            float w = align == 0 ? 0 : face.LineWidth(line, size);
            float x = align switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.X + r.Width - w };
            face.DrawLine(line, x + shift.X, top + shift.Y, size, SnapToPixel(toWindow, x + shift.X, top + shift.Y), col);
        }
    }
}
