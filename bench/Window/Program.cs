using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Map;
using Starline.Game.Scenes;

// The game in a real window, played through the window system's own input (xdotool: pointer, wheel and
// keys) as a returning player on a galaxy's last level would, with the saved state in SQLite as the game
// keeps it: the map left alone and scrolled with the wheel, the level opened by Enter, back to the map by
// Escape, opened again by a press on its node, solved by dragging (the galaxy-reached panel opens), the
// next level opened, a hint pressed, that level solved (the win panel opens), back to the map.
// For each step: the intervals between the ends of successive frames of the loop (a frame ends when it
// is presented) as median, 99th percentile and longest, the longest as a multiple of the median; the same
// for frames drawn right after a drawn frame only (the screen in motion: a frame that follows a still,
// undrawn one shows the first change, a response rather than a step of a motion); the time the frame that
// ended the longest interval spent on its own work (the rest of the interval was the wait for its turn)
// and of it in the present (where the GL renders the frame); the most any frame spent besides its
// present (the game's own work on the window's thread); and the CPU the process used. After the game, each step's row for a bare Raylib-cs window (bench/Bare) run for as many
// seconds, and the game's CPU as a multiple of the bare window's. Needs a display and xdotool.
// Built as the Linux release's program is, compiled ahead of time to native code (no frame then waits
// for code compiled on first use, which a build on the .NET runtime does):
//   dotnet publish bench/Window -c Release -r linux-x64 -p:PublishAot=true -p:StarlineArtSeed=false -o DIR
//   DIR/Window --bare bench/Bare/bin/Release/net10.0/bare-window.dll [--picture-cache DIR] [--shots DIR]
// or on the .NET runtime: dotnet run -c Release --project bench/Window [-- ...].
// --shots keeps a picture of the whole display (ImageMagick's import) after each step, to see the script play.
// Without --picture-cache the pictures are cached in the fresh data folder, so none is there at the
// start (a first start after an update); with it they are kept in DIR: a second run has them ready.
// --bare PATH: the bare window's program (by default the one built beside this benchmark).
// --trace-long MS: writes each interval over MS milliseconds, with its step and the frame's own work, to stderr.

var inv = CultureInfo.InvariantCulture;
string? cacheDir = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--picture-cache") cacheDir = Directory.CreateDirectory(args[i + 1]).FullName;
    else if (args[i] == "--shots") Script.ShotsDir = Directory.CreateDirectory(args[i + 1]).FullName;
    else if (args[i] == "--bare") Bare.Dll = Path.GetFullPath(args[i + 1]);
    else if (args[i] == "--trace-long" && double.TryParse(args[i + 1], inv, out var ms) && ms > 0) Script.TraceLongMs = ms;
    else { Console.Error.WriteLine($"unknown option {args[i]} {args[i + 1]}"); return 2; }
}
if (args.Length % 2 != 0) { Console.Error.WriteLine($"option {args[^1]} needs a value"); return 2; }
if (!File.Exists(Bare.Dll)) { Console.Error.WriteLine($"no bare window program at {Bare.Dll} (build the solution, or give --bare PATH)"); return 2; }
var data = Directory.CreateTempSubdirectory("starline-window-bench-");
var log = new LogHub();
cacheDir ??= data.FullName;
var pictures = new Starline.Game.Art.PictureSet(Starline.Game.Art.ArtCache.ForDataFolder(cacheDir, log));
const int OnLevel = 40;
var store = SqliteStore.Open(data.FullName, log, ProgressKeys.MergeRules);
store.SetInt(SaveKeys.First, 1);
store.SetInt(SaveKeys.OnLevel, OnLevel);
store.SetInt(SaveKeys.ClickedLevel, OnLevel - 1);
for (int i = 1; i < OnLevel; i++) store.SetInt(SaveKeys.CompletedLevel + i, 1);
store.Flush();
var content = GameContent.Load(GameContent.DefaultDirectory);
var script = new Script();
using (var host = new DesktopHost(new DesktopHostOptions
{
    DataDir = data.FullName, Store = store, Log = log,
    AfterFrame = (n, drawn, ms, presentMs) => script.After(n, drawn, ms, presentMs),
    // The content belongs to the host's runtime, so it is handed over once that runtime runs.
    BeforeFirstScene = () => GameContent.Current = content,
}))
{
    Starline.Game.Art.PictureSet.Current = host.Runtime.Own(pictures);
    Scenes.RegisterAll(host.Runtime.Scenes);
    script.Start(host, OnLevel);
    host.Run(Scenes.Map);
}
store.Dispose();
data.Delete(true);
if (script.Failed != null) { Console.Error.WriteLine(script.Failed); return 1; }

