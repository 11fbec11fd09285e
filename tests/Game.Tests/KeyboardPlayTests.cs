/*
 * Sends key presses to a running GameHost and checks the cursor, the line, the focus and the scene
 * that result. The map tests seed a reached level, load the map and let time pass with Step before
 * the first key, since scenes and panels need time to settle. Manager singletons are read once
 * their scene is up. PlayByKeys turns a solution into arrow presses and serves both the level and
 * the tutorial tests. The last class asks the event system what lies under a screen position.
 */
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Input;
using Starline.Game.Map;
using Starline.Game.Progression;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Playing with the keyboard alone: the map's focus, the board cursor, the panels' keys.</summary>
public class KeyboardPlayTests
{
    static GameHost Open(string[] rows, string[]? splits = null)
        => new GameHost(new[] { Boards.Parse(rows, splits) }).OpenLevel(1);

    /// <summary>
    /// Assert.Single hands back the object and also fails when the scene holds none or more than
    /// one, so callers need no check of their own. Inactive objects are not searched.
    /// </summary>
    static T Find<T>(GameHost g) where T : class
    {
        var all = new List<T>();
        g.Host.Runtime.FindAll(all);
        return Assert.Single(all);
    }

    static void Tap(GameHost g, params Key[] keys) { foreach (var k in keys) g.Host.TapKey(k); }

    /// <summary>
    /// Compares x first and y only when x is equal, so (3, 1) to (0, 0) begins with Left. The two
    /// cells must differ: equal ones would give Down.
    /// </summary>
    static Key Toward((int X, int Y) from, (int X, int Y) to) =>
        to.X > from.X ? Key.Right : to.X < from.X ? Key.Left : to.Y > from.Y ? Key.Up : Key.Down;

    /// <summary>Walks the cursor to the solution's first cell, takes up the line there and follows the solution cell by cell.</summary>
    internal static void PlayByKeys(GameHost g, IReadOnlyList<(int X, int Y)> solution)
    {
        var cursor = Find<BoardCursor>(g);
        // The first arrow only brings up the cursor on a start cell and moves nothing, so that
        // press is spent here before the steps are counted.
        if (cursor.Cell == null) Tap(g, Key.Right);
        // The key is chosen anew from the cell the cursor really stands on. The guard turns a
        // blocked cursor into a failed test instead of an endless loop.
        for (int guard = 0; GameHost.Pos(cursor.Cell!) != solution[0]; guard++)
        {
            Assert.True(guard < 40, "the cursor cannot reach the first cell");
            Tap(g, Toward(GameHost.Pos(cursor.Cell!), solution[0]));
        }
        Tap(g, Key.Space);
        // Neighbouring cells in the solution must touch, as each pair becomes one key press. A
        // refused step is not noticed here, so callers check the finished board.
        for (int i = 1; i < solution.Count; i++) Tap(g, Toward(solution[i - 1], solution[i]));
    }

    [Fact]
    public void The_cursor_draws_through_the_controller_backs_up_lifts_and_moves_freely()
    {
        using var g = Open(new[] { "r..r" });
        var cursor = Find<BoardCursor>(g);
        Assert.Null(cursor.Cell);

        Tap(g, Key.Right);                         // the first key shows the cursor on a start cell
        Assert.Same(g.Cell(0, 0), cursor.Cell);
        Assert.True(cursor.frame.GameObject.ActiveSelf);
        Assert.Empty(g.Line);

        Tap(g, Key.Space, Key.Right, Key.Right);
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, g.Line);
        // One start sound for two moves: taking up the line begins a single drag, and the steps
        // after it only extend it.
        Assert.Equal(1, g.Plays("puzzleDragStart"));

        Tap(g, Key.Left);                          // back onto the previous cell
        Assert.Equal(new[] { (0, 0), (1, 0) }, g.Line);
        Tap(g, Key.Up);                            // no cell above: nothing moves
        Assert.Same(g.Cell(1, 0), cursor.Cell);

