using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>
/// One of the game's local stand-ins for an outside kit. Each event becomes one JSON line with the
/// time, the kit, the event name, the level number when there is one, the device id and the event's
/// own fields. A kit starts once per process; a kit that was switched off drops its events.
/// </summary>
public sealed class AnalyticsKit(string name)
{
    /// <summary>Short name, also the events file's name.</summary>
    public string Name { get; } = name;
    public bool Started { get; private set; }
    public bool Disabled { get; private set; }
    /// <summary>Events are also written to the debug log (the ad-mediation kit's verbose mode).</summary>
    public bool Verbose { get; set; }

    /// <summary>Marks the kit started; false when it already was, so a start-up runs once per process.</summary>
    public bool TryBegin()
    {
        if (Started) return false;
        Started = true;
        return true;
    }

    /// <summary>Switches the kit off for the rest of the run.</summary>
    public void Disable() => Disabled = true;

    /// <summary>Writes one event line; never throws and never waits on the game.</summary>
    public void Send(string eventName, int? level = null, Action<Utf8JsonWriter>? fields = null)
    {
        if (Disabled || !AnalyticsSettings.Enabled) return;
        var sink = AnalyticsSettings.CurrentSink;
        var export = AnalyticsSettings.Export;
        if (sink == null && export == null) return;
        var line = Line(eventName, level, fields);
        sink?.Append(Name, line);
        export?.Append(Name, line);
        if (Verbose) Debug.Log($"[{Name}] {eventName}");
    }

    string Line(string eventName, int? level, Action<Utf8JsonWriter>? fields)
    {
        var services = Runtime.Current?.Services;
        var now = services?.Clock.Now ?? DateTime.Now;
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteString("kit", Name);
            w.WriteString("event", eventName);
            if (level is int n) w.WriteNumber("level", n);
            w.WriteString("device", services?.Device.Id ?? "unknown-device");
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>The five kits of the game, one each per engine runtime (a new runtime has fresh, unstarted kits).</summary>
public static class AnalyticsKits
{
    public const string AttributionName = "attribution", AdMediationName = "ads", EventAnalyticsName = "events",
        ProgressionName = "progression", PublisherName = "publisher";

    sealed class Kits
    {
        public readonly AnalyticsKit Attribution = new(AttributionName), AdMediation = new(AdMediationName),
            EventAnalytics = new(EventAnalyticsName), Progression = new(ProgressionName), Publisher = new(PublisherName);
    }

    public static AnalyticsKit Attribution => RuntimeLocal<Kits>.Value.Attribution;
    public static AnalyticsKit AdMediation => RuntimeLocal<Kits>.Value.AdMediation;
    public static AnalyticsKit EventAnalytics => RuntimeLocal<Kits>.Value.EventAnalytics;
    public static AnalyticsKit Progression => RuntimeLocal<Kits>.Value.Progression;
    public static AnalyticsKit Publisher => RuntimeLocal<Kits>.Value.Publisher;
}
