/*
 * Checks the map where ordinary play runs out: a finished journey, locked nodes, keyboard jumps,
 * and a view scrolled far from the player's level. Tests of layout and input use a MapWorld with a
 * small setup, while those tied to shipped levels or emoji run a plain GameHost. The saved level
 * decides the case, and a value one past the last level means that all are won. Since that state
 * opens the journey card over the map, tests about something else mark the card as seen before
 * loading.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Map;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>
/// The map at the edges of play: the end of the journey, the way back to the player's level, the keys,
/// presses on locked nodes, the gift marks and the header during the first-galaxy reveal.
/// </summary>
public class MapEdgesTests
{
    /// <summary>
    /// The galaxies are levels 1 to 5, 6 to 20, 21 to 40 and 41 to 60, so the last entry has to
    /// equal the level count of 60 passed with it.
    /// </summary>
    static readonly int[] Four = { 5, 20, 40, 60 };

    /// <summary>
    /// Saved level 61 is one past the last. The card is not marked as seen, so it opens by itself
    /// unless the extra seed, which runs second, sets that flag.
    /// </summary>
    static MapWorld AllWon(Action<IKeyValueStore>? seed = null) =>
        new MapWorld(60, Four, seed: s => { s.SetInt(SaveKeys.OnLevel, 61); seed?.Invoke(s); }).Open();

    static JourneyCard Card(MapWorld w) => w.Map.journey!;
    /// <summary>
    /// The search starts at the child named "Card" and takes direct names below it. A missing child
    /// or button ends in a null reference, so these names must stay in step with the scene.
    /// </summary>
    static Button ButtonNamed(GameObject root, string name) => root.Transform.Find("Card")!.Find(name)!.GameObject.GetComponent<Button>()!;
    static RectTransform RectOf(Component c) => c.GameObject.GetComponent<RectTransform>()!;

    [Fact]
    public void With_every_level_won_the_card_opens_once_then_from_its_button_and_offers_what_next()
    {
        using var w = AllWon();
        var card = Card(w);
        Steps.Run("the card opens once and the nodes behind it take no press", () =>
        {
            Assert.True(card.IsOpen);
            Assert.Equal("All 60 levels won", card.levelsText!.Value);
            // The emoji numbers come from the shipped content and not from the setup, so only the
            // form of the text is fixed.
            Assert.Matches(@"^\d+ of \d+ emoji collected$", card.emojiText!.Value);
            Assert.Equal(1, w.Store.GetInt(SaveKeys.JourneyCardSeen));
            Assert.True(w.Map.journeyButton!.ActiveSelf);
            // Level 59 is won and would open on a press. The click lands where its node is, so the
            // missing key proves that the card took it.
            w.Host.Click(w.Level(59).Rect);
            w.Host.Step(0.4);
            Assert.False(w.Store.HasKey(SaveKeys.ClickedLevel));
        });

        Steps.Run("Esc closes the card and the map opened again does not show it", () =>
        {
            // Esc plays any level: back to the map.
            w.Host.TapKey(Key.Escape);
            Assert.False(card.IsOpen);
            w.Host.LoadScene(Scenes.Scenes.Map);
            w.Host.Step(0.3);
            // Loading the scene again builds a new card, so the old reference must be replaced or
            // the check would read the closed card of the previous scene.
            card = Card(w);
            Assert.False(card.IsOpen);
        });

        Steps.Run("from the map's button, the card's Endless button opens the endless boards", () =>
        {
            // The seen flag stops the card from opening by itself but not from this button.
            w.Host.Click(RectOf(w.Map.journeyButton!.GetComponent<Button>()!));
            Assert.True(card.IsOpen);
            w.Host.Click(RectOf(ButtonNamed(card.GameObject, "Endless")));
            w.Host.Step(1.5);
            Assert.Equal(Scenes.Scenes.Endless, w.Host.Runtime.Scenes.ActiveIndex);
        });

        Steps.Run("from the map's button, Enter on the card opens the endless boards", () =>
        {
            // The step before ended in the endless scene, so the map has to be loaded again to
            // reach its button.
            w.Host.LoadScene(Scenes.Scenes.Map);
            w.Host.Step(0.3);
            w.Host.Click(RectOf(w.Map.journeyButton!.GetComponent<Button>()!));
            Assert.True(Card(w).IsOpen);
            w.Host.TapKey(Key.Enter);
            w.Host.Step(1.5);
            Assert.Equal(Scenes.Scenes.Endless, w.Host.Runtime.Scenes.ActiveIndex);
        });
    }

    [Fact]
    public void Before_the_last_win_there_is_no_card_nor_its_button()
    {
        // Saved level 60 means that the last level is current but not yet won, the closest case to
        // 61, where the card and button appear.
        using var w = new MapWorld(60, Four, seed: s => s.SetInt(SaveKeys.OnLevel, 60)).Open();
        Assert.False(Card(w).IsOpen);
        Assert.False(w.Map.journeyButton!.ActiveSelf);
    }

    [Fact]
    public void Next_on_the_last_level_leads_to_the_card_even_after_it_was_seen()
    {
        using var g = new GameHost(seed: s =>
        {
            s.SetInt(SaveKeys.First, 1);
            s.SetInt(SaveKeys.DFirst, 1);
            s.SetInt(SaveKeys.OnLevel, 321);
            s.SetInt(SaveKeys.JourneyCardSeen, 1);
        });
        int last = GameContent.Current.Levels.Count;
        g.OpenLevel(last);
        // The seen flag is already set, so an ordinary load of the map would keep the card closed.
        // Coming from Next on the last level must open it all the same.
        Progression.LevelLoader.instance!.nextLevel();
        g.Host.Step(2);
        Assert.Equal(Scenes.Scenes.Map, g.Host.Runtime.Scenes.ActiveIndex);
        var map = MapManager.instance!;
        Assert.True(map.journey!.IsOpen);
        Assert.Equal(piece.bstate.current, map.NodeOfLevel(last)!.thisBstate);
    }

    [Theory]
    [InlineData(25, 25)]
    [InlineData(61, 60)]
    public void The_header_takes_the_map_back_to_the_players_level(int onLevel, int faceLevel)
    {
        using var w = new MapWorld(60, Four, seed: s =>
        {
            // Saved level 61 has no node of its own, so the second case expects the map to return
            // to level 60.
            s.SetInt(SaveKeys.OnLevel, onLevel);
            s.SetInt(SaveKeys.JourneyCardSeen, 1);
        }).Open();
        // Level 1 is in galaxy 0 while the player is in galaxy 2 or 3, so the header has to switch
        // from the player's slider to the name of the galaxy in view.
        w.ScrollTo(w.Level(1));
        w.Host.Step(0.5);
        var name = w.Changer.Showname[0];
        Assert.True(name.GameObject.ActiveInHierarchy, "the header does not name the galaxy in view");
        w.Host.Click(RectOf(name.Transform.Find("BackToLevel")!.GameObject.GetComponent<Button>()!));
        w.Host.Step(0.5);
        // The target is worked out after the return, and the view must match it to three decimals.
        // The header must also have swapped back, with the slider shown and the name hidden.
        var want = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(w.Scroll, w.Level(faceLevel).Rect);
        Assert.Equal(want.Y, w.Scroll.NormalizedPosition.Y, 3);
        Assert.True(w.Changer.MapSliderParent!.ActiveSelf);
        Assert.False(name.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(7, Key.Enter, 7)]
    [InlineData(7, Key.Space, 7)]
    [InlineData(61, Key.Enter, 60)]
    public void Enter_and_space_open_the_players_level_with_no_arrow_first(int onLevel, Key key, int opened)
    {
        using var w = new MapWorld(60, Four, seed: s =>
        {
            s.SetInt(SaveKeys.OnLevel, onLevel);
            // An open card takes Enter for its own button, so without this flag the case of level
            // 61 would lead to the endless boards instead of level 60.
            s.SetInt(SaveKeys.JourneyCardSeen, 1);
        }).Open();
        w.Host.TapKey(key);
        w.Host.Step(0.4);
        Assert.Equal(Scenes.Scenes.Level, w.Host.Runtime.Scenes.ActiveIndex);
        Assert.Equal(opened, w.Store.GetInt(SaveKeys.ClickedLevel));
    }

    [Fact]
    public void After_a_keyboard_jump_over_many_galaxies_the_header_names_the_galaxy_in_view()
    {
        // Seven checkpoints make galaxies 0 to 6. The jump from level 1 to level 120 crosses all
        // of them, so a header that moved on by only one galaxy would be caught.
        var checkpoints = new[] { 5, 20, 40, 60, 80, 100, 120 };
        using var w = new MapWorld(120, checkpoints, seed: s =>
        {
            s.SetInt(SaveKeys.OnLevel, 121);
            s.SetInt(SaveKeys.JourneyCardSeen, 1);
        }).Open();
        // Scrolled by hand to the first level, then Up: the focus jumps to the player's level over every galaxy.
        w.ScrollTo(w.Level(1));
        w.Host.Step(0.5);
        w.Host.TapKey(Key.Up);
        w.Host.Step(0.6);
        Assert.True(w.Changer.MapSliderParent!.ActiveSelf, "the header does not show the player's own galaxy");
        Assert.Equal("Galaxy 6", w.Changer.Showname[1].Value);
        Assert.Same(w.Backgrounds.spritesBG[6], w.Changer.TopImage!.Sprite);
        // Down steps back one level at a time and the header stays right.
        w.Host.TapKey(Key.Down);
        // One step down from level 120 is level 119, still inside the last galaxy of 101 to 120,
        // so the name must not change.
        w.Host.Step(0.6);
        Assert.Equal("Galaxy 6", w.Changer.Showname[1].Value);
    }

    [Theory]
    [InlineData(false, 9, "Win level 8 first")]
    [InlineData(false, 40, "Win level 39 first")]
    [InlineData(true, 1, "Win level 20 first")]
    public void A_press_on_a_locked_node_shakes_it_and_says_what_opens_it(bool galaxy, int which, string said)
    {
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, 7)).Open();
        // A locked level names the level just before it, so 40 asks for 39 even though the player
        // is on 7. Galaxy node 1 names the checkpoint below it, level 20.
        var node = galaxy ? w.Galaxy(which) : w.Level(which);
        w.ScrollTo(node);
        w.Host.Frame();
        // The resting place is taken after the scroll and before the press. The node must have
        // left it after 0.1 seconds and be back exactly 0.5 seconds later, so that repeated shakes
        // cannot shift it.
        var rest = node.Rect.AnchoredPosition;
        w.Host.Click(node.Rect);
        Assert.Equal(said, w.Map.toast!.Showing);
        Assert.Equal(1, w.Game.Plays("SB4"));
        w.Host.Step(0.1);
        Assert.NotEqual(rest, node.Rect.AnchoredPosition);
        w.Host.Step(0.5);
        Assert.Equal(rest, node.Rect.AnchoredPosition);
        Assert.Equal(Scenes.Scenes.Map, w.Host.Runtime.Scenes.ActiveIndex);
        Assert.False(w.Store.HasKey(SaveKeys.ClickedLevel));
        // The message outlasts the shake, so its end is checked separately after two more seconds.
        w.Host.Step(2);
        Assert.Null(w.Map.toast.Showing);
    }

    [Fact]
    public void An_open_galaxy_node_says_nothing()
    {
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, 7)).Open();
        // With 7 saved, galaxy node 0 is already open, as its checkpoint is 5. An open galaxy node
        // is not interactable, so the press brings neither a message nor the locked sound.
        w.ScrollTo(w.Galaxy(0));
        w.Host.Frame();
        w.Host.Click(w.Galaxy(0).Rect);
        Assert.Null(w.Map.toast!.Showing);
        Assert.Equal(0, w.Game.Plays("SB4"));
    }

    [Fact]
    public void Gift_marks_show_only_on_rewards_not_yet_collected()
    {
        var entries = GameContent.Load(RepoPaths.Content).Emoji.Entries;
        // Picks two rewards that come from winning a level, not from buying, with unlock levels
        // from 2 to 60. The saved level of 70 below is past both, so only ownership can tell their
        // marks apart.
        var rewards = Enumerable.Range(0, entries.Count).Where(i => entries[i].UnlockAtLevel is > 1 and <= 60 && !entries[i].Buy).Take(2).ToArray();
        // Take can return fewer than two entries, so this stops with a clear failure before the
        // array is indexed.
        Assert.Equal(2, rewards.Length);
        int owned = rewards[0], notOwned = rewards[1];
        using var g = new GameHost(seed: s =>
        {
            s.SetInt(SaveKeys.First, 1);
            s.SetInt(SaveKeys.OnLevel, 70);
            s.SetInt(SaveKeys.BuyCount, entries.Count);
            // Every entry gets a flag, 1 for those that can be bought and for the one owned
            // reward, and 0 for the rest, including the second reward.
            for (int i = 0; i < entries.Count; i++) s.SetInt(SaveKeys.Numbered(SaveKeys.BuyPrefix, i), entries[i].Buy || i == owned ? 1 : 0);
        });
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(0.2);
        var map = MapManager.instance!;
        Assert.False(map.NodeOfLevel(entries[owned].UnlockAtLevel)!.coin!.ActiveSelf, "a collected reward still shows its gift");
        Assert.True(map.NodeOfLevel(entries[notOwned].UnlockAtLevel)!.coin!.ActiveSelf, "a reward not collected shows no gift");
    }

    [Fact]
    public void The_first_galaxy_reveal_names_the_new_galaxy_over_its_slider_from_the_start()
    {
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s =>
        {
            s.SetInt(SaveKeys.OnLevel, 6);
            s.SetInt(SaveKeys.DFirst, 1);
            s.SetInt(SaveKeys.ShowMapAnim, 1);
        }).Load();
        // Load is used instead of Open so that the early frames of the reveal are checked too, not
        // skipped by the opening wait.
        for (int f = 0; f < 90; f++)
        {
            w.Host.Frame();
            // The header is compared only in frames where its slider is visible. Saved level 6 is
            // the first of levels 6 to 20, so the progress is 0 of 15.
            if (w.Changer.MapSliderParent!.ActiveInHierarchy)
                Assert.Equal("Galaxy 1 0/15", w.Changer.Showname[1].Value + " " + w.Map.pertext!.Value);
        }
    }

    /// <summary>
    /// Canvas Y grows upward, so the lower edge is the centre minus half the height: a centre of
    /// 900 and a height of 100 give 850. Find sees only active objects, so a hidden bar fails by
    /// name.
    /// </summary>
    static float Bottom(MapWorld w, string name) { var r = w.Find(name).GetComponent<RectTransform>()!; return r.CanvasCenter.Y - r.Size.Y / 2; }
    static float Top(MapWorld w, string name) { var r = w.Find(name).GetComponent<RectTransform>()!; return r.CanvasCenter.Y + r.Size.Y / 2; }

    [Fact]
    public void The_first_view_and_the_reveal_show_the_node_above_whole_below_the_header()
    {
        using (var w = new MapWorld(60, Four, seed: s => s.SetInt(SaveKeys.OnLevel, 2)).Open())
        {
            // The next galaxy's node, its picture and name, below the header; the player's level above the bar.
            Assert.True(w.Galaxy(0).Rect.CanvasCenter.Y + 115 <= Bottom(w, "Header"), "the next galaxy's node is under the header");
            Assert.True(w.Level(2).Rect.CanvasCenter.Y - 92 >= Top(w, "BottomBar"), "the player's level is under the bar");
        }
        using (var w = new MapWorld(60, Four, seed: s =>
        {
            s.SetInt(SaveKeys.OnLevel, 6);
            s.SetInt(SaveKeys.DFirst, 1);
            s.SetInt(SaveKeys.ShowMapAnim, 1);
        }).Load())
        {
            w.Host.Step(0.3);
            // During the reveal the old galaxy's last level and the new one's first must both be
            // in view, so level 6 is held against the header and level 5 against the bar.
            Assert.True(w.Level(6).Rect.CanvasCenter.Y + 92 <= Bottom(w, "Header"), "level 6 is under the header");
            Assert.True(w.Level(5).Rect.CanvasCenter.Y - 92 >= Top(w, "BottomBar"), "level 5 is under the bar");
            Assert.False(w.Map.journeyButton!.ActiveSelf);
        }
    }
}
