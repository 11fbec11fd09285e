using System.Numerics;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Input;
using Starline.Game.Scenes;

namespace Starline.Game.Tests.Support;

/// <summary>
/// The whole game on the headless host, with helpers that act as a player does: press on a cell,
/// drag through cells, release, press buttons. Boards can be given inline for small fixtures.
/// </summary>
public sealed class GameHost : IDisposable
{
    static readonly Lazy<GameContent> shipped = new(() => GameContent.Load(RepoPaths.Content));

    /// <param name="store">The saved state to play on (an in-memory one when not given).</param>
    public GameHost(IReadOnlyList<BoardData>? levels = null, Action<IKeyValueStore>? seed = null, IKeyValueStore? store = null)
    {
        Host = new HeadlessHost(store: store);
        // A hint's search answers however busy the machine is: a test that wants the budget to run out sets its own.
        GridManager.HintBudget = TimeSpan.FromSeconds(30);
        seed?.Invoke(Host.Store);
        GameContent.Current = levels == null ? shipped.Value : shipped.Value with { Levels = levels };
        Scenes.Scenes.RegisterAll(Host.Runtime.Scenes);
    }

    public HeadlessHost Host { get; }
    public IKeyValueStore Store => Host.Store;
    public RecordingAudio Audio => Host.Audio;
    public ControllerInput Controller => ControllerInput.instance!;
    public GridManager Board => GridManager.instance!;

    /// <summary>Opens a level in the level scene and waits for the board to finish growing in.</summary>
    public GameHost OpenLevel(int level = 1)
    {
        Store.SetInt(SaveKeys.ClickedLevel, level);
        Host.LoadScene(Scenes.Scenes.Level);
        Host.Step(1.2);
        return this;
    }

    /// <summary>A cell by its position in the board file.</summary>
    public Grid Cell(int x, int y) => Board.allGrids.First(g => g.Name == $"Cell {x},{y}");

    public void PressOn(Grid cell) => Host.PressAt(cell.Transform.Position);
    public void DragThrough(params Grid[] cells) => Host.DragThrough(cells.Select(c => c.Transform.Position).ToArray());
    public void Release() => Host.Release();

    /// <summary>Presses the first cell and drags through the rest, one frame each, then releases.</summary>
    public void Draw(params Grid[] cells)
    {
        PressOn(cells[0]);
        DragThrough(cells.Skip(1).ToArray());
        Release();
    }

    public Grid[] Cells(params (int X, int Y)[] at) => at.Select(p => Cell(p.X, p.Y)).ToArray();

    public IReadOnlyList<(int X, int Y)> Line => Controller.allLineCreated.Select(g => Pos(g)).ToList();

    public static (int X, int Y) Pos(Grid g)
    {
        var parts = g.Name["Cell ".Length..].Split(',');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Runs frames until the board's hint has its answer: its search runs on a worker.</summary>
    public void AwaitHint()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (GridManager.instance is { HintPending: true } && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            Host.Frame();
        }
    }

    public int Plays(string sound) => Audio.Events.Count(e => e.Action == "play" && e.Clip == sound);

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>Folders of the repository, found from the test binary.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Starline.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("the repository root (Starline.slnx) is not above the test binary");
        }
    }

    public static string Content => Path.Combine(Root, "content");
}

