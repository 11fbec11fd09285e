using System.Diagnostics;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Board;
using Starline.Puzzle;
using Starline.Game.Scenes;

// Whole-frame figures of the level scene on the headless host (no drawing): a 10 x 10 board left
// idle, drawn one cell per frame along a snake, and idle again when fully drawn; then the start-up
// pieces (the picture set, a sky, the map build).
// Prints one "name=value" line per figure.

const int W = 10, H = 10;
var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
var path = new List<(int X, int Y)>();
for (int y = 0; y < H; y++)
    for (int i = 0; i < W; i++) path.Add((y % 2 == 0 ? i : W - 1 - i, y));
var cells = new List<string>();
foreach (var (x, y) in path)
{
    string links = "";
    if (x > 0) links += "l";
    if (x < W - 1) links += "r";
    if (y < H - 1) links += "t";
    if (y > 0) links += "b";
    bool start = (x, y) == path[0] || (x, y) == path[^1];
    cells.Add($"{{\"x\":{x},\"y\":{y}{(start ? ",\"start\":\"red\"" : "")},\"links\":\"{links}\"}}");
}
var board = BoardFile.Parse($"{{\"camera\":9.9,\"cells\":[{string.Join(",", cells)}]}}", "bench.json");

using var host = new HeadlessHost();
GameContent.Current = content with { Levels = new[] { board } };
Scenes.RegisterAll(host.Runtime.Scenes);
host.Store.SetInt(SaveKeys.ClickedLevel, 1);
host.LoadScene(Scenes.Level);
host.Step(2.0);

var grid = Starline.Game.Board.GridManager.instance!;
System.Numerics.Vector3 At((int X, int Y) p) => grid.allGrids.First(g => g.Name == $"Cell {p.X},{p.Y}").Transform.Position;

(double medianUs, double bytesPerFrame) Measure(int frames, Action<int> before)
{
    var times = new double[frames];
    long bytes = 0;
    for (int i = 0; i < frames; i++)
    {
        before(i);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Frame();
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
        bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    }
    Array.Sort(times);
    return (times[frames / 2], bytes / (double)frames);
}

// Warm up the paths once so first-call costs are not counted.
Measure(120, _ => { });
var idle = Measure(600, _ => { });

host.Input.Pointer = host.ToScreen(At(path[0]));
host.Input.SetButton(0, true);
host.Frame();
var drawing = Measure(path.Count / 2, i => host.Input.Pointer = host.ToScreen(At(path[i + 1])));
// Held still on the line's end: the drag step and win check run every frame with nothing to add.
var held = Measure(600, _ => { });
var drawingRest = Measure(path.Count - 1 - path.Count / 2, i => host.Input.Pointer = host.ToScreen(At(path[path.Count / 2 + i + 1])));
bool won = gameManager.instance!.gameState == gameManager.gState.UI;
host.Input.SetButton(0, false);
host.Step(3.0);
var done = Measure(600, _ => { });

var inv = System.Globalization.CultureInfo.InvariantCulture;
Console.WriteLine($"frame.idle.median_us={idle.medianUs.ToString("0.0", inv)}");
Console.WriteLine($"frame.idle.bytes_per_frame={idle.bytesPerFrame.ToString("0.0", inv)}");
Console.WriteLine($"frame.drawing.median_us={drawing.medianUs.ToString("0.0", inv)}");
Console.WriteLine($"frame.drawing.bytes_per_frame={drawing.bytesPerFrame.ToString("0", inv)}");
Console.WriteLine($"frame.held.median_us={held.medianUs.ToString("0.0", inv)}");
Console.WriteLine($"frame.held.bytes_per_frame={held.bytesPerFrame.ToString("0.0", inv)}");
Console.WriteLine($"frame.drawn.median_us={done.medianUs.ToString("0.0", inv)}");
Console.WriteLine($"frame.drawn.bytes_per_frame={done.bytesPerFrame.ToString("0.0", inv)}");
Console.WriteLine($"frame.board_won={(won ? 1 : 0)}");

// Start-up pieces, timed once each after a warm-up: the whole picture set drawn fresh (not through the
// cache), a sky with its blur, and the shipped map built on the headless host.
FaceArt.Render(0, 64, 100f);
SkyArt.SkyPair(200f, 1);
var artClock = Stopwatch.StartNew();
DrawPictureSet();
double artMs = artClock.Elapsed.TotalMilliseconds;
var skyClock = Stopwatch.StartNew();
for (int g = 0; g < 4; g++) SkyArt.SkyPair(Pictures.GalaxyHues[g], g + 1);
double skyMs = skyClock.Elapsed.TotalMilliseconds / 4;
Console.WriteLine($"startup.picture_set_ms={artMs.ToString("0", inv)}");
Console.WriteLine($"startup.sky_with_blur_ms={skyMs.ToString("0", inv)}");

GameContent.Current = content;
host.Store.SetInt(SaveKeys.First, 1);
host.Store.SetInt(SaveKeys.OnLevel, content.Levels.Count / 2);
MapScene.Backgrounds(content.Galaxies.Names);   // pictures are drawn once per process; time the build
var mapClock = Stopwatch.StartNew();
host.LoadScene(Scenes.Map);
Console.WriteLine($"startup.map_build_ms={mapClock.Elapsed.TotalMilliseconds.ToString("0", inv)}");
Console.WriteLine($"startup.map_levels={content.Levels.Count}");

static void DrawPictureSet()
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
    for (int g = 0; g < 4; g++) SkyArt.GalaxyIcon(Pictures.GalaxyHues[g], g + 1);
}
