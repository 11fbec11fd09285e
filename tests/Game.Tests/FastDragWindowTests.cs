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

/// <summary>Level 1 won in a real window by real mouse events, each move of the pointer two cells at a time where it can be.</summary>
[Collection(RealWindowCollection.Name)]
public class FastDragWindowTests
{
    [DisplayFact]
    public void Level_one_is_won_by_a_drag_of_one_pointer_move_per_two_cells()
    {
        using var x = XTest.Open();
        Assert.True(x != null, "the X server has no test extension");
        var store = new MemoryStore();
        store.SetInt(SaveKeys.First, 1);
        store.SetInt(SaveKeys.ClickedLevel, 1);
        // Along the top row, down the right column, then back and forth to the other red face; the last
        // move and the release reach the window together.
        var path = new[] { (0, 2), (2, 2), (2, 0), (1, 0), (1, 1), (0, 1), (0, 0) };
        int line = 0;
        bool won = false;
        using var window = new GameWindow(GameContent.Load(RepoPaths.Content), store, Scenes.Scenes.Level, frames: 130,
            afterFrame: frame =>
            {
                // The board has grown in by frame 80; one burst of events every other frame after that:
                // the pointer onto the first cell, the press, then one move for each later corner.
                int step = (frame - 80) / 2;
                if (frame < 80 || frame % 2 != 0 || step > path.Length) return;
                if (step == 1) { x!.Button(1, true).Send(); return; }
                var (sx, sy) = Screen(path[Math.Max(0, step - 1)]);
                x!.Move(sx, sy);
                if (step == path.Length) x!.Button(1, false);
                x!.Send();
            },
            inspect: _ =>
            {
                line = ControllerInput.instance!.allLineCreated.Count;
                won = gameManager.instance!.gameState == gameManager.gState.UI;
            });
        Assert.Equal(9, line);
        Assert.True(won, "the level was not won");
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
