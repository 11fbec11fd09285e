using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// A run of a layer's items kept drawn in a texture of the screen's size, and copied onto the screen
/// one texel to each pixel, without filtering. On a software renderer a picture drawn from its mip
/// levels costs about three times as much per pixel as such a copy, so what stays the same from frame
/// to frame (the sky behind the map, the header and the bar over it) is drawn once and copied while
/// it stays so. The texture remembers which items it holds (<see cref="From"/>, <see cref="To"/>) and
/// a fingerprint of how they looked (<see cref="Print"/>); the caller tells whether they still do.
/// </summary>
internal sealed class LayerTexture : IDisposable
{
    /// <summary>Drawn frames the texture is kept without being used.</summary>
    const int ReleaseAfter = 600;

    uint framebuffer;
    Texture2D texture;
    bool failed;
    long lastUsed, frame;

    /// <summary>Whether the texture holds items drawn at this screen size.</summary>
    public bool Holds(Viewport vp) => HoldsItems && texture.Width == vp.Width && texture.Height == vp.Height;

    bool HoldsItems { get; set; }

    /// <summary>The first item held, the end of those held (not included), and how they looked.</summary>
    public int From { get; private set; }
    public int To { get; private set; }
    public ulong Print { get; private set; }

    /// <summary>
    /// Starts drawing items into the texture, cleared to <paramref name="clear"/>, in window pixels as on
    /// screen, until <see cref="End"/>; false when no texture can be made (the caller then draws the
    /// items on screen itself). Call between BeginDrawing and EndDrawing, with no scissor set.
    /// </summary>
    public bool Begin(Viewport vp, RColor clear)
    {
        if (failed || !Make(vp.Width, vp.Height)) return false;
        HoldsItems = false;
        RL.BeginTextureMode(new RenderTexture2D { Id = framebuffer, Texture = texture });
        RL.ClearBackground(clear);
        // The texture's top-left pixel is the screen's.
        Rlgl.PushMatrix();
        Rlgl.Translatef(-vp.X, -vp.Y, 0);
        return true;
    }

    /// <summary>
    /// Starts drawing more items into the texture, keeping what it holds but for the given rectangles
    /// (window pixels), which are made transparent; as <see cref="Begin"/> otherwise. A texture made
    /// afresh is cleared whole, and <see cref="Generation"/> tells that what it held is gone.
    /// </summary>
    public bool BeginOver(Viewport vp, List<Viewport> cleared)
    {
        bool fresh = !(framebuffer != 0 && texture.Width == vp.Width && texture.Height == vp.Height);
        if (failed || !Make(vp.Width, vp.Height)) return false;
        RL.BeginTextureMode(new RenderTexture2D { Id = framebuffer, Texture = texture });
        if (fresh) RL.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(-vp.X, -vp.Y, 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var r in cleared) RL.DrawRectangle(r.X, r.Y, r.Width, r.Height, new RColor(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    /// <summary>Counts the textures made: a different value means that what was drawn into an earlier one is gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Ends what <see cref="Begin"/> started: the texture now holds the items <paramref name="from"/> to <paramref name="to"/>, which looked as <paramref name="print"/> says.</summary>
    public void End(int from, int to, ulong print)
    {
        Rlgl.PopMatrix();
        RL.EndTextureMode();
        (From, To, Print) = (from, to, print);
        HoldsItems = true;
    }

    /// <summary>Copies the whole texture over the screen, without blending: what it holds hides all under it.</summary>
    public void Cover(Viewport vp)
    {
        lastUsed = frame;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Copy(vp, vp);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Blends a rectangle of the screen (in window pixels) from the texture over what is drawn there.</summary>
    public void Over(Viewport vp, Viewport part)
    {
        lastUsed = frame;
        Copy(vp, part);
    }

    void Copy(Viewport vp, Viewport part)
    {
        float u0 = (part.X - vp.X) / (float)vp.Width, u1 = (part.X + part.Width - vp.X) / (float)vp.Width;
        // The texture's rows run from the bottom.
        float v0 = 1 - (part.Y - vp.Y) / (float)vp.Height, v1 = 1 - (part.Y + part.Height - vp.Y) / (float)vp.Height;
        Quads.Draw(texture.Id, new(part.X, part.Y), new(part.X, part.Y + part.Height), new(part.X + part.Width, part.Y + part.Height),
            new(part.X + part.Width, part.Y), u0, v0, u1, v1, (255, 255, 255, 255));
    }

    /// <summary>Called once per drawn frame: a texture left unused for a while is let go.</summary>
    public void EndFrame()
    {
        frame++;
        if (framebuffer != 0 && frame - lastUsed > ReleaseAfter) Release();
    }

    bool Make(int width, int height)
    {
        lastUsed = frame;
        if (framebuffer != 0 && texture.Width == width && texture.Height == height) return true;
        Release();
        // A colour texture alone: the items need no depth.
        uint id;
        unsafe { id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        if (id == 0) { failed = true; return false; }
        texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Generation++;
        RL.SetTextureFilter(texture, TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer != 0)
            Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            Release();
            failed = true;
            return false;
        }
        return true;
    }

    void Release()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture.Id != 0) RL.UnloadTexture(texture);
        framebuffer = 0;
        texture = default;
        HoldsItems = false;
    }

    public void Dispose() => Release();
}
