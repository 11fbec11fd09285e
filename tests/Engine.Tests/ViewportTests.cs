using System.Numerics;
using Starline.Engine.Desktop;
using Xunit;

namespace Starline.Engine.Tests;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16
    [InlineData(480, 480, 105, 0, 270, 480)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // full HD screen: 607.5 rounds to 608
    [InlineData(1, 1, 0, 0, 1, 1)]             // never larger than the window
    [InlineData(0, 600, 0, 0, 0, 0)]           // minimised
    public void Fits_the_largest_centred_9_by_16_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Viewport(x, y, vw, vh), Viewport.Fit(w, h));
    }

    [Fact]
    public void Window_points_become_viewport_points()
    {
        var vp = Viewport.Fit(480, 480);
        Assert.Equal(new Vector2(0, 0), vp.FromWindow(new Vector2(105, 0)));
        Assert.Equal(new Vector2(135, 240), vp.FromWindow(new Vector2(240, 240)));
    }
}
