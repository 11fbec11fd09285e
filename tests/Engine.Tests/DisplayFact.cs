using Starline.Engine.Desktop;
using Xunit;

namespace Starline.Testing;

/// <summary>
/// A test that needs a real window: it runs when a display can be opened and reports itself skipped,
/// with the reason, when not. Put such tests in the <see cref="RealWindowCollection"/>.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = WindowSkip.Reason;
}

/// <summary>A table of cases that needs a real window; skipped with the reason as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = WindowSkip.Reason;
}

static class WindowSkip
{
    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Reason =>
        !HasDisplayVariable ? Display.NoDisplay
        // A display that is named but cannot be opened would crash the window library, so skip too.
        : Display.WhyNoWindow();

    static bool HasDisplayVariable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>Real-window tests run one at a time, with no other test of the assembly beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}

/// <summary>
/// Lets one real-window test open a window at a time across test processes: the test assemblies run
/// side by side, and two windows overlapping on one virtual screen can spoil each other's read-back.
/// </summary>
public static class WindowLock
{
    public static IDisposable Acquire()
    {
        var path = Path.Combine(Path.GetTempPath(), "starline-real-window.lock");
        // The other process's window tests may hold it for minutes (a run of real key chords); a test
        // stuck for good is caught by the run's hang timeout, which names it.
        var until = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(50); }
        }
    }
}

/// <summary>
/// Runs window work on one long-lived thread with a large stack, as a game runs its window on its main
/// thread: the window and its GL context stay with the thread that made them, whichever test-runner
/// thread asks, and the software GL's shader compiler has the stack room a main thread would give it.
/// </summary>
public static class WindowThread
{
    static readonly System.Collections.Concurrent.BlockingCollection<Action> work = new();
    static readonly Thread thread = StartThread();

    static Thread StartThread()
    {
        var t = new Thread(() => { foreach (var a in work.GetConsumingEnumerable()) a(); }, 64 * 1024 * 1024)
        {
            IsBackground = true,
            Name = "window",
        };
        t.Start();
        return t;
    }

    static DesktopWindow? window;

    /// <summary>
    /// The one window every window test of the process runs in, opened on the window thread the first
    /// time it is asked for and kept open until the process ends.
    /// </summary>
    public static DesktopWindow Window
    {
        get
        {
            if (window is { } open) return open;
            if (Thread.CurrentThread == thread) return window = DesktopWindow.Open(DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight, DesktopHostOptions.DefaultTitle);
            Run(() => _ = Window);
            return window!;
        }
    }

    /// <summary>Runs <paramref name="action"/> on the window thread and waits for it; its exception is rethrown here.</summary>
    public static void Run(Action action)
    {
        _ = thread;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { action(); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }
}
