using Starline.Engine;

namespace Starline.Game.Board;

/// <summary>
/// A hint's search, run on a worker within a time budget so that no frame waits for it. It answers
/// once, when the search is done or stopped: a search stopped at the budget answers nothing, and the
/// hint then follows the recorded solution. A new search stops the one before it.
/// </summary>
public sealed class HintSearch
{
    Task<(int Keep, int[]? Line)>? task;
    CancellationTokenSource? stop;
    int[] asked = Array.Empty<int>();

    /// <summary>Whether a search is running or has an answer not yet taken.</summary>
    public bool Pending => task != null;

    /// <summary>
    /// Starts <paramref name="search"/> for the drawn line <paramref name="drawn"/> (cell numbers); its token
    /// is cancelled at the budget, counted from when the worker begins it (a busy machine may keep it
    /// waiting for a worker first, which is not the search's time).
    /// </summary>
    public void Start(int[] drawn, TimeSpan budget, Func<CancellationToken, (int Keep, int[]? Line)> search)
    {
        Cancel();
        asked = drawn;
        var cts = stop = new CancellationTokenSource();
        task = Task.Run(() =>
        {
            // No budget: stopped before it looks (a timer of zero would fire only after a short search).
            if (budget <= TimeSpan.Zero) cts.Cancel();
            else cts.CancelAfter(budget);
            return search(cts.Token);
        });
    }

    /// <summary>
    /// The answer, once: the drawn line it was asked for, the length of its start that can still win and a
    /// winning line that continues that start (null when there is none, or the search was stopped or failed).
    /// </summary>
    public bool TryTake(out int[] drawn, out int keep, out int[]? line)
    {
        drawn = asked; keep = 0; line = null;
        if (task == null || !task.IsCompleted) return false;
        if (task.IsCompletedSuccessfully) (keep, line) = task.Result;
        else if (task.Exception is { } e) Debug.LogError("Hint search failed: " + e.InnerException?.Message);
        task = null;
        stop?.Dispose();
        stop = null;
        return true;
    }

    /// <summary>Stops the running search; its answer is never given.</summary>
    public void Cancel()
    {
        if (task == null) return;
        var (t, cts) = (task, stop);
        cts?.Cancel();
        t.ContinueWith(_ => cts?.Dispose(), TaskScheduler.Default);
        task = null;
        stop = null;
    }
}
