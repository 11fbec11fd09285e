/*
 * Checks that a failure inside nested steps surfaces as one StepFailedException carrying the
 * joined step path and the original assertion exception, for both synchronous and awaited bodies.
 */
using Starline.Testing;

namespace Starline.Game.Tests;

public class StepsTests
{
    [Fact]
    public void A_failing_step_names_itself_and_its_outer_steps_and_keeps_the_assertion_inside()
    {
        var ran = new List<string>();
        var e = Assert.Throws<StepFailedException>(() => Steps.Run("open the map", () =>
        {
            ran.Add("map");
            var level = Steps.Run("pick level 3", () => 3);
            // The value step returned 3, so this throws and "after" is not added.
            Steps.Run("win it", () => Assert.Equal(4, level));
            ran.Add("after");
        }));
        Assert.Equal(["map"], ran);
        // The outer step prefixes its name and passes on the inner exception, so wrappers don't
        // nest.
        Assert.Equal("open the map > win it", e.Step);
        Assert.StartsWith("step \"open the map > win it\": Assert.Equal() Failure", e.Message);
        var inner = Assert.IsType<Xunit.Sdk.EqualException>(e.InnerException);
        Assert.Contains(nameof(A_failing_step_names_itself_and_its_outer_steps_and_keeps_the_assertion_inside), inner.StackTrace);
    }

    [Fact]
    public async Task An_awaiting_step_names_a_failure_that_comes_after_its_await()
    {
        var e = await Assert.ThrowsAsync<StepFailedException>(() => Steps.RunAsync("wait for the reply", async () =>
        {
            // Yielding first makes the failure arrive through the awaited task, not during the
            // call to the body.
            await Task.Yield();
            Steps.Run("read it", () => Assert.Equal("yes", "no"));
        }));
        Assert.Equal("wait for the reply > read it", e.Step);
        Assert.IsType<Xunit.Sdk.EqualException>(e.InnerException);
    }
}
