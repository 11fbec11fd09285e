/*
 * Checks that manager references and event subscriptions live and die with one engine runtime. One
 * test plays a line, disposes the game and then looks at a fresh host for leftovers; the other
 * holds two games open on two threads at once and compares their GridManager.
 */
using System.Reflection;
using Starline.Engine;
using Starline.Engine.Hosting;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The managers' static references and the event lists belong to the engine runtime that made them.</summary>
public class SingletonTests
{
    /// <summary>
    /// Reflection finds the managers, so a new Component with a public static "instance" or
    /// "Instance" is covered without editing this test. Types with neither give null, which OfType
    /// drops.
    /// </summary>
    static IEnumerable<PropertyInfo> StaticReferences() =>
        typeof(gameManager).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)))
            .Select(t => t.GetProperty("instance", BindingFlags.Public | BindingFlags.Static) ?? t.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static))
            .OfType<PropertyInfo>();

    [Fact]
    public void A_new_runtime_starts_with_no_manager_and_no_subscriber_left_by_a_played_game()
    {
        using (var played = new GameHost().OpenLevel(1))
        {
            played.Draw(played.Cells((0, 0), (1, 0)));
            Assert.NotNull(gameManager.instance);
            Assert.True(GameEvents.checkForWin.Count > 0);
        }
        Assert.Null(gameManager.instance);  // no runtime running: nothing reachable

        using var fresh = new HeadlessHost();
        var left = StaticReferences().Where(p => p.GetValue(null) != null).Select(p => p.DeclaringType!.Name).ToList();
        Assert.Empty(left);
        // Without this floor the Empty check above would also pass if the reflection scan found
        // nothing.
        Assert.True(StaticReferences().Count() >= 16);
        Assert.Equal(0, GameEvents.checkForWin.Count + GameEvents.clearLine.Count + GameEvents.changeBGFadeInFadeOut.Count);
    }

    [Fact]
    public void Games_on_two_threads_each_see_their_own_managers()
    {
        GridManager? other = null;
        bool otherKeptItsOwn = false;
        using var ready = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            using var g = new GameHost().OpenLevel(2);
            other = GridManager.instance;
            ready.Set();
            // Keeps this game open until the main thread has opened its own, so the check below
            // runs after both have existed side by side.
            done.Wait();
            otherKeptItsOwn = ReferenceEquals(other, GridManager.instance);
        });
        thread.Start();
        ready.Wait();

        using var mine = new GameHost().OpenLevel(1);
        Assert.NotNull(other);
        Assert.NotSame(other, GridManager.instance);
        Assert.Same(mine.Board, GridManager.instance);
        done.Set();
        thread.Join();
        Assert.True(otherKeptItsOwn);
    }
}
