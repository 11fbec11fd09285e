using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

/// <summary>
/// The layer behind the world, from the image that hides the screen, kept drawn in a texture of the
/// screen's size. A full-screen sky drawn from its mip levels and blended is the most costly thing in a
/// frame on a software renderer, and it is the same frame after frame while the map scrolls over it;
/// copied pixel for pixel, without filtering or blending, it costs about a third. The texture holds the
/// layer's first items that stayed the same since the last frame (during a cross-fade, the sky under
/// the fading one); the items after them are drawn over it.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    /// <summary>Drawn frames the texture is kept without being used.</summary>
    const int ReleaseAfter = 600;

    uint framebuffer;
    Texture2D texture;
    ulong print;
    int from, to;
    bool holds, failed;
    long lastUsed, frame;

    /// <summary>
    /// How far the texture holds the layer drawn now: the end of the items it holds, when it holds them
    /// from <paramref name="first"/> at this size and they look the same now; else <paramref name="first"/>.
    /// </summary>
    public int HeldTo(UIRenderer ui, int first, Viewport vp) =>
        holds && from == first && to > first && to <= ui.BackCount && ui.BackPrint(to - 1) == print
        && texture.Width == vp.Width && texture.Height == vp.Height ? to : first;

    /// <summary>
    /// Starts drawing the layer into the texture, in window pixels as on screen, until <see cref="EndKeep"/>;
    /// false when no texture can be made (the caller then draws the layer on screen itself). Call between
    /// BeginDrawing and EndDrawing, with no scissor set.
    /// </summary>
    public bool BeginKeep(Viewport vp)
    {
        if (failed || !Make(vp.Width, vp.Height)) return false;
        RL.BeginTextureMode(new RenderTexture2D { Id = framebuffer, Texture = texture });
        RL.ClearBackground(FrameRenderer.LetterboxColor);
        // The texture's top-left pixel is the screen's.
        Rlgl.PushMatrix();
        Rlgl.Translatef(-vp.X, -vp.Y, 0);
        return true;
    }

    /// <summary>
    /// Ends what <see cref="BeginKeep"/> started: the texture now holds the layer's items
    /// <paramref name="first"/> to <paramref name="end"/> (not included), which look as <paramref name="endPrint"/> says.
    /// </summary>
    public void EndKeep(int first, int end, ulong endPrint)
    {
        Rlgl.PopMatrix();
        RL.EndTextureMode();
        (from, to, print) = (first, end, endPrint);
        holds = true;
    }

    /// <summary>Copies the kept layer onto the screen, one texel to each pixel.</summary>
    public void Draw(Viewport vp)
    {
        lastUsed = frame;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The texture's rows run from the bottom.
        Quads.Draw(texture.Id, new(vp.X, vp.Y), new(vp.X, vp.Y + vp.Height), new(vp.X + vp.Width, vp.Y + vp.Height), new(vp.X + vp.Width, vp.Y),
            0, 1, 1, 0, (255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
        // A colour texture alone: the layer needs no depth.
        uint id;
        unsafe { id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        if (id == 0) { failed = true; return false; }
        texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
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
        holds = false;
    }

    public void Dispose() => Release();
}
