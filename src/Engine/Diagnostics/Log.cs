using System.Globalization;

namespace Starline.Engine;

/// <summary>How much a log line matters; a sink may leave out lines below a level.</summary>
public enum LogLevel { Debug = -1, Information = 0, Warning = 1, Error = 2 }

public interface ILogSink { void Write(LogLevel level, string text); }

/// <summary>Fans each log line out to its sinks (standard error, the log file, a test capture).</summary>
public sealed class LogHub
{
    readonly List<ILogSink> sinks = new();
    public void Add(ILogSink sink) => sinks.Add(sink);
    public void Write(LogLevel level, string text) { foreach (var s in sinks) s.Write(level, text); }
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class LogCapture : ILogSink
{
    readonly List<(LogLevel Level, string Text)> lines = new();
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => lines;
    public void Write(LogLevel level, string text) { lock (lines) lines.Add((level, text)); }
    public bool Contains(string text) => lines.Exists(l => l.Text == text);
    public int Count(string text) => lines.Count(l => l.Text == text);
    public void Clear() => lines.Clear();
}

/// <summary>
/// Writes lines to a text stream with the local time and the level in front
/// ("2026-03-14 10:00:00.000 [info] ..."), leaving out lines below <see cref="Minimum"/>.
/// </summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Debug, Func<DateTime>? now = null) : ILogSink
{
    public LogLevel Minimum => minimum;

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
