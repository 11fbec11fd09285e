using Raylib_cs;
using Starline.Engine.Desktop;
using Starline.Testing;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Tests;

/// <summary>The texture cache with pictures that let go of their pixels once uploaded, in a real window.</summary>
[Collection(RealWindowCollection.Name)]
public class TextureCacheTests
{
    /// <summary>A picture of four coloured quarters, whose pixels are made again from the same recipe when asked.</summary>
    sealed class Quarters
    {
        static readonly uint[] colours = [0xFF0000FF, 0xFF00FF00, 0xFFFF0000, 0xFF00FFFF]; // red, green, blue, yellow
        public int Remade;
        public readonly PixelImage Image;

        public Quarters(int side)
        {
            Image = new PixelImage(side, side);
            Make().CopyTo(Image.Pixels, 0);
            Image.RemakeWith((out bool again) => { Remade++; again = true; return Make(); });
        }

        public uint[] Make()
        {
            int side = Image.Width;
            var p = new uint[side * side];
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++) p[y * side + x] = colours[(y < side / 2 ? 0 : 2) + (x < side / 2 ? 0 : 1)];
            return p;
        }
    }

    /// <summary>
    /// Runs <paramref name="check"/> on the window's thread with the GPU ready: the tests keep their one
    /// window open between runs, so after a host's run its context is still current there.
    /// </summary>
    static void WithWindow(Action check)
    {
        var dir = Directory.CreateTempSubdirectory("starline-textures-").FullName;
        try
        {
            using (WindowLock.Acquire())
                WindowThread.Run(() =>
                {
                    using (var host = new DesktopHost(new DesktopHostOptions { DataDir = dir, Store = new MemoryStore(), Log = new LogHub(), FrameLimit = 1 }))
                    {
                        host.Runtime.Scenes.Register(0, () => new GameObject("Main Camera").AddComponent<Camera>());
                        Assert.True(host.Run(0, WindowThread.Window));
                    }
                    Assert.True(RL.IsWindowReady());
                    check();
                });
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The colour at a point of a picture as its texture holds it, read back from the GPU.</summary>
    static Color32 ReadBack(TextureRegion region, int x, int y, int textureWidth, int textureHeight)
    {
        var tex = new Texture2D { Id = region.Id, Width = textureWidth, Height = textureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var img = RL.LoadImageFromTexture(tex);
        try
        {
            var c = RL.GetImageColor(img, (int)MathF.Round(region.U0 * textureWidth) + x, (int)MathF.Round(region.V0 * textureHeight) + y);
            return new Color32(c.R, c.G, c.B, c.A);
        }
        finally { RL.UnloadImage(img); }
    }

    readonly record struct Color32(byte R, byte G, byte B, byte A);

    [DisplayTheory]
    [InlineData(64, 1024)]   // in an atlas page, evicted with its page
    [InlineData(400, 400)]   // a texture of its own
    public void A_picture_that_let_go_of_its_pixels_is_uploaded_again_right_after_eviction(int side, int textureSide)
    {
        WithWindow(() =>
        {
            var picture = new Quarters(side);
            using var cache = new TextureCache();
            cache.Get(picture.Image);
            cache.FinishUploads();
            Assert.False(picture.Image.HasPixels, "let go once uploaded");
            Assert.Equal(0, picture.Remade);

            // Not drawn for longer than the cache keeps it: released, then asked for again.
            for (int i = 0; i <= TextureCache.EvictAfterFrames + 300; i++) cache.EndFrame();
            Assert.Equal(0, cache.Count);
            var region = cache.Get(picture.Image);
            cache.FinishUploads();
            Assert.Equal(1, picture.Remade);
            Assert.False(picture.Image.HasPixels, "let go again after the second upload");

            int q = side / 4;
            Assert.Equal(new Color32(255, 0, 0, 255), ReadBack(region, q, q, textureSide, textureSide));
            Assert.Equal(new Color32(0, 255, 0, 255), ReadBack(region, side - q, q, textureSide, textureSide));
            Assert.Equal(new Color32(0, 0, 255, 255), ReadBack(region, q, side - q, textureSide, textureSide));
            Assert.Equal(new Color32(255, 255, 0, 255), ReadBack(region, side - q, side - q, textureSide, textureSide));
        });
    }
}
