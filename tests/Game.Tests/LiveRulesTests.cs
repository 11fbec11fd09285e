using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Editor;
using Starline.Game.Input;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Game.Tutorial;

namespace Starline.Game.Tests;

/// <summary>
/// The live controllers held to the drawing rules: a seeded player presses, drags, backs up, cuts back,
/// asks for hints and restarts on shipped boards through the real input path, and after every input the
/// line on the board (the controller's cells in order, its end, its colour, the covered cells) must be
/// the line that <see cref="LineState"/>, made from the board file, draws for the same inputs, and a win
/// must come exactly when the rules have the board covered.
/// </summary>
public class LiveRulesTests
{
    // Small boards where wipes, split cells in a row and faces straight after a split cell come up often.
    static readonly BoardData[] Fixtures =
    {
        Boards.Parse(new[] { "r..", "..r" }, null, new[] { (0, 1), (0, 0), (1, 0), (1, 1), (2, 1), (2, 0) }),
        Boards.Parse(new[] { "r01.g" }, new[] { "lr red blue", "lr blue green" }, new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0) }),
        // Out of the split cell blue, onto a red face: the game takes it, the tutorial would not.
        Boards.Parse(new[] { "r0r", "..r" }, new[] { "lr red blue" }, new[] { (2, 0), (1, 0), (0, 0), (0, 1), (1, 1), (2, 1) }),
        Boards.Parse(new[] { "r..", "0..", "b.r" }, new[] { "tb red blue" }, new[] { (0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (2, 1), (1, 1), (1, 0), (2, 0) }),
    };

    /// <summary>Shipped levels and event boards, a seeded sample with split cells among them, the guided boards and the fixtures.</summary>
    static List<BoardData> Sample(Random rng)
    {
        var levels = GameContent.LoadBoards(Path.Combine(RepoPaths.Content, "levels"));
        var events = GameContent.LoadBoards(Path.Combine(RepoPaths.Content, "events"));
        var tutorial = GameContent.LoadBoards(Path.Combine(RepoPaths.Content, "tutorial"));
        var boards = new List<BoardData> { levels[0], levels[1] };
        boards.AddRange(levels.Skip(2).OrderBy(_ => rng.Next()).Take(8));
        boards.AddRange(events.OrderBy(_ => rng.Next()).Take(2));
        boards.AddRange(tutorial);
        boards.AddRange(Fixtures);
        return boards;
    }

    [Fact]
    public void The_level_controller_draws_the_line_the_rules_draw_on_shipped_boards()
    {
        var rng = new Random(20261224);
        var boards = Sample(rng);
        using var g = new GameHost(boards, seed: s => s.SetInt(SaveKeys.Hint, 100000));
        int wins = 0;
        for (int n = 1; n <= boards.Count; n++)
        {
            var board = boards[n - 1];
            var p = new Player(g, board, LineRules.Game, rng, $"board {n} ({board.Name})");
            for (int episode = 0; episode < 3; episode++)
            {
                p.Open(() => g.OpenLevel(n));
                p.Play(60);
                if (!p.Rules.IsComplete) p.DrawSolution();
                Assert.True(p.Rules.IsComplete, p.Trail("the recorded solution did not cover the board"));
                wins += p.Wins;
            }
        }
        // Each covering was won once, and nothing else was.
        Assert.Equal(wins, g.Plays("levelCompletedSound"));
    }

    [Fact]
    public void The_tutorial_controller_draws_the_line_the_tutorial_rules_draw_on_both_guided_boards()
    {
        var rng = new Random(7);
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        var boards = GameContent.Current.TutorialBoards;
        g.Host.LoadScene(Scenes.Scenes.Tutorial);
        g.Host.Step(0.1);
        for (int b = 0; b < boards.Count; b++)
        {
            var p = new Player(g, boards[b], LineRules.Tutorial, rng, $"guided board {b + 1}");
            p.Open(() => { });
            p.Play(120);
            if (!p.Rules.IsComplete) p.DrawSolution();
            Assert.True(p.Rules.IsComplete, p.Trail("the recorded solution did not cover the board"));
            p.ReleaseIfHeld();
            g.Host.Step(3);                       // the step change: the next board comes up
        }
    }

    [Fact]
    public void A_board_edited_between_two_recordings_is_drawn_on_as_it_now_is()
    {
        using var g = new GameHost();
        g.Host.Register(90, () => EditorScene.Build(GameContent.Current, 3, 2));
        g.Host.LoadScene(90);
        g.Host.Step(1.0);
        var editor = levelDesign.instance!;
        var tools = Runtime.Current!.FindObject("EditorTools")!.GetComponent<EditorTools>()!;
        void Click(Grid cell) { g.PressOn(cell); g.Release(); }
        editor.EditMode = levelDesign.lmode.AddColor;
        foreach (var p in new[] { (0, 0), (0, 1) }) { tools.PickColor(1); Click(g.Cell(p.Item1, p.Item2)); }

        tools.ToggleRecord();
        g.Draw(g.Cells((0, 0), (1, 0)));
        tools.ToggleRecord();

        // The second blue face moves to (2, 1): (0, 1) is now a plain cell the line passes.
        editor.EditMode = levelDesign.lmode.RemoveColor;
        Click(g.Cell(0, 1));
        editor.EditMode = levelDesign.lmode.AddColor;
        tools.PickColor(1);
        Click(g.Cell(2, 1));
        tools.ToggleRecord();
        g.Draw(g.Cells((0, 0), (0, 1)));
        Assert.Equal(new[] { (0, 0), (0, 1) }, g.Line);
        Assert.Equal(0, g.Plays("destroyPuzzleSound"));
        g.Draw(g.Cells((0, 1), (1, 1), (1, 0), (2, 0), (2, 1)));
        g.Host.Frame();
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 1), (1, 0), (2, 0), (2, 1) }, g.Board.HintGrid.Select(GameHost.Pos));
    }

    /// <summary>Plays one board on both sides, the scene through the host and the rules on the board file.</summary>
    sealed class Player
    {
        readonly GameHost g;
        readonly BoardData board;
        readonly LineRules rules;
        readonly Random rng;
        readonly string name;
        readonly int[] solution;
        readonly List<string> trail = new();
        List<Grid> cells = new();
        bool held, wasComplete;
        // Where the pointer is, in board units (cell centres at whole numbers); unknown on a board just opened.
        (double X, double Y)? pointer;

        public Player(GameHost g, BoardData board, LineRules rules, Random rng, string name)
        {
            this.g = g;
            this.board = board;
            this.rules = rules;
            this.rng = rng;
            this.name = name;
            solution = BoardRules.SolutionIndices(board);
            Rules = new LineState(board, rules);
        }

        public LineState Rules { get; private set; }
        /// <summary>How often the rules had the board covered since it was opened.</summary>
        public int Wins { get; private set; }

        LineDrawing Controller => rules == LineRules.Game
            ? ControllerInput.instance!
            : GameObject.Find("TutController")!.GetComponent<TutController>()!;

        /// <summary>Opens the board afresh; the rules begin afresh with it.</summary>
        public void Open(Action open)
        {
            g.Release();
            open();
            held = false;
            pointer = null;
            cells = GridManager.instance!.allGrids;
            Assert.Equal(board.Cells.Count, cells.Count);
            Rules = new LineState(board, rules);
            Wins = 0;
            wasComplete = false;
            trail.Clear();
            Check("opened");
        }

        /// <summary>Random inputs, stopping early if the board gets covered.</summary>
        public void Play(int inputs)
        {
            for (int k = 0; k < inputs && !Rules.IsComplete; k++)
            {
                double r = rng.NextDouble();
                if (Rules.End < 0)
                {
                    if (r < 0.6) Press(RandomStart());
                    else if (r < 0.8) Press(rng.Next(board.Cells.Count));
                    else if (r < 0.9) Drag(rng.Next(board.Cells.Count));
                    else ReleaseIfHeld();
                    continue;
                }
                if (r < 0.32) Drag(RandomNeighbour(Rules.End));
                else if (r < 0.42) { if (Rules.From(Rules.End) >= 0) Drag(Rules.From(Rules.End)); }
                else if (r < 0.52) Press(Rules[rng.Next(Rules.Count)]);          // a cut-back, or a press on a face of the line
                else if (r < 0.60) Press(RandomStart());
                else if (r < 0.66) Press(rng.Next(board.Cells.Count));
                else if (r < 0.73) ReleaseIfHeld();
                else if (r < 0.78) Drag(rng.Next(board.Cells.Count));
                else if (r < 0.93) FollowSolution(1 + rng.Next(6));
                else if (r < 0.97) Hint();
                else Restart();
            }
        }

        /// <summary>Begins on the solution's first cell and draws it all, with a few back-ups and returns on the way.</summary>
        public void DrawSolution()
        {
            // A press on the line's own start cell keeps it; any other line is restarted first.
            if (rules == LineRules.Game && (Rules.End != solution[0] || Rules.Count != 1)) Restart();
            Press(solution[0]);
            for (int k = 1; k < solution.Length; k++)
            {
                Drag(solution[k]);
                if (k < solution.Length - 1 && rng.NextDouble() < 0.15)
                {
                    Drag(solution[k - 1]);
                    Drag(solution[k]);
                }
            }
        }

        int RandomStart()
        {
            var starts = Enumerable.Range(0, board.Cells.Count).Where(i => board.Cells[i].Kind == CellKind.Start).ToArray();
            return starts[rng.Next(starts.Length)];
        }

        /// <summary>A cell beside the given one on the grid, linked or not.</summary>
        int RandomNeighbour(int cell)
        {
            var c = board.Cells[cell];
            var around = BoardRules.Sides.Select(s => CellData.Step(c.At, s)).Select(q => board.IndexAt(q.X, q.Y)).Where(j => j >= 0).ToArray();
            return around[rng.Next(around.Length)];
        }

        /// <summary>Draws the next solution cells when the line agrees with the solution, else begins it.</summary>
        void FollowSolution(int steps)
        {
            int agree = 0;
            while (agree < Rules.Count && Rules[agree] == solution[agree]) agree++;
            if (agree == 0 || agree < Rules.Count)
            {
                Press(solution[0]);
                agree = Rules.End == solution[0] ? Rules.Count : 0;
                if (agree != 1) return;
            }
            for (int k = agree; k < Math.Min(solution.Length, agree + steps) && !Rules.IsComplete; k++) Drag(solution[k]);
        }

        void Press(int cell)
        {
            ReleaseIfHeld();
            int nxt = g.Host.Log.Count("NXt");
            bool playing = Playing;
            g.PressOn(cells[cell]);
            pointer = Centre(cell);
            held = true;
            if (playing)
            {
                Rules.Press(cell);
                // The press frame runs the drag step too, on the same cell.
                if (Rules.End >= 0) Rules.MoveTo(cell);
            }
            Check($"press {At(cell)}", nxt);
        }

        void Drag(int cell)
        {
            int nxt = g.Host.Log.Count("NXt");
            bool playing = Playing;
            g.DragThrough(cells[cell]);
            if (held && playing)
            {
                if (pointer is { } from && from != Centre(cell)) Walk(from, Centre(cell));
                else if (Rules.End >= 0) Rules.MoveTo(cell);
            }
            pointer = Centre(cell);
            Check($"{(held ? "drag to" : "move unpressed to")} {At(cell)}", nxt);
        }

        (double X, double Y) Centre(int cell) => (board.Cells[cell].X, board.Cells[cell].Y);

        /// <summary>
        /// A drag of the pointer in a straight line: every cell the line passes through (for more than a
        /// touch at a corner), moved onto in the order it enters them, as a slow drag would.
        /// </summary>
        void Walk((double X, double Y) a, (double X, double Y) b)
        {
            double dx = b.X - a.X, dy = b.Y - a.Y, length = Math.Sqrt(dx * dx + dy * dy);
            var entered = new List<(double Enter, double Exit, int Cell)>();
            for (int i = 0; i < board.Cells.Count; i++)
            {
                double enter = 0, exit = 1;
                bool Slab(double from, double d, double centre)
                {
                    if (d == 0) return Math.Abs(from - centre) <= 0.5;
                    double t0 = (centre - 0.5 - from) / d, t1 = (centre + 0.5 - from) / d;
                    enter = Math.Max(enter, Math.Min(t0, t1));
                    exit = Math.Min(exit, Math.Max(t0, t1));
                    return enter <= exit;
                }
                if (Slab(a.X, dx, board.Cells[i].X) && Slab(a.Y, dy, board.Cells[i].Y) && enter > 0 && (exit - enter) * length > 1e-3)
                    entered.Add((enter, exit, i));
            }
            foreach (var (_, _, cell) in entered.OrderBy(e => e.Enter).ThenBy(e => e.Exit))
            {
                if (Rules.End < 0) return;
                Rules.MoveTo(cell);
            }
        }

        public void ReleaseIfHeld()
        {
            if (!held) return;
            g.Release();
            held = false;
            Check("release");
        }

        /// <summary>
        /// The hint button: the line is cut back to its longest start that can still win (the solver's
        /// hint line); a board without a whole recorded solution cuts back to the last cell that agrees
        /// with the solution.
        /// </summary>
        void Hint()
        {
            if (rules != LineRules.Game || !Playing) return;
            canvasManager.instance!.showHint();
            g.AwaitHint();
            int keep;
            if (board.Solution.Count == board.Cells.Count)
            {
                var drawn = Enumerable.Range(0, Rules.Count).Select(k => Rules[k]).ToList();
                var (winnable, line) = Solver.HintLine(new SolverBoard(board), drawn);
                keep = line == null ? Rules.Count : winnable;
            }
            else
            {
                keep = 0;
                while (keep < Rules.Count && keep < solution.Length && Rules[keep] == solution[keep]) keep++;
            }
            if (keep < Rules.Count && keep >= 1) Rules.CutBack(Rules[keep - 1]);
            Check("hint");
        }

        void Restart()
        {
            if (rules != LineRules.Game) return;
            ((ControllerInput)Controller).RestartGame();
            Rules.Clear();
            Check("restart");
        }

        /// <summary>The level's drawing acts only while the game state is game; the tutorial's always.</summary>
        bool Playing => rules == LineRules.Tutorial || gameManager.instance!.gameState == gameManager.gState.game;

        string At(int cell) => $"({board.Cells[cell].X}, {board.Cells[cell].Y})";

        void Check(string input, int nxtBefore = -1)
        {
            trail.Add(input);
            // Covering a guided board starts the step change at once, which ends the line where it is.
            if (rules == LineRules.Tutorial && Rules.IsComplete) Rules.Detach();
            bool covering = Rules.IsComplete && !wasComplete;
            if (covering) Wins++;
            var ctrl = Controller;
            // The tutorial keeps a finished board's cells in its list; only this board's cells count.
            var line = ctrl.allLineCreated.Where(c => c.gridManager == GridManager.instance).Select(c => cells.IndexOf(c)).ToArray();
            var expected = Enumerable.Range(0, Rules.Count).Select(k => Rules[k]).ToArray();
            Assert.True(expected.SequenceEqual(line), Trail($"line {Show(line)}, rules {Show(expected)}"));
            Assert.True(ctrl.first == (Rules.End >= 0 ? cells[Rules.End] : null), Trail($"end {ctrl.first?.Name ?? "none"}, rules {(Rules.End >= 0 ? At(Rules.End) : "none")}"));
            if (Rules.End >= 0)
                Assert.True(ctrl.LineColor == LineColors.Get(Rules.Color), Trail($"colour {ctrl.LineColor}, rules {LineColors.Names[Rules.Color]}"));
            for (int i = 0; i < cells.Count; i++)
                Assert.True(cells[i].occupied == Rules.IsCovered(i), Trail($"cell {At(i)} occupied {cells[i].occupied}, rules {Rules.IsCovered(i)}"));
            if (rules == LineRules.Game)
                Assert.True((gameManager.instance!.gameState == gameManager.gState.UI) == Rules.IsComplete, Trail($"game state {gameManager.instance.gameState}, rules covered {Rules.IsComplete}"));
            else if (nxtBefore >= 0 && !wasComplete)
                Assert.True((g.Host.Log.Count("NXt") > nxtBefore) == covering, Trail($"board change asked {g.Host.Log.Count("NXt") > nxtBefore}, rules covered {Rules.IsComplete}"));
            wasComplete = Rules.IsComplete;
        }

        string Show(int[] line) => "[" + string.Join(" ", line.Select(i => i >= 0 ? At(i) : "?")) + "]";

        public string Trail(string fault) => $"{name}: {fault} after: {string.Join(", ", trail.TakeLast(24))}";
    }
}
