using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Game.Tutorial;
using Starline.Testing;
using Overlay = Starline.Game.Tutorial.Tutorial;

namespace Starline.Game.Tests;

/// <summary>The tutorial scene played through the real input path: two guided boards, then the closing card.</summary>
public class TutorialTests
{
    // The shipped boards: a 3 x 2 with two red faces, and a 4 x 3 with a red/blue split cell.
    static readonly (int, int)[] Board1 = { (0, 0), (1, 0), (2, 0), (2, 1), (1, 1), (0, 1) };
    static readonly (int, int)[] Board2 = { (0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (2, 1), (1, 1), (0, 1), (0, 2), (1, 2), (2, 2), (3, 2) };

    static GameHost Open()
    {
        var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        g.Host.LoadScene(Scenes.Scenes.Tutorial);
        g.Host.Step(0.1);
        return g;
    }

    static TutController Ctrl => GameObject.Find("TutController")!.GetComponent<TutController>()!;
    // The routine leaves the finished board's cells in the line list; only the board in play counts here.
    static IReadOnlyList<(int X, int Y)> Line => Ctrl.allLineCreated.Where(c => GridManager.instance!.allGrids.Contains(c)).Select(GameHost.Pos).ToList();
    static bool Shown(string name) => GameObject.Find(name) != null;
    static int StepSounds(GameHost g) => Enumerable.Range(1, 7).Sum(i => g.Plays("step" + i));
    static int SplitSounds(GameHost g) => Enumerable.Range(1, 7).Sum(i => g.Plays("split" + i));

    [Fact]
    public void Covering_the_first_board_fades_to_the_second_and_watches_it_after_the_routine()
    {
        using var g = Open();
        Assert.Equal(1, Ctrl.tCounter);
        Assert.True(Shown("Step 1") && !Shown("Step 2"));
        Assert.True(Shown("Finger"));

        Steps.Run("the first board is covered", () =>
        {
            g.PressOn(g.Cell(0, 0));
            Assert.False(Shown("Finger"));                 // the first press hides the hints
            g.DragThrough(g.Cells(Board1[1..]));
            g.Release();
            Assert.Equal(5, g.Plays("SS"));                 // one fixed sound per step...
            Assert.Equal(0, StepSounds(g));                 // ...never a random plain step
        });

        var first = g.Board;
        var overlays = Ctrl.tutorials;
        Steps.Run("its card fades out with the line still shown", () =>
        {
            g.Host.Step(0.25);                              // 0.2 s in: overlay 1 fades out
            Assert.Contains(Ctrl.allLines, s => s.ActiveSelf);
            Assert.Equal(0, Ctrl.tCounter);
            g.Host.Step(0.35);
            Assert.Contains(Ctrl.allLines, s => s.ActiveSelf);
        });

        Steps.Run("the second card and board come up", () =>
        {
            g.Host.Step(0.25);                              // 0.7 s in: the card changes, the line goes, hints back
            Assert.All(Ctrl.allLines, s => Assert.False(s.ActiveSelf));
            Assert.False(Shown("Step 1"));
            Assert.True(Shown("Step 2") && Shown("Finger"));
            Assert.NotSame(first, g.Board);
            Assert.True(overlays[1].GameObject.ActiveSelf);
            Assert.Equal(1, Ctrl.tCounter);
        });

        Steps.Run("the second board is watched after the routine", () =>
        {
            g.Host.Step(2.1);                               // 2.7 s in
            Assert.Equal(2, Ctrl.tCounter);
            Assert.Equal(1f, overlays[1].canvasGroup.Alpha, 3);
            Assert.Equal(0f, overlays[0].canvasGroup.Alpha, 3);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // from the blue face: through the split from its blue half, out red, onto the red face
    public void The_second_board_can_be_finished_from_either_face_and_then_the_closing_card_stays(bool reverse)
    {
        using var g = Open();
        g.Draw(g.Cells(Board1));
        g.Host.Step(3);
        var path = reverse ? Board2.Reverse().ToArray() : Board2;
        g.Draw(g.Cells(path));
        Assert.All(g.Board.allGrids, c => Assert.True(c.occupied));
        Assert.Equal(1, SplitSounds(g));                    // entering the split cell only
        Assert.Equal(0, StepSounds(g));

        g.Host.Step(3.5);
        var done = Ctrl.tutorials[2];
        Assert.True(done.GameObject.ActiveSelf);
        Assert.Equal(1f, done.canvasGroup.Alpha, 3);
        Assert.True(Shown("Buttons"));
        Assert.False(Shown("Step 2"));
        // Finished for good: the covered board keeps being noticed, but nothing changes any more.
        var last = g.Board;
        g.Host.Step(3);
        Assert.Equal(2, Ctrl.tCounter);
        Assert.Same(last, g.Board);
        Assert.All(g.Board.allGrids, c => Assert.True(c.occupied));
        Assert.Equal(1f, done.canvasGroup.Alpha, 3);
        Assert.True(done.GameObject.ActiveSelf && Shown("Buttons"));
    }

    [Fact]
    public void Pressing_the_start_cell_at_the_lines_end_starts_over_there_and_steps_back_forward()
    {
        using var g = Open();
        // Go the short way round to the other red face, then start again from it.
        g.Draw(g.Cell(0, 0), g.Cell(0, 1));
        Assert.Equal(new[] { (0, 0), (0, 1) }, Line);
        Assert.Equal(1, g.Host.Log.Count("YKLB"));          // the last free face, cells still free: kept
        Assert.Equal(0, g.Plays("destroyPuzzleSound"));
        Assert.True(g.Cell(0, 0).occupied);

        g.PressOn(g.Cell(0, 1));
        Assert.Equal(new[] { (0, 1) }, Line);
        Assert.False(g.Cell(0, 0).occupied);
        Assert.Null(g.Cell(0, 1).ConnectedFrom);
        g.DragThrough(g.Cell(0, 0));                        // the cell it came from is now a step forward
        Assert.Equal(new[] { (0, 1), (0, 0) }, Line);
        Assert.Equal(2, g.Plays("puzzleDragStart"));
    }

    [Fact]
    public void Backing_up_cutting_back_and_refused_steps_follow_the_drawing_rules()
    {
        using var g = Open();
        g.Draw(g.Cells(Board1[..5]));
        int ss = g.Plays("SS");
        g.PressOn(g.Cell(2, 0));                            // cut back on an own cell
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, Line);
        Assert.Equal(ss + 1, g.Plays("SS"));
        g.DragThrough(g.Cell(1, 0));                        // back up
        Assert.Equal(new[] { (0, 0), (1, 0) }, Line);
        Assert.Equal(ss + 2, g.Plays("SS"));
        g.DragThrough(g.Cell(2, 1));                        // diagonal: ignored
        Assert.Equal(new[] { (0, 0), (1, 0) }, Line);
        g.Release();
        Assert.Equal(0, StepSounds(g));

        // Board 2 without the split cell: a red line may not end on the blue face.
        g.Draw(g.Cells(Board1[1..]));
        g.Host.Step(3);
        g.Draw(g.Cells((0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (3, 2)));
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2), (1, 2), (2, 2) }, Line);
        // Nor enter the split cell from its blue side while red.
        g.Draw(g.Cells((0, 0), (0, 1), (1, 1), (2, 1), (2, 0), (1, 0)));
        Assert.False(g.Cell(1, 0).occupied);
        Assert.Equal(0, SplitSounds(g));
    }

    [Theory]
    [InlineData("r0b", true)]    // out of the split cell blue: the blue face takes the line
    [InlineData("r0r", false)]   // the face of the colour the line came in with does not
    public void Straight_out_of_a_split_cell_only_a_face_of_the_colour_the_line_leaves_in_takes_it(string row, bool taken)
    {
        var board = Boards.Parse(new[] { row }, new[] { "lr red blue" });
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        GameContent.Current = GameContent.Current with { TutorialBoards = new[] { board, board } };
        g.Host.LoadScene(Scenes.Scenes.Tutorial);
        g.Host.Step(0.1);
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cell(1, 0), g.Cell(2, 0));
        Assert.Equal(taken, g.Cell(2, 0).occupied);
        Assert.Equal(taken ? 3 : 2, Line.Count);
    }

