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

// The game in a real window, played by a script as a returning player would: the map left alone,
// scrolled with the wheel, a level opened and solved (its win panel opening), the map opened again.
// For each step: frame intervals (start to start, what the player sees) as median, 99th percentile
// and longest, the longest as a multiple of the median, and the CPU the process used; then the same
// for a bare Raylib-cs window (bench/Bare) run for as long. Needs a display (xvfb-run -a works).
//   dotnet run -c Release --project bench/Window [-- --picture-cache DIR]
// With --picture-cache the drawn pictures are kept in DIR's cache as the game keeps them in its data
// folder: a second run with the same DIR is a returning player's with a warm cache.

var inv = CultureInfo.InvariantCulture;
var data = Directory.CreateTempSubdirectory("starline-window-bench-");
var log = new LogHub();
var pictures = new Starline.Game.Art.PictureSet(Starline.Game.Art.ArtCache.ForDataFolder(args is ["--picture-cache", var cacheDir] ? Directory.CreateDirectory(cacheDir).FullName : null, log));
var store = new MemoryStore();
store.SetInt(SaveKeys.First, 1);
store.SetInt(SaveKeys.OnLevel, 40);
store.SetInt(SaveKeys.ClickedLevel, 39);
for (int i = 1; i < 40; i++) store.SetInt(SaveKeys.CompletedLevel + i, 1);
var content = GameContent.Load(GameContent.DefaultDirectory);
var script = new Script();
var input = new ScriptedInput();
using (var host = new DesktopHost(new DesktopHostOptions
{
    DataDir = data.FullName, Store = store, Log = log, Input = input,
    AfterFrame = (n, drawn, ms) => script.After(n, drawn, ms),
    // The content belongs to the host's runtime, so it is handed over once that runtime runs.
    BeforeFirstScene = () => GameContent.Current = content,
}))
{
    Starline.Game.Art.PictureSet.Current = host.Runtime.Own(pictures);
    Scenes.RegisterAll(host.Runtime.Scenes);
    script.Start(host, input);
    host.Run(Scenes.Map);
}
data.Delete(true);

Console.WriteLine("| step | frames (drawn) | interval median | 99% | longest | longest / median | CPU |");
Console.WriteLine("|---|---|---|---|---|---|---|");
foreach (var s in script.Steps) Console.WriteLine(s.Row(inv));
var bare = Bare.Run(TimeSpan.FromSeconds(4));
Console.WriteLine(bare.Row(inv));

/// <summary>One measured step: its frame intervals and CPU.</summary>
sealed class Step(string name)
{
    public readonly string Name = name;
    public readonly List<double> Intervals = new();
    public int Frames, Drawn;
    public double Cpu, Seconds;

    public string Row(IFormatProvider inv)
    {
        var s = Intervals.Order().ToArray();
        double At(double q) => s.Length == 0 ? 0 : s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        double median = At(0.5), longest = s.Length == 0 ? 0 : s[^1];
        return string.Format(inv, "| {0} | {1} ({2}) | {3:0.0} ms | {4:0.0} ms | {5:0.0} ms | {6:0.00}x | {7:0.00} cores |",
            Name, Frames, Drawn, median, At(0.99), longest, median > 0 ? longest / median : 0, Seconds > 0 ? Cpu / Seconds : 0);
    }
}

/// <summary>Drives the game frame by frame through scripted input, and times each step.</summary>
sealed class Script
{
    public readonly List<Step> Steps = new();
    DesktopHost host = null!;
    ScriptedInput input = null!;
    IEnumerator<Step?> plan = null!;
    Step? current;
    long lastFrame;
    TimeSpan cpuAt;
    readonly Stopwatch clock = Stopwatch.StartNew();

    public void Start(DesktopHost h, ScriptedInput i)
    {
        host = h; input = i;
        plan = Plan().GetEnumerator();
    }