        // Enter lets go of the line just as Space takes it up. The cursor then goes from x 1 to x
        // 3 while the line keeps its two cells.
        Tap(g, Key.Enter, Key.Right, Key.Right);   // lifted: the cursor moves without drawing
        Assert.Equal(new[] { (0, 0), (1, 0) }, g.Line);
        Assert.Same(g.Cell(3, 0), cursor.Cell);
        Assert.False(cursor.Holding);
    }

    [Fact]
    public void A_step_the_rules_refuse_leaves_the_cursor_on_the_line_end_and_a_mouse_press_hides_it()
    {
        // The first string is the top row, so red starts at (0, 1) and blue at (1, 1).
        using var g = Open(new[] { "rb", ".." });
        var cursor = Find<BoardCursor>(g);
        // The three keys in turn show the cursor, take up the line and try the blue cell. The
        // refusal must hold back the cursor as well as the line, or the next key would start from
        // the wrong cell.
        Tap(g, Key.Right, Key.Space, Key.Right);   // red may not enter the blue start cell
        Assert.Equal(new[] { (0, 1) }, g.Line);
        Assert.Same(g.Cell(0, 1), cursor.Cell);
        Tap(g, Key.Down, Key.Right, Key.Up);       // round the board instead; onto blue is refused again
        Assert.Equal(new[] { (0, 1), (0, 0), (1, 0) }, g.Line);
        Assert.Same(g.Cell(1, 0), cursor.Cell);

        Tap(g, Key.Space);
        // A press with the pointer takes over from the keyboard: the cursor loses its cell and its
        // frame is hidden.
        g.PressOn(g.Cell(1, 1));
        Assert.Null(cursor.Cell);
        Assert.False(cursor.frame.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_level_is_opened_from_the_map_won_and_left_for_the_next_with_keys_alone()
    {
        // No boards are passed, so the shipped levels are played, with level 3 as the furthest one
        // reached.
        using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 3); });
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(1.0);
        var keys = Find<MapKeyboard>(g);
        Assert.False(keys.ring.GameObject.ActiveSelf);

        Steps.Run("the arrows move the map's focus within the levels reached", () =>
        {
            Tap(g, Key.Up);                            // the first arrow focuses the current level
            Assert.Equal(3, keys.Focus);
            Assert.True(keys.ring.GameObject.ActiveInHierarchy);
            Tap(g, Key.Up);                            // not past the level reached
            Assert.Equal(3, keys.Focus);
            // Three steps back from level 3 would lead to 0; the focus stops at 1.
            Tap(g, Key.Down, Key.Left, Key.Down);      // nor below level 1
            Assert.Equal(1, keys.Focus);
            // The ring is made a child of the focused node, so its parent tells which level is
            // framed.
            Assert.Same(MapManager.instance!.NodeOfLevel(1)!.Transform, keys.ring.Transform.Parent);
        });

        Steps.Run("Enter opens the focused level", () =>
        {
            Tap(g, Key.Enter);
            g.Host.Step(2.5);
            Assert.Equal(Scenes.Scenes.Level, SceneManager.ActiveSceneIndex);
            Assert.Equal(1, LevelLoader.instance!.currentLevel);
        });

        Steps.Run("the level is won with the cursor", () =>
        {
            // Levels counts from 0, so index 0 is the level 1 just opened. Its own recorded
            // solution supplies the keys.
            PlayByKeys(g, Scenes.GameContent.Current.Levels[0].Solution.Select(p => (p.X, p.Y)).ToList());
            // One more frame lets the game take in the last step before the state is read.
            g.Host.Frame();
            Assert.Equal(gameManager.gState.UI, gameManager.instance!.gameState);
            Assert.Equal(1, g.Plays("levelCompletedSound"));
        });

        Steps.Run("Enter on the win panel opens the next level", () =>
        {
            g.Host.Step(5.0);                          // the panel slides in; Enter is its main button
            Tap(g, Key.Enter);
            g.Host.Step(1.5);
            Assert.Equal(2, LevelLoader.instance!.currentLevel);
            // The state must be back from UI to game, or the new level would still be treated as
            // covered by a panel.
            Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);
        });
    }
}

/// <summary>The map's other screens from the keyboard.</summary>
public class MapScreenKeyTests
{
    [Fact]
    public void E_opens_the_shop_where_the_arrows_frame_a_tile_and_Enter_presses_it_and_Esc_goes_back()
    {
        using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 3); });
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(1.0);
        var keys = g.Host.Runtime.FindObject("MapKeyboard")!.GetComponent<MapKeyboard>()!;
        g.Host.TapKey(Key.E);
        g.Host.Step(1.0);
        Assert.Equal(Scenes.MapScene.ShopState, UIManager.instance!.scrollAnimator!.CurrentState);

        // The first arrow only puts the frame on tile 0. The tiles stand four to a row, so Down
        // goes from 1 to 5 and Up from 4 to 0.
        foreach (var k in new[] { Key.Right, Key.Right, Key.Down, Key.Left, Key.Up, Key.Right }) g.Host.TapKey(k);
        Assert.Equal(1, keys.ShopFocus);                  // tiles 0 (the first arrow), 1, 5, 4, 0, 1
        Assert.Equal(0, keys.Focus);                      // the map's focus stayed put
        Assert.Same(keys.shopTiles[1].Transform, keys.shopFrame!.Transform.Parent);
        g.Host.TapKey(Key.Up);                            // no row above: stays
        Assert.Equal(1, keys.ShopFocus);
        g.Host.TapKey(Key.Enter);
        // The sound is the sign that Enter really pressed the framed tile and did not just move
        // the frame.
        Assert.Equal(1, g.Plays("SB4"));

        g.Host.TapKey(Key.Escape);
        g.Host.Step(1.0);
        Assert.Equal(Scenes.MapScene.MapState, UIManager.instance!.scrollAnimator!.CurrentState);
        // On the map H opens the how-to-play panel, whereas inside a level it asks for a hint.
        g.Host.TapKey(Key.H);
        g.Host.Step(1.0);
        Assert.True(UIManager.instance!.ShowingHowToPlay);
    }
}