    [Fact]
    public void A_press_on_the_finished_board_before_it_fades_begins_no_line_on_its_covered_faces()
    {
        using var g = Open();
        g.Draw(g.Cells(Board1));
        int starts = g.Plays("puzzleDragStart");
        g.PressOn(g.Cell(0, 1));                            // the face the line ended on, still shown
        g.DragThrough(g.Cell(1, 1));                        // the cell it was reached from
        g.Release();
        Assert.Equal(starts, g.Plays("puzzleDragStart"));
        Assert.Null(Ctrl.first);
        Assert.All(g.Board.allGrids, c => Assert.True(c.occupied));
        Assert.Equal(Board1, Line);
    }

    [Fact]
    public void After_the_controller_is_switched_off_and_on_no_board_is_watched()
    {
        using var g = Open();
        Ctrl.Enabled = false;
        g.Host.Step(0.1);
        Ctrl.Enabled = true;
        g.Host.Step(0.1);
        Assert.Equal(0, Ctrl.tCounter);
        var first = g.Board;
        g.Draw(g.Cells(Board1));
        g.Host.Step(3);
        Assert.Equal(0, Ctrl.tCounter);                     // the covered board is not watched: no step change
        Assert.Same(first, g.Board);
        Assert.True(Shown("Step 1") && !Shown("Step 2"));
    }

