using Starline.Engine.Desktop;
using Xunit;

namespace Starline.Engine.Tests;

public class WindowPlacementTests
{
    static readonly WindowPlacement.Area[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(450, 800, 450, 800)]      // kept
    [InlineData(100, 100, 180, 320)]      // below the smallest window
    [InlineData(5000, 3000, 1920, 1080)]  // larger than the largest monitor
    [InlineData(0, 0, 540, 960)]          // never saved: the default size
    public void The_saved_size_is_kept_within_the_smallest_window_and_the_largest_monitor(int w, int h, int ew, int eh)
    {
        Assert.Equal((ew, eh), new WindowPlacement(0, 0, w, h, false).SizeWithin(TwoMonitors, 540, 960));
    }

    [Theory]
    [InlineData(200, 100, true)]
    [InlineData(2500, 900, true)]         // on the second monitor
    [InlineData(3300, 100, false)]        // that monitor was unplugged, or the title bar is past its edge
    [InlineData(-400, 100, true)]         // mostly off the left edge, but 140 pixels of the bar stay in reach
    [InlineData(-500, 100, false)]
    [InlineData(200, -20, false)]         // the title bar above the screen
    public void A_saved_place_counts_only_while_the_title_bar_is_on_a_monitor(int x, int y, bool usable)
    {
        Assert.Equal(usable, new WindowPlacement(x, y, 540, 960, false).IsOnScreen(TwoMonitors, 540));
    }
}