/// <summary>A panel with one button takes Enter and Esc alike.</summary>
public class PanelKeyTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void The_lock_panel_closes_with_either_key_and_the_map_does_not_take_it(Key key)
    {
        using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 3); });
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(1.0);
        var ui = UIManager.instance!;
        // With a level focused, Enter has something to open beneath the panel; without this the
        // scene check at the end would prove nothing.
        g.Host.TapKey(Key.Up);                                           // a level is focused
        ui.setDotLockPanel(12);
        g.Host.Step(0.6);
        g.Host.TapKey(key);
        g.Host.Step(0.6);
        Assert.False(ui.dotLockPanel!.ActiveSelf);
        g.Host.Step(1.0);
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);   // the key did not open the focused level under it
    }
}

/// <summary>The tutorial's boards from the keyboard: the cursor plays the tutorial's own controller.</summary>
public class TutorialKeyboardTests
{
    [Fact]
    public void Both_tutorial_boards_are_covered_with_the_keyboard()
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.First, 1));
        g.Host.LoadScene(Scenes.Scenes.Tutorial);
        g.Host.Step(0.1);
        // g.Board gives another board once the tutorial moves on, so the first is kept for the
        // comparison.
        var first = g.Board;
        KeyboardPlayTests.PlayByKeys(g, new[] { (0, 0), (1, 0), (2, 0), (2, 1), (1, 1), (0, 1) });
        Assert.All(first.allGrids, c => Assert.True(c.occupied));
        // Space lets go of the line, and three seconds are given for the next board to come in.
        g.Host.TapKey(Key.Space);
        g.Host.Step(3);
        Assert.NotSame(first, g.Board);
        // PlayByKeys looks up the cursor again on each call, so it works on the second board too.
        // The path winds through 4 x 3 cells, twelve in all.
        KeyboardPlayTests.PlayByKeys(g, new[] { (0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (2, 1), (1, 1), (0, 1), (0, 2), (1, 2), (2, 2), (3, 2) });
        Assert.All(g.Board.allGrids, c => Assert.True(c.occupied));
    }
}

/// <summary>What the pointer's hand shows over: what a press would act on.</summary>
public class PressableTests
{
    [Fact]
    public void The_pointer_is_over_something_pressable_on_buttons_and_nodes_only()
    {
        // Level 2 is the furthest reached, which gives the test one open node and, with level 3,
        // one still closed.
        using var g = new GameHost(seed: s => { s.SetInt(SaveKeys.First, 1); s.SetInt(SaveKeys.OnLevel, 2); });
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(1.0);
        var events = g.Host.Runtime.Events;
        Engine.UI.RectTransform Rect(GameObject o) => o.GetComponent<Engine.UI.RectTransform>()!;
        // IsOverPressable takes a screen position, so the centre is converted from canvas units
        // first.
        System.Numerics.Vector2 At(Engine.UI.RectTransform r) => Engine.UI.Canvas.CanvasToScreen(g.Host.Runtime, r.CanvasCenter);
        var map = MapManager.instance!;
        Assert.True(events.IsOverPressable(At(map.NodeOfLevel(2)!.Rect)));
        Assert.True(events.IsOverPressable(At(map.NodeOfLevel(3)!.Rect)));      // not reached yet: a press says what opens it
        Assert.True(events.IsOverPressable(At(Rect(g.Host.Runtime.FindObject("SettingsButton")!))));
        // The header can be seen but not pressed; it catches a check that would accept whatever
        // lies under the pointer.
        Assert.False(events.IsOverPressable(At(Rect(g.Host.Runtime.FindObject("Header")!))));
    }
}
