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
    static readonly BoardData Corner = Boards.Parse(new[] { "r.", "r." }, solution: new[] { (0, 1), (1, 1), (1, 0), (0, 0) });

    [Fact]
    public void A_shared_board_plays_in_the_level_scene_with_its_own_label_and_no_help_button()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        SharedBoard.Pending = SharedBoard.Load(BoardCode.Encode(Corner));
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Step(1.2);
        Assert.Null(SharedBoard.Pending);                       // taken by this scene only
        Assert.Equal(4, g.Board.allGrids.Count);
        Assert.Equal(SharedBoard.Label, LevelLoader.instance!.levelText!.Value);
        Assert.False(gameManager.instance!.howToPlayButton!.ActiveSelf);   // it would come back to the level list
    }

    public enum Leave { MapButtonAfterWin, EscAfterWin, EscBeforeWin }

    /// <summary>
    /// A returning player's save (a level left for the map in an earlier run), then a run that plays a shared
    /// board: a hint, a win, a replay by R, a second win, and the way out. No saved key changes and no
    /// analytics line is written, from the start of the run to the map it ends on.
    /// </summary>
    [Theory]
    [InlineData(Leave.MapButtonAfterWin)]
    [InlineData(Leave.EscAfterWin)]
    [InlineData(Leave.EscBeforeWin)]
    public void Winning_and_leaving_a_shared_board_change_no_saved_key_and_write_no_analytics(Leave leave)
    {
        var store = new MemoryStore();
        using (var earlier = new GameHost(store: store, seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 7); s.SetInt(SaveKeys.Hint, 1); }))
        {
            earlier.OpenLevel(3);
            earlier.Host.TapKey(Key.Escape);                   // back to the map through the transition
            earlier.Host.Step(3.0);
        }
        var saved = store.Values.ToDictionary(p => p.Key, p => p.Value);

        using var g = new GameHost(store: store);
        var sink = new Analytics.MemoryAnalyticsSink();
        Analytics.AnalyticsSettings.Sink = sink;
        SharedBoard.Pending = SharedBoard.Load(BoardCode.Encode(Corner));
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Step(1.2);
        var hud = canvasManager.instance!;
        Assert.Equal("3", hud.hintCountText!.Value);            // its own hints, not the saved one
        g.Host.TapKey(Key.H);
        Assert.Equal("2", hud.hintCountText.Value);

        if (leave != Leave.EscBeforeWin)
        {
            var cells = g.Cells((0, 1), (1, 1), (1, 0), (0, 0));
            g.Draw(cells);
            g.Host.Step(2.6);
            var panel = hud.WinPanelParent!.GetComponentInChildren<winPanel>()!;
            Assert.True(hud.WinPanelParent.ActiveSelf);
            // Retry and the map only.
            Assert.Equal("Map", Assert.Single(panel.GameObject.GetComponentsInChildren<Engine.UI.Button>()).GameObject.Name);
            Assert.True(hud.retryButton!.Interactable);
            g.Host.TapKey(Key.R);
            g.Host.Step(1.0);
            Assert.False(hud.WinPanelParent.ActiveSelf);
            g.Draw(cells);
            g.Host.Step(2.6);
            Assert.True(hud.WinPanelParent.ActiveSelf);
            if (leave == Leave.MapButtonAfterWin) g.Host.Click(panel.playB.GetComponent<Engine.UI.RectTransform>()!);
        }
        if (leave != Leave.MapButtonAfterWin) g.Host.TapKey(Key.Escape);
        g.Host.Step(3.0);
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
        Assert.Equal(saved.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"), store.Values.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));
        Assert.Empty(sink.Lines);
        Assert.DoesNotContain(g.Host.Log.Lines, l => l.Text.Contains("Send Event"));
    }

    [Fact]
    public void The_level_scene_opened_afterwards_plays_the_saved_level_again()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        SharedBoard.Pending = Corner;
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Step(0.5);
        g.OpenLevel(1);
        Assert.Equal("# 1", LevelLoader.instance!.levelText!.Value);
        Assert.NotEqual(4, g.Board.allGrids.Count);
    }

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
        Assert.StartsWith(message, stderr.ToString().Split('\n')[0]);
        Assert.Null(SharedBoard.Pending);
    }

    [Fact]
    public void A_board_file_plays_as_its_code_does()
    {
        var path = Path.Combine(RepoPaths.Content, "levels", "042.json");
        var fromFile = SharedBoard.Load(path);
        var fromCode = SharedBoard.Load(BoardCode.Encode(fromFile));
        Assert.Equal(fromFile.Cells.Count, fromCode.Cells.Count);
        Assert.Equal(fromFile.Solution, fromCode.Solution);
    }
}
