/*
 * Tests the log from its two ends: what a text sink writes, and how a hub passes lines to several
 * sinks. Lines go in through the hub, a sink or the static Debug class, and are read back from a
 * StringWriter or a LogCapture. Sinks that are checked for exact text get a fixed clock, so their
 * time stamps can be compared letter for letter.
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
        // The theory data joins the expected lines with a bar. The written text ends with a line
        // break, so empty entries are dropped before comparing.
        Assert.Equal(expected.Split('|'), text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_games_debug_lines_are_written_at_debug_level_and_notes_at_information_level()
    {
        using var host = new HeadlessHost();
        // Debug is static and is given no host, so the host's runtime has to be current before the
        // calls for their lines to reach this host's log.
        host.Runtime.MakeCurrent();
        Debug.Log("LAST : 3");
        Debug.LogInformation("Board saved");
        Assert.Equal(new[] { (LogLevel.Debug, "LAST : 3"), (LogLevel.Information, "Board saved") }, host.Log.Lines);
    }

    /// <summary>A stream whose writes fail, as a file's do on a full disk.</summary>
    sealed class FullDisk : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        /// <summary>
        /// Must be true: StreamWriter's constructor refuses a stream that cannot be written to.
        /// </summary>
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() => throw new IOException("No space left on device");
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// The two writers fail at different moments. A StreamWriter buffers short text, so the
    /// stream's exception comes at a flush, while a disposed StringWriter throws on the write
    /// itself.
    /// </summary>
    public static TheoryData<string, Func<TextWriter>> FailingWriters => new()
    {
        { "full disk", () => new StreamWriter(new FullDisk()) },
        { "closed", () => { var w = new StringWriter(); w.Dispose(); return w; } },
    };

    [Theory]
    [MemberData(nameof(FailingWriters))]
    public void A_sink_that_cannot_write_is_left_out_quietly_and_the_other_sinks_go_on(string why, Func<TextWriter> failing)
    {
        var console = new StringWriter();
        var capture = new LogCapture();
        var hub = new LogHub();
        hub.Add(new TextLogSink(failing(), name: "the log file"));
        // The Information minimum keeps the debug note about the failing sink out of this text,
        // which must hold just the two lines.
        hub.Add(new TextLogSink(console, LogLevel.Information, () => new DateTime(2026, 3, 14, 10, 0, 5, 250)));
        hub.Add(capture);
        hub.Write(LogLevel.Information, "Starline starting");
        hub.Write(LogLevel.Information, "Level 40");
        Assert.Equal("2026-03-14 10:00:05.250 [info] Starline starting|2026-03-14 10:00:05.250 [info] Level 40".Split('|'),
            console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // Two lines were sent but one note is expected, so the failure is reported once, not per
        // line. The text after the bracket depends on the writer and is left unchecked.
        var note = Assert.Single(capture.Lines, l => l.Level == LogLevel.Debug);
        Assert.True(note.Text.StartsWith("Log lines cannot be written to the log file ("), why + ": " + note.Text);
    }

    [Fact]
    public void A_closed_hub_writes_nothing_and_lines_come_from_many_threads_whole()
    {
        var capture = new LogCapture();
        var hub = new LogHub();
        Parallel.For(0, 8, i =>
        {
            // The sink joins while other iterations may be writing, so the number of captured
            // lines varies from run to run. This iteration writes its own 200 lines afterwards, so
            // the check below never runs on an empty list.
            if (i == 4) hub.Add(capture);
            for (int n = 0; n < 200; n++) hub.Write(LogLevel.Debug, "line");
        });
        Assert.All(capture.Lines, l => Assert.Equal("line", l.Text));
        hub.Dispose();
        int before = capture.Lines.Count;
        hub.Write(LogLevel.Error, "after the run");
        Assert.Equal(before, capture.Lines.Count);
    }
}
