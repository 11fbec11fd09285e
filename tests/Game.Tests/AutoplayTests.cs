/*
 * One theory case covers each content folder that exists: its boards go into a single GameHost,
 * and each board is then opened in the Level scene by its saved number and drawn cell by cell.
 * Refused steps, wiped lines and unwon boards go into one list that is asserted only at the end,
 * so a broken board does not hide the ones after it.
 */
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Plays every shipped board through the real input path along its recorded solution.</summary>
public class AutoplayTests
{
    public static IEnumerable<object[]> Folders() => new[] { "levels", "events", "tutorial" }
        .Where(f => Directory.Exists(Path.Combine(RepoPaths.Content, f)))
        .Select(f => new object[] { f });

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_shipped_board_is_won_along_its_recorded_solution(string folder)
    {
        var boards = GameContent.LoadBoards(Path.Combine(RepoPaths.Content, folder));
        var faults = new List<string>();
        using var g = new GameHost(boards);
        for (int n = 1; n <= boards.Count; n++)
        {
            g.Store.SetInt(SaveKeys.ClickedLevel, n);
            g.Audio.Clear();
            g.Host.LoadScene(Scenes.Scenes.Level);
            g.Host.Step(0.75);
            var path = boards[n - 1].Solution.Select(p => g.Cell(p.X, p.Y)).ToArray();
            g.PressOn(path[0]);
            for (int i = 1; i < path.Length; i++)
            {
                g.DragThrough(path[i]);
                // With path[0] pressed, i drags must leave i + 1 cells on the line, so 2 after the
                // first. Once the state is no longer game the count is not held to this.
                if (g.Controller.allLineCreated.Count != i + 1 && gameManager.instance!.gameState == gameManager.gState.game)
                {
                    faults.Add($"{folder} board {n}: step {i} to {GameHost.Pos(path[i])} was refused");
                    break;
                }
            }
            g.Release();
            if (g.Plays("destroyPuzzleSound") > 0) faults.Add($"{folder} board {n}: the line was wiped");
            else if (gameManager.instance!.gameState != gameManager.gState.UI) faults.Add($"{folder} board {n}: not won ({g.Controller.allLineCreated.Count} of {path.Length} cells)");
        }
        Assert.Empty(faults);
    }
}
