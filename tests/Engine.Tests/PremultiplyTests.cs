using Starline.Engine.Desktop;
using Xunit;

namespace Starline.Engine.Tests;

public class PremultiplyTests
{
    const uint Opaque = 0xFF336699;

    // A row of opaque pixels (two whole blocks of 256 and a short tail) with one see-through pixel:
    // at the start, inside a block, on either side of a block's edge and in the tail.
    [Theory]
    [InlineData(0, 0x80FF8040u, 0x80804020u)]   // half alpha: each channel halved, rounded
    [InlineData(7, 0x80FF8040u, 0x80804020u)]
    [InlineData(255, 0x00FFFFFFu, 0u)]          // fully transparent: nothing left
    [InlineData(256, 0x80FF8040u, 0x80804020u)]
    [InlineData(515, 0x01FFFFFFu, 0x01010101u)]
    [InlineData(517, 0x80FF8040u, 0x80804020u)]
    public void Only_see_through_pixels_change_wherever_they_sit_among_opaque_ones(int at, uint pixel, uint expected)
    {
        var src = Enumerable.Repeat(Opaque, 518).ToArray();
        src[at] = pixel;
        var dst = new uint[src.Length];
        TextureCache.Premultiply(src, dst);
        for (int i = 0; i < dst.Length; i++) Assert.Equal(i == at ? expected : Opaque, dst[i]);
    }
}
