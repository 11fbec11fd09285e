/*
 * Sends quick input to a board cell, a win panel button and a map node, and reads the outcome from
 * the line, the level, the saved keys, the scene or the sounds played. Each test builds its own
 * host, so none relies on another.
 */
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Progression;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>A fast click or a touchpad tap, pressed and let go before one frame, acts as a slower click.</summary>
public class QuickClickTests
{
    [Fact]
    public void A_tap_on_a_start_cell_begins_the_line_and_the_drag_continues_it()
    {
        using var g = new GameHost(new[] { Boards.Parse(new[] { "r..r" }) }, s => s.SetInt(SaveKeys.First, 1)).OpenLevel(1);
        g.Host.QuickPressAt(g.Cell(0, 0).Transform.Position);
        Assert.Equal(new[] { (0, 0) }, g.Line);
        Assert.Equal(1, g.Plays("puzzleDragStart"));

        // The tap has already put (0, 0) in the line. Pressing that cell again must not add it
        // twice, so the drag ends with three cells.
        g.PressOn(g.Cell(0, 0));
        g.DragThrough(g.Cells((1, 0), (2, 0)));
        g.Release();
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, g.Line);
    }

    [Fact]
    public void A_tap_on_next_of_a_win_panel_opens_the_next_level()
    {
        // A replayed level: the plain panel opens.
        var levels = Enumerable.Range(0, 6).Select(_ => Boards.Parse(new[] { "r..r" })).ToArray();
        // OnLevel 6 makes level 3 a replay, and six boards leave a level 4 to go on to.
        using var g = new GameHost(levels, s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 6); }).OpenLevel(3);
        g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0)));
        g.Host.Step(2.6);
        var panel = canvasManager.instance!.WinPanelParent!.GetComponentInChildren<winPanel>()!;
        g.Host.QuickClick(panel.playB.GetComponent<RectTransform>()!);
        g.Host.Step(0.8);
        Assert.Equal(4, LevelLoader.instance!.currentLevel);
        Assert.Equal(1, g.Plays("SB2"));
    }

    [Fact]
    public void A_tap_on_a_reached_map_node_opens_its_level()
    {
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, 7)).Open();
        w.Host.QuickClick(w.Level(6).Rect);
        // The clicked level is saved straight away, before the scene changes.
        Assert.Equal(6, w.Store.GetInt(SaveKeys.ClickedLevel));
        w.Host.Step(0.3);
        Assert.Equal(Scenes.Scenes.Level, w.Host.Runtime.Scenes.ActiveIndex);
    }
}
