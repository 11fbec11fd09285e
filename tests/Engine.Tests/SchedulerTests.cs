/*
 * Checks how routines and calls delayed through Invoke react to frames, to the time scale, and to
 * disabling or destroying their object. Each test takes a new headless host and a Timed component
 * from Setup, starts work on the component, then moves time on with Frame or Step. Timed stamps
 * each log entry with the frame number or a clock, so the tests read both order and timing from
 * Log.
 */
using System.Collections;
using Starline.Engine;
using Starline.Engine.Hosting;

namespace Starline.Engine.Tests;

sealed class Timed : Component
{
    public readonly List<string> Log = new();
    public void Ping() => Log.Add($"ping@{Time.frameCount}");
    public IEnumerator ZeroWait()
    {
        Log.Add($"a@{Time.frameCount}");
        yield return Wait.Seconds(0);
        Log.Add($"b@{Time.frameCount}");
    }
    public IEnumerator TwoWaits(float first, float second)
    {
        yield return Wait.Seconds(first);
        Log.Add($"first@{Time.time:0.00}");
        yield return Wait.UnscaledSeconds(second);
        Log.Add($"second@{Time.unscaledTime:0.00}");
    }
}

public class SchedulerTests
{
    static (HeadlessHost host, Timed t) Setup()
    {
        var host = new HeadlessHost();
        Timed t = null!;
        // The scene callback is what fills t, and it runs within LoadScene, so the load must come
        // before the return. The caller owns the host and disposes it.
        host.Register(0, () => t = new GameObject("t").AddComponent<Timed>());
        host.LoadScene(0);
        return (host, t);
    }

    [Fact]
    public void A_wait_of_zero_seconds_resumes_on_the_next_frame_not_the_same_one()
    {
        var (host, t) = Setup();
        using var _ = host;
        host.Frame();
        long f = Time.frameCount;
        t.StartRoutine(t.ZeroWait());
        Assert.Equal(new[] { $"a@{f}" }, t.Log);
        host.Frame();
        Assert.Equal(new[] { $"a@{f}", $"b@{f + 1}" }, t.Log);
    }

    [Fact]
    public void Game_time_waits_stretch_with_the_time_scale_and_unscaled_waits_do_not()
    {
        var (host, t) = Setup();
        using var _ = host;
        Time.timeScale = 0.5f;
        t.StartRoutine(t.TwoWaits(1f, 1f));
        host.Step(1.0);
        Assert.Empty(t.Log); // one real second is half a game second
        // Game time is now (1.0 + 1.05) × 0.5 = 1.025 s, just past the first wait of 1 s.
        host.Step(1.05);
        Assert.Single(t.Log);
        Assert.StartsWith("first@1.0", t.Log[0]);
        // The unscaled wait begins near 2.05 s of real time and is due near 3.05 s; this step
        // reaches 3.10 s. The bounds below leave room for the length of a frame.
        host.Step(1.05);
        Assert.Equal(2, t.Log.Count);
        Assert.True(float.Parse(t.Log[1].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture) is > 2.95f and < 3.2f, t.Log[1]);
    }

    [Fact]
    public void Timed_calls_by_name_run_after_their_delay_in_game_time_and_can_be_cancelled()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.Invoke(nameof(Timed.Ping), t.Ping, 0.5f);
        host.Step(0.45);
        Assert.Empty(t.Log);
        // 0.45 + 0.1 = 0.55 s, which passes the delay of 0.5 s.
        host.Step(0.1);
        Assert.Single(t.Log);

        t.Invoke(nameof(Timed.Ping), t.Ping, 0.2f);
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        t.CancelInvoke(nameof(Timed.Ping));
        host.Step(0.5);
        Assert.Single(t.Log);
    }

    [Fact]
    public void Routines_stop_when_their_component_is_disabled_and_timed_calls_when_destroyed()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.StartRoutine(t.TwoWaits(0.1f, 0.1f));
        t.Invoke(nameof(Timed.Ping), t.Ping, 0.3f);
        t.GameObject.SetActive(false);
        host.Step(0.5);
        Assert.Equal(new[] { "ping@" }, t.Log.Select(l => l[..5]));  // the call still ran, the routine did not

        t.GameObject.SetActive(true);
        t.Invoke(nameof(Timed.Ping), t.Ping, 0.1f);
        GameObject.Destroy(t.GameObject);
        // The step outlasts the 0.1 s delay, so a call that survived the destruction would add a
        // second entry.
        host.Step(0.3);
        Assert.Single(t.Log);
    }
}
