using System.Globalization;

namespace Starline.Engine;

/// <summary>How much a log line matters; a sink may leave out lines below a level.</summary>
public enum LogLevel { Debug = -1, Information = 0, Warning = 1, Error = 2 }

public interface ILogSink { void Write(LogLevel level, string text); }

/// <summary>
/// Fans each log line out to its sinks (standard error, the log file, a test capture), from any thread.
/// Writing a line never fails its caller: a sink that fails (a full disk, a closed stream) is left out
/// from then on, quietly: the other sinks get one debug line saying so (what filled the disk is told by
/// whatever else failed to write there, the saved state). Once closed, the hub writes nothing.
/// </summary>
public sealed class LogHub : IDisposable
{
    // Written under the lock, read without it: a line goes to the sinks of one moment.
    volatile ILogSink[] sinks = [];
    readonly object gate = new();
    volatile bool closed;

    public void Add(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public void Write(LogLevel level, string text)
    {
        if (closed) return;
        foreach (var s in sinks)
        {
            try { s.Write(level, text); }
            catch (Exception e) { Failed(s, e); }
        }
    }

    void Failed(ILogSink sink, Exception e)
    {
        lock (gate)
        {
            if (Array.IndexOf(sinks, sink) < 0) return;
            sinks = Array.FindAll(sinks, s => s != sink);
        }
        if (!closed) Write(LogLevel.Debug, $"Log lines cannot be written to {sink} ({e.GetType().Name}: {e.Message}); they are left out there from now on");
    }

    /// <summary>Stops writing: lines written after this (by a picture drawn late, a worker ending) go nowhere.</summary>
    public void Dispose() => closed = true;
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class LogCapture : ILogSink
{
    readonly List<(LogLevel Level, string Text)> lines = new();
    /// <summary>The lines so far (a copy: workers may be writing more).</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (lines) return lines.ToArray(); } }
    public void Write(LogLevel level, string text) { lock (lines) lines.Add((level, text)); }
    public bool Contains(string text) { lock (lines) return lines.Exists(l => l.Text == text); }
    public int Count(string text) { lock (lines) return lines.Count(l => l.Text == text); }
    public void Clear() { lock (lines) lines.Clear(); }
}

/// <summary>
/// Writes lines to a text stream with the local time and the level in front
/// ("2026-03-14 10:00:00.000 [info] ..."), leaving out lines below <paramref name="minimum"/>;
/// <paramref name="name"/> says where the lines go, for the hub's note when they cannot be written.
/// </summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Debug, Func<DateTime>? now = null, string? name = null) : ILogSink
{
    public override string ToString() => name ?? "a text stream";

    public void Write(LogLevel level, string text)
    {
        if (level < minimum) return;
        var tag = level switch { LogLevel.Debug => "debug", LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        var time = (now ?? (() => DateTime.Now))().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (writer) { writer.WriteLine($"{time} [{tag}] {text}"); writer.Flush(); }
    }
}

/// <summary>
/// Static log of the current runtime. <see cref="Log"/> writes the game's debug lines (at debug level:
/// they go to the log file, and to the console only when asked for); the others write notes a player
/// or a maintainer should see.
/// </summary>
public static class Debug
{
    static LogHub? Hub => Runtime.Current?.Services.Log;
    public static void Log(string text) => Hub?.Write(LogLevel.Debug, text);
    public static void LogInformation(string text) => Hub?.Write(LogLevel.Information, text);
    public static void LogWarning(string text) => Hub?.Write(LogLevel.Warning, text);
    public static void LogError(string text) => Hub?.Write(LogLevel.Error, text);
}
