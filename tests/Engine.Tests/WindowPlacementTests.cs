using Starline.Engine.Desktop;
using Xunit;
using Area = Starline.Engine.Desktop.WindowPlacement.Area;
using Monitor = Starline.Engine.Desktop.WindowPlacement.Monitor;

namespace Starline.Engine.Tests;

public class WindowPlacementTests
{
    static readonly Area[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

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

    static readonly Dictionary<string, Monitor[]> Screens = new()
    {
        // A laptop with a 40-pixel panel at the bottom.
        ["laptop"] = new[] { new Monitor(new(0, 0, 1366, 768), new(0, 0, 1366, 728)) },
        // The same screen with no window manager: no panel, no title bar.
        ["bare"] = new[] { new Monitor(new(0, 0, 1366, 768), new(0, 0, 1366, 768)) },
        // A desktop scaled 2x, with a 48-pixel (unscaled) dock.
        ["retina"] = new[] { new Monitor(new(0, 0, 2560, 1440), new(0, 0, 2560, 1344)) },
        ["wide"] = new[] { new Monitor(new(0, 0, 2560, 1440), new(0, 0, 2560, 1400)) },
        // A primary monitor with a top bar, and a second one to its right with nothing on it.
        ["two"] = new[] { new Monitor(new(0, 0, 1920, 1080), new(0, 40, 1920, 1040)), new Monitor(new(1920, 0, 1280, 1024), new(1920, 0, 1280, 1024)) },
        ["none"] = Array.Empty<Monitor>(),
    };

    /// <summary>Saved 0 x 0 is a first window; every case asks for the default 540 x 960.</summary>
    [Theory]
    [InlineData("laptop", 0, 0, 0, 0, 1f, 32, 487, 32, 392, 696)]           // fits the work area at 9:16, title bar and panel left free
    [InlineData("bare", 0, 0, 0, 0, 1f, 0, 467, 0, 432, 768)]               // the whole height when nothing takes any
    [InlineData("retina", 0, 0, 0, 0, 2f, 64, 920, 64, 720, 1280)]          // the default times the scale, limited by the work area
    [InlineData("wide", 0, 0, 0, 0, 1f, 32, 1010, 236, 540, 960)]           // never larger than the default on a large screen
    [InlineData("two", 3300, 100, 540, 960, 1f, 32, 690, 96, 540, 960)]     // its monitor is gone: centred on the primary one
    [InlineData("two", 2000, 100, 450, 800, 1f, 32, 2000, 100, 450, 800)]   // on the second monitor: kept as it was
    [InlineData("two", 2000, 600, 450, 800, 1f, 32, 2000, 224, 450, 800)]   // hanging off its bottom: moved up into it
    [InlineData("two", 100, 10, 540, 960, 1f, 32, 100, 72, 540, 960)]       // under the primary's top bar: moved below it
    [InlineData("laptop", 100, 50, 800, 1422, 1f, 32, 100, 32, 392, 696)]   // saved larger than the work area: made smaller at its shape
    [InlineData("laptop", 100, 50, 1000, 600, 1f, 32, 100, 50, 1000, 600)]  // a wide window the player made, fitting: kept
    [InlineData("none", 0, 0, 0, 0, 1f, 32, 0, 0, 540, 960)]
    public void The_window_opens_inside_a_monitors_work_area(string screen, int sx, int sy, int sw, int sh, float scale, int titleBar,
        int x, int y, int w, int h)
    {
        WindowPlacement? saved = sw > 0 ? new WindowPlacement(sx, sy, sw, sh, false) : null;
        var fit = WindowPlacement.Fit(saved, Screens[screen], 540, 960, scale, titleBar, out bool place);
        Assert.Equal((x, y, w, h), (fit.X, fit.Y, fit.Width, fit.Height));
        Assert.Equal(screen != "none", place);
        foreach (var m in Screens[screen])
            if (m.Bounds.Intersect(new Area(fit.X, fit.Y, 1, 1)).Width > 0)
                Assert.True(fit.X >= m.WorkArea.X && fit.Y - titleBar >= m.WorkArea.Y && fit.X + fit.Width <= m.WorkArea.Right && fit.Y + fit.Height <= m.WorkArea.Bottom,
                    "the window and its title bar lie inside the work area");
    }

    [Fact]
    public void Full_screen_is_kept_and_a_work_area_smaller_than_the_smallest_window_still_gives_it()
    {
        var tiny = new[] { new Monitor(new(0, 0, 160, 240), new(0, 0, 160, 240)) };
        var fit = WindowPlacement.Fit(new WindowPlacement(0, 0, 0, 0, true), tiny, 540, 960, 1f, 0, out _);
        Assert.True(fit.FullScreen);
        Assert.Equal((WindowPlacement.MinWidth, WindowPlacement.MinHeight), (fit.Width, fit.Height));
    }
}