    [Fact]
    public void A_missing_board_is_reported_and_never_counts_as_covered()
    {
        using var g = Open();
        Ctrl.gridManagers[0] = null;
        g.Host.Step(0.1);
        Assert.True(g.Host.Log.Count("sadfs") >= 5);
        Assert.False(Ctrl.checkForNextTut(null));
        Assert.Equal(1, Ctrl.tCounter);
    }

    [Theory]
    [InlineData("Close", Scenes.Scenes.Map)]
    [InlineData("Play", Scenes.Scenes.Level)]
    [InlineData("Map", Scenes.Scenes.Map)]
    public void The_buttons_leave_the_tutorial(string button, int scene)
    {
        using var g = Open();
        if (button != "Close")
        {
            g.Draw(g.Cells(Board1));
            g.Host.Step(3);
            g.Draw(g.Cells(Board2));
            g.Host.Step(3.5);
        }
        g.Host.Click(GameObject.Find(button)!.GetComponent<Engine.UI.RectTransform>()!);
        g.Host.Step(0.1);
        Assert.Equal(scene, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void The_guided_boards_keep_their_scale_stay_silent_and_their_start_cells_carry_the_first_levels_faces()
    {
        using var g = Open();
        Assert.Equal(System.Numerics.Vector3.One, g.Board.Transform.LocalScale);
        Assert.Equal(0, g.Plays("levelUpSound"));
        var faces = GameContent.Current.DefaultFaces;
        void FacesShown() => Assert.All(g.Board.allGrids.Where(c => c.canStart), c =>
        {
            Assert.True(c.emoji!.GameObject.ActiveInHierarchy);
            Assert.Contains(c.emoji.Sprite, faces);
            Assert.Equal(1f, c.emoji.Color.a);
        });
        FacesShown();
        g.Draw(g.Cells(Board1));
        Assert.All(Ctrl.allLines, s => Assert.All(s.GetComponent<Line>()!.EmojiSprite, e => Assert.Null(e.Sprite)));
        g.Host.Step(3);
        FacesShown();                                       // the second board's faces too
    }
}
