/*
 * Plays the map scene's unlocking of the second galaxy and checks it at chosen moments. Each test
 * builds its world with Reveal, whose seeded keys make the map run the sequence on load, and then
 * moves time on with Host.Step or single frames, so an assert holds only at the sum of the steps
 * before it. The sequence has two halves: the first runs by itself until the popup opens, the
 * second starts when the popup's OK is pressed. The saved keys are already ahead of the picture
 * during all of this, which is why store and map are checked apart.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Map;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>The first-galaxy reveal after the first win of level 5: saved keys, node states, the marker and the popup.</summary>
public class MapUnlockTests
{
    /// <summary>
    /// ShowMapAnim = 1 asks for the reveal. The map clears it while loading, so a second load over
    /// the same store builds an ordinary map. The caller owns the returned world and disposes it.
    /// </summary>
    static MapWorld Reveal() => new MapWorld(40, new[] { 5, 20, 40 }, seed: s =>
    {
        s.SetInt(SaveKeys.OnLevel, 5);
        s.SetInt(SaveKeys.DFirst, 1);
        s.SetInt(SaveKeys.ShowMapAnim, 1);
    }).Load();

    /// <summary>
    /// Both positions are taken in canvas space, so rects under different parents can be compared.
    /// </summary>
    static float Distance(RectTransform a, RectTransform b) => Vector2.Distance(UiMotion.CanvasPosition(a), UiMotion.CanvasPosition(b));

    [Fact]
    public void The_reveal_saves_the_next_galaxy_at_once_and_locks_the_played_nodes_behind_the_blocker()
    {
        using var w = Reveal();
        Assert.True(w.Map.blocker!.ActiveSelf);
        Assert.Equal(0, w.Store.GetInt(SaveKeys.ShowMapAnim));
        // No Step has run yet in this test, so progress is saved ahead of the animation. The
        // slider's 15 is the length of the next galaxy: levels 6 to 20, or 20 - 5 from the array
        // given in Reveal.
        Assert.Equal((6, 15, 0), (w.Store.GetInt(SaveKeys.OnLevel), w.Store.GetInt(SaveKeys.SliderMax), w.Store.GetInt(SaveKeys.SliderVal)));
        Assert.Equal("0/15", w.Map.pertext!.Value);
        Assert.Same(w.Backgrounds.Icons[1], w.Map.onGalaxyImage!.Sprite);
        for (int l = 1; l <= 4; l++) Assert.False(w.Level(l).lvlButton!.Interactable, $"level {l} can still be pressed");
        // The map itself was built from the level the player had: 5 is current, galaxy 1 still locked.
        Assert.Equal(5, w.Map.onLvl);
        Assert.True(w.Galaxy(0).milkyLock!.ActiveSelf);
        Assert.False(w.Map.popUpMapUnlock!.ActiveSelf);
    }

    [Fact]
    public void The_marker_jumps_to_the_galaxy_node_the_popup_opens_and_closing_it_moves_the_player_to_level_6()
    {
        using var w = Reveal();
        Steps.Run("the marker jumps to the galaxy node and the popup opens", () =>
        {
            // The first half is checked in two stops: at 0.55 s the marker has left level 5 and
            // the lock is open, at 1.1 s the marker has landed and the popup is up.
            w.Host.Step(0.55);
            // Level 5 is played; the marker leaves it for the galaxy node, whose lock opens.
            Assert.Equal(piece.bstate.previous, w.Level(5).thisBstate);
            Assert.True(w.Map.Nav!.GameObject.ActiveSelf);
            Assert.False(w.Galaxy(0).milkyLock!.ActiveSelf);
            w.Host.Step(0.55);
            Assert.True(Distance(w.Map.Nav.Rect, w.Galaxy(0).NavAnchor) < 1f, "the marker is not on the galaxy node");
            Assert.True(w.Map.popUpMapUnlock!.ActiveSelf);
            Assert.Equal(1, w.Game.Plays("PDD7"));
            Assert.Equal((1, 1), (w.Changer.index, w.Changer.dIndex));
            Assert.False(w.Changer.targetItems[1]._lock);
            Assert.True(w.Map.blocker!.ActiveSelf);
            Assert.Same(w.Backgrounds.Icons[1], w.Map.popUpMapUnlock.GetComponent<MapUnlocked>()!.image!.Sprite);
        });

        var six = Steps.Run("closing the popup moves the player to level 6", () =>
        {
            // Only the popup takes presses now; its button lies above the blocker.
            w.Host.Step(0.5);
            var ok = w.Map.popUpMapUnlock!.GetComponent<MapUnlocked>()!.okButton!;
            // This is a pointer press at the button's place, not a call on the button, so it also
            // fails if the blocker covers it.
            w.Host.Click(ok.GameObject.GetComponent<RectTransform>()!);
            Assert.Equal(1, w.Game.Plays("SB2"));
            w.Host.Step(0.55);
            Assert.False(w.Map.popUpMapUnlock.ActiveSelf);
            w.Host.Step(0.65);
            var six = w.Level(6);
            Assert.Equal(piece.bstate.current, six.thisBstate);
            Assert.True(six.ArrivedMark.ActiveSelf);
            Assert.False(w.Map.Nav!.GameObject.ActiveSelf);
            Assert.False(w.Map.blocker!.ActiveSelf);
            Assert.True(w.Changer.canChange);
            // canChange is up while the sky is changing and drops once it is done; only then is
            // the top picture compared.
            w.Host.Step(1.1);
            Assert.False(w.Changer.canChange);
            Assert.Same(w.Backgrounds.spritesBG[1], w.Changer.TopImage!.Sprite);
            return six;
        });

        Steps.Run("levels 1-4 stay shut until the map opens again", () =>
        {
            // Until the map is opened again, levels 1-4 stay shut while 5 and 6 open.
            for (int l = 1; l <= 4; l++) Assert.False(w.Level(l).lvlButton!.Interactable);
            Assert.True(w.Level(5).lvlButton!.Interactable && six.lvlButton!.Interactable);
        });
    }

    [Fact]
    public void A_second_press_of_OK_does_not_play_the_second_part_twice()
    {
        using var w = Reveal();
        // 1.6 s covers the whole first half, as 0.55 + 0.55 + 0.5 does in the test above, so the
        // popup is ready for OK.
        w.Host.Step(1.6);
        var popup = w.Map.popUpMapUnlock!.GetComponent<MapUnlocked>()!;
        // The handler is called once directly and once through the button. Both come before any
        // frame, and the sound must still count one.
        popup.OKBut();
        popup.okButton!.Click();
        w.Host.Step(0.55);
        Assert.Equal(1, w.Game.Plays("SB2"));
    }

    [Fact]
    public void The_blocker_swallows_presses_wheel_and_the_bottom_bar_during_the_reveal()
    {
        using var w = Reveal();
        w.Host.Step(0.3);
        float y = w.Scroll.NormalizedPosition.Y;
        // A press on a level node, the wheel over the map and Escape are sent in turn; the asserts
        // look for a saved clicked level, a moved scroll and a played SB1.
        w.Host.Click(w.Level(5).Rect);
        w.Host.Input.Pointer = Canvas.CanvasToScreen(w.Host.Runtime, new Vector2(540, 900));
        w.Host.Input.Wheel = 3;
        w.Host.Frame();
        w.Host.TapKey(Key.Escape);
        Assert.False(w.Store.HasKey(SaveKeys.ClickedLevel));
        Assert.Equal(y, w.Scroll.NormalizedPosition.Y, 5);
        Assert.Equal(0, w.Game.Plays("SB1"));
    }

    [Fact]
    public void The_next_map_is_built_from_level_6()
    {
        using var w = Reveal();
        // The scene is left after 0.1 s, long before the popup would open, so level 6 can only
        // come from the saved keys.
        w.Host.Step(0.1);
        w.Host.LoadScene(Scenes.Scenes.Map);
        w.Host.Step(0.2);
        Assert.False(w.Map.blocker!.ActiveSelf);
        Assert.Equal(piece.bstate.current, w.Level(6).thisBstate);
        Assert.False(w.Galaxy(0).milkyLock!.ActiveSelf);
        // Range takes a start and a count, so this is levels 1 to 5, the ones the running reveal
        // had shut.
        Assert.All(Enumerable.Range(1, 5), l => Assert.True(w.Level(l).lvlButton!.Interactable));
        Assert.Equal("0/15", w.Map.pertext!.Value);
    }
}
