using System.Numerics;
using Starline.Engine.UI;
using UIImage = Starline.Engine.UI.Image;
using UIRect = Starline.Engine.UI.Rect;

namespace Starline.Engine.Desktop;

/// <summary>
/// What the frame renderer asks of the gathered layers to leave out what is hidden and to keep drawn
/// what stays the same: the image that hides the screen behind the world, fingerprints of runs of
/// items, and where each item over the world may draw.
/// </summary>
internal sealed partial class UIRenderer
{
    /// <summary>Each item's own fingerprint, of the layer over the world.</summary>
    readonly List<ulong> frontEach = new();
    float frontScale = 1;
    Matrix3x2 frontToWindow;
    Viewport frontScreen;

    /// <summary>The items of the layer over the world that show, as of the last <see cref="Collect"/>.</summary>
    public int FrontCount => front.Count;

    /// <summary>The widget of item <paramref name="i"/> of the layer over the world.</summary>
    public Graphic FrontGraphic(int i) => front[i].Graphic;

    /// <summary>How item <paramref name="i"/> of the layer over the world looks: the same value in two frames, the same look.</summary>
    public ulong FrontPrint(int i) => frontEach[i];

    /// <summary>
    /// How the items <paramref name="from"/> to <paramref name="to"/> (not included) of the layer over
    /// the world look together, at this screen's size and text size.
    /// </summary>
    public ulong FrontPrint(int from, int to)
    {
        var run = new DrawFingerprint();
        run.Add(frontToWindow);
        run.Add(frontScreen.X); run.Add(frontScreen.Y); run.Add(frontScreen.Width); run.Add(frontScreen.Height);
        run.Add(frontScale);
        for (int i = from; i < to; i++) run.Add(frontEach[i]);
        return run.Value;
    }

    /// <summary>Whether item <paramref name="i"/> of the layer over the world lies inside a mask (a scroll view's content, say).</summary>
    public bool Masked(int i) => front[i].HasClip;

    /// <summary>Whether item <paramref name="i"/> of the layer over the world can be kept drawn: no mask clips it inside the screen.</summary>
    public bool Keepable(int i) => !front[i].HasClip || ClipRect(front[i].Clip, frontToWindow, frontScreen) == frontScreen;

    /// <summary>
    /// About how many pixels drawing item <paramref name="i"/> of the layer over the world costs: its
    /// image's on screen, or none for a label (its glyphs cover little of its rectangle).
    /// </summary>
    public long Drawn(int i)
    {
        var item = front[i];
        if (item.Graphic is not UIImage) return 0;
        var box = WindowBox(item.LocalRect, item.LocalToCanvas * frontToWindow, frontScreen);
        return (long)box.Width * box.Height;
    }

    /// <summary>The window pixels (a rectangle inside the screen) that item <paramref name="i"/> of the layer over the world may draw on.</summary>
    public Viewport Reach(int i)
    {
        var item = front[i];
        var r = item.Graphic is Text text ? TextReach(text, item.LocalRect, frontScale) : item.LocalRect;
        return WindowBox(r, item.LocalToCanvas * frontToWindow, frontScreen);
    }

