using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A bare window the way the game opens its own: 540 x 960, the same flags, 60 frames a second, and one
// frame of clear and text each time round. `--frames N` exits after N frames; `--msaa on` adds the
// 4x multisampling hint, for comparing with a game run with it; `--report-seconds S` runs S seconds
// after a settling second and prints each frame interval and the CPU used (bench/Window reads them).
int? frames = null;
double? reportSeconds = null;
bool msaa = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
    else if (args[i] == "--msaa") msaa = args[i + 1] == "on";
    else if (args[i] == "--report-seconds") reportSeconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags((msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
RL.InitWindow(540, 960, "bare window");
RL.SetTargetFPS(60);
var clock = System.Diagnostics.Stopwatch.StartNew();
var intervals = new List<double>();
double last = -1, reportFrom = 1.0;
TimeSpan cpuFrom = default;
for (int n = 0; !RL.WindowShouldClose();)
{
    if (reportSeconds is double rs)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (now >= reportFrom)
        {
            if (last < 0) cpuFrom = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            else intervals.Add((now - last) * 1000);
            last = now;
        }
        if (now >= reportFrom + rs) break;
    }
    RL.BeginDrawing();
    RL.ClearBackground(new Color(12, 10, 30, 255));
    RL.DrawText("bare window", 40, 40, 40, Color.White);
    RL.EndDrawing();
    if (frames is int f && ++n >= f) break;
}
if (reportSeconds != null)
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    foreach (var i in intervals) Console.WriteLine("interval_ms=" + i.ToString(inv));
    Console.WriteLine("cpu_s=" + (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalSeconds.ToString(inv));
    Console.WriteLine("seconds=" + reportSeconds.Value.ToString(inv));
}
RL.CloseWindow();
