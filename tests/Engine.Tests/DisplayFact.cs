using Starline.Engine.Desktop;
using Xunit;

namespace Starline.Testing;

/// <summary>
/// A test that needs a real window: it runs when a display can be opened and reports itself skipped,
/// with the reason, when not. Put such tests in the <see cref="RealWindowCollection"/>.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplayVariable) Skip = Display.NoDisplay;
        // A display that is named but cannot be opened would crash the window library, so skip too.
        else if (Display.WhyNoWindow() is string why) Skip = why;
    }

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
        // One window serves every window test of the process.
        DesktopHost.KeepWindowBetweenRuns = true;
        var path = Path.Combine(Path.GetTempPath(), "starline-real-window.lock");
        var until = DateTime.UtcNow.AddMinutes(2);
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(50); }
        }
    }
}