    /// <summary>
    /// A rectangle in a label's space that holds all it may draw: its lines may be wider and its block
    /// taller than its rectangle (they only ever shrink to fit), glyphs reach past their lines, and the
    /// shadow falls below and to the right.
    /// </summary>
    UIRect TextReach(Text text, UIRect r, float scale)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value) || text.FontSize <= 0) return default;
        var face = fonts.Face(text.Bold);
        float size = text.FontSize * scale, widest = 0;
        int lines = 0;
        var span = value.AsSpan();
        for (int pos = 0; FontSet.NextLine(span, ref pos, out var line);)
        {
            widest = MathF.Max(widest, face.LineWidth(line, size));
            lines++;
        }
        float dx = MathF.Max(0, widest - r.Width) + size / 2, dy = MathF.Max(0, FontSet.BlockHeight(lines, size) - r.Height) + size / 2;
        return new UIRect(r.X - dx, r.Y - dy, r.Width + 2 * dx, r.Height + 2 * dy);
    }

    /// <summary>The whole window pixels a rectangle mapped to the window touches, inside the screen.</summary>
    static Viewport WindowBox(UIRect r, in Matrix3x2 toWindow, Viewport vp)
    {
        if (r.Width <= 0 || r.Height <= 0) return default;
        var (min, max) = Bounds(r, toWindow);
        // A pixel more each way: a picture's smooth edge is sampled a little past its rectangle.
        int x0 = Math.Max(vp.X, (int)MathF.Floor(min.X) - 1), y0 = Math.Max(vp.Y, (int)MathF.Floor(min.Y) - 1);
        int x1 = Math.Min(vp.X + vp.Width, (int)MathF.Ceiling(max.X) + 1), y1 = Math.Min(vp.Y + vp.Height, (int)MathF.Ceiling(max.Y) + 1);
        return x1 <= x0 || y1 <= y0 ? default : new Viewport(x0, y0, x1 - x0, y1 - y0);
    }

    readonly List<ulong> backPrefix = new();

    /// <summary>
    /// Where the layer behind the world starts to show, as of the last <see cref="Collect"/>: the last
    /// of its images that hides the whole screen (what lies under it is not drawn), else 0.
    /// </summary>
    public int BackFrom { get; private set; }

    /// <summary>The items of the layer behind the world that show, as of the last <see cref="Collect"/>.</summary>
    public int BackCount => back.Count;

    /// <summary>
    /// The fingerprint of the layer behind the world up to and with its item <paramref name="i"/>: the
    /// same value in two frames means that the items up to there look the same.
    /// </summary>
    public ulong BackPrint(int i) => backPrefix[i];

    /// <summary>Whether, as of the last <see cref="Collect"/>, an image behind the world hides the whole screen.</summary>
    public bool BackCovers { get; private set; }

    /// <summary>
    /// Whether, as of the last <see cref="Collect"/>, the layer behind the world can be drawn anywhere
    /// the same: it covers the screen and none of what shows of it is clipped by a mask.
    /// </summary>
    public bool BackKeepable { get; private set; }

    void FindCover(in Matrix3x2 canvasToWindow, Viewport vp)
    {
        BackFrom = 0;
        BackCovers = false;
        for (int i = back.Count - 1; i >= 0; i--)
            if (Covers(back[i], canvasToWindow, vp, Wanted == null ? isOpaque : null))
            {
                BackFrom = i;
                BackCovers = true;
                break;
            }
        bool clipped = false;
        for (int i = BackFrom; i < back.Count; i++)
            if (back[i].HasClip && ClipRect(back[i].Clip, canvasToWindow, vp) != vp) clipped = true;
        BackKeepable = BackCovers && !clipped;
    }

    /// <summary>
    /// Whether an item hides every pixel of the screen: a plain image (or rectangle) at full alpha, of a
    /// picture with no transparent pixel, upright, reaching past every pixel centre of the screen, and
    /// not clipped inside it. <paramref name="opaque"/> tells the pictures with no transparent pixel.
    /// </summary>
    internal static bool Covers(in UIItem item, in Matrix3x2 canvasToWindow, Viewport vp, Func<PixelImage, bool>? opaque)
    {
        if (item.Graphic is not UIImage img || Quads.Premultiply(item.Color).A != 255) return false;
        if (img.Sprite is { } s && (img.Type != ImageType.Simple || img.PreserveAspect || opaque == null || !opaque(s.Image))) return false;
        var toWindow = item.LocalToCanvas * canvasToWindow;
        if (toWindow.M12 != 0 || toWindow.M21 != 0) return false;
        var r = item.LocalRect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), toWindow);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), toWindow);
        // A quad fills the pixels whose centres it holds.
        const float Centre = 0.5f;
        if (MathF.Min(a.X, b.X) >= vp.X + Centre || MathF.Max(a.X, b.X) <= vp.X + vp.Width - Centre) return false;
        if (MathF.Min(a.Y, b.Y) >= vp.Y + Centre || MathF.Max(a.Y, b.Y) <= vp.Y + vp.Height - Centre) return false;
        return !item.HasClip || ClipRect(item.Clip, canvasToWindow, vp) == vp;
    }
}
