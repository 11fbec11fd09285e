/*
 * Plays short boards to a win and checks what the save holds afterwards, both in the running game
 * and after a new launch on the same folder. The first test keeps its store in a temporary folder,
 * leaves the game in one of several ways, then starts further games on that folder and reads the
 * map's nodes. The other two stay within one game: one replays a level already won, the other wins
 * the event board. Waits of 2.05 seconds after a win bring up the win panel, so shortening them
 * would test a different moment.
 */
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Map;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>A won level stays won however the player leaves, on the save file a real launch reads.</summary>
public sealed class WinKeptTests : IDisposable
{
    /// <summary>
    /// Twelve copies of a row of four cells with a red face at each end, so one stroke from left to
    /// right covers the board.
    /// </summary>
    static readonly BoardData[] Levels = Enumerable.Range(0, 12).Select(_ => Boards.Parse(new[] { "r..r" })).ToArray();
    readonly string dir = Path.Combine(Path.GetTempPath(), "starline-win-kept-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stores opened by a test, closed in Dispose; the kill cases leave theirs open until then.
    /// </summary>
    readonly List<IDisposable> open = new();

    public WinKeptTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Each call opens the same folder anew, as a fresh launch would. After a kill, the earlier
    /// store is still open at that moment.
    /// </summary>
    SqliteStore Store()
    {
        var s = SqliteStore.Open(dir, new LogHub());
        open.Add(s);
        return s;
    }

    static void Win(GameHost g) => g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0)));

    static canvasManager Hud => canvasManager.instance!;

    /// <summary>Launches the game again on the save folder and reads the map's node of a level.</summary>
    piece.bstate NodeOnNextLaunch(int level)
    {
        // No seed is given, so what the map shows comes from the saved file alone.
        using var g = new GameHost(Levels, store: Store());
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(0.2);
        // Levels count from 1 and the list from 0, so level 4 is at index 3.
        return MapManager.instance!.allpieces[level - 1].thisBstate;
    }

    [Theory]
    [InlineData("map button")]
    [InlineData("esc")]
    [InlineData("window close")]
    [InlineData("kill during the wait")]
    [InlineData("kill on the panel")]
    public void Winning_the_newest_level_opens_the_next_one_however_the_player_leaves(string leave)
    {
        var store = Store();
        // There is no using here, because the kill cases must leave the game undisposed.
        var g = new GameHost(Levels, s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.DFirst, 1); s.SetInt(SaveKeys.OnLevel, 3); }, store);
        Steps.Run("winning level 3 keeps level 4 the moment the board is covered", () =>
        {
            g.OpenLevel(3);
            Win(g);
            // No time has passed since the win, so the mark must be saved on covering the board
            // and not when the panel appears.
            Assert.Equal(4, store.GetInt(SaveKeys.OnLevel));
        });
        Steps.Run($"the player leaves by {leave}", () =>
        {
            // Time for the panel to come up and settle; a kill during the wait skips it.
            if (leave != "kill during the wait") g.Host.Step(2.05 + 0.6);
            // The window close and both kills press nothing, so they have no case and are told
            // apart below.
            switch (leave)
            {
                case "map button":
                    Assert.True(Hud.WinPanelBGParent!.ActiveSelf);
                    g.Host.Click(Hud.WinPanelBGParent.GetComponentInChildren<winPanelBG>()!.Transform.Find("Card/Map")!.GameObject.GetComponent<RectTransform>()!);
                    g.Host.Step(0.6);
                    Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
                    break;
                case "esc":
                    g.Host.TapKey(Key.Escape);
                    g.Host.Step(0.6);
                    Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
                    break;
            }
            if (leave.StartsWith("kill", StringComparison.Ordinal))
            {
                // The process dies: nothing is closed, the next launch opens the file as it was left.
                g.Host.Frame();
            }
            else
            {
                // The game goes first, while its store is still open.
                g.Dispose();
                store.Dispose();
            }
        });
        Steps.Run("the next launch shows level 4 open and level 3 played", () =>
        {
            Assert.Equal(piece.bstate.current, NodeOnNextLaunch(4));
            Assert.Equal(piece.bstate.previous, NodeOnNextLaunch(3));
        });
    }

    [Fact]
    public void Next_after_a_kept_win_moves_the_mark_one_level_only_and_a_second_win_is_a_replay()
    {
        // The mark equals the level played, which makes the first win a new one, and the slider
        // starts at 2 of 10.
        using var g = new GameHost(Levels, s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.DFirst, 1); s.SetInt(SaveKeys.OnLevel, 3); s.SetInt(SaveKeys.SliderMax, 10); s.SetInt(SaveKeys.SliderVal, 2); });
        g.OpenLevel(3);
        Win(g);
        g.Host.Step(2.05);
        Assert.True(Hud.WinPanelBGParent!.ActiveSelf);   // the newest level, though the mark has moved on
        Assert.True(g.Host.Log.Contains("LAST : 3"));
        g.Host.Step(1.1);
        // One new win moves the slider from 2 to 3, read after a further 1.1 seconds.
        Assert.Equal(3, g.Store.GetInt(SaveKeys.SliderVal));

        // Retry, and win the same board again: it has been won, so it counts as a replay.
        g.Controller.RestartGame();
        g.Host.Step(0.6);
        Win(g);
        g.Host.Step(2.05);
        // A replay shows the other panel, not the one used for the newest level.
        Assert.True(Hud.WinPanelParent!.ActiveSelf);
        Assert.False(Hud.WinPanelBGParent.ActiveSelf);
        g.Host.Step(0.6);
        Hud.WinPanelParent.GetComponentInChildren<winPanel>()!.playButton();
        g.Host.Step(1.0);
        Assert.Equal(4, LevelLoader.instance!.currentLevel);
        // The first win already moved the mark from 3 to 4; neither the replay nor going on may
        // make it 5.
        Assert.Equal(4, g.Store.GetInt(SaveKeys.OnLevel));
        Assert.Equal(3, g.Store.GetInt(SaveKeys.SliderVal));   // one step per level won, not per win
    }

    [Theory]
    [InlineData("next")]
    [InlineData("map button")]
    public void Winning_the_event_board_marks_the_day_completed_and_leaves_the_level_mark_alone(string leave)
    {
        using var g = new GameHost(Levels, s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 3); s.SetInt(SaveKeys.Hint, 1); });
        // Makes the four-cell row the only event board, so the same stroke wins it.
        GameContent.Current = GameContent.Current with { Events = new[] { Levels[0] } };
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(0.2);
        GameObject.Find("LoadLevelByDate")!.GetComponent<DailyEvent.LoadLevelByDate>()!.playThisEvent();
        g.Host.Step(1.2);
        Assert.Equal(Scenes.Scenes.Event, SceneManager.ActiveSceneIndex);
        Win(g);
        // Saved as soon as the board is covered, before the panel is shown.
        Assert.Equal(1, g.Store.GetInt(SaveKeys.CompletedLevel));
        g.Host.Step(2.05 + 0.6);
        var panel = Hud.WinPanelParent!.GetComponentInChildren<winPanel>()!;
        if (leave == "next") panel.playButton(); else panel.GoToMAP();
        g.Host.Step(3.0);
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
        Assert.Equal(3, g.Store.GetInt(SaveKeys.OnLevel));
        // The two ways out differ in hints: next leaves the single seeded hint, while the map
        // button ends with 3, two more.
        Assert.Equal(leave == "next" ? 1 : 3, g.Store.GetInt(SaveKeys.Hint));
        // The map has been loaded again, so its button is looked up afresh.
        var button = GameObject.Find("LoadLevelByDate")!.GetComponent<DailyEvent.LoadLevelByDate>()!;
        Assert.True(button.Completed);
        Assert.Equal(DailyEvent.LoadLevelByDate.CompletedLabel, button.playButtonText!.Value);
    }

    public void Dispose()
    {
        foreach (var d in open) d.Dispose();
        // Deleting comes after the stores are closed, and an IOException, such as from a file
        // still in use, does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
