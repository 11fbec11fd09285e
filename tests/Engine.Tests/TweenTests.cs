/*
 * Runs tweens on a headless host's simulated time and checks where they leave their targets. A
 * test makes its host first, as tweens run in that host's runtime, then starts motions on a
 * transform, a sprite or a plain callback and steps time past chosen moments. End values are
 * compared exactly, values on the way only by rounding or bounds.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.Hosting;

namespace Starline.Engine.Tests;

public class TweenTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Register(0, () => { });
        host.LoadScene(0);
        return host;
    }

    [Fact]
    public void Default_easing_is_quadratic_ease_out_and_the_end_value_is_exact()
    {
        using var host = Host();
        var go = new GameObject("g");
        go.Transform.TweenPosition(new Vector3(10, 0, 0), 1f);
        host.Step(0.5);
        // Ease-out quad at t = 0.5 is 0.75.
        Assert.Equal(7.5f, go.Transform.Position.X, 1);
        // The two steps add up to 1.1 s, past the 1 s duration. The exact comparison below holds
        // only if the tween finishes on its target and not on a last eased value just short of 10.
        host.Step(0.6);
        Assert.Equal(10f, go.Transform.Position.X);
    }

    [Fact]
    public void Complete_all_jumps_to_end_values_runs_callbacks_and_lets_chained_tweens_run_normally()
    {
        using var host = Host();
        var go = new GameObject("g");
        var steps = new List<float>();
        var order = new List<string>();
        Tween? chained = null;
        go.Transform.TweenScale(new Vector3(2, 2, 2), 1f).OnComplete(() =>
        {
            order.Add("scale done");
            chained = go.Transform.TweenPosition(new Vector3(5, 0, 0), 1f).OnComplete(() => order.Add("move done"));
        });
        Tweens.TweenFloat(0, 100, 2f, v => steps.Add(v)).OnComplete(() => order.Add("float done"));
        // Both tweens are under way but far from their ends here, so the end values checked below
        // can only come from CompleteAll.
        host.Step(0.1);

        Tweens.CompleteAll();
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        Assert.Equal(100f, steps[^1]);
        Assert.Equal(new[] { "scale done", "float done" }, order);
        // The tween started by a completion callback was not completed: it runs on its own time.
        Assert.NotNull(chained);
        Assert.True(chained!.IsActive);
        Assert.Equal(0f, go.Transform.Position.X);
        host.Step(1.1);
        Assert.Equal(5f, go.Transform.Position.X);
        Assert.Equal("move done", order[^1]);
    }

    [Fact]
    public void Chained_tweens_start_from_where_the_previous_one_ended()
    {
        using var host = Host();
        var sr = new GameObject("g").AddComponent<SpriteRenderer>();
        sr.TweenColor(new Color(1, 1, 1, 0), 0.5f).OnComplete(() => sr.TweenColor(new Color(1, 1, 1, 1), 0.5f));
        // One sixtieth of a second into the fade-in, quadratic ease-out gives 1 - (1 - 1/30)^2,
        // about 0.066, which is under the 0.1 limit when the start is 0.
        host.Step(0.5 + 1 / 60.0);
        Assert.True(sr.Color.a < 0.1f, $"alpha {sr.Color.a} should start the fade-in near 0");
        host.Step(0.55);
        Assert.Equal(new Color(1, 1, 1, 1), sr.Color);
    }

    [Fact]
    public void Punch_returns_to_the_start_scale_and_jump_lands_on_the_target()
    {
        using var host = Host();
        var go = new GameObject("g");
        go.Transform.LocalScale = new Vector3(1, 1, 1);
        float peak = 0;
        go.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.5f, 6, 0.5f);
        var j = new GameObject("j");
        float highest = 0;
        j.Transform.Jump(new Vector3(4, 0, 0), 2f, 1, 0.5f);
        // The peaks lie between start and end, so they are sampled frame by frame. At 60 frames a
        // second, 40 frames are 0.67 s and outlast both half-second motions.
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            peak = MathF.Max(peak, go.Transform.LocalScale.X);
            highest = MathF.Max(highest, j.Transform.Position.Y);
        }
        Assert.True(peak > 1.1f, $"punch peak {peak}");
        Assert.Equal(new Vector3(1, 1, 1), go.Transform.LocalScale);
        Assert.True(highest > 1.5f, $"jump height {highest}");
        Assert.Equal(new Vector3(4, 0, 0), j.Transform.Position);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_without_callbacks()
    {
        using var host = Host();
        var go = new GameObject("g");
        bool called = false;
        go.Transform.TweenScale(Vector3.Zero, 0.2f).OnComplete(() => called = true);
        GameObject.Destroy(go);
        // Half a second is well past the 0.2 s duration, so a tween that was still running would
        // have called back by now.
        host.Step(0.5);
        Assert.False(called);
        Assert.Equal(0, host.Runtime.Tweens.RunningCount);
    }
}
