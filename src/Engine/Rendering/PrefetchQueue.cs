namespace Starline.Engine;

/// <summary>
/// One runtime's pictures to draw ahead, on one background worker of its own that ends with it.
/// Pictures are drawn one at a time, newest request first, so the memory they take while drawn stays
/// that of one; a drawn picture that can make its pixels again lets go of them until it is shown
/// (<see cref="PixelImage.DropPixels"/>). A picture that fails to draw is logged and left to be drawn
/// when shown; the worker goes on with the next. Other work done ahead (reading a file a screen will
/// need) takes its turn on the same worker.
/// </summary>
public sealed class PrefetchQueue(LogHub log) : IDisposable
{
    readonly Stack<(Sprite? Sprite, Action? Work)> queue = new();
    readonly object gate = new();
    Thread? worker;
    int unfinished;
    bool disposed, held;

    /// <summary>
    /// Keeps what is queued from being started until <see cref="Release"/>: start-up holds the queue
    /// until its first frame is on the screen, so nothing drawn ahead competes with that frame.
    /// </summary>
    public void Hold()
    {
        lock (gate) held = true;
    }

    /// <summary>Lets the worker start on what was queued while held (and on what comes after).</summary>
    public void Release()
    {
        lock (gate)
        {
            if (!held) return;
            held = false;
            if (queue.Count > 0) StartOrWake();
        }
    }

    /// <summary>Starts the worker, or wakes it; under the gate.</summary>
    void StartOrWake()
    {
        if (worker == null)
        {
            worker = new Thread(DrawQueued) { IsBackground = true, Name = "picture prefetch", Priority = ThreadPriority.BelowNormal };
            worker.Start();
        }
        // All: a tool waiting for the queue to empty waits on it too.
        else Monitor.PulseAll(gate);
    }

    /// <summary>
    /// Called with each picture the worker has drawn, on the worker, so the window's backend can get its
    /// upload ready there rather than in a frame.
    /// </summary>
    public Action<PixelImage>? Drawn { get; set; }

    /// <summary>Queues <paramref name="sprite"/> unless it is drawn or queued already.</summary>
    public void Add(Sprite sprite)
    {
        if (sprite.IsDrawn || Interlocked.Exchange(ref sprite.prefetching, 1) == 1) return;
        if (!Push((sprite, null))) sprite.prefetching = 0;
    }

    /// <summary>
    /// Queues <paramref name="work"/> to run on the worker among the pictures; a failure is logged. Does
    /// nothing once the queue is disposed.
    /// </summary>
    public void Add(Action work) => Push((null, work));

    bool Push((Sprite? Sprite, Action? Work) item)
    {
        lock (gate)
        {
            if (disposed) return false;
            queue.Push(item);
            unfinished++;
            if (!held) StartOrWake();
        }
        return true;
    }

    /// <summary>Waits until every queued picture is drawn (for tools that keep what a run drew); not while held.</summary>
    public void WaitUntilDone()
    {
        lock (gate)
        {
            if (held && unfinished > 0) throw new InvalidOperationException("the queue is held: nothing queued is drawn until it is released");
            while (unfinished > 0) Monitor.Wait(gate);
        }
    }

    void DrawQueued()
    {
        while (true)
        {
            (Sprite? Sprite, Action? Work) next;
            lock (gate)
            {
                while ((queue.Count == 0 || held) && !disposed) Monitor.Wait(gate);
                if (disposed) return;
                next = queue.Pop();
            }
            try
            {
                if (next.Work is { } work)
                {
                    work();
                    continue;
                }
                var image = next.Sprite!.Image;
                Drawn?.Invoke(image);
                // Once drawn (and its upload made ready), a picture stored where it can be read again
                // waits there rather than in memory until it is shown.
                image.DropPixels();
            }
            catch (Exception e)
            {
                if (next.Sprite == null) log.Write(LogLevel.Warning, $"Work ahead failed ({e.GetType().Name}: {e.Message}); it is done when needed");
                else log.Write(LogLevel.Warning, $"Picture {next.Sprite.Name} could not be drawn ahead ({e.GetType().Name}: {e.Message}); it is drawn when shown");
            }
            finally
            {
                lock (gate)
                {
                    unfinished--;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>
    /// Stops the worker once the picture it is drawing is done; the pictures still queued are left
    /// undrawn (and may be queued again by a later run).
    /// </summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            foreach (var (s, _) in queue) if (s != null) s.prefetching = 0;
            unfinished -= queue.Count;
            queue.Clear();
            Monitor.PulseAll(gate);
            running = worker;
        }
        if (running != null && running != Thread.CurrentThread) running.Join();
    }
}
