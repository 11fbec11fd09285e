/*
 * Tests how points on the screen find things in the scene: the camera's conversions, collider
 * queries by point and by segment, and clicks on a canvas button. Each test registers a builder as
 * scene 0 on a headless host. The builder's objects exist only once LoadScene has run, so queries
 * and captured variables are used after that call. Input is then simulated by setting the pointer
 * and buttons and running frames.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Engine.UI;
using Starline.Testing;

namespace Starline.Engine.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests reach the camera and the
/// physics queries through static members.
/// </summary>
[Collection(CanvasCollection.Name)]
public class PickingTests
{
    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]
    [InlineData(2f, 1f, 486f, 372f)]
    [InlineData(-2.5f, -4f, 0f, 912f)]
    public void Camera_converts_between_screen_pixels_and_world_points(float wx, float wy, float sx, float sy)
    {
        using var host = new HeadlessHost(540, 960);
        host.Register(0, () =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.OrthographicSize = 4.444444f; // 960 px / (2 * size) = 108 px per unit
        });
        host.LoadScene(0);
        // World y points up and screen y down, with the origin at (270, 480). For (2, 1) that
        // gives 270 + 2 * 108 = 486 and 480 - 108 = 372.
        var screen = Camera.main!.WorldToScreenPoint(new Vector3(wx, wy, 0));
        // Compared to the whole pixel, because the orthographic size is itself a rounded number.
        // The way back starts from the unrounded point and must agree to three decimals.
        Assert.Equal(sx, screen.X, 0);
        Assert.Equal(sy, screen.Y, 0);
        var back = Camera.main.ScreenToWorldPoint(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Point_query_finds_the_collider_under_the_pointer_following_camera_moves_and_scale()
    {
        using var host = new HeadlessHost();
        BoxCollider2D a = null!, b = null!;
        host.Register(0, () =>
        {
            new GameObject("cam").AddComponent<Camera>().OrthographicSize = 5;
            var ga = new GameObject("a"); ga.Transform.LocalPosition = new(-1, 0, 0); a = ga.AddComponent<BoxCollider2D>();
            var gb = new GameObject("b"); gb.Transform.LocalPosition = new(1, 0, 0); gb.Transform.LocalScale = new(0.5f, 0.5f, 1); b = gb.AddComponent<BoxCollider2D>();
        });
        host.LoadScene(0);
        var cam = Camera.main!;
        // Goes from world to screen and back before asking, so a mistake in either conversion
        // picks the wrong box.
        BoxCollider2D? Pick(Vector3 w) => Physics2D.OverlapPoint(new Vector2(cam.ScreenToWorldPoint(cam.WorldToScreenPoint(w)).X, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(w)).Y));

        // Box a is one unit wide around x = -1, from -1.5 to -0.5. Box b is scaled to half, from
        // 0.75 to 1.25, so 1.2 hits it and 1.3 misses.
        Assert.Same(a, Pick(new(-1.4f, 0.4f, 0)));
        Assert.Same(b, Pick(new(1.2f, 0.2f, 0)));
        Assert.Null(Pick(new(1.3f, 0, 0)));      // outside b's half-size box
        cam.Transform.LocalPosition = new(10, 0, 0);
        // The middle of the screen must now show the camera's new x.
        var world = cam.ScreenToWorldPoint(new Vector2(270, 480));
        Assert.Equal(10f, world.X, 3);
        a.GameObject.SetActive(false);
        // This is a's centre in world units, so the moved camera plays no part: the miss comes
        // from the inactive object.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-1, 0)));
    }

    /// <summary>A 3 x 2 block of unit boxes centred on whole numbers, (0, 0) to (2, 1), and a segment across it.</summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, "0,0 1,0 2,0")]                 // along a row, the first box entered at 0
    [InlineData(2f, 0f, 0f, 0f, "2,0 1,0 0,0")]                 // the other way
    [InlineData(0f, 1f, 1.3f, 0f, "0,1 1,1 1,0")]               // cuts a corner through (1, 1), the box entered first
    [InlineData(0f, 1f, 0.7f, 0f, "0,1 0,0 1,0")]               // a little further left: through (0, 0)
    [InlineData(-3f, 0f, -2f, 0f, "")]
    public void Segment_query_lists_the_boxes_in_the_order_the_segment_enters_them(float ax, float ay, float bx, float by, string order)
    {
        using var host = new HeadlessHost();
        host.Register(0, () =>
        {
            for (int y = 0; y < 2; y++)
                for (int x = 0; x < 3; x++)
                {
                    // The name is what the expected order is spelled with.
                    var go = new GameObject($"{x},{y}");
                    go.Transform.LocalPosition = new(x, y, 0);
                    go.AddComponent<BoxCollider2D>();
                }
        });
        host.LoadScene(0);
        var hits = new List<SegmentHit>();
        // From (0, 1) to (1.3, 0) the segment crosses x = 0.5 at 0.38 of its length and y = 0.5 at
        // 0.5, so it enters (1, 1) before (1, 0). Ending at x = 0.7 it crosses x = 0.5 only at
        // 0.71, after y = 0.5, and so passes through (0, 0).
        Physics2D.OverlapSegment(new(ax, ay), new(bx, by), hits);
        Assert.Equal(order, string.Join(" ", hits.Select(h => h.Collider.GameObject.Name)));
        // Enter and Exit are fractions of the segment's length, cut to its ends: a box holding the
        // start is entered at 0.
        Assert.All(hits, h => Assert.True(h.Enter <= h.Exit && h.Enter >= 0 && h.Exit <= 1));
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_but_a_release_elsewhere_does_not()
    {
        using var host = new HeadlessHost();
        Button button = null!;
        RectTransform rect = null!;
        host.Register(0, () =>
        {
            var canvas = new GameObject("canvas"); canvas.AddComponent<Canvas>();
            var go = new GameObject("button", canvas.Transform);
            rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = new(300, 150);
            rect.AnchoredPosition = new(0, -500);
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
        });
        host.LoadScene(0);
        // The count runs on through the three steps, so their order matters: the first brings it
        // to 1 and the other two expect it to stay there.
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Steps.Run("a press and release on the button clicks it", () =>
        {
            host.Click(rect);
            Assert.Equal(1, clicks);
        });
        Steps.Run("a press on the button released elsewhere does not click it", () =>
        {
            host.Input.Pointer = Canvas.CanvasToScreen(host.Runtime, rect.CanvasCenter);
            // The press gets a frame of its own while the pointer is on the button. Moving the
            // pointer before that frame would test a press elsewhere instead.
            host.Input.SetButton(0, true); host.Frame();
            host.Input.Pointer = new Vector2(10, 10);
            host.Input.SetButton(0, false); host.Frame();
            Assert.Equal(1, clicks);
        });
        Steps.Run("a click on a button that is not interactable does nothing", () =>
        {
            button.Interactable = false;
            host.Click(rect);
            Assert.Equal(1, clicks);
        });
    }
}