    /// <summary>Called after each frame: counts it in the running step, then plays the script's next move.</summary>
    public void After(int n, bool drawn, double ms)
    {
        long now = Stopwatch.GetTimestamp();
        if (current != null)
        {
            if (lastFrame != 0) current.Intervals.Add(Stopwatch.GetElapsedTime(lastFrame, now).TotalMilliseconds);
            current.Frames++;
            if (drawn) current.Drawn++;
        }
        lastFrame = now;
        if (!plan.MoveNext()) { host.RequestClose(); return; }
        var next = plan.Current;
        if (next != current)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            if (current != null) { current.Cpu = (cpu - cpuAt).TotalSeconds; current.Seconds = clock.Elapsed.TotalSeconds - current.Seconds; }
            if (next != null) { next.Seconds = clock.Elapsed.TotalSeconds; Steps.Add(next); }
            cpuAt = cpu;
            current = next;
        }
    }

    static IEnumerable<Step?> Frames(Step? step, int n) { for (int i = 0; i < n; i++) yield return step; }

    IEnumerable<Step?> Plan()
    {
        // Let the start-up settle, then the map left alone, with the pointer still.
        input.Pointer = new Vector2(270, 700);
        foreach (var s in Frames(null, 120)) yield return s;
        var idle = new Step("map, idle (moving: glow and face)");
        foreach (var s in Frames(idle, 240)) yield return s;

        // Scrolling: one wheel notch every other frame, up the map and back.
        var scroll = new Step("map, scrolling with the wheel");
        for (int i = 0; i < 360; i++)
        {
            if (i % 2 == 0) input.Wheel = i < 180 ? 1 : -1;
            yield return scroll;
        }
        foreach (var s in Frames(null, 60)) yield return s;

        // A level: opened, then solved by dragging along its recorded line, two frames a cell.
        int level = 39;
        Prefs.SetInt(SaveKeys.ClickedLevel, level);
        SceneManager.LoadScene(Scenes.Level);
        var open = new Step("level opening");
        foreach (var s in Frames(open, 90)) yield return s;
        var board = GameContent.Current.Levels[level - 1];
        var grid = GridManager.instance!;
        Vector2 Screen((int X, int Y) p) => Camera.main!.WorldToScreenPoint(grid.allGrids.First(g => g.Name == $"Cell {p.X},{p.Y}").Transform.Position);
        var draw = new Step("level, drawing the line");
        input.Pointer = Screen(board.Solution[0]);
        input.SetButton(0, true);
        yield return draw;
        foreach (var p in board.Solution.Skip(1))
        {
            input.Pointer = Screen(p);
            yield return draw;
            yield return draw;
        }
        input.SetButton(0, false);
        var win = new Step("win panel opening");
        foreach (var s in Frames(win, 180)) yield return s;

        // Back to the map.
        SceneManager.LoadScene(Scenes.Map);
        var map = new Step("map opening");
        foreach (var s in Frames(map, 120)) yield return s;
        var rest = new Step("map left alone past the rest time");
        foreach (var s in Frames(null, (int)(AmbientMotion.RestAfter * 60) + 120)) yield return s;
        foreach (var s in Frames(rest, 240)) yield return s;
    }
}

/// <summary>The bare window (bench/Bare) run for a while, reporting its own frame intervals.</summary>
static class Bare
{
    public static Step Run(TimeSpan time)
    {
        var root = AppContext.BaseDirectory;
        var dll = Path.GetFullPath(Path.Combine(root, "../../../../Bare/bin/Release/net10.0/bare-window.dll"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--report-seconds");
        psi.ArgumentList.Add(time.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var step = new Step("bare window (bench/Bare), for comparison");
        foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('=');
            if (parts[0] == "interval_ms") step.Intervals.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            else if (parts[0] == "cpu_s") step.Cpu = double.Parse(parts[1], CultureInfo.InvariantCulture);
            else if (parts[0] == "seconds") step.Seconds = double.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        step.Frames = step.Drawn = step.Intervals.Count + 1;
        return step;
    }
}
