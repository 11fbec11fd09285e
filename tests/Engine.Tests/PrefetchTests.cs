/*
 * Tests the queue that draws pictures and runs other work ahead on a worker thread. A test makes
 * its host's runtime current, queues work through Sprite.Prefetch or directly on the runtime's
 * queue, and calls WaitUntilDone before looking at results, since they are made on another thread.
 * Failures are read from the host's log.
 */
using Starline.Engine.Hosting;

namespace Starline.Engine.Tests;

public class PrefetchTests
{
    [Fact]
    public void A_picture_that_fails_to_draw_ahead_is_logged_and_the_worker_goes_on_until_its_runtime_ends()
    {
        var broken = Sprite.Deferred("broken", () => throw new InvalidOperationException("recipe out of range"));
        var fine = Sprite.Deferred("fine", () => new PixelImage(2, 2));
        var late = Sprite.Deferred("late", () => new PixelImage(2, 2));
        PrefetchQueue ended;
        using (var host = new HeadlessHost())
        {
            ended = host.Runtime.Prefetches;
            host.Runtime.MakeCurrent();
            // The failing picture is queued before the good one, so the good one being drawn shows
            // that the exception did not end the worker.
            broken.Prefetch();
            fine.Prefetch();
            ended.WaitUntilDone();
            Assert.True(fine.IsDrawn);
            Assert.Contains(host.Log.Lines, l => l is (LogLevel.Warning, "Picture broken could not be drawn ahead (InvalidOperationException: recipe out of range); it is drawn when shown"));
            host.Runtime.LeaveCurrent();
        }

        // Its runtime has ended, and the worker with it: the queue takes nothing more, and a picture
        // refused there is queued by the next runtime.
        ended.Add(late);
        // Must return although the worker is gone; a wait for the refused picture would hang the
        // test here.
        ended.WaitUntilDone();
        Assert.False(late.IsDrawn);
        using var next = new HeadlessHost();
        next.Runtime.MakeCurrent();
        late.Prefetch();
        next.Runtime.Prefetches.WaitUntilDone();
        Assert.True(late.IsDrawn);
        next.Runtime.LeaveCurrent();
    }

    [Fact]
    public void Work_queued_ahead_runs_on_the_worker_and_a_failure_is_logged_without_stopping_it()
    {
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        // No managed thread has the id -1. Without the check against it, work that never ran would
        // also pass as having run on another thread.
        int ranOn = -1;
        host.Runtime.Prefetches.Add(() => ranOn = Environment.CurrentManagedThreadId);
        host.Runtime.Prefetches.Add(() => throw new IOException("board gone"));
        host.Runtime.Prefetches.WaitUntilDone();
        Assert.NotEqual(-1, ranOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
        Assert.Contains(host.Log.Lines, l => l is (LogLevel.Warning, "Work ahead failed (IOException: board gone); it is done when needed"));
        host.Runtime.LeaveCurrent();
    }

    [Fact]
    public void A_held_queue_draws_nothing_until_released_and_then_all_it_was_given()
    {
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var queue = host.Runtime.Prefetches;
        // Held before anything is queued, or the worker could draw the picture first.
        queue.Hold();
        var sky = Sprite.Deferred("sky", () => new PixelImage(2, 2));
        sky.Prefetch();
        int ran = 0;
        queue.Add(() => ran++);
        // Gives a worker that ignored the hold time to show itself.
        Thread.Sleep(50);
        Assert.False(sky.IsDrawn);
        Assert.Equal(0, ran);
        // Waiting on a held queue would never end.
        Assert.Throws<InvalidOperationException>(queue.WaitUntilDone);

        queue.Release();
        queue.WaitUntilDone();
        Assert.True(sky.IsDrawn);
        Assert.Equal(1, ran);
        host.Runtime.LeaveCurrent();
    }
}
