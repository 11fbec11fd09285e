using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Input;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;
using RL = Raylib_cs.Raylib;

namespace Starline.Game.Tests;

/// <summary>Level 1 drawn in a real window by real mouse events, faster than a cell per frame.</summary>
[Collection(RealWindowCollection.Name)]
public class FastDragWindowTests
{
    // Along the top row, down the right column, then back and forth to the other red face: the corners
    // of the level's solution, so each move but the last two crosses two cells.
    static readonly (int X, int Y)[] Corners = { (0, 2), (2, 2), (2, 0), (1, 0), (1, 1), (0, 1), (0, 0) };

    /// <summary>Runs level 1 and sends real events after the board has grown in; returns the line's length and whether it was won.</summary>
    static (int Line, bool Won) Play(Action<XTest, Func<(int, int), (int X, int Y)>, int> afterFrame)
    {
        using var x = XTest.Open();
        Assert.True(x != null, "the X server has no test extension");
        var store = new MemoryStore();
        store.SetInt(SaveKeys.First, 1);
        store.SetInt(SaveKeys.ClickedLevel, 1);
        int line = 0;
        bool won = false;
        // The events go to this window, not to another test process's: it is raised before they are sent.
        string title = "Starline drag " + Guid.NewGuid().ToString("N");
        using var window = new GameWindow(GameContent.Load(RepoPaths.Content), store, Scenes.Scenes.Level, frames: 130, title: title,
            afterFrame: frame =>
            {
                if (frame == 75) Assert.True(x!.Focus(title), "the test's window was not found");
                if (frame >= 80) afterFrame(x!, Screen, frame - 80);
            },
            inspect: _ =>
            {
                line = ControllerInput.instance!.allLineCreated.Count;
                won = gameManager.instance!.gameState == gameManager.gState.UI;
            });
        return (line, won);
    }

    [DisplayFact]
    public void Level_one_is_won_by_one_pointer_move_per_frame_and_two_cells()
    {
        var (line, won) = Play((x, screen, step) =>
        {
            // One burst of events every other frame: the pointer onto the first cell, the press, one move
            // for each later corner; the last move and the release reach the window together.
            if (step % 2 != 0 || step / 2 > Corners.Length) return;
            int k = step / 2;
            if (k == 1) { x.Button(1, true).Send(); return; }
            var (sx, sy) = screen(Corners[Math.Max(0, k - 1)]);
            x.Move(sx, sy);
            if (k == Corners.Length) x.Button(1, false);
            x.Send();
        });
        Assert.Equal(9, line);
        Assert.True(won, "the level was not won");
    }

    [DisplayFact]
    public void A_drag_made_while_the_window_is_busy_drawing_keeps_its_corners()
    {
        // The whole drag, a move every 15 ms, sent while the window's thread is held up (as by a frame
        // that takes long to present): the window library sees only where it ended.
        var (line, won) = Play((x, screen, step) =>
        {
            if (step == 0) { var (sx, sy) = screen(Corners[0]); x.Move(sx, sy).Send(); }
            if (step != 4) return;
            x.Button(1, true).Send();
            foreach (var c in Corners.Skip(1))
            {
                Thread.Sleep(15);
                var (cx, cy) = screen(c);
                x.Move(cx, cy).Send();
            }
            Thread.Sleep(15);
            x.Button(1, false).Send();
        });
        Assert.Equal(9, line);
        Assert.True(won, "the level was not won");
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_a_move_and_a_release_that_arrive_together_draw_the_row_from_where_the_press_was(bool jump)
    {
        // Moved by a device (raw motions follow the press) or made to jump (none do).
        var (line, _) = Play((x, screen, step) =>
        {
            if (step == 0) { var (sx, sy) = screen((0, 2)); x.Move(sx, sy).Send(); }
            if (step != 4) return;
            var (ex, ey) = screen((2, 2));
            x.Button(1, true);
            if (jump) x.Warp(ex, ey); else x.Move(ex, ey);
            x.Button(1, false).Send();
        });
        Assert.Equal(3, line);
    }

    [DisplayFact]
    public void A_press_right_after_the_pointer_jumps_goes_down_where_it_jumped_to()
    {
        // The pointer rests above the board, then jumps onto the first cell and is pressed at once (both in
        // one burst, as a desktop tool sends them); the drag along the row then starts from that cell.
        var (line, _) = Play((x, screen, step) =>
        {
            var (sx, sy) = screen((0, 2));
            if (step == 0) x.Move(sx, sy - 200).Send();
            if (step == 4) x.Warp(sx, sy).Button(1, true).Send();
            if (step == 8) { var (mx, my) = screen((1, 2)); x.Move(mx, my).Send(); }
            if (step == 12) { var (ex, ey) = screen((2, 2)); x.Move(ex, ey).Send(); }
            if (step == 16) x.Button(1, false).Send();
        });
        Assert.Equal(3, line);
    }

    /// <summary>A cell's centre on the X screen: world to viewport through the camera, then the viewport's and the window's offsets.</summary>
    static (int X, int Y) Screen((int X, int Y) cell)
    {
        var g = GridManager.instance!.allGrids.First(c => c.Name == $"Cell {cell.X},{cell.Y}");
        var p = Camera.main!.WorldToScreenPoint(g.Transform.Position);
        var vp = Viewport.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
        var at = RL.GetWindowPosition();
        return ((int)(at.X + vp.X + p.X), (int)(at.Y + vp.Y + p.Y));
    }
}
