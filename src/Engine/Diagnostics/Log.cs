namespace Starline.Engine;

public enum LogLevel { Information, Warning, Error }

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

/// <summary>Writes lines to a text stream with the level in front ("[info] ...").</summary>
public sealed class TextLogSink(TextWriter writer) : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        lock (writer) { writer.WriteLine($"[{tag}] {text}"); writer.Flush(); }
    }
}

/// <summary>Static debug log of the current runtime.</summary>
public static class Debug
{
    static LogHub? Hub => Runtime.Current?.Services.Log;
    public static void Log(string text) => Hub?.Write(LogLevel.Information, text);
    public static void LogWarning(string text) => Hub?.Write(LogLevel.Warning, text);
    public static void LogError(string text) => Hub?.Write(LogLevel.Error, text);
}
