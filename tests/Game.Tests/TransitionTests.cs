/*
 * Drives the covered scene change and the pop-up panel on a headless host, stepping time by hand
 * and checking the state part-way and at the end. A change sets the LastShow mark to 1 at once,
 * plays the cover, and loads the target only after that; the new scene's canvas sees the mark,
 * uncovers itself and resets it to 0. The store carries the mark between scenes, and even between
 * hosts. The first tests use small marker scenes, later ones the game's own scenes, and the last
 * two a bare panel.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The animated scene change with its "LastShow" mark, and the pop-up menu panel.</summary>
public class TransitionTests
{
    /// <summary>
    /// Scene numbers registered by these tests. In Panel, A is added beside the game's own scenes,
    /// so the numbers must stay clear of those.
    /// </summary>
    const int A = 10, B = 11, Bare = 12;

    /// <summary>Two scenes with a transition canvas and one without, on an engine-only host.</summary>
    static HeadlessHost Host(IKeyValueStore? store = null)
    {
        var host = new HeadlessHost(store: store);
        host.Register(A, () => { new GameObject("In A"); Transitions.AddTo(); });
        host.Register(B, () => { new GameObject("In B"); Transitions.AddTo(); });
        host.Register(Bare, () => new GameObject("In Bare"));
        return host;
    }

    /// <summary>
    /// Tells the live scene by the marker object its builder creates, so it shows what was really
    /// built, not just which load was requested.
    /// </summary>
    static string Scene => GameObject.Find("In A") != null ? "A" : GameObject.Find("In B") != null ? "B" : GameObject.Find("In Bare") != null ? "Bare" : "none";

    /// <summary>
    /// Searches under the given canvas, so the covers of the old and the new scene can't be mixed
    /// up.
    /// </summary>
    static GameObject Cover(AnimCanvas c) => c.Transform.Find("Cover")!.GameObject;

    [Fact]
    public void The_cover_plays_before_the_load_and_the_next_scene_uncovers_itself_and_clears_the_mark()
    {
        using var host = Host();
        host.LoadScene(A);
        host.Frame();
        var first = AnimCanvas.Instance!;
        Assert.False(Cover(first).ActiveSelf);

        first.LoadToScene(B);
        // The mark is already stored while the old scene is still live, which is what lets an
        // interrupted change be picked up later.
        Assert.Equal(1, host.Store.GetInt(SaveKeys.LastShow));
        Assert.Equal(AnimCanvas.Cover, first.animator!.CurrentState);
        host.Step(0.3);
        Assert.Equal("A", Scene);
        Assert.True(Cover(first).ActiveSelf);
        // Now 0.65 s after the request: the load must fall between the check at 0.3 s and this
        // one.
        host.Step(0.35);
        Assert.Equal("B", Scene);

        var second = AnimCanvas.Instance!;
        Assert.NotSame(first, second);
        Assert.Equal(0, host.Store.GetInt(SaveKeys.LastShow));
        Assert.Equal(AnimCanvas.Uncover, second.animator!.CurrentState);
        // The new scene opens covered and the cover lifts.
        Assert.True(Cover(second).ActiveSelf);
        host.Step(0.5);
        Assert.False(Cover(second).ActiveSelf);
    }

    [Fact]
    public void A_press_on_a_button_under_the_cover_does_nothing_while_the_cover_is_up()
    {
        using var host = Host();
        RectTransform rect = null!;
        Button button = null!;
        const int WithButton = 13;
        // The builder runs only at LoadScene, so rect and button are null until then. They keep
        // pointing at the old scene's objects afterwards, which lets the test ask whether the
        // button was destroyed.
        host.Register(WithButton, () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("Play", canvas.Transform);
            rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = new(300, 150);
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            Transitions.AddTo();
        });
        host.LoadScene(WithButton);
        host.Frame();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Click(rect);
        Assert.Equal(1, clicks);    // the button works before the transition

        AnimCanvas.Instance!.LoadToScene(B);
        // Long enough for the cover to be up, yet short of the load; a longer step would destroy
        // the button and the unchanged click count would prove nothing.
        host.Step(0.4);
        host.Click(rect);
        Assert.False(button.IsDestroyed);   // still the old scene, under the cover
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Only the value 1 counts as the mark: it uncovers and becomes 0. With 0 no animation starts,
    /// so the state is null, and 2 is ignored and left as 2. No frame is run before the checks, so
    /// the decision must be made during the load itself.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 2)]
    public void A_scene_that_starts_with_the_mark_set_uncovers_itself_once(int lastShow, bool uncovers, int after)
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.LastShow, lastShow);
        using var host = Host(store);
        host.LoadScene(A);
        var c = AnimCanvas.Instance!;
        Assert.Equal(uncovers ? AnimCanvas.Uncover : null, c.animator!.CurrentState);
        Assert.Equal(uncovers, Cover(c).ActiveSelf);
        Assert.Equal(after, store.GetInt(SaveKeys.LastShow));
    }

    [Fact]
    public void A_change_cut_short_by_quitting_is_uncovered_at_the_next_launch()
    {
        // Both hosts share this store. The first is disposed 0.2 s into the change, before the
        // load, so the mark stays 1 for the second host, which uncovers although it opens A and
        // not the requested B.
        var store = new MemoryStore();
        using (var host = Host(store))
        {
            host.LoadScene(A);
            host.Frame();
            AnimCanvas.Instance!.LoadToScene(B);
            host.Step(0.2);
        }
        using (var host = Host(store))
        {
            host.LoadScene(A);
            Assert.Equal(AnimCanvas.Uncover, AnimCanvas.Instance!.animator!.CurrentState);
            Assert.Equal(0, store.GetInt(SaveKeys.LastShow));
        }
    }

    [Fact]
    public void A_scene_without_a_transition_canvas_leaves_no_stale_canvas_behind()
    {
        using var host = Host();
        host.LoadScene(A);
        host.Frame();
        AnimCanvas.Instance!.LoadToScene(Bare);
        host.Step(0.7);
        Assert.Equal("Bare", Scene);
        // The first scene's canvas must give up Instance when it goes, since Bare creates none to
        // replace it.
        Assert.Null(AnimCanvas.Instance);
        // The mark waits for the next scene that can uncover itself.
        Assert.Equal(1, host.Store.GetInt(SaveKeys.LastShow));
    }

    [Fact]
    public void The_how_to_play_scene_leads_back_to_the_level_behind_the_cover_on_its_button_or_Esc()
    {
        foreach (bool useKey in new[] { false, true })
        {
            // A fresh host per round gives a fresh store, so the mark left by the button round
            // can't satisfy the key round.
            using var g = new GameHost();
            g.Store.SetInt(SaveKeys.ClickedLevel, 2);
            g.Host.LoadScene(Scenes.Scenes.HowToPlay);
            g.Host.Frame();
            if (useKey) g.Host.TapKey(Key.Escape);
            else g.Host.Click(GameObject.Find("Done")!.GetComponent<RectTransform>()!);
            Assert.Equal(1, g.Store.GetInt(SaveKeys.LastShow));
            Assert.Equal(Scenes.Scenes.HowToPlay, g.Host.Runtime.Scenes.ActiveIndex);
            g.Host.Step(0.7);
            Assert.Equal(Scenes.Scenes.Level, g.Host.Runtime.Scenes.ActiveIndex);
            // The level to return to comes from ClickedLevel, stored as 2 above.
            Assert.Equal(2, Progression.LevelLoader.instance!.currentLevel);
        }
    }

    [Fact]
    public void The_level_scene_with_a_transition_canvas_covers_on_its_way_to_the_map_and_the_map_uncovers()
    {
        using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 3); });
        Map.MapManager.instance = null;
        // Registers the level scene again with a transition canvas added. This has to come after
        // the GameHost constructor, which registers the game's scenes, and before OpenLevel, which
        // builds the level.
        g.Host.Register(Scenes.Scenes.Level, () => { Scenes.LevelScene.Build(); Transitions.AddTo(); });
        g.OpenLevel(2);
        g.Host.TapKey(Key.Escape);
        Assert.Equal(1, g.Store.GetInt(SaveKeys.LastShow));
        g.Host.Step(0.3);
        Assert.Equal(Scenes.Scenes.Level, g.Host.Runtime.Scenes.ActiveIndex);
        g.Host.Step(0.4);
        Assert.Equal(Scenes.Scenes.Map, g.Host.Runtime.Scenes.ActiveIndex);
        Assert.Equal(AnimCanvas.Uncover, AnimCanvas.Instance!.animator!.CurrentState);
        Assert.Equal(0, g.Store.GetInt(SaveKeys.LastShow));
        Map.MapManager.instance = null;
    }

    // The menu panel.

    static (GameHost Game, MenuManager Menu, CanvasGroup Group) Panel()
    {
        // The host is handed over undisposed, so each caller must dispose it.
        var g = new GameHost();
        MenuManager menu = null!;
        CanvasGroup group = null!;
        g.Host.Register(A, () =>
        {
            AudioManager.Create(Scenes.GameContent.Current.Sounds, music: false);
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("Panel", canvas.Transform);
            panel.AddComponent<RectTransform>();
            group = panel.AddComponent<CanvasGroup>();
            menu = panel.AddComponent<MenuManager>();
            menu.canvasGroup = group;
            // The panel starts hidden, so that showing it is what triggers the opening sound and
            // animation.
            panel.SetActive(false);
        });
        g.Host.LoadScene(A);
        return (g, menu, group);
    }

    [Fact]
    public void A_menu_panel_grows_and_fades_in_when_shown_and_shrinks_and_fades_out_before_hiding()
    {
        var (g, menu, group) = Panel();
        using var _ = g;
        var host = g.Host;
        menu.GameObject.SetActive(true);
        Assert.Equal(1, g.Plays("PDD7"));
        // Checked before any frame runs: showing the panel must reset it to zero size and full
        // transparency at once, or it would flash at full size.
        Assert.Equal((Vector3.Zero, 0f), (menu.Transform.LocalScale, group.Alpha));
        host.Step(0.25);
        // The range leaves out both 0 and 1, so it passes only while the fade is under way,
        // without fixing its exact curve.
        Assert.InRange(group.Alpha, 0.3f, 0.95f);
        host.Step(0.3);
        Assert.Equal((Vector3.One, 1f), (menu.Transform.LocalScale, group.Alpha));

        menu.closeMenu();
        host.Step(0.25);
        // The panel has to stay active while it shrinks, since hiding it straight away would cut
        // the animation off.
        Assert.True(menu.GameObject.ActiveSelf);
        Assert.InRange(group.Alpha, 0.05f, 0.7f);
        host.Step(0.3);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Equal((Vector3.Zero, 0f), (menu.Transform.LocalScale, group.Alpha));
    }

    [Fact]
    public void A_panel_shown_again_while_closing_stays_open()
    {
        var (g, menu, group) = Panel();
        using var _ = g;
        var host = g.Host;
        menu.Show();
        host.Step(0.6);
        menu.closeMenu();
        host.Step(0.2);
        menu.Show();
        // Runs well past the moment the interrupted close would have hidden the panel, so a hide
        // still pending from it would show up here.
        host.Step(0.6);
        Assert.True(menu.GameObject.ActiveSelf);
        Assert.Equal((Vector3.One, 1f), (menu.Transform.LocalScale, group.Alpha));
        // One sound for each Show: the second plays although the panel had not yet been hidden.
        Assert.Equal(2, g.Plays("PDD7"));
    }
}
