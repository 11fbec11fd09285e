/*
 * Checks logging at both ends: the text sink's line format and level filter, and the path from the
 * static Debug calls to the log of the host whose runtime is current.
 */
using Starline.Engine.Hosting;

namespace Starline.Engine.Tests;

public class LogTests
{
    [Theory]
    [InlineData(LogLevel.Information, "2026-03-14 10:00:05.250 [info] Hello|2026-03-14 10:00:05.250 [warn] Careful")]
    [InlineData(LogLevel.Debug, "2026-03-14 10:00:05.250 [debug] mmmmmm|2026-03-14 10:00:05.250 [info] Hello|2026-03-14 10:00:05.250 [warn] Careful")]
    public void Each_line_carries_its_time_and_level_and_lines_below_the_minimum_are_left_out(LogLevel minimum, string expected)
    {
        var text = new StringWriter();
        var sink = new TextLogSink(text, minimum, () => new DateTime(2026, 3, 14, 10, 0, 5, 250));
        sink.Write(LogLevel.Debug, "mmmmmm");
        sink.Write(LogLevel.Information, "Hello");
        sink.Write(LogLevel.Warning, "Careful");
        Assert.Equal(expected.Split('|'), text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_games_debug_lines_are_written_at_debug_level_and_notes_at_information_level()
    {
        using var host = new HeadlessHost();
        // Debug is static and takes no host, so this host's runtime must be current before the
        // calls below.
        host.Runtime.MakeCurrent();
        Debug.Log("LAST : 3");
        Debug.LogInformation("Board saved");
        Assert.Equal(new[] { (LogLevel.Debug, "LAST : 3"), (LogLevel.Information, "Board saved") }, host.Log.Lines);
    }
}
