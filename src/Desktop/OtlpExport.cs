using System.Text.Json;
using Microsoft.Extensions.Logging;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;
using Starline.Game.Analytics;
using GameLevel = Starline.Engine.LogLevel;
using GameLog = Starline.Engine.LogHub;

namespace Starline.Game.Desktop;

/// <summary>
/// Sends the play-statistics events, besides the local files, as OpenTelemetry log records to an OTLP
/// endpoint (HTTP, protobuf), for a studio that collects them. Made only when STARLINE_OTLP_ENDPOINT is
/// set and the statistics are on, so otherwise none of the exporter's assemblies is ever loaded.
/// Records go out in batches from the exporter's own thread; the game never waits on the network.
/// Disposing sends what is left.
/// </summary>
public sealed class OtlpExport : IAnalyticsSink, IDisposable
{
    public const string EndpointVariable = "STARLINE_OTLP_ENDPOINT";

    readonly ILoggerFactory factory;
    readonly ILogger logger;

    OtlpExport(Uri endpoint)
    {
        factory = LoggerFactory.Create(b => b.AddOpenTelemetry(o =>
        {
            o.SetResourceBuilder(ResourceBuilder.CreateEmpty().AddService("starline", serviceVersion: App.GameVersion.Text));
            o.IncludeFormattedMessage = false;
            o.ParseStateValues = true;
            o.AddOtlpExporter(e => { e.Endpoint = endpoint; e.Protocol = OtlpExportProtocol.HttpProtobuf; });
        }));
        logger = factory.CreateLogger("starline.analytics");
    }

    /// <summary>
    /// The export to the endpoint of <paramref name="value"/>, or none when it is unset; a value that is
    /// not an http or https address is refused with one warning. The address is logged without any user
    /// name or password it may carry.
    /// </summary>
    public static OtlpExport? Create(string? value, GameLog log)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (!Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write(GameLevel.Warning, $"{EndpointVariable} is not an http or https address; play statistics are not exported");
            return null;
        }
        var endpoint = LogsEndpoint(uri);
        log.Write(GameLevel.Information, $"Play statistics are also exported to {endpoint.GetLeftPart(UriPartial.Authority).Replace(endpoint.UserInfo + "@", "")}");
        return new OtlpExport(endpoint);
    }

    /// <summary>The collector's logs path, /v1/logs, where the address names no path of its own.</summary>
    public static Uri LogsEndpoint(Uri uri) =>
        uri.AbsolutePath is "" or "/" ? new Uri(uri, "/v1/logs") : uri;

    public void Append(string kit, string jsonLine)
    {
        var fields = new List<KeyValuePair<string, object?>>();
        string name = "event";
        try
        {
            using var doc = JsonDocument.Parse(jsonLine);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                object? v = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.TryGetInt64(out var n) ? n : p.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => p.Value.GetRawText(),
                };
                if (p.Name == "event" && v is string s) name = s;
                fields.Add(new(p.Name, v));
            }
        }
        catch (JsonException) { return; }
        logger.Log(LogLevel.Information, new EventId(0, name), fields, null, static (_, _) => "");
    }

    public void Dispose() => factory.Dispose();
}
