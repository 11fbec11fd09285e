using System.Numerics;
using Starline.Engine.Desktop;
using Starline.Engine.UI;
using Starline.Testing;
using Xunit;

namespace Starline.Engine.Tests;

/// <summary>
/// The first scene is built, and its first frame run, while the window opens: what the game sees then
/// must be what it would see with the window open, and a failure then must end the run as before.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class StartupWindowTests
{
    /// <summary>Notes what the component sees when it is created, and how often it is started and given frames.</summary>
    sealed class Watcher : Component
    {
        /// <summary>
        /// Static, so the values outlast the host but also carry over from one run to the next; a
        /// test must reset the counters before it starts a run.
        /// </summary>
        public static int Updates, Starts, BuiltOnThread;
        public static Vector2 MeasuredAtCreate;

        protected override void OnCreate()
        {
            BuiltOnThread = Environment.CurrentManagedThreadId;
            // Without a text measurer this stays at zero, which the test's check for a width above
            // 40 then catches.
            MeasuredAtCreate = Runtime.Current!.Services.TextMeasurer?.Measure("Level 12", 40, bold: true) ?? default;
        }

        protected override void OnStart() => Starts++;

        protected override void OnUpdate() => Updates++;
    }

    static (int WindowThread, int FramesRun, ITextMeasurer? Measurer, bool Saved) Run(Action scene, int frames, Action? beforeFirstScene = null, string? shot = null,
        Func<WindowPlacement?>? placement = null, Action<DesktopHost>? after = null)
    {
        var dir = Directory.CreateTempSubdirectory("starline-startup-").FullName;
        try
        {
            int windowThread = 0, framesRun = 0;
            bool saved = false;
            ITextMeasurer? measurer = null;
            using (WindowLock.Acquire())
                WindowThread.Run(() =>
                {
                    windowThread = Environment.CurrentManagedThreadId;
                    using var host = new DesktopHost(new DesktopHostOptions
                    {
                        DataDir = dir, Store = new MemoryStore(), Log = new LogHub(), WindowWidth = 270, WindowHeight = 480,
                        FrameLimit = frames, BeforeFirstScene = beforeFirstScene, ScreenshotPath = shot, Placement = placement,
                    });
                    host.Runtime.Scenes.Register(0, scene);
                    try { saved = host.Run(0, WindowThread.Window); }
                    finally
                    {
                        framesRun = host.FramesRun;
                        measurer = host.Runtime.Services.TextMeasurer;
                        after?.Invoke(host);
                    }
                });
            return (windowThread, framesRun, measurer, saved);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void The_first_scene_is_built_off_the_window_thread_with_text_measured_and_its_first_frame_runs_once()
    {
        // Clears what an earlier run may have left in the static counters.
        Watcher.Updates = Watcher.Starts = 0;
        var shot = Path.Combine(Path.GetTempPath(), "starline-startup-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var run = Run(() =>
            {
                new GameObject("Main Camera").AddComponent<Camera>();
                var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
                var label = new GameObject("label", canvas).AddComponent<RectTransform>();
                label.SizeDelta = new Vector2(600, 200);
                label.GameObject.AddComponent<Text>().Value = "Level 12";
                new GameObject("watcher").AddComponent<Watcher>();
            }, frames: 4, shot: shot);

            Assert.True(run.Saved);
            Assert.NotEqual(run.WindowThread, Watcher.BuiltOnThread);
            Assert.Equal(4, run.FramesRun);
            // Updates must equal the frames run: if the frame run during startup were repeated
            // once the window is open, the component would see more updates than the host counts.
            Assert.Equal(4, Watcher.Updates);
            Assert.Equal(1, Watcher.Starts);
            // The text measured before the window opened measures the same once the fonts are on the GPU.
            Assert.True(Watcher.MeasuredAtCreate.X > 40, $"'Level 12' measured {Watcher.MeasuredAtCreate} before the window opened");
            // The comparison is exact, because a layout made from the early measurement has to
            // stay right for the frames drawn later.
            Assert.Equal(run.Measurer!.Measure("Level 12", 40, bold: true), Watcher.MeasuredAtCreate);
        }
        finally { File.Delete(shot); }
    }

    [DisplayFact]
    public void What_the_first_scene_waits_for_throws_to_the_caller_and_the_host_runs_again_afterwards()
    {
        bool built = false;
        // Assert.Throws accepts this exact type and no wrapper, so the exception has to cross from
        // the hook through the host and the window thread unchanged.
        var e = Assert.Throws<InvalidDataException>(() => Run(() => built = true, frames: 1, beforeFirstScene: () => throw new InvalidDataException("content/levels/003.json: no cells")));
        Assert.Equal("content/levels/003.json: no cells", e.Message);
        // The scene must not be built when the work it depends on has failed.
        Assert.False(built);

        // A second run succeeds only if the failed one released the window lock and left the
        // window thread usable.
        var again = Run(() => new GameObject("Main Camera").AddComponent<Camera>(), frames: 2);
        Assert.Equal(2, again.FramesRun);
    }

    [DisplayFact]
    public void The_saved_placement_is_read_after_the_saved_state_is_ready_and_before_the_scene_uses_it_and_the_window_opens_at_it()
    {
        // The hooks and the scene may run on different threads, so the queue has to accept entries
        // from several of them and keep their order.
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        WindowPlacement opened = default;
        Run(() => { order.Enqueue("scene built"); new GameObject("Main Camera").AddComponent<Camera>(); }, frames: 1,
            beforeFirstScene: () => order.Enqueue("saved state ready"),
            placement: () => { order.Enqueue("placement read"); return new WindowPlacement(0, 0, 300, 500, false); },
            after: host => opened = host.Placement);
        Assert.Equal(new[] { "saved state ready", "placement read", "scene built" }, order);
        // Run asks for a 270x480 window, so 300x500 can only have come from the saved placement.
        Assert.Equal((300, 500), (opened.Width, opened.Height));
    }

    /// <summary>Notes where the pointer is at the first frame, which the first scene's worker runs.</summary>
    sealed class PointerWatcher : Component
    {
        public static Vector2? AtFirstFrame;

        protected override void OnUpdate() => AtFirstFrame ??= Input.mousePosition;
    }

    [DisplayFact]
    public void The_first_frame_made_while_the_window_opens_reads_no_input_from_it()
    {
        // The pointer rests inside the open window, and the worker is slow to reach the first frame, so
        // the window's thread is well into the run by then.
        WindowThread.Run(() => Raylib_cs.Raylib.SetMousePosition(135, 240));
        PointerWatcher.AtFirstFrame = null;
        var run = Run(() =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            new GameObject("watcher").AddComponent<PointerWatcher>();
        }, frames: 3, beforeFirstScene: () => Thread.Sleep(300));
        Assert.Equal(3, run.FramesRun);
        // Read from the window on the worker, the pointer would be where it rests; the first frame sees
        // still input, as a frame does before the window is there.
        Assert.Equal(Vector2.Zero, PointerWatcher.AtFirstFrame);
    }
}
