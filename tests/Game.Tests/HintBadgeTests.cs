/*
 * Checks the size and position of the hint count badge in a real level opened in a headless game.
 * The hint count is seeded into the store before the level opens, then the badge is measured
 * through the live canvasManager.
 */
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The hint button's count badge holds any count readably and stays clear of the other buttons.</summary>
public class HintBadgeTests
{
    /// <summary>
    /// The badge is found as the parent of the count text, so putting another object between the
    /// two would break these tests.
    /// </summary>
    static RectTransform Badge => canvasManager.instance!.hintCountText!.GameObject.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Corners 0 and 2 are opposite each other, so their X values give both edges; Min and Max make
    /// the order irrelevant.
    /// </summary>
    static (float Left, float Right) Span(RectTransform r)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        r.GetCanvasCorners(c);
        return (MathF.Min(c[0].X, c[2].X), MathF.Max(c[0].X, c[2].X));
    }

    /// <summary>
    /// The largest int has ten digits, the longest text a count can produce.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(42)]
    [InlineData(12345)]
    [InlineData(int.MaxValue)]
    public void The_badge_is_round_for_a_short_count_and_grows_left_into_a_pill_that_holds_a_long_one(int hints)
    {
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.Hint, hints)).OpenLevel(2);
        string text = canvasManager.instance!.hintCountText!.Value;
        Assert.Equal(hints.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        var badge = Badge;
        // Wide enough for the text at its full size, so it is never squeezed.
        Assert.True(badge.Size.X >= text.Length * HintBadge.FontSize * 0.6f, $"{badge.Size.X} is too narrow for {text}");
        // Equal width and height make the badge a circle, required only for one digit.
        if (text.Length == 1) Assert.Equal(badge.Size.Y, badge.Size.X);
        var (left, right) = Span(badge);
        var (_, retryRight) = Span(canvasManager.instance.retryButton!.GameObject.GetComponent<RectTransform>()!);
        Assert.True(right <= Canvas.ReferenceWidth && left > retryRight, $"badge spans {left}..{right}; the retry button ends at {retryRight}");
    }

    [Fact]
    public void The_badge_refits_when_the_count_changes()
    {
        // Spending one hint takes 1000 to 999, which drops a digit, so the badge must shrink.
        using var g = new GameHost(seed: s => s.SetInt(SaveKeys.Hint, 1000)).OpenLevel(2);
        float wide = Badge.Size.X;
        g.Host.TapKey(Key.H);
        g.Host.Frame();
        Assert.Equal("999", canvasManager.instance!.hintCountText!.Value);
        Assert.True(Badge.Size.X < wide);
    }
}
