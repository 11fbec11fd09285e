using System.Numerics;

namespace Starline.Engine.Hosting;

/// <summary>
/// Runs the engine without a window for tests: a fixed time step of 1/60 s, scripted pointer and keys
/// through the same input path as the window, an in-memory store, a fixed clock, seeded random numbers,
/// recorded audio and captured log lines. Pointer helpers take world points and go through the camera.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(int width = 540, int height = 960, IKeyValueStore? store = null, DateTime? now = null, int seed = 12345, IDeviceId? device = null)
    {
        Input = new ScriptedInput();
        Store = store ?? new MemoryStore();
        Audio = new RecordingAudio();
        Clock = new FixedClock(now ?? new DateTime(2026, 3, 14, 10, 0, 0));
        Log = new LogCapture();
        var hub = new LogHub();
        hub.Add(Log);
        Runtime = new Runtime(new RuntimeServices
        {
            InputSource = Input, Store = Store, Audio = Audio, Clock = Clock,
            Random = new SeededRandom(seed), Device = device ?? new FixedDeviceId("test-device"), Log = hub,
        })
        { ScreenWidth = width, ScreenHeight = height };
    }

    public Runtime Runtime { get; }
    public ScriptedInput Input { get; }
    public IKeyValueStore Store { get; }
    public RecordingAudio Audio { get; }
    public FixedClock Clock { get; }
    public LogCapture Log { get; }

    public void Register(int buildIndex, Action builder) => Runtime.Scenes.Register(buildIndex, builder);

    /// <summary>Loads a scene at once and runs one frame so it is started and stepped.</summary>
    public void LoadScene(int buildIndex)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadImmediately(buildIndex);
    }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Runtime.Frame(FrameTime);
        Audio.Update();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of time have passed (at least one frame).</summary>
    public void Step(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / FrameTime));
        for (int i = 0; i < frames; i++) Frame();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    Camera Cam => Camera.main ?? throw new InvalidOperationException("the scene has no main camera");

    public Vector2 ToScreen(Vector3 world) => Cam.WorldToScreenPoint(world);

    /// <summary>Moves the pointer over a world point and presses the primary button, then runs a frame.</summary>
    public void PressAt(Vector3 world)
    {
        Input.Pointer = ToScreen(world);
        Input.SetButton(0, true);
        Frame();
    }

    /// <summary>With the button held, moves to each world point in turn, one frame each.</summary>
    public void DragThrough(params Vector3[] worlds)
    {
        foreach (var w in worlds)
        {
            Input.Pointer = ToScreen(w);
            Frame();
        }
    }

    /// <summary>
    /// With the button held, reports the pointer at each world point in turn before one frame, as a fast
    /// hand moves between two frames, then runs that frame.
    /// </summary>
    public void MoveWithinFrame(params Vector3[] worlds)
    {
        foreach (var w in worlds) Input.MoveTo(ToScreen(w));
        Frame();
    }

    /// <summary>Releases the primary button where the pointer is, then runs a frame.</summary>
    public void Release()
    {
        Input.SetButton(0, false);
        Frame();
    }

    /// <summary>Presses and releases at a screen point (for widgets), two frames.</summary>
    public void ClickScreen(Vector2 screen)
    {
        Input.Pointer = screen;
        Input.SetButton(0, true);
        Frame();
        Input.SetButton(0, false);
        Frame();
    }

    /// <summary>Clicks the centre of a widget through the pointer, as a player would.</summary>
    public void Click(UI.RectTransform widget) => ClickScreen(UI.Canvas.CanvasToScreen(Runtime, widget.CanvasCenter));

    /// <summary>
    /// A fast click or a tap at a screen point: pressed and released again before one frame, then that
    /// frame and the next run (the release shows on the second).
    /// </summary>
    public void QuickClickScreen(Vector2 screen)
    {
        Input.Pointer = screen;
        Input.QuickClick(0);
        Frame();
        Frame();
    }

    /// <summary>A fast click on the centre of a widget.</summary>
    public void QuickClick(UI.RectTransform widget) => QuickClickScreen(UI.Canvas.CanvasToScreen(Runtime, widget.CanvasCenter));

    /// <summary>A fast click on a world point (a cell, a map node), through the camera.</summary>
    public void QuickPressAt(Vector3 world) => QuickClickScreen(ToScreen(world));

    public void TapKey(Key key, KeyMods mods = KeyMods.None)
    {
        Input.Tap(key, mods);
        Frame();
    }

    public void Dispose() => Runtime.Dispose();
}
