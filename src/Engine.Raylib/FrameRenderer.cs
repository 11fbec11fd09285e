using System.Numerics;
using Raylib_cs;
using Starline.Engine.UI;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// Draws one frame of a runtime into the window: letterbox bars, the camera's background, canvases
/// behind the world (sorting order below 0), the world, then the other canvases. Everything is blended with premultiplied alpha.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    /// <summary>Colour of the bars around the game's screen.</summary>
    public static readonly RColor LetterboxColor = new(6, 6, 10, 255);
    static readonly Color noCameraColor = new(0.02f, 0.02f, 0.04f, 1f);

    readonly TextureCache textures;
    readonly WorldRenderer world;
    readonly UIRenderer ui;
    readonly LayerTexture backdrop = new();
    readonly Overlays overlays = new();
    /// <summary>The fingerprints of the layer behind the world in the last frame drawn, item by item.</summary>
    readonly List<ulong> lastBack = new();
    Texture2D softDot;
    Viewport prepared;
    Camera? camera;

    /// <param name="prepared">Mip levels made where large pictures were drawn, which their uploads use.</param>
    public FrameRenderer(FontSet fonts, PreparedLevels? prepared = null)
    {
        textures = new TextureCache(prepared);
        softDot = MakeSoftDot(64);
        world = new WorldRenderer(textures, new TextureRegion(softDot.Id, 0, 0, 1, 1));
        ui = new UIRenderer(textures, fonts, Rlgl.GetTextureIdDefault());
    }

    public TextureCache Textures => textures;

    /// <summary>
    /// Gathers what the frame shows and uploads its pictures (outside BeginDrawing and EndDrawing), and
    /// returns the frame's fingerprint: a frame whose fingerprint equals the last drawn one looks the
    /// same, and the host may leave the window as it is. <see cref="Draw"/> draws what was gathered.
    /// </summary>
    public ulong Prepare(Runtime rt, Viewport vp)
    {
        var print = new DrawFingerprint();
        print.Add(vp.X); print.Add(vp.Y); print.Add(vp.Width); print.Add(vp.Height);
        prepared = vp;
        if (vp.IsEmpty) return print.Value;
        rt.MakeCurrent();
        camera = Camera.main;
        // Everything is gathered and uploaded first, so atlas mipmaps are complete before anything draws.
        if (camera != null) world.Collect(rt, camera, vp, ref print);
        ui.Collect(rt, vp, ref print);
        textures.FinishUploads();
        print.Add(camera?.BackgroundColor ?? noCameraColor);
        return print.Value;
    }

    /// <summary>Draws, between BeginDrawing and EndDrawing, what the last <see cref="Prepare"/> gathered.</summary>
    public void Draw(Runtime rt)
    {
        var vp = prepared;
        RL.ClearBackground(LetterboxColor);
        if (vp.IsEmpty) return;
        var cam = camera;
        // Mirrored transforms (flips, turns past 90 degrees about x or y) must not be culled.
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        RL.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
        DrawBehindWorld(rt, vp, cam);
        if (cam != null) world.Draw(rt, cam);
        overlays.Draw(rt, vp, ui, PixelExact());
        RL.EndScissorMode();
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        textures.EndFrame();
        backdrop.EndFrame();
        overlays.EndFrame();
        camera = null;
    }

    /// <summary>
    /// The camera's background and the canvases behind the world. Under an image that hides the whole
    /// screen nothing is drawn; a layer so covered that stays the same from one frame to the next is
    /// drawn once into the backdrop and copied from there while it stays so (its first items, when only
    /// the last ones change).
    /// </summary>
    void DrawBehindWorld(Runtime rt, Viewport vp, Camera? cam)
    {
        if (!ui.BackCovers)
        {
            var bg = cam?.BackgroundColor ?? noCameraColor;
            Quads.Draw(Rlgl.GetTextureIdDefault(), new(vp.X, vp.Y), new(vp.X, vp.Y + vp.Height), new(vp.X + vp.Width, vp.Y + vp.Height), new(vp.X + vp.Width, vp.Y),
                0, 0, 1, 1, Quads.Premultiply(bg.WithAlpha(1f)));
            ui.Draw(rt, vp, UIWalker.Layer.Back);
            return;
        }
        int from = ui.BackFrom, count = ui.BackCount;
        // The items that look as they did in the last frame drawn.
        int stable = from;
        while (stable < count && stable < lastBack.Count && lastBack[stable] == ui.BackPrint(stable)) stable++;
        lastBack.Clear();
        for (int i = 0; i < count; i++) lastBack.Add(ui.BackPrint(i));
        // Kept only where a window pixel is a framebuffer pixel (no display scaling to follow).
        bool keepable = ui.BackKeepable && PixelExact();
        // The backdrop holds the items from the cover up to some item that looks the same now.
        int kept = keepable && backdrop.Holds(vp) && backdrop.From == from && backdrop.To > from && backdrop.To <= count
            && ui.BackPrint(backdrop.To - 1) == backdrop.Print ? backdrop.To : from;
        if (keepable && stable > kept)
        {
            RL.EndScissorMode();
            if (backdrop.Begin(vp, LetterboxColor))
            {
                ui.DrawBack(rt, vp, from, stable);
                backdrop.End(from, stable, ui.BackPrint(stable - 1));
                kept = stable;
            }
            RL.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
        }
        if (kept > from) backdrop.Cover(vp);
        ui.DrawBack(rt, vp, kept, count);
    }

    /// <summary>Whether a window pixel is a framebuffer pixel (no display scaling to follow), which a kept layer needs.</summary>
    static bool PixelExact() => RL.GetRenderWidth() == RL.GetScreenWidth() && RL.GetRenderHeight() == RL.GetScreenHeight();

    /// <summary>Gathers and draws in one go, between BeginDrawing and EndDrawing.</summary>
    public void Draw(Runtime rt, Viewport vp)
    {
        Prepare(rt, vp);
        Draw(rt);
    }

    /// <summary>
    /// Makes, in parallel on worker threads, the pictures the runtime's next frame shows in a viewport
    /// of this size, without the window (the fonts only measure), and hands each to <paramref name="made"/>
    /// (on the thread that made it; those made before come first): start-up runs this while the window
    /// opens, and the window's thread uploads them as they come. What it misses is made when first drawn.
    /// </summary>
    public static void MakePictures(Runtime rt, Viewport vp, FontSet fonts, Action<PixelImage> made)
    {
        if (vp.IsEmpty) return;
        var wanted = new List<Sprite>();
        var none = new TextureCache();
        var world = new WorldRenderer(none, default) { Wanted = wanted };
        var ui = new UIRenderer(none, fonts, 0) { Wanted = wanted };
        var print = new DrawFingerprint();
        rt.MakeCurrent();
        if (Camera.main is { } cam) world.Collect(rt, cam, vp, ref print);
        ui.Collect(rt, vp, ref print);
        var todo = new List<Sprite>();
        foreach (var s in new HashSet<Sprite>(wanted, ReferenceEqualityComparer.Instance))
        {
            if (s.IsDrawn) made(s.Image);
            else todo.Add(s);
        }
        // Each sprite draws its picture once; a second asker waits for the first.
        Parallel.ForEach(todo, s => made(s.Image));
    }

    /// <summary>A round dot with a soft edge, for particles without a sprite.</summary>
    static unsafe Texture2D MakeSoftDot(int size)
    {
        var px = new uint[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                float a = d >= 1 ? 0 : 1 - d * d;
                a *= a;
                uint b = (uint)MathF.Round(a * 255);
                // Premultiplied white.
                px[y * size + x] = b | (b << 8) | (b << 16) | (b << 24);
            }
        Texture2D tex;
        fixed (uint* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = TextureCache.LoadMipmapped(img);
        }
        return tex;
    }

    public void Dispose()
    {
        backdrop.Dispose();
        overlays.Dispose();
        textures.Dispose();
        if (softDot.Id != 0) RL.UnloadTexture(softDot);
        softDot = default;
    }
}
