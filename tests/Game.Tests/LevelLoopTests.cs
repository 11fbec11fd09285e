using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Map;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>The whole level loop on the shipped levels, as a player plays it with the mouse and keys.</summary>
public class LevelLoopTests
{
    [Fact]
    public void Winning_levels_1_to_20_in_a_row_shows_every_panel_kind_and_a_galaxy_change()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        var levels = GameContent.Current.Levels;
        Assert.True(levels.Count >= 20);
        var panels = new List<string>();
        int galaxyChanges = 0;
        g.OpenLevel(1);
        for (int level = 1; level <= 20; level++)
        {
            // The step runs at once, inside this pass of the loop.
            Steps.Run($"win level {level}", () =>
            {
                Assert.Equal(level, LevelLoader.instance!.currentLevel);
                var solution = levels[level - 1].Solution.Select(p => g.Cell(p.X, p.Y)).ToArray();
                g.Draw(solution);
                Assert.Equal(gameManager.gState.UI, gameManager.instance!.gameState);
                int bgBefore = gameManager.instance.BGon;
                g.Host.Step(2.1);
                var hud = canvasManager.instance!;
                bool anyPanel = hud.WonWinPanelParent!.ActiveSelf || hud.WinPanelBGParent!.ActiveSelf || hud.WinPanelParent!.ActiveSelf;
                if (!anyPanel) g.Host.Step(2.0);   // no panel: the covered change to the map is under way
                if (SceneManager.ActiveSceneIndex == Scenes.Scenes.Map)
                {
                    // The first win of level 5 returns to the map; the player opens the next level from there.
                    panels.Add("map");
                    g.OpenLevel(g.Store.GetInt(SaveKeys.OnLevel, 1) > level ? g.Store.GetInt(SaveKeys.OnLevel, 1) : level + 1);
                    return;
                }
                if (hud.WonWinPanelParent!.ActiveSelf)
                {
                    panels.Add("emoji");
                    g.Host.Step(1.2);
                    g.Host.Click(hud.WonEmojiPanel!.selectButton.GetComponent<Engine.UI.RectTransform>()!);
                }
                else if (hud.WinPanelBGParent!.ActiveSelf) panels.Add("progress");
                else if (hud.WinPanelParent!.ActiveSelf) panels.Add("plain");
                else Assert.Fail($"level {level}: no panel opened");
                // The galaxy announcement plays out before the player moves on.
                g.Host.Step(3.0);
                if (gameManager.instance.BGon != bgBefore) galaxyChanges++;
                g.Host.TapKey(Key.Enter);
                g.Host.Step(1.5);
            });
        }
        Steps.Run("every panel kind and a galaxy change were seen", () =>
        {
            Assert.Contains("progress", panels);
            Assert.Contains("emoji", panels);
            Assert.Contains("map", panels);
            Assert.True(galaxyChanges >= 1, $"panels: {string.Join(", ", panels)}");
            Assert.Equal(21, g.Store.GetInt(SaveKeys.OnLevel));
        });

        Steps.Run("replaying an old level shows the plain panel", () =>
        {
            // Replaying an old level shows the plain panel.
            g.OpenLevel(3);
            g.Draw(levels[2].Solution.Select(p => g.Cell(p.X, p.Y)).ToArray());
            g.Host.Step(2.1);
            Assert.True(canvasManager.instance!.WinPanelParent!.ActiveSelf);
        });
    }
}
