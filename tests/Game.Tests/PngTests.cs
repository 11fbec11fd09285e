using Starline.Engine;
using Starline.Game.Art;
using RL = Raylib_cs.Raylib;

namespace Starline.Game.Tests;

public class PngTests
{
    [Fact]
    public void A_written_picture_reads_back_pixel_for_pixel_in_another_decoder()
    {
        // An odd width, so a row is not a multiple of any word; every channel differs, alpha included.
        var img = new PixelImage(5, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                img.Pixels[y * 5 + x] = (uint)((x * 50) | (y * 90 << 8) | ((x + y) * 30 << 16) | ((255 - x * 40 - y) << 24));
        var bytes = Png.Encode(img);

        // Every PNG ends in the same IEND chunk, whose CRC-32 is fixed: a wrong checksum shows here.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }, bytes[^12..]);
        var back = RL.LoadImageFromMemory(".png", bytes);
        try
        {
            Assert.Equal((5, 3), (back.Width, back.Height));
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 5; x++)
                {
                    var c = RL.GetImageColor(back, x, y);
                    Assert.Equal(img.Pixels[y * 5 + x], (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
                }
        }
        finally { RL.UnloadImage(back); }
    }
}