Console.WriteLine("| step | run | frames (drawn) | interval median | 99% | longest | longest / median | drawn after drawn: longest / median | longest's own work (present) | most work besides the present | CPU | CPU game / bare |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var s in script.Steps)
{
    var bare = Bare.Run(s.Name, TimeSpan.FromSeconds(Math.Max(1, s.Seconds)));
    Console.WriteLine(s.Row(inv, "game", ""));
    Console.WriteLine(bare.Row(inv, "bare window", s.Cores / bare.Cores));
}
return 0;

/// <summary>One measured step: its frame intervals and CPU.</summary>
sealed class Step(string name)
{
    public readonly string Name = name;
    /// <summary>Intervals between the ends of successive frames of the loop, drawn or not.</summary>
    public readonly List<double> Intervals = new();
    /// <summary>Intervals between successive frames that were both drawn: the screen in motion.</summary>
    public readonly List<double> Presented = new();
    /// <summary>
    /// The time the frame that ended the longest interval spent on its own work (the rest was waiting),
    /// and of it in the present, where the GL renders what was drawn.
    /// </summary>
    public double LongestWork = double.NaN, LongestPresent;
    /// <summary>The most any frame spent besides its present: the game's frame, gathering, uploads, draw calls.</summary>
    public double MostBesidesPresent = double.NaN;
    double longest;

    public void Add(double interval, double work, double present, bool drawn, bool lastDrawn)
    {
        Intervals.Add(interval);
        if (drawn && lastDrawn) Presented.Add(interval);
        if (interval > longest) { longest = interval; LongestWork = work; LongestPresent = present; }
        if (!(work - present <= MostBesidesPresent)) MostBesidesPresent = work - present;
    }
    public int Frames, Drawn;
    public double Cpu, Seconds;
    public double Cores => Seconds > 0 ? Cpu / Seconds : 0;

    public string Row(IFormatProvider inv, string run, object ratio)
    {
        var s = Intervals.Order().ToArray();
        double At(double q) => s.Length == 0 ? 0 : s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        double median = At(0.5), longest = s.Length == 0 ? 0 : s[^1];
        string r = ratio is double d ? string.Format(inv, "{0:0.00}x", d) : "";
        string work = double.IsNaN(LongestWork) ? "" : string.Format(inv, "{0:0.0} ms ({1:0.0} ms)", LongestWork, LongestPresent);
        string besides = double.IsNaN(MostBesidesPresent) ? "" : string.Format(inv, "{0:0.0} ms", MostBesidesPresent);
        var p = Presented.Order().ToArray();
        string moving = p.Length < 2 ? "-" : string.Format(inv, "{0:0.0} / {1:0.0} ms = {2:0.00}x", p[^1], p[p.Length / 2], p[^1] / p[p.Length / 2]);
        return string.Format(inv, "| {0} | {1} | {2} ({3}) | {4:0.0} ms | {5:0.0} ms | {6:0.0} ms | {7:0.00}x | {8} | {9} | {10} | {11:0.00} cores | {12} |",
            Name, run, Frames, Drawn, median, At(0.99), longest, median > 0 ? longest / median : 0, moving, work, besides, Cores, r);
    }
}

/// <summary>Plays the script's moves through xdotool between frames, and times each step.</summary>
sealed class Script
{
    public readonly List<Step> Steps = new();
    public string? Failed;
    DesktopHost host = null!;
    int onLevel;
    IEnumerator<Step?> plan = null!;
    Step? current;
    long lastFrame;
    bool lastDrawn;
    TimeSpan cpuAt;
    readonly Stopwatch clock = Stopwatch.StartNew();
    string window = "";
    public static string? ShotsDir;
    public static double TraceLongMs = double.PositiveInfinity;
    int shots;

    /// <summary>A picture of the display, when asked for, taken beside the frame loop.</summary>
    IEnumerable<Step?> Shot(string what)
    {
        if (ShotsDir == null) yield break;
        var psi = new ProcessStartInfo("import") { UseShellExecute = false };
        foreach (var a in new[] { "-window", "root", Path.Combine(ShotsDir, $"{++shots:00}-{what}.png") }) psi.ArgumentList.Add(a);
        var task = Task.Run(() => { using var p = Process.Start(psi)!; p.WaitForExit(); });
        while (!task.IsCompleted) yield return null;
    }

    public void Start(DesktopHost h, int level)
    {
        host = h; onLevel = level;
        plan = Plan().GetEnumerator();
    }

    /// <summary>Called after each frame: counts it in the running step, then plays the script's next move.</summary>
    public void After(int n, bool drawn, double ms, double presentMs)
    {
        long now = Stopwatch.GetTimestamp();
        if (current != null)
        {
            if (lastFrame != 0)
            {
                double interval = Stopwatch.GetElapsedTime(lastFrame, now).TotalMilliseconds;
                current.Add(interval, ms, presentMs, drawn, lastDrawn);
                if (interval > TraceLongMs) Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "long frame: {0}, frame {1}: {2:0.0} ms, its own work {3:0.0} ms, of it the present {4:0.0} ms", current.Name, n, interval, ms, presentMs));
            }
            current.Frames++;
            if (drawn) current.Drawn++;
        }
        lastFrame = now;
        lastDrawn = drawn;
        bool more;
        try { more = plan.MoveNext(); }
        catch (InvalidOperationException e) { Failed = e.Message; more = false; }
        var next = more ? plan.Current : null;
        if (next != current)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            if (current != null) { current.Cpu = (cpu - cpuAt).TotalSeconds; current.Seconds = clock.Elapsed.TotalSeconds - current.Seconds; }
            if (next != null) { next.Seconds = clock.Elapsed.TotalSeconds; Steps.Add(next); }
            cpuAt = cpu;
            current = next;
        }
        if (!more) host.RequestClose();
    }

    static IEnumerable<Step?> Frames(Step? step, int n) { for (int i = 0; i < n; i++) yield return step; }

    /// <summary>Runs xdotool beside the frame loop (a frame never waits for it); the frames until it is done count in <paramref name="step"/>.</summary>
    static IEnumerable<Step?> Send(Step? step, params string[] args)
    {
        var task = Task.Run(() => XDo(args));
        while (!task.IsCompleted) yield return step;
        if (task.Result.Code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {task.Result.Output}");
    }

    static (int Code, string Output) XDo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Trim());
    }

    static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Moves the pointer to a point of the window (its framebuffer's pixels).</summary>
    string[] MoveTo(Vector2 p) => ["mousemove", "--window", window, Px(p.X), Px(p.Y)];

    IEnumerable<Step?> Plan()
    {
        // Let the start-up settle; find the window and give it the keyboard, with the pointer on the map.
        foreach (var s in Frames(null, 60)) yield return s;
        var search = Task.Run(() => XDo(["search", "--name", "^" + DesktopHostOptions.DefaultTitle + "$"]));
        while (!search.IsCompleted) yield return null;
        window = search.Result.Output.Split('\n')[0].Trim();
        if (search.Result.Code != 0 || window.Length == 0) throw new InvalidOperationException("xdotool found no game window: " + search.Result.Output);
        foreach (var s in Send(null, ["windowfocus", window, .. MoveTo(new Vector2(270, 700))])) yield return s;
        foreach (var s in Frames(null, 90)) yield return s;

        var idle = new Step("map, idle (moving: glow and face)");
        foreach (var s in Frames(idle, 240)) yield return s;

        // Scrolling: wheel notches up the map and back, 40 a second.
        var scroll = new Step("map, scrolling with the wheel");
        foreach (var s in Send(scroll, ["click", "--repeat", "80", "--delay", "25", "4", "click", "--repeat", "80", "--delay", "25", "5"])) yield return s;
        foreach (var s in Frames(null, 90)) yield return s;

        // The player's level by Enter, and back by Escape.
        var byEnter = new Step("level opening (Enter on the map)");
        foreach (var s in Send(byEnter, "key", "Return")) yield return s;
        foreach (var s in Frames(byEnter, 90)) yield return s;
        foreach (var s in Shot("level-by-enter")) yield return s;
        foreach (var s in Frames(null, 30)) yield return s;
        var back = new Step("map opening (Escape in the level)");
        foreach (var s in Send(back, "key", "Escape")) yield return s;
        foreach (var s in Frames(back, 120)) yield return s;
        foreach (var s in Shot("map-after-escape")) yield return s;
        foreach (var s in Frames(null, 60)) yield return s;

        // The same level by a press on its node.
        var node = MapManager.instance?.NodeOfLevel(onLevel) ?? throw new InvalidOperationException($"no node for level {onLevel} on the map");
        var at = Canvas.CanvasToScreen(host.Runtime, node.Rect.CanvasCenter);
        foreach (var s in Send(null, MoveTo(at))) yield return s;
        var byMouse = new Step("level opening (press on its node)");
        foreach (var s in Send(byMouse, "click", "1")) yield return s;
        foreach (var s in Frames(byMouse, 90)) yield return s;
        foreach (var s in Shot("level-by-mouse")) yield return s;
        foreach (var s in Frames(null, 30)) yield return s;

        // Solved: the galaxy's last level, so the galaxy-reached panel opens (its sky not drawn before).
        foreach (var s in Solve(onLevel)) yield return s;
        var reached = new Step("galaxy-reached panel opening");
        foreach (var s in Frames(reached, 180)) yield return s;
        foreach (var s in Shot("galaxy-reached")) yield return s;

        // Escape (the new-emoji panel this win opens has no way to the map, so it stays up), then Enter:
        // the panel's Next opens the next level.
        foreach (var s in Send(null, "key", "Escape")) yield return s;
        foreach (var s in Frames(null, 150)) yield return s;
        foreach (var s in Shot("map-after-panel")) yield return s;
        foreach (var s in Send(null, "key", "Return")) yield return s;
        foreach (var s in Frames(null, 120)) yield return s;
        foreach (var s in Shot("next-level")) yield return s;

        var hint = new Step("hint press (H)");
        foreach (var s in Send(hint, "key", "h")) yield return s;
        foreach (var s in Frames(hint, 90)) yield return s;
        foreach (var s in Shot("hint")) yield return s;
        foreach (var s in Frames(null, 30)) yield return s;

        foreach (var s in Solve(onLevel + 1)) yield return s;
        var win = new Step("win panel opening");
        foreach (var s in Frames(win, 180)) yield return s;
        foreach (var s in Shot("win")) yield return s;

        var map = new Step("map opening (Escape on the win panel)");
        foreach (var s in Send(map, "key", "Escape")) yield return s;
        foreach (var s in Frames(map, 120)) yield return s;
        foreach (var s in Shot("map-after-win")) yield return s;
        var rest = new Step("map left alone past the rest time");
        foreach (var s in Frames(null, (int)(AmbientMotion.RestAfter * 60) + 120)) yield return s;
        foreach (var s in Frames(rest, 240)) yield return s;
    }

    /// <summary>Drags along the level's recorded line with the pointer held down, a cell each 30 ms.</summary>
    IEnumerable<Step?> Solve(int level)
    {
        if (SceneManager.ActiveSceneIndex != Scenes.Level) throw new InvalidOperationException($"expected level {level} open, scene {SceneManager.ActiveSceneIndex} is");
        var board = GameContent.Current.Levels[level - 1];
        var grid = GridManager.instance ?? throw new InvalidOperationException("no board in the level");
        Vector2 Cell((int X, int Y) p) => Camera.main!.WorldToScreenPoint((grid.allGrids.FirstOrDefault(g => g.Name == $"Cell {p.X},{p.Y}")
            ?? throw new InvalidOperationException($"level {level}: no cell {p.X},{p.Y} among {grid.allGrids.Count} ({string.Join(' ', grid.allGrids.Take(5).Select(g => g.Name))}), clicked level {Prefs.GetInt(SaveKeys.ClickedLevel)}")).Transform.Position);
        // The press is let settle before the pointer moves, as a hand's does: a press and a move in the
        // same poll read as a press where the move ends.
        var moves = new List<string>(MoveTo(Cell(board.Solution[0]))) { "sleep", "0.05", "mousedown", "1", "sleep", "0.1" };
        foreach (var p in board.Solution.Skip(1)) moves.AddRange(["sleep", "0.03", .. MoveTo(Cell(p))]);
        moves.AddRange(["sleep", "0.03", "mouseup", "1"]);
        foreach (var s in Send(null, [.. moves])) yield return s;
    }
}

/// <summary>The bare window (bench/Bare) run for a while, reporting its own frame intervals.</summary>
static class Bare
{
    /// <summary>The bare window's program: by default the one built beside this benchmark in the repository.</summary>
    public static string Dll = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../Bare/bin/Release/net10.0/bare-window.dll"));

    public static Step Run(string name, TimeSpan time)
    {
        if (!File.Exists(Dll)) throw new FileNotFoundException($"no bare window program at {Dll} (build the solution, or give --bare PATH)");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Dll);
        psi.ArgumentList.Add("--report-seconds");
        psi.ArgumentList.Add(time.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var step = new Step(name);
        foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('=');
            if (parts[0] == "interval_ms") step.Add(double.Parse(parts[1], CultureInfo.InvariantCulture), double.NaN, double.NaN, true, true);
            else if (parts[0] == "cpu_s") step.Cpu = double.Parse(parts[1], CultureInfo.InvariantCulture);
            else if (parts[0] == "seconds") step.Seconds = double.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        step.Frames = step.Drawn = step.Intervals.Count + 1;
        return step;
    }
}
