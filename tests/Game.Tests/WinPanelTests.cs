/*
 * Plays wins in a simulated game and checks what follows them: the panel that opens, the marks
 * saved, the slider and background, and the level or scene that comes next. A test seeds the
 * store, opens a level, draws the winning line and then advances the game's clock by hand. The
 * step lengths therefore carry the expected timings: a two-second wait after the win, half a
 * second for a panel's rise, and half a second for the slider's fill. Results are read from the
 * store and from static instances such as gameManager and LevelLoader, so the game must be opened
 * before they are used.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Map;
using Starline.Game.Progression;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>What follows a win: the dispatch, the three panels, the galaxy slider and the background.</summary>
public class WinPanelTests
{
    // Twelve one-row boards, each won by dragging left to right.
    static readonly BoardData[] Levels = Enumerable.Range(0, 12).Select(_ => Boards.Parse(new[] { "r..r" })).ToArray();

    /// <summary>Opens a level of a game that has been launched before (the map is not a first launch).</summary>
    static GameHost Open(int level, Action<IKeyValueStore>? seed = null) =>
        new GameHost(Levels, s => { s.SetInt(SaveKeys.First, 1); seed?.Invoke(s); }).OpenLevel(level);

    /// <summary>
    /// Draws the whole row, then steps just past the two-second wait, so on return the panel is
    /// active but has hardly begun to rise. It needs a board whose line can run through the four
    /// cells of row 0, as the "r..r" boards allow. Tests that care about the risen panel step at
    /// least another half second.
    /// </summary>
    static void Win(GameHost g)
    {
        g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0)));
        g.Host.Step(2.05);
    }

    /// <summary>
    /// Read afresh at each use instead of being kept in a field, so after another level or scene is
    /// opened it gives the instance that is current then.
    /// </summary>
    static canvasManager Hud => canvasManager.instance!;

    /// <summary>
    /// Both outcomes depend on saved marks. With DFirst at 0 the win of level 5 sets it and
    /// ShowMapAnim, then leaves for the map. The second win finds DFirst at 1 and OnLevel at 6, so
    /// level 5 counts as a replay and gets the plain panel.
    /// </summary>
    [Fact]
    public void The_first_win_of_level_5_goes_to_the_map_and_a_later_one_opens_a_panel()
    {
        using var g = Open(5);
        g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0)));
        // Stops at 1.95 s, just short of the wait, to show that nothing is saved early. The next
        // 0.1 s crosses the two-second point.
        g.Host.Step(1.95);
        Assert.Equal(0, g.Store.GetInt(SaveKeys.DFirst));
        g.Host.Step(0.1);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.DFirst));
        Assert.Equal(1, g.Store.GetInt(SaveKeys.ShowMapAnim));
        // The trip to the map replaces the panels, so none of the three may be open even though
        // the win has been handled.
        Assert.False(Hud.WinPanelBGParent!.ActiveSelf || Hud.WinPanelParent!.ActiveSelf || Hud.WonWinPanelParent!.ActiveSelf);
        g.Host.Step(2.0);
        // The map has taken over and begun its unlock sequence, which moves the player on to level 6.
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
        Assert.Equal(6, g.Store.GetInt(SaveKeys.OnLevel));

        g.OpenLevel(5);
        Win(g);
        Assert.True(Hud.WinPanelParent!.ActiveSelf);   // level 5 is now behind the mark: a replay
    }

    /// <summary>
    /// A level equal to the mark gives the progress panel, one below it the plain panel, and an
    /// unlocking emoji outranks both. A mark of 0 counts as new progress too: level 3 against 0
    /// still gives "bg".
    /// </summary>
    [Theory]
    [InlineData(3, 3, "bg")]      // the newest level: progress panel
    [InlineData(3, 4, "plain")]   // a replayed level: plain panel
    [InlineData(2, 9, "emoji")]   // an emoji unlocks at level 2: it comes first
    [InlineData(3, 0, "bg")]      // no mark yet
    public void The_dispatch_picks_the_panel_from_the_saved_marks(int level, int onLevel, string panel)
    {
        // DFirst starts at 1 so that the one-time trip to the map stays out of these cases.
        using var g = Open(level, s => { s.SetInt(SaveKeys.OnLevel, onLevel); s.SetInt(SaveKeys.DFirst, 1); });
        Win(g);
        // The three comparisons together demand that the named panel is open and the other two are
        // closed.
        Assert.Equal(panel == "bg", Hud.WinPanelBGParent!.ActiveSelf);
        Assert.Equal(panel == "plain", Hud.WinPanelParent!.ActiveSelf);
        Assert.Equal(panel == "emoji", Hud.WonWinPanelParent!.ActiveSelf);
    }

    [Fact]
    public void The_plain_panel_rises_then_next_level_hides_the_board_and_opens_the_next()
    {
        using var g = Open(3, s => s.SetInt(SaveKeys.OnLevel, 6));
        // The board is kept here because g.Board is to be a different one after the next level
        // opens, while the hiding of this one still has to be checked.
        var first = g.Board;
        Win(g);
        var panel = Hud.WinPanelParent!.GetComponentInChildren<winPanel>()!;
        var rect = panel.GetComponent<Engine.UI.RectTransform>()!;
        // 0.55 s covers the half-second rise with a small margin. The card starts 600 below its
        // place, so it goes from -540 to 60.
        g.Host.Step(0.55);
        Assert.Equal(60f, rect.AnchoredPosition.Y, 2);   // risen 600 from where it rests
        Assert.Equal(1f, panel.canvasGroup.Alpha, 3);
        Assert.Equal(1, g.Plays("showWindowSound"));
        // While the panel is up retry is live again but the hint button stays off. Both are
        // checked because the win switches the bottom buttons off together.
        Assert.True(Hud.retryButton!.Interactable);
        Assert.False(Hud.hintButton!.Interactable);

        var next = panel.playB.GetComponent<Engine.UI.RectTransform>()!;
        // Real clicks on the button's rectangle, so hit testing is covered as well. If the second
        // one counted, the level below would be 5 and not 4.
        g.Host.Click(next);
        g.Host.Click(next);                         // a second press does nothing more
        g.Host.Step(0.8);
        Assert.False(Hud.WinPanelParent.ActiveSelf);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(4, LevelLoader.instance!.currentLevel);
        Assert.Equal("# 4", LevelLoader.instance.levelText!.Value);
        Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
        Assert.True(Hud.menuButton!.Interactable && Hud.hintButton.Interactable);
        Assert.Equal(6, g.Store.GetInt(SaveKeys.OnLevel));   // replaying never lowers the mark
    }

    [Fact]
    public void Pressing_next_while_the_progress_panel_rises_still_saves_the_step_and_fills_the_slider()
    {
        // Level 3 equals the mark, which selects the progress panel. The slider starts at 3 of 10,
        // shown as 30%, and one win adds a single step, giving 4 of 10 and 40%.
        using var g = Open(3, s => { s.SetInt(SaveKeys.OnLevel, 3); s.SetInt(SaveKeys.SliderMax, 10); s.SetInt(SaveKeys.SliderVal, 3); });
        Win(g);
        var panel = Hud.WinPanelBGParent!.GetComponentInChildren<winPanelBG>()!;
        Assert.Equal("30%", panel.percentText.Value);
        // Only a fifth of the half-second rise has passed when the button is pressed, so the press
        // has to finish the rise itself.
        g.Host.Step(0.1);
        panel.playButton();
        // The rise ended at once: its sound played and the step is saved before the fill runs.
        Assert.Equal(1, g.Plays("showWindowSound"));
        Assert.Equal(4, g.Store.GetInt(SaveKeys.SliderVal));
        // The store already holds 4, while the text reaches 40% only when the half-second fill has
        // run. The 0.3 s after that is for the panel's exit, which opens level 4.
        g.Host.Step(0.55);
        Assert.Equal("40%", panel.percentText.Value);
        g.Host.Step(0.3);
        Assert.Equal(4, LevelLoader.instance!.currentLevel);
        Assert.Equal(4, g.Store.GetInt(SaveKeys.OnLevel));
    }

    [Fact]
    public void A_full_slider_announces_the_next_galaxy_and_fades_the_background_to_it()
    {
        // Level 5 closes the first galaxy; its slider is at 4 of 5.
        using var g = Open(5, s => { s.SetInt(SaveKeys.DFirst, 1); s.SetInt(SaveKeys.OnLevel, 5); s.SetInt(SaveKeys.SliderMax, 5); s.SetInt(SaveKeys.SliderVal, 4); });
        var gm = gameManager.instance!;
        Assert.Equal(0, gm.BGon);
        // The step hands back the panel and the background manager so the later steps work on the
        // same objects. The steps depend on each other's elapsed time and must stay in this order.
        var (panel, bg) = Steps.Run("the win fills the slider and saves the next galaxy's slider first", () =>
        {
            Win(g);
            var panel = Hud.WinPanelBGParent!.GetComponentInChildren<winPanelBG>()!;
            g.Host.Step(0.5 + 0.5 + 0.05);   // rise, then fill
            // The log line is the sign that the full-slider path was taken, and not an ordinary
            // fill.
            Assert.True(g.Host.Log.Contains("YES BGGGGGGG"));
            var bg = BGManager.instance!;
            // The expected pair comes from the manager itself, so the test does not repeat the
            // next galaxy's size. It is already saved here, before the announcement and the fade.
            var expected = bg.getNextSliderValue(5);
            Assert.Equal(expected.Max, g.Store.GetInt(SaveKeys.SliderMax));
            Assert.Equal(expected.Value, g.Store.GetInt(SaveKeys.SliderVal));
            return (panel, bg);
        });
        Steps.Run("the panel announces the next galaxy with its icon, the background not changed yet", () =>
        {
            g.Host.Step(0.25);
            Assert.Equal("Reached " + bg.planetNames[1], panel.percentText.Value);
            Assert.True(panel.nextImage.GameObject.ActiveSelf);
            Assert.False(panel.giftImage.GameObject.ActiveSelf);
            // The announcement comes before the background index moves. If the fade began with the
            // fill, this would already be 1.
            Assert.Equal(0, gm.BGon);
        });
        Steps.Run("after the icon's punch the background fades to the next galaxy", () =>
        {
            // The punch of the next icon (0.5 s) ends with the background change: out 0.5 s, in 0.5 s.
            g.Host.Step(0.5 + 1.05);
            Assert.Equal(1, gm.BGon);
            Assert.Same(bg.spritesBG[1], gm.spriteRendererBG!.Sprite);
            Assert.Equal(new Color(1, 1, 1, 1), gm.spriteRendererBG.Color);
        });
        Steps.Run("the title keeps the won level's galaxy until the next level's board", () =>
        {
            // One frame lets the title refresh itself. BGon is 1 by now but the title still reads
            // planetNames[0], so it follows the level being shown and not the background.
            g.Host.Frame();
            Assert.Equal(bg.planetNames[0], Hud.planetName!.Value);
            // Called directly, without the panel's button, to move from level 5 to level 6, the
            // first level of the second galaxy.
            LevelLoader.instance!.nextLevel();
            g.Host.Frame();
            Assert.Equal(bg.planetNames[1], Hud.planetName!.Value);
        });
    }

    /// <summary>
    /// Samples the fade at 0.45, 0.55 and 1.05 s. The sprite may change only at 0.5 s, when the old
    /// background is nearly invisible, and the colour must be back to full white with alpha 1 after
    /// the second half.
    /// </summary>
    [Fact]
    public void A_background_fade_moves_on_half_a_second_after_the_raise_and_is_opaque_after_one_second()
    {
        using var g = Open(3);
        var gm = gameManager.instance!;
        GameEvents.RaiseChangeBGFadeInFadeOut();
        g.Host.Step(0.45);
        Assert.Equal(0, gm.BGon);
        Assert.True(gm.spriteRendererBG!.Color.a < 0.2f);
        g.Host.Step(0.1);
        Assert.Equal(1, gm.BGon);
        Assert.Same(BGManager.instance!.spritesBG[1], gm.spriteRendererBG.Sprite);
        g.Host.Step(0.5);
        Assert.Equal(new Color(1, 1, 1, 1), gm.spriteRendererBG.Color);
        // Level 3 lies in the first galaxy, so the title keeps that name although the background
        // has moved on.
        Assert.Equal(BGManager.instance.planetNames[0], Hud.planetName!.Value);
    }

    /// <summary>
    /// The second galaxy holds levels 6 to 12, which is seven steps, so a slider at 6 of 7 is
    /// filled by this win. There is no third galaxy to name, and the text, icon and sky must come
    /// from the extra entries at the end.
    /// </summary>
    [Fact]
    public void Filling_the_last_galaxy_announces_what_lies_beyond_and_fades_to_its_sky()
    {
        // Twelve levels make two galaxies (5 and 12); level 12 closes the last one.
        using var g = Open(12, s => { s.SetInt(SaveKeys.DFirst, 1); s.SetInt(SaveKeys.OnLevel, 12); s.SetInt(SaveKeys.SliderMax, 7); s.SetInt(SaveKeys.SliderVal, 6); });
        var gm = gameManager.instance!;
        var bg = BGManager.instance!;
        // Level 12 is in the second galaxy, so the background already starts at index 1 and the
        // fade must lead to 2.
        Assert.Equal(1, gm.BGon);
        Win(g);
        var panel = Hud.WinPanelBGParent!.GetComponentInChildren<winPanelBG>()!;
        // Rise and fill take 1 s together, then 0.25 s brings the announcement. The next step
        // covers the icon's half-second punch and the one-second fade.
        g.Host.Step(1.05 + 0.25);
        Assert.Equal("Reached Beyond the Stars", panel.percentText.Value);
        Assert.Same(bg.Icons[^1], panel.nextImage.Sprite);
        g.Host.Step(0.5 + 1.05);
        Assert.Equal(2, gm.BGon);
        Assert.Same(bg.spritesBG[2], gm.spriteRendererBG!.Sprite);
    }

    /// <summary>
    /// Guards the upper bound of the index. BGon is put on the last sprite by hand, and a further
    /// raise must neither step past the list nor leave the background transparent.
    /// </summary>
    [Fact]
    public void A_fade_past_the_last_background_keeps_the_last_one()
    {
        using var g = Open(3);
        var gm = gameManager.instance!;
        int last = BGManager.instance!.spritesBG.Count - 1;
        gm.BGon = last;
        GameEvents.RaiseChangeBGFadeInFadeOut();
        g.Host.Step(1.1);
        Assert.Equal(last, gm.BGon);
        Assert.Equal(new Color(1, 1, 1, 1), gm.spriteRendererBG!.Color);
    }

    /// <summary>
    /// Follows one emoji through its two forms: the shop sprite shown on the panel is equipped, and
    /// its in-game partner must then be among the faces in use.
    /// </summary>
    [Fact]
    public void An_equipped_emoji_from_the_panel_shows_on_the_next_boards_faces()
    {
        using var g = Open(4, s => { s.SetInt(SaveKeys.DFirst, 1); s.SetInt(SaveKeys.OnLevel, 4); });
        Win(g);
        Assert.True(Hud.WonWinPanelParent!.ActiveSelf);
        var panel = Hud.WonEmojiPanel!;
        // Taken before anything is pressed, so the later checks compare against the sprite that
        // was really won.
        var won = panel.WonEmoji.Sprite!;
        g.Host.Step(1.1);
        panel.EquipThisEmoji();
        g.Host.Step(0.5);
        Assert.True(Emoji.shopManager.instance!.checkIfEquip(won));
        // After equipping, the select button has shrunk to nothing, so the choice is no longer
        // offered.
        Assert.Equal(Vector3.Zero, panel.selectButton.Transform.LocalScale);
        Assert.Equal(1, g.Plays("SES2"));

        panel.playButton();
        g.Host.Step(1.5);
        Assert.Equal(5, LevelLoader.instance!.currentLevel);
        // allCompareEmoji pairs each shop sprite with its in-game one. First throws if no pair
        // holds the won sprite, which would fail the test here.
        var face = gameManager.instance!.allCompareEmoji.First(p => p.shopEmoji == won).inGameEmoji;
        Assert.Contains(face, gameManager.instance.allEmoji);
    }

    /// <summary>
    /// The three rows reach the three panels through the same dispatch as a normal win, so the
    /// checks on the buttons and the R key run once for each card.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]   // the plain panel
    [InlineData(3, 3)]   // the progress panel
    [InlineData(2, 9)]   // the emoji panel
    public void On_every_win_panel_R_plays_the_board_again_and_undo_and_redo_look_inactive(int level, int onLevel)
    {
        using var g = Open(level, s => { s.SetInt(SaveKeys.OnLevel, onLevel); s.SetInt(SaveKeys.DFirst, 1); });
        var board = g.Board;
        Win(g);
        g.Host.Step(0.6);
        // Single throws unless exactly one panel is open, so this line also checks the dispatch.
        var parent = new[] { Hud.WinPanelParent!, Hud.WinPanelBGParent!, Hud.WonWinPanelParent! }.Single(p => p.ActiveSelf);
        Assert.True(Hud.retryButton!.Interactable);
        Assert.False(Hud.undoButton!.Interactable);
        Assert.False(Hud.redoButton!.Interactable);
        // The live retry is drawn over the card's dim, opaque, so the dim does not show through it.
        var items = new List<Engine.UI.UIItem>();
        // Collects the interface items in drawing order: a higher index is drawn later and so lies
        // on top.
        Engine.UI.UIWalker.Collect(g.Host.Runtime, items);
        var face = Hud.retryButton.GetComponent<Engine.UI.Graphic>()!;
        var dim = parent.GetComponentsInChildren<Engine.UI.Graphic>().First(x => x.GameObject.Name == "Dim");
        int faceAt = items.FindIndex(i => i.Graphic == face), dimAt = items.FindIndex(i => i.Graphic == dim);
        // FindIndex gives -1 for a missing item. Asking for dimAt of at least 0 and faceAt above
        // it rules that out for both.
        Assert.True(dimAt >= 0 && faceAt > dimAt, $"retry drawn at {faceAt}, the dim at {dimAt}");
        Assert.Equal(1f, items[faceAt].Color.a);
        Assert.Equal(Scenes.LevelScene.PanelButtonColor, items[faceAt].Color);

        // Replaying through the key must undo what the panel changed: the retry colour, the game
        // state and the undo and redo buttons. The board object stays the same and only its line
        // is emptied.
        g.Host.TapKey(Key.R);
        g.Host.Step(1.0);
        Assert.False(parent.ActiveSelf);
        Assert.Equal(Scenes.LevelScene.ButtonColor, face.Color);
        Assert.Same(board, g.Board);
        Assert.Empty(g.Line);
        Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
        Assert.True(Hud.undoButton.Interactable && Hud.redoButton.Interactable);
        Win(g);   // and it can be won again
        Assert.Equal(4, g.Line.Count);
    }

    [Fact]
    public void The_daily_events_panel_has_one_way_to_the_map()
    {
        // The map is not a first launch and one hint is in store, so the two granted on leaving
        // must give 3.
        using var g = new GameHost(Levels, s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.Hint, 1); });
        // The event list is replaced before the scene is loaded, because the event scene is to
        // play this one-row board.
        Scenes.GameContent.Current = Scenes.GameContent.Current with { Events = new[] { Levels[0] } };
        g.Host.LoadScene(Scenes.Scenes.Event);
        g.Host.Step(1.2);
        Win(g);
        g.Host.Step(0.6);
        var card = Hud.WinPanelParent!.GetComponentInChildren<winPanel>()!.Transform;
        var buttons = card.GameObject.GetComponentsInChildren<Button>();
        // Single fails on none or on several, then returns the one button so its name can be
        // compared.
        Assert.Equal("Map", Assert.Single(buttons).GameObject.Name);
        g.Host.TapKey(Key.Enter);
        g.Host.Step(0.6);
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
        Assert.Equal(3, g.Store.GetInt(SaveKeys.Hint));
    }

    /// <summary>
    /// Goes through the controller instead of the R key. The panel has to close and the old board
    /// must still be showing, with the game state back at play.
    /// </summary>
    [Fact]
    public void Restarting_with_a_panel_open_closes_it_and_keeps_the_board()
    {
        using var g = Open(3, s => s.SetInt(SaveKeys.OnLevel, 6));
        var board = g.Board;
        Win(g);
        g.Host.Step(0.6);
        g.Controller.RestartGame();
        g.Host.Step(0.6);
        Assert.False(Hud.WinPanelParent!.ActiveSelf);
        Assert.True(board.GameObject.ActiveSelf);
        Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
        Assert.True(Hud.retryButton!.Interactable);
    }

    [Fact]
    public void The_plain_panels_map_button_after_a_replay_grants_two_hints_and_opens_the_map_leaving_the_event_open()
    {
        using var g = Open(3, s => { s.SetInt(SaveKeys.OnLevel, 6); s.SetInt(SaveKeys.Hint, 1); });
        Win(g);
        g.Host.Step(0.6);
        Hud.WinPanelParent!.GetComponentInChildren<winPanel>()!.GoToMAP();
        // The hints are in the store at once, before any time passes, so they do not depend on the
        // scene change finishing.
        Assert.Equal(3, g.Store.GetInt(SaveKeys.Hint));
        Assert.Equal(0, g.Store.GetInt(SaveKeys.CompletedLevel));   // no event was played
        g.Host.Step(0.6);   // loaded directly, without the cover
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void The_plain_panels_retry_button_takes_the_mouse_and_closes_the_panel_over_the_same_board()
    {
        using var g = Open(3, s => s.SetInt(SaveKeys.OnLevel, 6));
        var board = g.Board;
        Win(g);
        g.Host.Step(0.6);
        g.Host.Click(Hud.retryButton!.GetComponent<Engine.UI.RectTransform>()!);
        // The state is back at play as soon as the click is handled. The panel needs a little
        // longer to go, hence the step before it is checked.
        Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
        g.Host.Step(0.6);
        Assert.False(Hud.WinPanelParent!.ActiveSelf);
        Assert.True(board.GameObject.ActiveSelf);

        // Won again, the switched-off hint button still refuses the mouse.
        Win(g);
        g.Host.Step(0.6);
        g.Host.Click(Hud.hintButton!.GetComponent<Engine.UI.RectTransform>()!);
        Assert.True(Hud.WinPanelParent.ActiveSelf);
        // Hint was not seeded, so 3 is what an unwritten key answers here. A click that spent a
        // hint and saved another count would fail.
        Assert.Equal(3, g.Store.GetInt(SaveKeys.Hint, 3));
    }

    [Fact]
    public void Switched_off_buttons_and_what_is_on_them_are_drawn_greyed_and_faded_until_switched_on()
    {
        using var g = Open(3, s => s.SetInt(SaveKeys.OnLevel, 6));
        var items = new List<Engine.UI.UIItem>();
        // Gives the colour an item is really drawn with, after any greying, and not the one set on
        // its graphic. If the named child is not found, the button's own graphic is used.
        Color Look(Button b, string child)
        {
            Engine.UI.UIWalker.Collect(g.Host.Runtime, items);
            var graphic = b.Transform.Find(child)?.GameObject.GetComponent<Engine.UI.Graphic>() ?? b.GetComponent<Engine.UI.Graphic>();
            return items.First(i => i.Graphic == graphic).Color;
        }
        var menu = Hud.menuButton!;
        // Taken before the win while the menu button is live, as the baseline that the inactive
        // colours are computed from below.
        var live = (Look(menu, ""), Look(menu, "Icon"));
        // Draws the line without Win, because the check has to fall inside the two-second wait.
        g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0)));
        g.Host.Step(1.0);   // the two-second wait: every bottom button is off
        foreach (var b in new[] { menu, Hud.retryButton!, Hud.hintButton! })
        {
            var icon = Look(b, "Icon");
            // Faded means less than 0.6 of the icon's own alpha, and grey means red within 0.2 of
            // both blue and green. The limits allow some tint to remain.
            Assert.True(icon.a < 0.6f * b.Transform.Find("Icon")!.GameObject.GetComponent<Engine.UI.Graphic>()!.Color.a, $"{b.GameObject.Name} icon not faded");
            Assert.True(MathF.Abs(icon.r - icon.b) < 0.2f && MathF.Abs(icon.r - icon.g) < 0.2f, $"{b.GameObject.Name} icon not greyed");
        }
        Assert.Equal(Engine.UI.UIWalker.Inactive(live.Item1), Look(menu, ""));
        // With the 1.0 s above this makes 2.6 s: the two-second wait, the half-second rise and a
        // small margin. Retry is then drawn in its own colour while menu stays inactive.
        g.Host.Step(1.6);   // the plain panel has risen and switched retry back on
        Assert.NotEqual(Look(Hud.retryButton!, ""), Engine.UI.UIWalker.Inactive(Hud.retryButton!.GetComponent<Engine.UI.Graphic>()!.Color));
        Assert.Equal(Hud.retryButton.GetComponent<Engine.UI.Graphic>()!.Color, Look(Hud.retryButton, ""));
        Assert.Equal(Engine.UI.UIWalker.Inactive(live.Item2), Look(menu, "Icon"));
    }

    [Fact]
    public void Every_win_card_covers_every_shipped_board_and_keeps_clear_of_the_bottom_buttons()
    {
        // The event boards are played at their own camera size too, so they are checked as levels here.
        var boards = Scenes.GameContent.LoadBoards(Path.Combine(RepoPaths.Content, "levels"))
            .Concat(Scenes.GameContent.LoadBoards(Path.Combine(RepoPaths.Content, "events"))).ToList();
        // The loaded boards become the levels, so level n is entry n - 1 and the loop below counts
        // from 1.
        using var g = new GameHost(boards, s => s.SetInt(SaveKeys.First, 1));
        // Collected instead of asserted one by one, so a single run reports each card and level
        // that breaks a rule.
        var faults = new List<string>();
        // One buffer, allocated outside the loop because stack memory is only given back when the
        // method returns. It is overwritten by each measurement, so needed values are copied into
        // floats first, which the lambda below also requires since it cannot capture a span.
        Span<Vector2> corners = stackalloc Vector2[4];
        for (int n = 1; n <= boards.Count; n++)
        {
            Steps.Run($"open level {n}", () => g.OpenLevel(n));
            Vector2 ToCanvas(Vector3 world) => Canvas.ScreenToCanvas(g.Host.Runtime, g.Host.ToScreen(world));
            var cells = g.Board.allGrids.Select(c => ToCanvas(c.Transform.Position)).ToList();
            // Cells are one world unit wide, so the canvas distance between x = 0 and x = 1 is a
            // cell's width. It changes with the camera size and is measured again for each level.
            float half = 0.5f * (ToCanvas(Vector3.UnitX).X - ToCanvas(Vector3.Zero).X);   // half a cell
            Hud.retryButton!.GetComponent<Engine.UI.RectTransform>()!.GetCanvasCorners(corners);
            float buttonsTop = corners[1].Y;
            foreach (var parent in new[] { Hud.WinPanelParent!, Hud.WinPanelBGParent!, Hud.WonWinPanelParent! })
            {
                // Opened by hand without a win, so the card has not risen. Travel is added to its
                // height to measure it where the player sees it.
                parent.SetActive(true);
                var card = parent.GetComponentInChildren<WinPanelBase>()!;
                card.GetComponent<Engine.UI.RectTransform>()!.GetCanvasCorners(corners);
                // Where the card is seen: it rests 600 lower until it has risen.
                float x0 = corners[0].X, x1 = corners[2].X, y0 = corners[0].Y + WinPanelBase.Travel, y1 = corners[1].Y + WinPanelBase.Travel;
                // Cell positions are centres, so half a cell is added on each side. A card that
                // only reaches the outer centres would still show the board's edge.
                if (cells.Any(c => c.X - half < x0 || c.X + half > x1 || c.Y - half < y0 || c.Y + half > y1))
                    faults.Add($"level {n}: {card.GameObject.Name} leaves part of the board uncovered");
                if (y0 < buttonsTop) faults.Add($"level {n}: {card.GameObject.Name} runs over the bottom buttons");
                if (x0 < 0 || x1 > Engine.UI.Canvas.ReferenceWidth) faults.Add($"level {n}: {card.GameObject.Name} is wider than the screen");
                parent.SetActive(false);
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// There is no level 13 to open, yet the mark still moves from 12 to 13, one past the last
    /// level, and the map opens instead of a board.
    /// </summary>
    [Fact]
    public void Advancing_from_the_last_level_keeps_the_mark_and_returns_to_the_map()
    {
        using var g = Open(12, s => { s.SetInt(SaveKeys.OnLevel, 12); s.SetInt(SaveKeys.DFirst, 1); });
        Win(g);
        g.Host.Step(0.6);
        Hud.WinPanelBGParent!.GetComponentInChildren<winPanelBG>()!.playButton();
        g.Host.Step(3.0);   // the panel's exit, then the covered scene change
        Assert.Equal(13, g.Store.GetInt(SaveKeys.OnLevel));
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
    }
}
