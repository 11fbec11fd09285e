/*
 * Plays boards handed over through the static SharedBoard.Pending, and checks the command line
 * that accepts them. Pending must be set before the level scene loads; the scene takes it and
 * leaves null, so a later load goes back to the saved level. SharedBoard.Load accepts either a
 * code or a file path, and the tests go through both.
 */
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Desktop;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Playing a board from its code or file: the level scene shows it and a win there leaves progress alone.</summary>
public class SharedBoardTests
{
    /// <summary>
    /// A 2 x 2 board with both red cells in column 0. The solution goes from one to the other
    /// through column 1 and so fills all four cells, the count the tests look for.
    /// </summary>
    static readonly BoardData Corner = Boards.Parse(new[] { "r.", "r." }, solution: new[] { (0, 1), (1, 1), (1, 0), (0, 0) });

    [Fact]
    public void A_shared_board_plays_in_the_level_scene_and_its_win_touches_no_progress()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        SharedBoard.Pending = SharedBoard.Load(BoardCode.Encode(Corner));
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Step(1.2);
        Assert.Null(SharedBoard.Pending);                       // taken by this scene only
        Assert.Equal(4, g.Board.allGrids.Count);
        Assert.Equal(SharedBoard.Label, LevelLoader.instance!.levelText!.Value);
        Assert.False(gameManager.instance!.howToPlayButton!.ActiveSelf);   // it would come back to the level list

        g.Draw(g.Cells((0, 1), (1, 1), (1, 0), (0, 0)));
        Assert.Equal(4, g.Line.Count);
        Assert.Equal(gameManager.gState.UI, gameManager.instance!.gameState);
        g.Host.Step(2.05);
        var hud = canvasManager.instance!;
        Assert.True(hud.WinPanelParent!.ActiveSelf);            // the plain panel: retry or back to the map
        // HasKey is used rather than a value, because a key written with its default value would
        // look the same as a missing one to GetInt.
        foreach (var key in new[] { SaveKeys.OnLevel, SaveKeys.ClickedLevel, SaveKeys.SentStartPrefix + "0", SaveKeys.SentCompletePrefix + "0", SaveKeys.SliderVal })
            Assert.False(g.Store.HasKey(key), key);
        Assert.DoesNotContain(g.Host.Log.Lines, l => l.Text.Contains("Send Event"));

        var panel = hud.WinPanelParent.GetComponentInChildren<winPanel>()!;
        g.Host.Step(0.6);
        Assert.True(hud.retryButton!.Interactable);
        g.Host.Click(panel.playB.GetComponent<Engine.UI.RectTransform>()!);
        g.Host.Step(3.0);
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
        // Checked again now that the panel has been left and the map has loaded, since either
        // could have written it.
        Assert.False(g.Store.HasKey(SaveKeys.OnLevel));
    }

    [Fact]
    public void The_level_scene_opened_afterwards_plays_the_saved_level_again()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        // The board is handed over without a code this time. The first load uses it up, so
        // OpenLevel finds nothing pending.
        SharedBoard.Pending = Corner;
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Step(0.5);
        g.OpenLevel(1);
        Assert.Equal("# 1", LevelLoader.instance!.levelText!.Value);
        Assert.NotEqual(4, g.Board.allGrids.Count);
    }

    /// <summary>
    /// Each row pairs the arguments with the start of the first error line. The third board encodes
    /// without a solution but is refused on loading. In the fourth the clash of options is what
    /// gets reported, not the code.
    /// </summary>
    public static TheoryData<string[], string> BadPlays() => new()
    {
        { new[] { "--play", "SLAQAAAwbad" }, "starline: --play: board code: is damaged or cut short (copy the whole code again)" },
        { new[] { "--play", "no-such-board.json" }, "starline: --play: no-such-board.json: cannot be read: " },
        { new[] { "--play", BoardCode.Encode(new BoardData { Camera = 3, Cells = Corner.Cells }) }, "starline: --play: board code: \"solution\": is missing" },
        { new[] { "--play", "SLx", "--scene", "1" }, "starline: --play opens the level scene: it cannot be given with --scene" },
    };

    [Theory]
    [MemberData(nameof(BadPlays))]
    public void A_bad_code_or_file_to_play_is_a_bad_command_line(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args, stdout, stderr));
        // Only the start is compared, as the text after "cannot be read: " comes from the failed
        // read and can vary.
        Assert.StartsWith(message, stderr.ToString().Split('\n')[0]);
        // Pending is static, so a board left there by a refused start would turn up in the next
        // level scene loaded in this process.
        Assert.Null(SharedBoard.Pending);
    }

    [Fact]
    public void A_board_file_plays_as_its_code_does()
    {
        var path = Path.Combine(RepoPaths.Content, "levels", "042.json");
        var fromFile = SharedBoard.Load(path);
        var fromCode = SharedBoard.Load(BoardCode.Encode(fromFile));
        // Cells are compared by count only, but the solution step by step.
        Assert.Equal(fromFile.Cells.Count, fromCode.Cells.Count);
        Assert.Equal(fromFile.Solution, fromCode.Solution);
    }
}
