/*
 * Runs delayed calls and coroutine-style routines on one runtime's frame clock. Invoke queues a
 * call for Step to run; Start runs a routine's body at once up to its first wait, and Step resumes
 * it when that wait is over. Advance turns each yielded object into wait fields on the Routine,
 * and Step tests those fields on later frames. Cancelling and stopping set a flag (cancelled or
 * Done) as well as removing the entry, because Step walks copies of the lists that may still hold
 * it.
 */
using System.Collections;

namespace Starline.Engine;

/// <summary>A wait yielded by a routine.</summary>
public abstract class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of game time; 0 resumes on the next frame.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    /// <summary>Waits <paramref name="seconds"/> of unscaled time.</summary>
    public static Wait UnscaledSeconds(float seconds) => new WaitSeconds(seconds, true);
    /// <summary>Waits until the condition holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
}

sealed class WaitSeconds(float seconds, bool unscaled) : Wait
{
    public readonly float Duration = seconds;
    public readonly bool Unscaled = unscaled;
}

sealed class WaitUntil(Func<bool> condition) : Wait
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    /// <summary>
    /// Innermost enumerator on top: a yielded IEnumerator is pushed and runs at once, and when it
    /// finishes the one below continues in the same frame.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal double resumeAt;
    internal bool unscaledWait;
    internal long earliestFrame;
    internal Func<bool>? until;
    internal Routine? waitingFor;
    public bool Done { get; internal set; }
}

/// <summary>Timed calls (named, so they can be cancelled by name) and routines, stepped once per frame after the per-frame handlers.</summary>
public sealed class Scheduler
{
    sealed class TimedCall
    {
        public Component owner = null!;
        public string name = "";
        public Action action = null!;
        public double due;
        public long scheduledFrame;
        public bool cancelled;
    }

    readonly Runtime runtime;
    readonly List<TimedCall> calls = new();
    readonly List<Routine> routines = new();
    readonly List<TimedCall> dueCalls = new();
    readonly List<Routine> routineBuffer = new();

    internal Scheduler(Runtime runtime) { this.runtime = runtime; }

    internal void Invoke(Component owner, string name, Action method, float delay)
    {
        calls.Add(new TimedCall
        {
            owner = owner, name = name, action = method,
            due = runtime.Time.GameTime + Math.Max(0, delay), scheduledFrame = runtime.Time.FrameCount,
        });
    }

    /// <summary>
    /// A null name cancels every call of the owner. Step may already hold a call in dueCalls, where
    /// removal from the list has no effect and the flag stops it.
    /// </summary>
    internal void Cancel(Component owner, string? name)
    {
        foreach (var c in calls) if (c.owner == owner && (name == null || c.name == name)) c.cancelled = true;
        calls.RemoveAll(c => c.cancelled);
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var c in calls) if (c.owner == owner && c.name == name && !c.cancelled) return true;
        return false;
    }

    /// <summary>
    /// Step skips timed calls of a destroyed owner but makes no such check for routines, so an
    /// owner that goes away needs this call to end them.
    /// </summary>
    internal void CancelAllFor(Component owner)
    {
        Cancel(owner, null);
        StopAll(owner);
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(body);
        // An inactive owner gets a routine that is already Done, so another routine yielding it is
        // not left waiting.
        if (!owner.IsActiveAndEnabled)
        {
            runtime.Services.Log.Write(LogLevel.Warning, $"Routine not started: '{owner}' is inactive");
            r.Done = true;
            return r;
        }
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.Done = true;
        routines.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        for (int i = routines.Count - 1; i >= 0; i--)
            if (routines[i].owner == owner) { routines[i].Done = true; routines.RemoveAt(i); }
    }

    /// <summary>Runs due timed calls (in due order), then resumes routines whose wait is over.</summary>
    internal void Step()
    {
        var time = runtime.Time;
        dueCalls.Clear();
        // The frame test keeps a call out of the frame that queued it, even with delay 0: queued
        // in frame 7, it runs in frame 8 at the earliest.
        foreach (var c in calls)
            if (!c.cancelled && c.due <= time.GameTime + 1e-9 && c.scheduledFrame < time.FrameCount) dueCalls.Add(c);
        if (dueCalls.Count > 0)
        {
            dueCalls.Sort((a, b) => a.due.CompareTo(b.due));
            foreach (var c in dueCalls)
            {
                if (c.cancelled || c.owner.IsDestroyed) continue;
                // Marked before it runs: inside the action IsInvoking no longer sees this call,
                // and one queued there under the same name is a new entry that outlives the
                // cleanup below.
                c.cancelled = true;
                c.action();
            }
            calls.RemoveAll(c => c.cancelled || c.owner.IsDestroyed);
            dueCalls.Clear();
        }

        if (routines.Count == 0) return;
        routineBuffer.Clear();
        routineBuffer.AddRange(routines);
        foreach (var r in routineBuffer)
        {
            if (r.Done) continue;
            if (r.earliestFrame > time.FrameCount) continue;
            // A routine that yields one it started itself comes earlier in the list, so it resumes
            // the frame after that one finishes; a waiter later in the list resumes in the same
            // Step.
            if (r.waitingFor != null) { if (!r.waitingFor.Done) continue; r.waitingFor = null; }
            if (r.until != null) { if (!r.until()) continue; r.until = null; }
            else if ((r.unscaledWait ? time.UnscaledTime : time.GameTime) + 1e-9 < r.resumeAt) continue;
            Advance(r);
        }
        routineBuffer.Clear();
    }

    void Advance(Routine r)
    {
        var time = runtime.Time;
        while (r.stack.Count > 0 && !r.Done)
        {
            var top = r.stack.Peek();
            if (!top.MoveNext()) { r.stack.Pop(); continue; }
            // Every wait resumes on a later frame, a wait of 0 s included.
            r.earliestFrame = time.FrameCount + 1;
            r.until = null;
            r.unscaledWait = false;
            r.resumeAt = 0;
            switch (top.Current)
            {
                case null: return;
                case WaitSeconds w:
                    r.unscaledWait = w.Unscaled;
                    // At game time 2.0 a 0.5 s wait gives 2.5. With TimeScale 0 game time stands
                    // still, so a scaled wait makes no progress while an unscaled one does.
                    r.resumeAt = (w.Unscaled ? time.UnscaledTime : time.GameTime) + w.Duration;
                    return;
                case WaitUntil u: r.until = u.Condition; return;
                case Routine other: r.waitingFor = other; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: return;
            }
        }
        if (r.stack.Count == 0) { r.Done = true; routines.Remove(r); }
    }
}
