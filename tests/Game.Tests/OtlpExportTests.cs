/*
 * Checks the log export from both ends: what a collector receives over HTTP, and which addresses
 * are accepted at all. The first test runs a listener inside the test process, sends it one event
 * and reads the raw request back. The two theories send no event; they look only at the result of
 * Create with its warning, and at the endpoint that LogsEndpoint works out.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Starline.Engine;
using Starline.Game.Desktop;
using Starline.Testing;

namespace Starline.Game.Tests;

public class OtlpExportTests
{
    [Fact]
    public async Task Events_reach_a_collector_on_the_loopback_address_as_log_records()
    {
        // Port 0 lets the system pick a free port. HttpListener needs the number in its prefix, so
        // the probe is stopped before the listener starts on the same port.
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; probe.Stop(); }
        using var collector = new HttpListener();
        collector.Prefixes.Add($"http://127.0.0.1:{port}/");
        collector.Start();
        // The collector answers a single request and is already waiting when the event is sent.
        // The body is copied out before the response is closed.
        var received = Task.Run(async () =>
        {
            var context = await collector.GetContextAsync();
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var request = (context.Request.Url!.AbsolutePath, context.Request.ContentType, body.ToArray());
            context.Response.StatusCode = 200;
            context.Response.Close();
            return request;
        });

        var log = new LogHub();
        var capture = new LogCapture();
        log.Add(capture);
        Steps.Run("an event is exported to the collector's address, which carries a password", () =>
        {
            // The export is disposed at the end of this step, before the wait for the request
            // begins.
            using var export = OtlpExport.Create($"http://user:pw@127.0.0.1:{port}", log)!;
            export.Append("publisher", """{"time":"2026-03-14T10:00:00.000","kit":"publisher","event":"level_start","level":7,"device":"test-device"}""");
        });

        await Steps.RunAsync("the collector receives the event as an OTLP log request", async () =>
        {
            // The delay bounds the wait: with no request the test fails after 20 s instead of
            // hanging.
            var done = await Task.WhenAny(received, Task.Delay(TimeSpan.FromSeconds(20)));
            Assert.Same(received, done);
            var (path, type, bytes) = await received;
            Assert.Equal("/v1/logs", path);
            Assert.Equal("application/x-protobuf", type);
            // Protobuf keeps strings as plain UTF-8, so they can be found in the raw bytes without
            // parsing the message.
            var text = Encoding.UTF8.GetString(bytes);
            Assert.Contains("level_start", text);
            Assert.Contains("test-device", text);
            Assert.Contains("starline", text);
        });

        Steps.Run("the address is logged, its password never", () =>
        {
            // The capture joined the hub before Create ran, so it also holds what was logged while
            // the export was made.
            Assert.Contains(capture.Lines, l => l.Text.Contains($"127.0.0.1:{port}"));
            Assert.DoesNotContain(capture.Lines, l => l.Text.Contains("pw"));
        });
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("  ", false)]
    [InlineData("ftp://collector", false)]
    [InlineData("not an address", false)]
    [InlineData("https://collector.example:4318", true)]
    public void Only_an_http_address_makes_an_export(string? value, bool made)
    {
        var log = new LogHub();
        var capture = new LogCapture();
        log.Add(capture);
        using var export = OtlpExport.Create(value, log);
        Assert.Equal(made, export != null);
        Assert.Equal(!made && !string.IsNullOrWhiteSpace(value), capture.Lines.Any(l => l.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Uri gives an empty path as "/", so the first two cases look the same to LogsEndpoint; a path
    /// of its own is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("http://c:4318", "http://c:4318/v1/logs")]
    [InlineData("http://c:4318/", "http://c:4318/v1/logs")]
    [InlineData("http://c/custom/logs", "http://c/custom/logs")]
    public void The_logs_path_is_added_where_the_address_has_none(string given, string used) =>
        Assert.Equal(used, OtlpExport.LogsEndpoint(new Uri(given)).ToString());
}
