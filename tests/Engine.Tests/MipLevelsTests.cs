using Starline.Engine.Desktop;
using Xunit;

namespace Starline.Engine.Tests;

public class MipLevelsTests
{
    // Even and odd sides, a single row and a single column: the levels below the top must be those of
    // the whole picture premultiplied and then halved level by level.
    [Theory]
    [InlineData(8, 4)]
    [InlineData(5, 3)]
    [InlineData(7, 1)]
    [InlineData(1, 6)]
    [InlineData(33, 18)]
    public void The_levels_below_a_picture_are_its_premultiplied_halvings(int width, int height)
    {
        var image = new PixelImage(width, height);
        var random = new Random(width * 31 + height);
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (uint)random.Next() ^ ((uint)random.Next(4) << 30);

        var level = new uint[width * height];
        TextureCache.Premultiply(image.Pixels, level);
        var expected = new List<uint>();
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
            var next = new uint[w2 * h2];
            MipLevels.Halve(level, w, h, next);
            expected.AddRange(next);
            level = next; w = w2; h = h2;
        }

        Assert.Equal(expected, MipLevels.Below(image));
    }
}
