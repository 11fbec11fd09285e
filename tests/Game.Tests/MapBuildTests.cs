/*
 * Drives the map scene frame by frame on a headless host and checks what it builds from a saved
 * current level and a list of checkpoints, each checkpoint being the last level of its galaxy.
 * MapWorld seeds the store, registers a builder for its own setup and loads the scene; the tests
 * then read nodes, slider, header and scroll position back through it. The scene is reached
 * through static instances, so a world has to be loaded before its map properties are used and
 * disposed before the next one starts. Results of input are read from the store, the active scene
 * and the sound counts.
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
/// The map scene on the headless host, built from a small setup: a level count, checkpoint values,
/// coin levels and galaxy names "Galaxy 0" to "Galaxy n". Not a first launch unless the seed says so.
/// </summary>
public sealed class MapWorld : IDisposable
{
    /// <summary>
    /// Nothing is loaded yet when this returns: call Load or Open before reading Map, Ui or
    /// anything that goes through them. A null coins array means no coin levels, and the default
    /// offset of zero leaves the opening view unshifted.
    /// </summary>
    public MapWorld(int levels, int[] checkpoints, int[]? coins = null, Action<IKeyValueStore>? seed = null, Vector2 offset = default, bool first = false)
    {
        // The caller's seed runs after the first-launch flag is written, so it can override that
        // flag as well as add its own values.
        Game = new GameHost(seed: s =>
        {
            if (!first) s.SetInt(SaveKeys.First, 1);
            seed?.Invoke(s);
        });
        // These instances are static and outlive a host, so one left by an earlier test would
        // otherwise be taken for this world's map until its own scene is loaded.
        MapManager.instance = null;
        UIManager.instance = null;
        // This gives one name more than there are checkpoints: three checkpoints yield "Galaxy 0"
        // to "Galaxy 3", although the last level then lies in galaxy 2.
        var names = Enumerable.Range(0, checkpoints.Length + 1).Select(i => "Galaxy " + i).ToArray();
        Setup = new MapScene.Setup(levels, checkpoints, coins ?? Array.Empty<int>(), names) { Offset = offset };
        // The builder is a delegate that runs when the scene is loaded, so a second LoadScene of
        // the map builds again from the same Setup.
        Game.Host.Register(Scenes.Scenes.Map, () => MapScene.Build(GameContent.Current, Setup));
    }

    public GameHost Game { get; }
    public MapScene.Setup Setup { get; }
    public Engine.Hosting.HeadlessHost Host => Game.Host;
    public IKeyValueStore Store => Game.Store;
    /// <summary>
    /// Read from the static instance at each use, so after the map is loaded again this gives the
    /// new scene's manager, while a reference kept from before still points at the old one.
    /// </summary>
    public MapManager Map => MapManager.instance!;
    public UIManager Ui => UIManager.instance!;
    public ScrollbarBackGroundChanger Changer => Map.groundChanger!;
    public ScrollRect Scroll => Map.mapScrollRect!;
    public BGManager Backgrounds => BGManager.instance!;

    /// <summary>Loads the map scene and runs one frame.</summary>
    public MapWorld Load()
    {
        // Loading and running the frame are separate steps on the host; a test that must see the
        // state between them calls LoadScene itself.
        Host.LoadScene(Scenes.Scenes.Map);
        Host.Frame();
        return this;
    }

    /// <summary>Loads the map and waits until the opening centring is over.</summary>
    public MapWorld Open()
    {
        Load();
        Host.Step(0.2);
        return this;
    }

    /// <summary>
    /// Levels count from 1 and the list from 0, so level 7 is entry 6. Galaxy nodes live in a list
    /// of their own and do not shift this lookup.
    /// </summary>
    public piece Level(int level) => Map.allpieces[level - 1];
    public piece Galaxy(int j) => Map.allMilkypieces[j];

    /// <summary>Where a widget's centre is on the canvas.</summary>
    public static Vector2 Centre(RectTransform r) => r.CanvasCenter;

    /// <summary>Scrolls the map so a node sits at the centre of the view, as a player's scroll would.</summary>
    public void ScrollTo(piece node) => Scroll.NormalizedPosition = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(Scroll, node.Rect);

    /// <summary>
    /// Fails with the missing name in the message, so a renamed object is told apart from a wrong
    /// position or state.
    /// </summary>
    public GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    public void Dispose()
    {
        // The statics are cleared as well as the host, because getBGInt answers from a map
        // instance that is still set and would give the next test this world's checkpoints.
        Game.Dispose();
        MapManager.instance = null;
        UIManager.instance = null;
    }
}

/// <summary>The map built from the saved state: chunks, numbering, galaxy nodes, states, coins, slider and centring.</summary>
public class MapBuildTests
{
    [Theory]
    [InlineData(100, new[] { 5, 20, 100 }, 10)]
    [InlineData(96, new[] { 5, 20, 96 }, 9)]
    public void Chunk_count_follows_levels_and_checkpoints_and_every_level_still_gets_a_node(int levels, int[] checkpoints, int chunks)
    {
        // One frame is enough here, as the node lists and chunk positions are checked but not the
        // scroll position.
        using var w = new MapWorld(levels, checkpoints).Load();
        Assert.Equal(chunks, w.Map.chunks.Count);
        // The chunks carry enough nodes for every level and galaxy node, even when the count rounds down.
        var shown = w.Map.allpieces.Where(p => p.GameObject.ActiveSelf).Select(p => p.lvl).ToList();
        // Comparing the whole sequence catches a missing, doubled or misplaced level at once: the
        // active nodes must read 1, 2, 3 and so on up to the level count.
        Assert.Equal(Enumerable.Range(1, levels), shown);
        Assert.Equal(checkpoints.Length - 1, w.Map.allMilkypieces.Count);
        // Chunks can bring more nodes than there are levels. The spare ones sit at the end of the
        // list, and must be inactive with level -1 and state nothing so that they cannot pass for
        // a level.
        Assert.All(w.Map.allpieces.Skip(levels), p => Assert.Equal((-1, piece.bstate.nothing, false), (p.lvl, p.thisBstate, p.GameObject.ActiveSelf)));
        // Chunks rise from the bottom in creation order.
        var ys = w.Map.chunks.Select(c => c.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y).ToList();
        Assert.Equal(ys.OrderBy(y => y), ys);
    }

    [Fact]
    public void Node_states_galaxy_nodes_and_their_pictures_follow_the_current_level()
    {
        // Level 7 lies in the second galaxy, levels 6 to 20, so this one save gives passed,
        // current and upcoming levels, an open galaxy node (0) and a locked one (1).
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, 7)).Open();
        var m = w.Map;
        Steps.Run("each level node shows its state", () =>
        {
            for (int l = 1; l <= 40; l++)
            {
                // With 7 saved, levels 1 to 6 are previous, 7 is current and 8 to 40 are upcoming.
                var want = l < 7 ? piece.bstate.previous : l == 7 ? piece.bstate.current : piece.bstate.upcoming;
                var node = w.Level(l);
                Assert.Equal((l, want), (node.lvl, node.thisBstate));
                Assert.True(node.lvlButton!.Interactable);   // a level not reached takes the press too, to say what opens it
                Assert.All(node.lvlText, t => Assert.Equal(l.ToString(), t.Value));
                Assert.True(want switch
                {
                    piece.bstate.previous => node.previous!.ActiveSelf && !node.current!.ActiveSelf && !node.upcoming!.ActiveSelf,
                    piece.bstate.current => node.current!.ActiveSelf && !node.previous!.ActiveSelf,
                    _ => node.upcoming!.ActiveSelf && !node.current!.ActiveSelf,
                }, $"level {l} shows the wrong look");
            }
        });

        Steps.Run("galaxy nodes sit between their levels", () =>
        {
            // Galaxy node 0 sits between levels 5 and 6, galaxy node 1 between 20 and 21; the last checkpoint makes none.
            Assert.Equal(2, m.allMilkypieces.Count);
            // The index counts level and galaxy nodes together from 0. Level 5 has four nodes
            // before it and gets 4, galaxy node 0 takes 5, and level 6 moves on to 6.
            Assert.Equal((4, 5, 6), (w.Level(5).index, w.Galaxy(0).index, w.Level(6).index));
            // Galaxy node 0 has already shifted these by one: level 20 is 19 + 1 = 20, galaxy node
            // 1 is 21, and level 21 is 20 + 2 = 22.
            Assert.Equal((20, 21, 22), (w.Level(20).index, w.Galaxy(1).index, w.Level(21).index));
            foreach (var g in m.allMilkypieces)
            {
                // Galaxy nodes carry level 0, which keeps them apart from real levels, counted
                // from 1, and from spare nodes at -1.
                Assert.Equal((0, piece.bstate.milkyWay), (g.lvl, g.thisBstate));
                Assert.True(g.milkyWay!.ActiveSelf && g.GameObject.ActiveSelf);
                // Only a locked galaxy node takes the press, to say what opens it.
                Assert.Equal(g.milkyLock!.ActiveSelf, g.lvlButton!.Interactable);
            }
        });

        Steps.Run("each galaxy node shows the galaxy it opens into", () =>
        {
            // Each galaxy node shows the galaxy it opens into; the last, from its template, the last galaxy.
            Assert.Equal(("Galaxy 1", "Galaxy 2"), (w.Galaxy(0).milkyText!.Value, w.Galaxy(1).milkyText!.Value));
            // Assert.Same demands the very sprite object of the background manager, so the node
            // and the header cannot drift apart by holding different pictures.
            Assert.Same(w.Backgrounds.Icons[1], w.Galaxy(0).milkyImage!.Sprite);
            Assert.Same(w.Backgrounds.Icons[2], w.Galaxy(1).milkyImage!.Sprite);
            Assert.False(w.Galaxy(0).milkyLock!.ActiveSelf);
            Assert.True(w.Galaxy(1).milkyLock!.ActiveSelf);
        });

        Steps.Run("the background changer stands on the galaxy nodes", () =>
        {
            // Galaxy node i is entry i + 1 of the background changer, with its lock: the entry stands where the node stands.
            for (int j = 0; j < 2; j++)
            {
                var item = w.Changer.targetItems[j + 1].item!;
                Assert.Equal(w.Galaxy(j).Name, item.Name);
                // The distance is measured on the canvas, not in local positions, so it holds even
                // when the entry and the node have different parents.
                Assert.True(Vector2.Distance(w.Galaxy(j).Rect.CanvasCenter, item.CanvasCenter) < 0.01f, $"galaxy {j}'s entry stands apart from its node");
            }
            Assert.Equal((false, true), (w.Changer.targetItems[1]._lock, w.Changer.targetItems[2]._lock));
        });

        Steps.Run("the map runs upward", () =>
        {
            // The node of level 6 sits above the galaxy node, which sits above level 5: the map runs upward.
            Assert.True(MapWorld.Centre(w.Level(6).Rect).Y > MapWorld.Centre(w.Galaxy(0).Rect).Y);
            Assert.True(MapWorld.Centre(w.Galaxy(0).Rect).Y > MapWorld.Centre(w.Level(5).Rect).Y);
        });
    }

    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(6, 0, false)]
    [InlineData(20, 1, true)]
    [InlineData(21, 1, false)]
    public void A_galaxy_node_opens_once_the_current_level_reaches_the_galaxy_after_it(int onLevel, int galaxy, bool locked)
    {
        // The cases stand on both sides of a checkpoint: with 5 saved the last level of galaxy 0
        // is still to be won and node 0 is locked, with 6 saved it is open. Levels 20 and 21 do
        // the same for node 1.
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, onLevel)).Load();
        Assert.Equal(locked, w.Galaxy(galaxy).milkyLock!.ActiveSelf);
        // The lock query takes the index shared by levels and galaxies, 5 or 21 here, not the
        // galaxy's own number 0 or 1.
        Assert.Equal(locked, w.Map.checkThisMilkyWayIsLock(w.Galaxy(galaxy).index));
    }

    [Fact]
    public void Coin_marks_show_on_their_levels_whatever_the_state()
    {
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, coins: new[] { 2, 7, 30 }, seed: s => s.SetInt(SaveKeys.OnLevel, 7)).Load();
        // With 7 saved, these three are a previous, the current and an upcoming level. The levels
        // checked next each neighbour one of them, so a mark placed one node off fails.
        foreach (int l in new[] { 2, 7, 30 }) Assert.True(w.Level(l).coin!.ActiveSelf, $"level {l} has no coin");
        foreach (int l in new[] { 1, 8, 29 }) Assert.False(w.Level(l).coin!.ActiveSelf, $"level {l} has a coin");
    }

    [Theory]
    [InlineData(3, 5, 2, 0)]
    [InlineData(7, 15, 1, 1)]
    [InlineData(21, 20, 0, 2)]
    [InlineData(60, 20, 19, 3)]
    [InlineData(61, 20, 20, 3)]
    public void The_slider_shows_the_galaxy_progress_and_is_saved_for_the_win_panels(int onLevel, int max, int value, int icon)
    {
        using var w = new MapWorld(60, new[] { 5, 20, 40, 60 }, seed: s => s.SetInt(SaveKeys.OnLevel, onLevel)).Open();
        // The maximum is the number of levels in the galaxy and the value the levels won in it.
        // Saved level 7 with checkpoints 5 and 20 gives 20 - 5 = 15 and 7 - 1 - 5 = 1. Saved level
        // 61 is past the end, so it stays in the last galaxy and fills it: 20 of 20.
        Assert.Equal((max, value), ((int)w.Map.mapSlider!.MaxValue, (int)w.Map.mapSlider.Value));
        Assert.Equal($"{value}/{max}", w.Map.pertext!.Value);
        Assert.Equal((max, value), (w.Store.GetInt(SaveKeys.SliderMax), w.Store.GetInt(SaveKeys.SliderVal)));
        Assert.Same(w.Backgrounds.Icons[icon], w.Map.onGalaxyImage!.Sprite);
        // The header names the same galaxy over its slider, on the last level too.
        Assert.Equal("Galaxy " + icon, w.Changer.Showname[1].Value);
        Assert.True(w.Changer.MapSliderParent!.ActiveSelf);
    }

    [Fact]
    public void A_new_player_goes_straight_into_level_1_behind_the_loading_cover_and_the_next_launch_shows_the_map()
    {
        using (var w = new MapWorld(40, new[] { 5, 20, 40 }, first: true))
        {
            // LoadScene is called directly because Load would also run the frame that moves on to
            // the level, and the cover and saved values are checked before that.
            w.Host.LoadScene(Scenes.Scenes.Map);
            Assert.True(w.Ui.Loading!.ActiveSelf);
            // This world did not seed the first-launch flag, so the 1 found here was written by
            // loading the map, as was the clicked level.
            Assert.Equal((1, 1), (w.Store.GetInt(SaveKeys.First), w.Store.GetInt(SaveKeys.ClickedLevel)));
            Assert.Equal(1, w.Game.Plays("SB5"));
            w.Host.Frame();
            Assert.Equal(Scenes.Scenes.Level, w.Host.Runtime.Scenes.ActiveIndex);
            Assert.Equal(1, LevelLoaderLevel());
        }
        // The second world has its own host and is seeded with the flag set, which stands for the
        // next launch.
        using (var w = new MapWorld(40, new[] { 5, 20, 40 }))
        {
            w.Open();
            Assert.Equal(Scenes.Scenes.Map, w.Host.Runtime.Scenes.ActiveIndex);
            Assert.False(w.Ui.Loading!.ActiveSelf);
            Assert.Equal(0, w.Game.Plays("SB5"));
        }
    }

    [Theory]
    [InlineData(3, true, true)]      // the next galaxy's node is in view: the map opens a little higher to show it whole
    [InlineData(5, true, false)]
    [InlineData(6, false, false)]
    [InlineData(25, false, false)]
    public void The_map_opens_centred_on_the_current_level_with_the_offset_for_the_first_levels(int onLevel, bool withOffset, bool lifted)
    {
        var offset = new Vector2(0, 0.04f);
        using var w = new MapWorld(60, new[] { 5, 20, 40, 60 }, seed: s => s.SetInt(SaveKeys.OnLevel, onLevel), offset: offset).Open();
        var node = w.Level(onLevel).Rect;
        // The expected position is computed by the scene's own focus function from the built
        // layout, so the test does not depend on how tall the map is.
        var focus = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(w.Scroll, node);
        var want = focus + (withOffset ? offset : Vector2.Zero);
        // Only the case of level 3 is lifted: the view must then be higher than focus plus offset
        // by more than rounding. The others must match it to four decimals.
        if (lifted) Assert.True(w.Scroll.NormalizedPosition.Y > want.Y + 0.001f);
        else Assert.Equal(want.Y, w.Scroll.NormalizedPosition.Y, 4);
        // A focus of 0 or 1 is the end of the scroll range, where a node need not reach the
        // middle. Strictly between them, and with no offset, its centre must be at half the canvas
        // height.
        if (focus.Y > 0 && focus.Y < 1 && !withOffset)
            Assert.Equal(Canvas.ReferenceHeight / 2, MapWorld.Centre(node).Y, 1);
        Assert.False(w.Changer.canChange);
        Assert.Equal(MapManager.getBGInt(onLevel), w.Changer.index);
        Assert.Contains("BG : " + MapManager.getBGInt(onLevel), w.Host.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void With_every_level_won_the_map_opens_at_the_last_level_with_the_face_there()
    {
        // Saved level 41 is one past the last of 40, which is how a finished journey is stored.
        // There is no node 41, so level 40 keeps the current state.
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, 41)).Open();
        Assert.True(w.Map.AllWon);
        Assert.All(w.Map.allpieces.Take(39), p => Assert.Equal(piece.bstate.previous, p.thisBstate));
        Assert.Equal(piece.bstate.current, w.Level(40).thisBstate);
        Assert.True(w.Level(40).current!.ActiveSelf);
        var focus = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(w.Scroll, w.Level(40).Rect);
        Assert.Equal(focus.Y, w.Scroll.NormalizedPosition.Y, 4);
        Assert.True(w.Scroll.NormalizedPosition.Y > 0.9f);
        // The header shows the last galaxy's slider, full.
        Assert.True(w.Changer.MapSliderParent!.ActiveSelf);
        Assert.Equal("Galaxy 2", w.Changer.Showname[1].Value);
    }

    [Fact]
    public void Pressing_a_reached_node_opens_its_level_and_the_last_press_wins()
    {
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, 7)).Open();
        // The press saves the level and plays its sound at once, but the scene changes later. That
        // gap lets the second press, on level 6, replace the 7 before the level scene reads it.
        w.Host.Click(w.Level(7).Rect);
        Assert.Equal(7, w.Store.GetInt(SaveKeys.ClickedLevel));
        Assert.Equal(1, w.Game.Plays("SB5"));
        Assert.Equal(Scenes.Scenes.Map, w.Host.Runtime.Scenes.ActiveIndex);
        w.Host.Click(w.Level(6).Rect);
        Assert.Equal(6, w.Store.GetInt(SaveKeys.ClickedLevel));
        w.Host.Step(0.3);
        Assert.Equal(Scenes.Scenes.Level, w.Host.Runtime.Scenes.ActiveIndex);
        Assert.Equal(6, LevelLoaderLevel());
    }

    /// <summary>
    /// A missing loader gives -1, which matches no level, so the caller's assertion fails with a
    /// clear value instead of a null reference.
    /// </summary>
    static int LevelLoaderLevel() => Progression.LevelLoader.instance?.currentLevel ?? -1;

    [Fact]
    public void A_node_not_reached_does_not_open()
    {
        using var w = new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, 7)).Open();
        w.Host.Click(w.Level(8).Rect);
        // The wait is longer than the 0.3 seconds in which a reached node opens its level, so a
        // late scene change would be seen.
        w.Host.Step(0.5);
        Assert.Equal(Scenes.Scenes.Map, w.Host.Runtime.Scenes.ActiveIndex);
        Assert.False(w.Store.HasKey(SaveKeys.ClickedLevel));
    }

    [Fact]
    public void Dragging_from_a_node_scrolls_the_map_instead_of_opening_the_level_and_the_wheel_scrolls_too()
    {
        using var w = new MapWorld(60, new[] { 5, 20, 40, 60 }, seed: s => s.SetInt(SaveKeys.OnLevel, 30)).Open();
        float before = w.Scroll.NormalizedPosition.Y;
        // Node positions are in canvas units with Y upward, while the pointer is in screen units
        // with Y downward, so the centre must be converted first.
        var start = Canvas.CanvasToScreen(w.Host.Runtime, w.Level(30).Rect.CanvasCenter);
        w.Host.Input.Pointer = start;
        w.Host.Input.SetButton(0, true);
        // This frame lets the host see the press on the node before the pointer moves; the ten
        // moves of 30 then add up to a 300 unit drag.
        w.Host.Frame();
        // Dragging the finger down pulls the map down: the view moves up the map.
        for (int i = 1; i <= 10; i++)
        {
            w.Host.Input.Pointer = start + new Vector2(0, i * 30);
            w.Host.Frame();
        }
        w.Host.Input.SetButton(0, false);
        w.Host.Frame();
        w.Host.Step(0.5);
        float dragged = w.Scroll.NormalizedPosition.Y;
        Assert.True(dragged > before, $"the drag did not scroll the map ({before} -> {dragged})");
        // Level 30 is the current level and would open on a plain press, so the missing key shows
        // that the drag cancelled the press.
        Assert.False(w.Store.HasKey(SaveKeys.ClickedLevel));
        Assert.Equal(Scenes.Scenes.Map, w.Host.Runtime.Scenes.ActiveIndex);

        // The wheel: a notch down moves the view down the map.
        w.Host.Input.Pointer = Canvas.CanvasToScreen(w.Host.Runtime, new Vector2(540, 900));
        w.Host.Input.Wheel = -1;
        w.Host.Frame();
        Assert.True(w.Scroll.NormalizedPosition.Y < dragged);
    }

    [Fact]
    public void The_galaxy_index_is_answered_from_the_shipped_galaxies_before_any_map_and_from_the_map_after()
    {
        // With no map instance, getBGInt falls back to the checkpoints of the loaded content, so
        // the host below is needed only to supply that content.
        MapManager.instance = null;
        using (new GameHost())
        {
            var c = GameContent.Current.Checkpoints;
            // A checkpoint belongs to the galaxy it ends: the first checkpoint is still galaxy 0
            // and the level after it is galaxy 1.
            Assert.Equal(0, MapManager.getBGInt(c[0]));
            Assert.Equal(1, MapManager.getBGInt(c[0] + 1));
            // The last level belongs to the last galaxy.
            Assert.Equal(c.Length - 1, MapManager.getBGInt(c[^1]));
        }

        using var w = new MapWorld(30, new[] { 3, 10, 30 }).Load();
        w.Host.LoadScene(Scenes.Scenes.Level);
        // The map's own checkpoints still answer after its scene has gone.
        Assert.Equal(1, MapManager.getBGInt(4));
        Assert.Equal(2, MapManager.getBGInt(11));
        Assert.Equal(2, MapManager.getBGInt(30));
    }

    [Fact]
    public void An_idle_map_frame_allocates_nothing()
    {
        using var w = new MapWorld(60, new[] { 5, 20, 40, 60 }, seed: s => s.SetInt(SaveKeys.OnLevel, 12)).Open();
        // A second is run before measuring, so that work done only once after opening is not
        // counted as idle allocation.
        w.Host.Step(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Frames(120);
        // The counter covers the current thread only. The limit below is two texts of 48 bytes, 96
        // bytes for all 120 frames.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The daily event's countdown writes one short new text each second; nothing else may allocate.
        Assert.True(bytes <= 2 * 48, $"120 idle frames allocated {bytes} bytes");
    }

    [Fact]
    public void The_shipped_map_holds_every_level()
    {
        // A plain host is used instead of MapWorld, so the map is built from the shipped levels
        // and checkpoints. The saved values go in after the host starts but before the map is
        // loaded.
        using var g = new GameHost();
        MapManager.instance = null;
        var content = GameContent.Current;
        g.Store.SetInt(SaveKeys.First, 1);
        g.Store.SetInt(SaveKeys.OnLevel, content.Levels.Count / 2);
        g.Host.LoadScene(Scenes.Scenes.Map);
        var m = MapManager.instance!;
        Assert.Equal(Enumerable.Range(1, content.Levels.Count), m.allpieces.Where(p => p.GameObject.ActiveSelf).Select(p => p.lvl));
        Assert.Equal(content.Checkpoints.Length - 1, m.allMilkypieces.Count);
        MapManager.instance = null;
    }
}
