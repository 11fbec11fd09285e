/*
 * Drives the map scene's interface as a player would and checks what it shows once simulated time
 * has passed. Each test opens its own world of 40 levels, with the player on level 12, then clicks
 * tabs, taps keys or drags through the host and reads the UI state back. Nothing moves until the
 * host runs frames, so the length of each step decides whether a check sees an animation halfway
 * or finished. Tabs are pressed by name, while their raised buttons are read by index.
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

/// <summary>The map scene's screens: the bottom bar and its highlight, the slide to the shop, how to play, the lock panel and Esc.</summary>
public class MapScreensTests
{
    /// <summary>
    /// The numbers are the galaxies' last levels: level 12 falls in 6 to 20, which the header calls
    /// "Galaxy 1", and level 30 in 21 to 40, "Galaxy 2".
    /// </summary>
    static MapWorld Map() => new MapWorld(40, new[] { 5, 20, 40 }, seed: s => s.SetInt(SaveKeys.OnLevel, 12)).Open();

    /// <summary>
    /// Looks the tab up by object name in the running scene, so a world must be open first; "Map"
    /// finds "MapTab".
    /// </summary>
    static RectTransform Tab(string name) => GameObject.Find(name + "Tab")!.GetComponent<RectTransform>()!;
    /// <summary>
    /// The index follows the bar: 0 is Emoji, 1 is Map and 2 is Help.
    /// </summary>
    static GameObject TabButton(MapWorld w, int j) => w.Ui.BottomButtons[j];
    static float Raised(GameObject b) => b.GetComponent<RectTransform>()!.AnchoredPosition.Y;
    /// <summary>
    /// The label is the button's first child, shown at scale 1 and hidden at scale 0; another child
    /// placed before it would break this.
    /// </summary>
    static float LabelScale(GameObject b) => b.Transform.GetChild(0).LocalScale.X;
    /// <summary>
    /// The strip carries the screens sideways: it rests at 0 on the map and at one reference width
    /// on the shop.
    /// </summary>
    static float StripX(MapWorld w) => w.Ui.scrollAnimator!.GetComponent<RectTransform>()!.AnchoredPosition.X;

    [Fact]
    public void The_map_tab_starts_raised_and_pressing_it_again_only_moves_the_highlight()
    {
        using var w = Map();
        Assert.Same(TabButton(w, 1), w.Ui.SelectedButton);
        Assert.Equal((UIManager.Raise, 1f), (Raised(TabButton(w, 1)), LabelScale(TabButton(w, 1))));
        Assert.Equal((0f, 0f), (Raised(TabButton(w, 0)), LabelScale(TabButton(w, 0))));
        // Clearing drops the lines logged while the map opened, so the exact list below holds only
        // what the press adds.
        w.Host.Log.Clear();
        w.Ui.setBCI(Tab("Map").Transform);
        w.Host.Step(0.35);
        // A press that switches screens also logs a line such as "EmojiButton"; a lone "s" shows
        // that only the highlight was handled.
        Assert.Equal(new[] { "s" }, w.Host.Log.Lines.Select(l => l.Text).Where(t => t == "s" || t.EndsWith("Button")));
        Assert.Equal(UIManager.Raise, Raised(TabButton(w, 1)));
    }

    [Fact]
    public void The_emoji_tab_slides_the_highlight_raises_its_button_and_slides_the_screens_to_the_shop()
    {
        using var w = Map();
        w.Host.Log.Clear();
        w.Host.Click(Tab("Emoji"));
        Assert.Contains("s", w.Host.Log.Lines.Select(l => l.Text));
        Assert.Contains("EmojiButton", w.Host.Log.Lines.Select(l => l.Text));
        // Read before the half-second step: the old tab's label must be gone once the click
        // returns, while its button gets time to sink.
        Assert.Equal(0f, LabelScale(TabButton(w, 1)));
        Assert.Equal(1, w.Game.Plays("SB1"));
        w.Host.Step(0.5);
        Assert.Same(TabButton(w, 0), w.Ui.SelectedButton);
        Assert.Equal((UIManager.Raise, 1f), (Raised(TabButton(w, 0)), LabelScale(TabButton(w, 0))));
        Assert.Equal(0f, Raised(TabButton(w, 1)), 3);
        // Compared in canvas space, so the tab and the highlight need not share a parent.
        Assert.Equal(UiMotion.CanvasPosition(Tab("Emoji")), UiMotion.CanvasPosition(w.Ui.BottomControllerImage!.Rect));
        Assert.Equal(Canvas.ReferenceWidth, StripX(w), 1);
        Assert.False(w.Changer.canChange);

        // Esc goes back to the map.
        w.Host.TapKey(Key.Escape);
        w.Host.Step(0.5);
        Assert.Equal(0f, StripX(w), 1);
        Assert.Same(TabButton(w, 1), w.Ui.SelectedButton);
    }

    [Fact]
    public void Help_fades_the_map_out_and_how_to_play_in_and_Esc_fades_back()
    {
        using var w = Map();
        var map = w.Ui.MapCG!;
        var help = w.Ui.HowToPlayCG!;
        w.Host.Click(Tab("Help"));
        // The fades run one after the other: at 0.2 s the map is partly faded and help still off,
        // by 0.35 s they have swapped, and by 0.65 s help is opaque.
        w.Host.Step(0.2);
        Assert.True(map.GameObject.ActiveSelf);
        Assert.InRange(map.Alpha, 0.05f, 0.9f);
        Assert.False(help.GameObject.ActiveSelf);
        w.Host.Step(0.15);
        Assert.False(map.GameObject.ActiveSelf);
        Assert.True(help.GameObject.ActiveSelf);
        w.Host.Step(0.3);
        Assert.Equal(1f, help.Alpha);
        Assert.Same(TabButton(w, 2), w.Ui.SelectedButton);

        w.Host.TapKey(Key.Escape);
        // As long as the three steps above together, enough for both fades in reverse.
        w.Host.Step(0.65);
        Assert.True(map.GameObject.ActiveSelf);
        Assert.Equal(1f, map.Alpha);
        Assert.False(help.GameObject.ActiveSelf);
        Assert.Same(TabButton(w, 1), w.Ui.SelectedButton);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Try_it_under_the_title_lies_clear_of_the_pages_and_a_press_on_it_opens_the_tutorial(bool fromMapHelp)
    {
        using var w = Map();
        // How to play is reached either over the map or as a scene of its own, and both must offer
        // the same button.
        if (fromMapHelp)
        {
            w.Host.Click(Tab("Help"));
            w.Host.Step(0.7);
        }
        else
        {
            w.Host.LoadScene(Scenes.Scenes.HowToPlay);
            w.Host.Step(0.7);
        }
        var tryIt = w.Find("TryIt").GetComponent<RectTransform>()!;
        var pages = w.Find("Pages").GetComponent<RectTransform>()!;
        // Centre plus or minus half the height gives the facing edges, with Y growing upward: the
        // pages' top must lie below the button's bottom.
        Assert.True(pages.CanvasCenter.Y + pages.Size.Y / 2 < tryIt.CanvasCenter.Y - tryIt.Size.Y / 2, "the pages reach up over Try it");

        w.Host.Click(tryIt);
        w.Host.Step(1.5);
        Assert.Equal(Scenes.Scenes.Tutorial, w.Host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Going_back_while_the_map_still_fades_out_brings_the_map_back_without_showing_how_to_play()
    {
        using var w = Map();
        w.Host.Click(Tab("Help"));
        // Short enough that the map is still fading and how to play has not been switched on.
        w.Host.Step(0.1);
        w.Host.Click(Tab("Map"));
        bool shown = false;
        // Checked on each frame, because a panel that flashed up briefly would be missed by a
        // check at the end.
        for (int i = 0; i < 40; i++) { w.Host.Frame(); shown |= w.Ui.HowToPlayCG!.GameObject.ActiveSelf; }
        Assert.False(shown);
        Assert.True(w.Ui.MapCG!.GameObject.ActiveSelf);
        Assert.Equal(1f, w.Ui.MapCG.Alpha);
        Assert.False(w.Ui.ShowingHowToPlay);
    }

    [Fact]
    public void The_pages_of_how_to_play_turn_with_the_arrow_keys_and_come_to_rest_on_a_page_after_a_drag()
    {
        using var w = Map();
        w.Ui.gotoHowToPlay();
        w.Host.Step(0.7);
        var found = new List<HowToPlayPager>();
        w.Host.Runtime.FindAll(found);
        var pager = Assert.Single(found);
        Steps.Run("Right turns to the second page", () =>
        {
            w.Host.TapKey(Key.Right);
            w.Host.Step(0.8);
            Assert.Equal(1, pager.Page);
            // Page p rests at p / (Pages - 1) of the scroll range, so with five pages the second
            // would sit at 0.25.
            Assert.Equal(1f / (HowToPlayScene.Pages - 1), pager.scroll!.NormalizedPosition.X, 2);
        });

        // Released less than half a page away it springs back; more than half, it settles on the next page.
        var view = pager.scroll!.GetComponent<RectTransform>()!;
        var at = Canvas.CanvasToScreen(w.Host.Runtime, view.CanvasCenter);
        // Drags left by a distance in canvas units, converted to screen pixels, in eight equal
        // moves of one frame each: 400 units go 50 at a time. The press and the release get frames
        // of their own, and the last second lets the pager settle.
        void Drag(float units)
        {
            float px = units * Canvas.Scale(w.Host.Runtime);
            w.Host.Input.Pointer = at;
            w.Host.Input.SetButton(0, true);
            w.Host.Frame();
            for (int i = 1; i <= 8; i++) { w.Host.Input.Pointer = at - new Vector2(px * i / 8, 0); w.Host.Frame(); }
            w.Host.Input.SetButton(0, false);
            w.Host.Frame();
            w.Host.Step(1);
        }
        Steps.Run("a drag of less than half a page springs back to the page", () =>
        {
            Drag(400);
            Assert.Equal(1, pager.Page);
            Assert.Equal(1f / (HowToPlayScene.Pages - 1), pager.scroll.NormalizedPosition.X, 2);
        });
        // Starts from page 1, where the step before left the pager, so the order of these steps
        // matters.
        Steps.Run("a drag of more than half a page settles on the next page and lights its dot", () =>
        {
            Drag(600);
            Assert.Equal(2, pager.Page);
            Assert.Equal(2f / (HowToPlayScene.Pages - 1), pager.scroll.NormalizedPosition.X, 2);
            Assert.Equal(HowToPlayPager.DotOn, pager.dots[2].Color);
            Assert.Equal(HowToPlayPager.DotOff, pager.dots[1].Color);
        });
    }

    [Fact]
    public void The_page_arrows_look_inactive_at_either_end_and_the_last_page_lists_every_key_of_the_readme()
    {
        using var w = Map();
        w.Ui.gotoHowToPlay();
        w.Host.Step(0.7);
        var found = new List<HowToPlayPager>();
        w.Host.Runtime.FindAll(found);
        var pager = Assert.Single(found);
        Assert.Equal((false, true), (pager.previous!.Interactable, pager.next!.Interactable));
        w.Host.TapKey(Key.Right);
        w.Host.Step(0.8);
        Assert.Equal((true, true), (pager.previous.Interactable, pager.next.Interactable));
        // Starting from page 1 this is more presses than needed, so it also shows that Right on
        // the last page stays there.
        for (int i = 0; i < HowToPlayScene.Pages; i++) { w.Host.TapKey(Key.Right); w.Host.Step(0.8); }
        Assert.Equal(HowToPlayScene.Pages - 1, pager.Page);
        Assert.Equal((true, false), (pager.previous.Interactable, pager.next.Interactable));

        // The controls table of the README, first column, against the keys on the page.
        var readme = File.ReadAllLines(Path.Combine(RepoPaths.Root, "README.md"));
        int table = Array.IndexOf(readme, "| input | action |");
        // Skips the header and its separator row, then reads to the first line outside the table.
        // Splitting "| a | b |" on the bar leaves an empty piece first, so the input column is
        // piece 1.
        var keys = readme.Skip(table + 2).TakeWhile(l => l.StartsWith('|')).Select(l => l.Split('|')[1].Trim()).ToList();
        // Without this, an empty table would match a page with no keys.
        Assert.NotEmpty(keys);
        var page = pager.scroll!.Content!.Transform.Find("Page" + (HowToPlayScene.Pages - 1))!;
        var shown = page.GameObject.GetComponentsInChildren<Text>().Where(t => t.GameObject.Name.StartsWith("Keys ")).Select(t => t.Value.Replace('\n', ' ')).ToList();
        // Sorted and lower-cased, so order and capitals may differ, but a missing, extra or
        // repeated key fails.
        Assert.Equal(keys.Select(k => k.ToLowerInvariant()).Order(), shown.Select(k => k.ToLowerInvariant()).Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Re_centring_from_the_Map_tab_or_Esc_brings_the_header_back_to_the_player_s_galaxy(bool esc)
    {
        using var w = Map();
        var header = w.Changer;
        // Evaluated afresh at each call: the slider stands for the player's own galaxy, and the
        // name in its place for another one.
        bool ShowsSlider() => header.MapSliderParent!.ActiveSelf && !header.Showname[0].GameObject.ActiveSelf;
        w.ScrollTo(w.Level(30));
        w.Host.Step(0.4);
        Assert.False(ShowsSlider());
        Assert.Equal("Galaxy 2", header.Showname[0].Value);

        if (esc) w.Host.TapKey(Key.Escape);
        else w.Host.Click(Tab("Map"));
        w.Host.Step(0.3);
        // The expected position is computed from level 12's node rather than written as a number,
        // so it follows the layout.
        Assert.Equal(ScrollViewFocusFunctions.CalculateFocusedScrollPosition(w.Scroll, w.Level(12).Rect).Y, w.Scroll.NormalizedPosition.Y, 4);
        Assert.True(ShowsSlider(), "the header still names another galaxy over the player's level");
        Assert.Equal("Galaxy 1", header.Showname[1].Value);
    }

    /// <summary>
    /// Zero and negative counts go into the text as they are, with no clamping.
    /// </summary>
    [Theory]
    [InlineData(25, "Complete a total of 25 levels")]
    [InlineData(0, "Complete a total of 0 levels")]
    [InlineData(-3, "Complete a total of -3 levels")]
    public void The_lock_panel_tells_how_many_levels_unlock_an_emoji(int atLevel, string text)
    {
        using var w = Map();
        w.Ui.setDotLockPanel(atLevel);
        Assert.Equal(text, w.Ui.details!.Value);
        Assert.True(w.Ui.dotLockPanel!.ActiveSelf);
        Assert.Equal(1, w.Game.Plays("PDD7"));
    }

    [Fact]
    public void Esc_closes_an_open_panel_before_it_goes_back()
    {
        using var w = Map();
        w.Host.Click(Tab("Emoji"));
        w.Host.Step(0.5);
        w.Ui.setDotLockPanel(10);
        w.Host.Step(0.6);
        // The first Esc only closes the panel and the strip stays on the shop; the second slides
        // back to the map.
        w.Host.TapKey(Key.Escape);
        w.Host.Step(0.6);
        Assert.False(w.Ui.dotLockPanel!.ActiveSelf);
        Assert.Equal(Canvas.ReferenceWidth, StripX(w), 1);
        w.Host.TapKey(Key.Escape);
        w.Host.Step(0.5);
        Assert.Equal(0f, StripX(w), 1);
    }
}
