/*
 * Checks the map's scrolling from the arithmetic up. FocusFixture builds a bare scroll view for
 * the focus functions, whose result is a normalized position from 0 at the bottom to 1 at the top.
 * Map opens a whole map for the background changer, where a scroll moves the changer's index and
 * starts a cross-fade that needs further steps to finish. The snapper tests build a lone
 * scrollbar. Asserts placed before a step see what changes at once, and those after it see what
 * takes time.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Map;

namespace Starline.Game.Tests;

/// <summary>Focus arithmetic and glide, the background changer and its header, and the scrollbar snapper.</summary>
public class MapScrollTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives the glide's coroutine a component to run on.
    /// </summary>
    sealed class Runner : Component { }

    /// <summary>A 1000 x 1000 viewport with a content of the given size and scale, and one item in it.</summary>
    sealed class FocusFixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Item;
        public readonly Runner Runner;

        /// <summary>
        /// Sizes and positions are in canvas units. With contentX at 0 the content's lower left
        /// corner sits on the viewport's, and a negative contentX starts the view further right.
        /// </summary>
        public FocusFixture(Vector2 contentSize, Vector2 itemAt, float scale = 1, bool horizontal = false, float contentX = 0)
        {
            using (Host.Runtime.BeginBuild())
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                var view = new GameObject("View", canvas.Transform).AddComponent<RectTransform>();
                view.SizeDelta = new Vector2(1000, 1000);
                var content = new GameObject("Content", view.Transform).AddComponent<RectTransform>();
                // Anchors and pivot at the lower left make the item's position a plain distance
                // from the content's bottom left corner, which the expected values rely on.
                content.AnchorMin = content.AnchorMax = content.Pivot = Vector2.Zero;
                content.SizeDelta = contentSize;
                content.AnchoredPosition = new Vector2(contentX, 0);
                content.Transform.LocalScale = new Vector3(scale, scale, 1);
                Item = new GameObject("Item", content.Transform).AddComponent<RectTransform>();
                Item.AnchorMin = Item.AnchorMax = Vector2.Zero;
                Item.AnchoredPosition = itemAt;
                Item.SizeDelta = new Vector2(80, 80);
                Scroll = view.GameObject.AddComponent<ScrollRect>();
                Scroll.Content = content;
                Scroll.Viewport = view;
                Scroll.Horizontal = horizontal;
                Runner = view.GameObject.AddComponent<Runner>();
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(3000, 1500, 1, 0.5f)]
    [InlineData(3000, 200, 1, 0f)]       // below the first centrable point: clamped to the bottom
    [InlineData(3000, 2900, 1, 1f)]      // past the last one: clamped to the top
    [InlineData(3000, 1250, 1, 0.375f)]
    [InlineData(3000, 1500, 2, 0.5f)]    // (1500 x 2 - 500) / (3000 x 2 - 1000)
    [InlineData(800, 600, 1, 0f)]        // content that fits does not move
    public void The_focus_position_centres_the_item_and_is_clamped_to_the_ends(float contentHeight, float itemY, float scale, float want)
    {
        // The expected value is (itemY x scale - 500) / (height x scale - 1000), clamped to 0..1,
        // where 500 is half the viewport. For 1250 in 3000 that is 750 / 2000 = 0.375; for 200 it
        // is -0.15, which becomes 0.
        using var f = new FocusFixture(new Vector2(1000, contentHeight), new Vector2(500, itemY), scale);
        var p = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(f.Scroll, f.Item);
        Assert.Equal(want, p.Y, 4);
        // The overload that takes a point must agree with the one that takes an item. The point is
        // in the content's own units, before scaling.
        Assert.Equal(want, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(f.Scroll, new Vector2(500, itemY)).Y, 4);
        ScrollViewFocusFunctions.FocusOnItem(f.Scroll, f.Item, Vector2.Zero);
        // A clamped item cannot reach the centre, so only results strictly between the ends, at
        // scale 1, are checked on the canvas.
        if (scale == 1 && want > 0 && want < 1)
            Assert.Equal(f.Scroll.Viewport!.CanvasCenter.Y, f.Item.CanvasCenter.Y, 1);
    }

    [Fact]
    public void An_axis_that_does_not_scroll_keeps_its_value_and_an_offset_is_added_on_top()
    {
        // The content is 1000 wider than the view and shifted by 250, hence 0.25. Centring the
        // item would ask for (1500 - 500) / 1000 = 1, so keeping 0.25 proves that x is left alone.
        using var f = new FocusFixture(new Vector2(2000, 3000), new Vector2(1500, 1500), contentX: -250);
        Assert.Equal(0.25f, f.Scroll.NormalizedPosition.X, 4);
        var p = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(f.Scroll, f.Item);
        Assert.Equal(new Vector2(0.25f, 0.5f), p);
        // The offset is in normalized units, not canvas units: 0.5 + 0.1 = 0.6.
        Assert.Equal(new Vector2(0.25f, 0.6f), ScrollViewFocusFunctions.getPosFocusOnItem(f.Scroll, f.Item, new Vector2(0, 0.1f)));
        using var h = new FocusFixture(new Vector2(2000, 3000), new Vector2(1000, 1500), horizontal: true);
        Assert.Equal(0.5f, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(h.Scroll, h.Item).X, 4);
    }

    [Theory]
    [InlineData(0f, 0.6f, true, false)]
    [InlineData(0f, 0.4f, false, true)]
    [InlineData(0f, 0.5f, false, false)]
    [InlineData(-0.01f, 0.5f, true, false)]   // a negative x offset counts every item as passed
    [InlineData(0.01f, 0.5f, false, true)]    // a positive one as not reached
    public void Above_and_below_compare_the_view_with_the_item_on_both_axes(float offsetX, float viewY, bool above, bool below)
    {
        // The item's focus position is y 0.5. "Above" is true when the view has gone past that, as
        // at 0.6, and "below" when it has not come so far, as at 0.4; an exact match is neither.
        using var f = new FocusFixture(new Vector2(1000, 3000), new Vector2(500, 1500));
        f.Scroll.NormalizedPosition = new Vector2(0, viewY);
        var offset = new Vector2(offsetX, 0);
        Assert.Equal(above, ScrollViewFocusFunctions.itemAbove(f.Scroll, f.Item, offset));
        Assert.Equal(below, ScrollViewFocusFunctions.itemBelow(f.Scroll, f.Item, offset));
        // The log line is written just when one of the two answers is true, so a match on both
        // axes stays silent.
        Assert.Equal(above || below, f.Host.Log.Contains("Focused on item: Item"));
    }

    [Fact]
    public void The_glide_eases_out_on_real_time_even_while_the_game_is_paused()
    {
        using var f = new FocusFixture(new Vector2(1000, 3000), new Vector2(500, 1500));
        f.Host.Runtime.Time.TimeScale = 0;
        // The last argument acts as a speed: 2 makes the glide last half a second.
        f.Runner.StartRoutine(ScrollViewFocusFunctions.FocusOnItemCoroutine(f.Scroll, f.Item, 2));
        f.Host.Step(0.25);
        // A steady glide would be at 0.25 by now, so anything over 0.3 shows the early rush of
        // easing out.
        float mid = f.Scroll.NormalizedPosition.Y;
        // Eased out: past the halfway mark at half time.
        Assert.True(mid > 0.3f && mid < 0.5f, $"at half time the glide is at {mid}");
        f.Host.Step(0.2);
        Assert.True(f.Scroll.NormalizedPosition.Y < 0.5f);
        f.Host.Step(0.1);
        // Compared without tolerance: the glide must end exactly on the target, not merely near
        // it.
        Assert.Equal(0.5f, f.Scroll.NormalizedPosition.Y);
    }

    // The background changer on a map of four galaxies: 1-5, 6-20, 21-40, 41-60.

    static MapWorld Map(int onLevel) =>
        new MapWorld(60, new[] { 5, 20, 40, 60 }, seed: s => s.SetInt(SaveKeys.OnLevel, onLevel)).Open();

    /// <summary>
    /// The picture in front. It changes only when a cross-fade ends; until then the new one is in
    /// backimage.
    /// </summary>
    static Sprite? Top(MapWorld w) => w.Changer.TopImage!.Sprite;

    static bool ShowsSlider(MapWorld w) => w.Changer.MapSliderParent!.ActiveSelf && !w.Changer.Showname[0].GameObject.ActiveSelf;

    [Fact]
    public void Scrolling_into_a_locked_galaxy_fades_to_its_blurred_sky_and_names_it_then_back_shows_the_slider()
    {
        // Level 7 lies in the second galaxy, index 1. The galaxy of level 25, index 2, is still
        // locked for this player.
        using var w = Map(7);
        Assert.Same(w.Backgrounds.spritesBG[1], Top(w));
        Assert.True(ShowsSlider(w));
        Assert.Equal("Galaxy 1", w.Changer.Showname[1].Value);

        // The header follows the move at once, the sky within a third of a second.
        w.ScrollTo(w.Level(25));
        Assert.Equal(2, w.Changer.index);
        Assert.False(ShowsSlider(w));
        Assert.Equal("Galaxy 2", w.Changer.Showname[0].Value);
        // No step has run since the scroll, so the blurred sky is already set behind while the
        // fade in front has yet to finish.
        Assert.Same(w.Backgrounds.spritesBGBlur[2], w.Changer.backimage!.Sprite);
        w.Host.Step(0.4);
        Assert.Same(w.Backgrounds.spritesBGBlur[2], Top(w));
        // The top image faded out to reveal the new sky, so it must be opaque again once it has
        // taken that picture over.
        Assert.Equal(1f, w.Changer.TopImage!.Color.a);

        w.ScrollTo(w.Level(8));
        Assert.Equal(1, w.Changer.index);
        Assert.True(ShowsSlider(w));
        w.Host.Step(0.4);
        Assert.Same(w.Backgrounds.spritesBG[1], Top(w));
        Assert.Equal("Galaxy 1", w.Changer.Showname[1].Value);
    }

    [Fact]
    public void Once_the_galaxy_is_reached_the_same_scroll_fades_to_its_sharp_sky()
    {
        using var w = Map(21);
        // The map opens in galaxy 2 already. Leaving for level 8 first makes the later scroll to
        // level 25 a real change of sky.
        w.ScrollTo(w.Level(8));
        w.Host.Step(0.4);
        Assert.Same(w.Backgrounds.spritesBG[1], Top(w));
        w.ScrollTo(w.Level(25));
        w.Host.Step(0.4);
        Assert.Equal(2, w.Changer.index);
        Assert.Same(w.Backgrounds.spritesBG[2], Top(w));
    }

    [Fact]
    public void A_fast_scroll_moves_one_galaxy_per_change_and_past_the_last_entry_the_names_stop_following()
    {
        using var w = Map(7);
        // Level 50 is in galaxy 3, two on from the player's, yet one scroll moves the index by
        // one. The small scrolls that follow supply the further changes.
        w.ScrollTo(w.Level(50));
        Assert.Equal(2, w.Changer.index);
        w.Scroll.ScrollBy(new Vector2(0, -2));
        Assert.Equal(3, w.Changer.index);
        w.Host.Step(0.4);
        w.Scroll.ScrollBy(new Vector2(0, -2));
        Assert.Equal(4, w.Changer.index);
        // An index equal to the count is one past the last target item. From there even a jump to
        // the top leaves the index and the name as they are.
        Assert.Equal(w.Changer.targetItems.Count, w.Changer.index);
        string shown = w.Changer.Showname[0].Value;
        w.Host.Step(0.4);
        w.Scroll.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(4, w.Changer.index);
        Assert.Equal(shown, w.Changer.Showname[0].Value);
    }

    [Fact]
    public void While_the_map_moves_itself_only_the_header_follows()
    {
        using var w = Map(7);
        // Set by hand here; centerIt sets the same flag for the length of its glide. While it is
        // on, a scroll leaves the index and the sky where they were.
        w.Changer.canChange = true;
        w.ScrollTo(w.Level(25));
        Assert.Equal(1, w.Changer.index);
        w.Host.Step(0.4);
        Assert.Same(w.Backgrounds.spritesBG[1], Top(w));
    }

    [Fact]
    public void Re_centring_glides_back_to_the_current_level_and_its_sky()
    {
        using var w = Map(7);
        // Moves the sky away from the player's galaxy first, so that its return below is the work
        // of centerIt.
        w.ScrollTo(w.Level(30));
        w.Host.Step(0.4);
        w.Map.centerIt();
        Assert.True(w.Changer.canChange);
        // Enough for the glide to end and clear canChange. The sky's fade takes longer, so it is
        // checked after another step.
        w.Host.Step(0.25);
        Assert.Equal(ScrollViewFocusFunctions.CalculateFocusedScrollPosition(w.Scroll, w.Level(7).Rect).Y, w.Scroll.NormalizedPosition.Y, 4);
        Assert.Equal((1, 1, false), (w.Changer.index, w.Changer.dIndex, w.Changer.canChange));
        w.Host.Step(0.4);
        Assert.Same(w.Backgrounds.spritesBG[1], Top(w));
    }

    [Fact]
    public void The_cross_fade_puts_the_picture_behind_and_fades_the_top_out_in_a_third_of_a_second()
    {
        using var w = Map(7);
        var old = Top(w);
        var next = w.Backgrounds.spritesBG[3];
        // Called directly, without a scroll, so the fade is seen apart from the index and the
        // header.
        w.Changer.StartChangeBackGround(next);
        Assert.Same(next, w.Changer.backimage!.Sprite);
        w.Host.Step(0.15);
        // The range is wide because 0.15 s is a little under half of the fade, and the point is
        // only that it is under way.
        float a = w.Changer.TopImage!.Color.a;
        Assert.True(a > 0.2f && a < 0.8f, $"halfway the top image's alpha is {a}");
        Assert.Same(old, Top(w));
        // Brings the total to 0.4 s, past the third of a second. The top image then holds the new
        // picture at full white, ready for the next fade.
        w.Host.Step(0.25);
        Assert.Same(next, Top(w));
        Assert.Equal(Color.white, w.Changer.TopImage.Color);
    }

    // The snapper.

    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.75f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.9f, 1f)]
    public void A_released_scrollbar_comes_to_rest_on_the_nearest_stop(float releasedAt, float stop)
    {
        // The stops are 0, 0.5 and 1. A value midway between two goes to the upper one: 0.25 to
        // 0.5 and 0.75 to 1.
        using var host = new HeadlessHost();
        Scrollbar bar;
        ScrollbarController snap;
        using (host.Runtime.BeginBuild())
        {
            var go = new GameObject("Bar");
            bar = go.AddComponent<Scrollbar>();
            snap = go.AddComponent<ScrollbarController>();
            snap.scrollbar = bar;
            snap.transitionSpeed = 6;
        }
        host.Input.SetButton(0, true);
        host.Frame();
        // Set while the button is held, and kept for half a second, to show that the snapper does
        // not pull against a drag.
        bar.Value = releasedAt;
        host.Step(0.5);
        Assert.True(snap.IsDragging);
        Assert.Equal(releasedAt, bar.Value);
        host.Input.SetButton(0, false);
        // The release is noticed on the next frame, which also picks the stop.
        host.Frame();
        Assert.False(snap.IsDragging);
        Assert.Equal(stop, snap.targetValue);
        host.Step(2);
        // Each frame covers part of the distance left, so the bar closes in on the stop gradually;
        // hence two decimals.
        Assert.Equal(stop, bar.Value, 2);
    }

    [Fact]
    public void The_snapper_moves_a_fraction_of_the_way_each_frame()
    {
        using var host = new HeadlessHost();
        Scrollbar bar;
        using (host.Runtime.BeginBuild())
        {
            var go = new GameObject("Bar");
            bar = go.AddComponent<Scrollbar>();
            var snap = go.AddComponent<ScrollbarController>();
            snap.scrollbar = bar;
        }
        // Lets the new objects run one frame first, so that the frame after the value is set is
        // the only one measured.
        host.Frame();
        bar.Value = 0.6f;
        host.Frame();
        // transitionSpeed 1: one sixtieth of the way to 0.5.
        Assert.Equal(0.6f - 0.1f / 60f, bar.Value, 5);
    }
}
