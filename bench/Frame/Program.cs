using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Board;
using Starline.Game.Map;
using Starline.Game.Scenes;
using Starline.Puzzle;

// Whole game frames on the headless host (the game's own work: components, routines, tweens, layout;
// no drawing, which bench/Window measures in a real window), on the shipped content: a shipped level
// left alone and drawn along its recorded line, the map of a returning player left alone, and the
// map scrolled end to end. Each case first runs until tiered compilation has settled (no method
// compiled over three rounds of 200 frames, and at least 3 s), so the figures are of optimised code.
// Prints one "name=value" line per figure: median, 99th percentile and longest frame in
// microseconds, bytes allocated per frame and collections during the measured frames.

var inv = CultureInfo.InvariantCulture;
var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
const int Level = 39;

void Report(string name, (double[] Us, double Bytes, int Gcs) r)
{
    var s = r.Us.Order().ToArray();
    double At(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    Console.WriteLine($"frame.{name}.median_us={At(0.5).ToString("G3", inv)}");
    Console.WriteLine($"frame.{name}.p99_us={At(0.99).ToString("G3", inv)}");
    Console.WriteLine($"frame.{name}.max_us={s[^1].ToString("G3", inv)}");
    Console.WriteLine($"frame.{name}.bytes_per_frame={r.Bytes.ToString("0.#", inv)}");
    Console.WriteLine($"frame.{name}.collections={r.Gcs}");
}

(double[] Us, double Bytes, int Gcs) Measure(HeadlessHost host, int frames, Action<int> before)
{
    var times = new double[frames];
    int gc0 = GC.CollectionCount(0);
    long bytes = 0;
    for (int i = 0; i < frames; i++)
    {
        before(i);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Frame();
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    }
    return (times, bytes / (double)frames, GC.CollectionCount(0) - gc0);
}

// Runs frames until the runtime stops compiling methods (tier-1 versions replace the first ones).
void WarmUp(HeadlessHost host, Action<int> before)
{
    var sw = Stopwatch.StartNew();
    long last = System.Runtime.JitInfo.GetCompiledMethodCount();
    int stable = 0, frame = 0;
    while ((stable < 3 || sw.Elapsed.TotalSeconds < 3) && sw.Elapsed.TotalSeconds < 30)
    {
        for (int i = 0; i < 200; i++) { before(frame++); host.Frame(); }
        long now = System.Runtime.JitInfo.GetCompiledMethodCount();
        stable = now == last ? stable + 1 : 0;
        last = now;
    }
    Console.WriteLine($"# warmed up over {frame} frames, {sw.Elapsed.TotalSeconds.ToString("0.0", inv)} s");
}

HeadlessHost NewHost(int onLevel)
{
    MapManager.instance = null;
    var host = new HeadlessHost();
    GameContent.Current = content;
    Scenes.RegisterAll(host.Runtime.Scenes);
    host.Store.SetInt(SaveKeys.First, 1);
    host.Store.SetInt(SaveKeys.OnLevel, onLevel);
    for (int i = 1; i < onLevel; i++) host.Store.SetInt(SaveKeys.CompletedLevel + i, 1);
    return host;
}

// A shipped level: left alone, then drawn along its recorded line (the board rebuilt each round, so
// the warm-up plays the same drawing).
{
    var board = content.Levels[Level - 1];
    using var host = NewHost(Level + 1);
    void Open()
    {
        host.Store.SetInt(SaveKeys.ClickedLevel, Level);
        host.LoadScene(Scenes.Level);
        host.Step(2.0);
    }
    System.Numerics.Vector2 Cell((int X, int Y) p) =>
        host.ToScreen(GridManager.instance!.allGrids.First(g => g.Name == $"Cell {p.X},{p.Y}").Transform.Position);
    Open();
    WarmUp(host, _ => { });
    Report("level_idle", Measure(host, 600, _ => { }));

    void Drag(int i)
    {
        if (i == 0) { host.Input.Pointer = Cell(board.Solution[0]); host.Input.SetButton(0, true); }
        else host.Input.Pointer = Cell(board.Solution[Math.Min(i, board.Solution.Count - 1)]);
    }
    for (int round = 0; round < 6; round++)
    {
        for (int i = 0; i < board.Solution.Count; i++) { Drag(i); host.Frame(); }
        host.Input.SetButton(0, false);
        Open();
    }
    Report("level_drawing", Measure(host, board.Solution.Count - 1, i => Drag(i)));
    host.Input.SetButton(0, false);
}

// The map of a returning player, left alone and scrolled from end to end and back.
{
    using var host = NewHost(40);
    host.LoadScene(Scenes.Map);
    host.Step(2.0);
    var scroll = MapManager.instance!.mapScrollRect!;
    WarmUp(host, _ => { });
    Report("map_idle", Measure(host, 600, _ => { }));
    void Scroll(int i) { float t = (i % 600) / 300f; scroll.VerticalNormalizedPosition = t <= 1 ? t : 2 - t; }
    WarmUp(host, Scroll);
    Report("map_scroll", Measure(host, 600, Scroll));
}
// Start-up pieces, timed once each after a warm-up: the whole picture set drawn fresh (not through the
// cache), a sky with its blur, and the shipped map built on the headless host.
FaceArt.Render(0, 64, 100f);
SkyArt.SkyPair(200f, 1);
var artClock = Stopwatch.StartNew();
DrawPictureSet(content);
double artMs = artClock.Elapsed.TotalMilliseconds;
var skyClock = Stopwatch.StartNew();
for (int g = 0; g < 4; g++) SkyArt.SkyPair(content.GalaxyHue(g), g + 1);
double skyMs = skyClock.Elapsed.TotalMilliseconds / 4;
Console.WriteLine($"startup.picture_set_ms={artMs.ToString("0", inv)}");
Console.WriteLine($"startup.sky_with_blur_ms={skyMs.ToString("0", inv)}");

using (var mapHost = NewHost(content.Levels.Count / 2))
{
    MapScene.Backgrounds(content.Galaxies.Names, content);   // pictures are drawn once per process; time the build
    var mapClock = Stopwatch.StartNew();
    mapHost.LoadScene(Scenes.Map);
    Console.WriteLine($"startup.map_build_ms={mapClock.Elapsed.TotalMilliseconds.ToString("0", inv)}");
}
Console.WriteLine($"startup.map_levels={content.Levels.Count}");

bool tieredOff = AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var on) && !on;
Console.WriteLine($"# server GC: {GCSettings.IsServerGC}, tiered compilation: {(tieredOff ? "off" : "on")}");

static void DrawPictureSet(GameContent content)
{
    BoardArt.CellTile(); BoardArt.StartTile(); BoardArt.SegmentCap(); BoardArt.Marker(); BoardArt.HintArrow(); BoardArt.Particle();
    foreach (var h in Enum.GetValues<HalfSide>()) BoardArt.SplitHalf(h);
    for (int i = 0; i < 3; i++) BoardArt.SegmentPart(i);
    for (int i = 0; i < FaceArt.Count; i++)
    {
        FaceArt.Render(i, Pictures.FaceSize, 256f);
        FaceArt.RenderMark(i, Pictures.FaceSize, 256f);
        FaceArt.Render(i, Pictures.ShopFaceSize, 100f);
    }
    UiArt.Card(); UiArt.Button(); UiArt.RoundButton(); UiArt.SliderTrack(); UiArt.SliderFill(); UiArt.LevelNode(); UiArt.Gift();
    foreach (var icon in Enum.GetValues<Icon>()) UiArt.IconSprite(icon);
    for (int g = 0; g < 4; g++) SkyArt.GalaxyIcon(content.GalaxyHue(g), g + 1);
}
