using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Game.App;
using Starline.Game.Scenes;
using Starline.Testing;
using RL = Raylib_cs.Raylib;

namespace Starline.Game.Tests.Support;

/// <summary>
/// Runs the game in a real window for some frames on the given content and saved state, lets the test
/// look at the live scene before the window goes, and keeps the last frame's pixels to check.
/// </summary>
public sealed class GameWindow : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "starline-game-window-" + Guid.NewGuid().ToString("N"));
    Raylib_cs.Image shot;

    /// <param name="scene">The scene to start in; <paramref name="build"/>, when given, is registered as scene 99 and started instead.</param>
    /// <param name="afterFrame">Called on the window's thread after each frame with the frame's number (real input can be sent from here).</param>
    public GameWindow(GameContent content, IKeyValueStore store, int scene, int frames, IInputSource? input = null, Action? build = null, Action<Runtime>? inspect = null,
        Action<int>? afterFrame = null, string title = DesktopHostOptions.DefaultTitle)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "shot.png");
        using (WindowLock.Acquire())
            WindowThread.Run(() =>
            {
                using var host = new DesktopHost(new DesktopHostOptions
                {
                    DataDir = dir, Store = store, Log = new LogHub(), Input = input, FrameLimit = frames, ScreenshotPath = path, Title = title,
                    AfterFrame = afterFrame == null ? null : (frame, _, _, _) => afterFrame(frame),
                });
                GameContent.Current = content;
                Scenes.Scenes.RegisterAll(host.Runtime.Scenes);
                if (build != null) host.Runtime.Scenes.Register(99, build);
                Assert.True(host.Run(build != null ? 99 : scene, WindowThread.Window), "the window run failed to save its screenshot");
                inspect?.Invoke(host.Runtime);
            });
        shot = RL.LoadImage(path);
    }

    public Color At(System.Numerics.Vector2 p)
    {
        var c = RL.GetImageColor(shot, (int)p.X, (int)p.Y);
        return Color.FromBytes(c.R, c.G, c.B);
    }

    public void Dispose()
    {
        RL.UnloadImage(shot);
        Directory.Delete(dir, true);
    }
}
