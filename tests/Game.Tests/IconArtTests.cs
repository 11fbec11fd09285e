using Starline.Game.Art;

namespace Starline.Game.Tests;

public class IconArtTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(128)]
    [InlineData(512)]
    public void The_icon_fills_a_rounded_tile_at_every_size(int size)
    {
        var icon = IconArt.Render(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Rounded corners stay clear; the tile is opaque inside; the line's warm colour crosses the middle.
        Assert.Equal(0f, icon.GetPixel(0, 0).a);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).a);
        Assert.True(icon.GetPixel(size / 8, size / 2).a > 0.99f);
        var middle = icon.GetPixel(size / 2, size / 2);
        Assert.True(middle.r > 0.8f && middle.b < middle.r, $"the middle of the line looks {middle}");
    }
}
