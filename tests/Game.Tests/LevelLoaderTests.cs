/*
 * Checks how LevelLoader turns a saved level number or event choice into a board, and what it
 * writes to the store. The test boards are single rows of different lengths, so the number of
 * cells on screen tells which one was loaded. Most tests seed the store, open a level through
 * GameHost, then read the label, the board and the saved keys. The event test swaps the event list
 * in GameContent.Current before loading its scene.
 */
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>Which board the level loader puts on screen, and what it saves and reports.</summary>
public class LevelLoaderTests
{
    /// <summary>
    /// Two to seven plain cells between two starts: Rows[0] has 4 cells and Rows[5] has 9, so
    /// Rows[i] has i + 4.
    /// </summary>
    static readonly BoardData[] Rows = Enumerable.Range(2, 6).Select(n => Boards.Parse(new[] { "r" + new string('.', n) + "r" })).ToArray();

    /// <summary>
    /// The cell count equals the width because each test board is one row high.
    /// </summary>
    static int BoardWidth(GameHost g) => g.Board.allGrids.Count;

    [Fact]
    public void Opening_a_level_shows_its_board_label_and_camera_size_and_reports_its_start_once()
    {
        using var g = new GameHost(Rows).OpenLevel(3);
        // Level 3 is at index 2, a row of 6 cells.
        Assert.Equal(Rows[2].Cells.Count, BoardWidth(g));
        Assert.Equal("# 3", LevelLoader.instance!.levelText!.Value);
        Assert.Equal(Rows[2].Camera, Camera.main!.OrthographicSize, 3);
        Assert.False(gameManager.instance!.howToPlayButton!.ActiveSelf);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.Numbered(SaveKeys.SentStartPrefix, 3)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_how_to_play_button_shows_on_level_one_only(int level, bool shown)
    {
        using var g = new GameHost(Rows).OpenLevel(level);
        Assert.Equal(shown, gameManager.instance!.howToPlayButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(7, 9, 9)]    // replaying below the mark never lowers it
    [InlineData(9, 9, 10)]   // the newest level raises it
    public void Advancing_raises_the_mark_of_the_highest_level_reached_only_when_lower(int level, int mark, int expected)
    {
        // Twelve boards leave room for the step from level 9 to 10, which the six in Rows would
        // not.
        var many = Enumerable.Range(0, 12).Select(_ => Rows[0]).ToArray();
        using var g = new GameHost(many, s => s.SetInt(SaveKeys.OnLevel, mark)).OpenLevel(level);
        // The finished level's board is put away before the loader moves on to the next one.
        LevelLoader.instance!.deactivateCurrentLevel();
        LevelLoader.instance.nextLevel();
        Assert.Equal(level + 1, LevelLoader.instance.currentLevel);
        // From level 7 the next is 8, below the mark of 9, which stays. From level 9 the next is
        // 10, so the mark rises.
        Assert.Equal(expected, g.Store.GetInt(SaveKeys.OnLevel));
        Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
    }

    [Fact]
    public void A_saved_level_beyond_the_list_opens_the_last_board_instead_of_failing()
    {
        // Only six boards exist, so level 40 falls back to the 9-cell row while the label keeps
        // the saved number.
        using var g = new GameHost(Rows).OpenLevel(40);
        Assert.Equal(Rows[^1].Cells.Count, BoardWidth(g));
        Assert.Equal("# 40", LevelLoader.instance!.levelText!.Value);
    }

    [Fact]
    public void The_event_scene_plays_the_chosen_event_board_without_label_or_reports_and_always_shows_the_plain_panel()
    {
        // The event choice counts from 0, so 1 picks the second event, Rows[3] with 7 cells.
        using var g = new GameHost(Rows, s => { s.SetInt(SaveKeys.EventInt, 1); s.SetInt(SaveKeys.OnLevel, 0); });
        var events = new[] { Rows[0], Rows[3] };
        // Must come after the host is made and before the event scene loads, since the scene takes
        // its board from this content.
        GameContent.Current = GameContent.Current with { Events = events };
        g.Host.LoadScene(Scenes.Scenes.Event);
        g.Host.Step(1.2);
        Assert.Equal(Rows[3].Cells.Count, BoardWidth(g));
        Assert.Equal("Daily event", LevelLoader.instance!.levelText!.Value);
        Assert.DoesNotContain(g.Store is MemoryStore m ? m.Values.Keys : Array.Empty<string>(), k => k.StartsWith(SaveKeys.SentStartPrefix));
        // Covers all seven cells to win; the wait after it gives the win panel time to open.
        g.Draw(Enumerable.Range(0, 7).Select(x => g.Cell(x, 0)).ToArray());
        g.Host.Step(2.1);
        Assert.True(canvasManager.instance!.WinPanelParent!.ActiveSelf);
        Assert.DoesNotContain(g.Store is MemoryStore m2 ? m2.Values.Keys : Array.Empty<string>(), k => k.StartsWith(SaveKeys.SentCompletePrefix));
    }

    [Fact]
    public void Restart_recreates_the_board_of_the_level_number_itself_and_leaves_label_and_mark()
    {
        using var g = new GameHost(Rows, s => s.SetInt(SaveKeys.OnLevel, 2)).OpenLevel(2);
        // Holds on to the board from before the restart, because g.Board gives the new one
        // afterwards.
        var old = g.Board;
        LevelLoader.instance!.restart();
        g.Host.Frame();
        Assert.False(old.GameObject.ActiveSelf);
        Assert.Equal(Rows[2].Cells.Count, BoardWidth(g));   // index 2: the board after level 2's
        Assert.Equal("# 2", LevelLoader.instance.levelText!.Value);
        Assert.Equal(2, g.Store.GetInt(SaveKeys.OnLevel));
    }
}
