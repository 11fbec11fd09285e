/*
 * Opens a real window through DesktopHost for each saved placement and checks that it lies on the
 * screen. The run happens on the window's thread while the shared lock is held, and its results go
 * into locals, so the assertions come after the host is disposed and its data folder deleted.
 */
using Starline.Engine.Desktop;
using Starline.Testing;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Tests;

/// <summary>The window a real run opens lies on the screen, whatever place and size were saved.</summary>
[Collection(RealWindowCollection.Name)]
public class WindowFitWindowTests
{
    [DisplayTheory]
    [InlineData(5000, 5000, 540, 960)]     // a place on a monitor unplugged since
    [InlineData(40, 40, 1200, 2133)]       // larger than the screen
    [InlineData(0, 0, 0, 0)]               // a first window
    public void The_window_opens_inside_the_screen(int x, int y, int w, int h)
    {
        var dir = Path.Combine(Path.GetTempPath(), "starline-fit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        WindowPlacement opened = default;
        int screenW = 0, screenH = 0;
        try
        {
            using (WindowLock.Acquire())
                WindowThread.Run(() =>
                {
                    // A width of 0 stands for nothing saved: Placement then returns null instead
                    // of a 0 x 0 window.
                    using var host = new DesktopHost(new DesktopHostOptions
                    {
                        DataDir = dir, Store = new MemoryStore(), Log = new LogHub(), FrameLimit = 3,
                        Placement = () => w > 0 ? new WindowPlacement(x, y, w, h, false) : null,
                    });
                    host.Runtime.Scenes.Register(0, () => new GameObject("cam").AddComponent<Camera>());
                    host.Run(0, WindowThread.Window);
                    // Read while the host still exists; it is disposed when this lambda ends.
                    opened = host.Placement;
                    int m = RL.GetCurrentMonitor();
                    (screenW, screenH) = (RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
                });
        }
        finally { Directory.Delete(dir, true); }
        Assert.True(opened.X >= 0 && opened.Y >= 0 && opened.X + opened.Width <= screenW && opened.Y + opened.Height <= screenH,
            $"opened at {opened} on a {screenW} x {screenH} screen");
        // A first window must have exactly the default size. Otherwise 16 x width - 9 x height is
        // 0 at a perfect 9:16, as for 540 x 960; one pixel of rounding in both sides shifts it by
        // at most 25, which the limit of 32 allows.
        if (w == 0) Assert.Equal((DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight), (opened.Width, opened.Height));
        else Assert.True(opened.Width * 16 - opened.Height * 9 is > -32 and < 32, $"not 9:16: {opened}");
    }
}