/// <summary>Small boards written inline: rows of characters, top row first.</summary>
public static class Boards
{
    /// <summary>
    /// Builds a board from rows: '.' plain, '#' hole, a lower-case letter a start cell of that palette
    /// colour (r red, b blue, y yellow, g green, p purple, o orange, c cyan, k pink), and a digit for a
    /// split cell described in <paramref name="splits"/> ("tb red blue" or "lr red blue").
    /// Links follow adjacency; split cells link only along their halves; a wall, given as a cell and a side
    /// ('l', 'r', 't' or 'b'), leaves that cell and the one beside it without a link to each other.
    /// </summary>
    public static BoardData Parse(string[] rows, string[]? splits = null, (int X, int Y)[]? solution = null, (int X, int Y, char Side)[]? walls = null)
    {
        var colour = new Dictionary<char, string> { ['r'] = "red", ['b'] = "blue", ['y'] = "yellow", ['g'] = "green", ['p'] = "purple", ['o'] = "orange", ['c'] = "cyan", ['k'] = "pink" };
        var cells = new List<string>();
        int h = rows.Length;
        var kinds = new Dictionary<(int, int), char>();
        for (int r = 0; r < h; r++)
            for (int x = 0; x < rows[r].Length; x++)
                if (rows[r][x] != '#') kinds[(x, h - 1 - r)] = rows[r][x];
        string Split(char d) => splits![d - '0'];
        bool Links((int, int) p, char side)
        {
            var (x, y) = p;
            var q = side switch { 'l' => (x - 1, y), 'r' => (x + 1, y), 't' => (x, y + 1), _ => (x, y - 1) };
            if (!kinds.ContainsKey(q)) return false;
            char back = side switch { 'l' => 'r', 'r' => 'l', 't' => 'b', _ => 't' };
            if (walls != null && (walls.Contains((x, y, side)) || walls.Contains((q.Item1, q.Item2, back)))) return false;
            var k = kinds[p];
            if (char.IsDigit(k) && !Split(k).StartsWith(side is 'l' or 'r' ? "lr" : "tb")) return false;
            var o = kinds[q];
            if (char.IsDigit(o) && !Split(o).StartsWith(side is 'l' or 'r' ? "lr" : "tb")) return false;
            return true;
        }
        foreach (var (p, k) in kinds)
        {
            var links = new string("lrtb".Where(s => Links(p, s)).ToArray());
            string extra = k switch
            {
                '.' => "",
                _ when char.IsDigit(k) => $", \"split\": \"{Split(k)[..2]}\", \"halves\": [\"{Split(k).Split(' ')[1]}\", \"{Split(k).Split(' ')[2]}\"]",
                _ => $", \"start\": \"{colour[k]}\"",
            };
            cells.Add($"{{\"x\": {p.Item1}, \"y\": {p.Item2}{extra}, \"links\": \"{links}\"}}");
        }
        int w = rows.Max(r => r.Length);
        // The camera size that fits the board in the portrait window with a margin, as shipped boards do.
        float camera = MathF.Max((w + 1.2f) / (2 * 0.5625f), (h + 1.2f) / (2 * 0.7f));
        var sol = solution == null ? "" : ", \"solution\": [" + string.Join(", ", solution.Select(s => $"[{s.X}, {s.Y}]")) + "]";
        return BoardFile.Parse($"{{\"camera\": {camera.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"cells\": [{string.Join(", ", cells)}]{sol}}}", "inline.json");
    }

    /// <summary>
    /// A w x h board that is one corridor: rows walked left to right, then right to left, each linked
    /// only to the next, with red start cells at both ends; its one solution is the walk.
    /// </summary>
    public static BoardData Corridor(int w, int h)
    {
        var walk = new List<(int X, int Y)>(w * h);
        for (int y = 0; y < h; y++)
            for (int i = 0; i < w; i++) walk.Add((y % 2 == 0 ? i : w - 1 - i, y));
        var cells = new List<CellData>(walk.Count);
        for (int k = 0; k < walk.Count; k++)
        {
            var links = new List<Side>(2);
            foreach (int j in new[] { k - 1, k + 1 })
            {
                if (j < 0 || j >= walk.Count) continue;
                var (dx, dy) = (walk[j].X - walk[k].X, walk[j].Y - walk[k].Y);
                links.Add(dx == 1 ? Side.Right : dx == -1 ? Side.Left : dy == 1 ? Side.Top : Side.Bottom);
            }
            bool end = k == 0 || k == walk.Count - 1;
            cells.Add(new CellData(walk[k].X, walk[k].Y, end ? CellKind.Start : CellKind.Plain, end ? 0 : -1, SplitOrientation.TopBottom, Array.Empty<int>(), links.ToArray()));
        }
        return new BoardData { Name = $"Corridor {w}x{h}", Camera = Math.Max(w, h), Cells = cells, Solution = walk };
    }
}
