using System.Text.Json;
using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>
/// Where the local analytics kits write and how the start-up kits are configured. The host sets
/// <see cref="DataDir"/>; events then go to <c>&lt;data&gt;/analytics/&lt;kit&gt;.jsonl</c>. With no data
/// folder and no <see cref="Sink"/> events are not written at all. The attribution app token and the
/// ad-mediation SDK key come from environment variables or, when those are unset, from
/// <c>settings.json</c> in the data folder; nothing is built in, and neither value is ever logged.
/// Each engine runtime has its own settings: a new runtime starts with none set and nothing read.
/// </summary>
public static class AnalyticsSettings
{
    public const string FileName = "settings.json";
    public const string AttributionTokenVariable = "STARLINE_ATTRIBUTION_TOKEN";
    public const string AdMediationKeyVariable = "STARLINE_ADS_KEY";
    public const string AttributionTokenField = "attributionAppToken";
    public const string AdMediationKeyField = "adMediationSdkKey";
    /// <summary>Set to "off" (or 0, false, no) to turn the play statistics off whatever the settings say.</summary>
    public const string SwitchVariable = "STARLINE_ANALYTICS";

    sealed class State
    {
        public string? DataDir;
        public IAnalyticsSink? Sink;
        public Func<string, string?> Variables = Environment.GetEnvironmentVariable;
        public JsonlFileSink? FileSink;
        public IAnalyticsSink? Export;
        public StartupSettings? Settings;
    }

    static State Of => RuntimeLocal<State>.Value;

    /// <summary>The game's data folder; set by the host at start-up.</summary>
    public static string? DataDir { get => Of.DataDir; set => Of.DataDir = value; }

    /// <summary>When set, events go here instead of the files of the data folder (tests).</summary>
    public static IAnalyticsSink? Sink { get => Of.Sink; set => Of.Sink = value; }

    /// <summary>Reads an environment variable; tests replace it.</summary>
    public static Func<string, string?> Variables { get => Of.Variables; set => Of.Variables = value; }

    /// <summary>
    /// Where the same events also go, beside the local files, when the program set one up (an
    /// OpenTelemetry export to an endpoint the player or studio configured); its owner disposes it.
    /// </summary>
    public static IAnalyticsSink? Export { get => Of.Export; set => Of.Export = value; }

    /// <summary>The sink events go to now, or null when analytics has nowhere to write.</summary>
    public static IAnalyticsSink? CurrentSink
    {
        get
        {
            var s = Of;
            if (s.Sink != null) return s.Sink;
            if (string.IsNullOrEmpty(s.DataDir)) return null;
            var folder = Path.Combine(s.DataDir, "analytics");
            if (s.FileSink == null || s.FileSink.Folder != folder) s.FileSink = new JsonlFileSink(folder);
            return s.FileSink;
        }
    }

    /// <summary>True when the environment turns the statistics off (the settings row cannot turn them on then).</summary>
    public static bool OffByEnvironment => Variables(SwitchVariable)?.Trim().ToLowerInvariant() is "off" or "0" or "false" or "no";

    /// <summary>
    /// Whether play statistics are recorded: on unless the environment or the player's settings row turn
    /// them off. They are only ever local files; nothing is sent anywhere unless an export endpoint is set.
    /// </summary>
    public static bool Enabled => !OffByEnvironment && (Runtime.Current is not { } r || r.Services.Store.GetInt(App.SaveKeys.ShareStatistics, 1) != 0);

    /// <summary>The start-up settings, read once on first use.</summary>
    public static StartupSettings Startup => Of.Settings ??= StartupSettings.Read(DataDir, Variables);

    /// <summary>An app token: exactly 12 lowercase letters.</summary>
    internal static bool IsTokenForm(string s) => s.Length == 12 && !s.AsSpan().ContainsAnyExceptInRange('a', 'z');

    /// <summary>An SDK key: exactly 86 ASCII letters, digits and underscores.</summary>
    internal static bool IsKeyForm(string s) => s.Length == 86 && !s.AsSpan().ContainsAnyExcept(KeyChars);

    // Checked by hand rather than by pattern: the pattern library is a large load at start-up for two checks.
    static readonly System.Buffers.SearchValues<char> KeyChars =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_");
}

/// <summary>The two settings of the start-up kits.</summary>
public sealed class StartupSettings
{
    StartupSettings(KitSetting token, KitSetting key) { AttributionToken = token; AdMediationKey = key; }

    public KitSetting AttributionToken { get; }
    public KitSetting AdMediationKey { get; }

    internal static StartupSettings Read(string? dataDir, Func<string, string?> variables)
    {
        var file = ReadFile(dataDir);
        return new StartupSettings(
            KitSetting.Resolve("app token", "12 lowercase letters", AnalyticsSettings.AttributionTokenVariable, AnalyticsSettings.AttributionTokenField,
                AnalyticsSettings.IsTokenForm, variables, file),
            KitSetting.Resolve("SDK key", "86 letters, digits and underscores", AnalyticsSettings.AdMediationKeyVariable, AnalyticsSettings.AdMediationKeyField,
                AnalyticsSettings.IsKeyForm, variables, file));
    }

    /// <summary>The string fields of settings.json; empty when there is no file. A bad file logs one warning.</summary>
    static Dictionary<string, string?> ReadFile(string? dataDir)
    {
        var fields = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(dataDir)) return fields;
        var path = Path.Combine(dataDir, AnalyticsSettings.FileName);
        if (!File.Exists(path)) return fields;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Settings file {path} is not a JSON object; its settings are not used");
                return fields;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                fields[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
        }
        catch (JsonException e)
        {
            // Only the position: the parser's own message may quote the text around it, which may be a secret.
            Debug.LogWarning($"Settings file {path} is not valid JSON at line {e.LineNumber + 1}; its settings are not used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings file {path} cannot be read ({e.GetType().Name}); its settings are not used");
        }
        return fields;
    }
}

/// <summary>
/// One setting of a start-up kit: its value when it is set and well formed, or the reason it is not,
/// told without the value.
/// </summary>
public sealed class KitSetting
{
    KitSetting(string name, string variable, string field, Secret? value, string? problem, bool malformed)
    {
        Name = name; Variable = variable; Field = field; Value = value; Problem = problem; Malformed = malformed;
    }

    /// <summary>What the setting is, as in "app token".</summary>
    public string Name { get; }
    public string Variable { get; }
    public string Field { get; }
    /// <summary>The usable value, or null.</summary>
    public Secret? Value { get; }
    /// <summary>Why there is no usable value (no value in it), or null.</summary>
    public string? Problem { get; }
    /// <summary>True when a value is given but has the wrong form (a warning rather than a note).</summary>
    public bool Malformed { get; }

    internal static KitSetting Resolve(string name, string form, string variable, string field, Func<string, bool> wellFormed,
        Func<string, string?> variables, IReadOnlyDictionary<string, string?> file)
    {
        string? raw = variables(variable)?.Trim();
        string source = $"the environment variable {variable}";
        if (string.IsNullOrEmpty(raw))
        {
            if (!file.TryGetValue(field, out raw))
                return new KitSetting(name, variable, field, null,
                    $"no {name} is set (environment variable {variable}, or \"{field}\" in {AnalyticsSettings.FileName} in the data folder)", false);
            source = $"\"{field}\" in {AnalyticsSettings.FileName}";
            raw = raw?.Trim();
        }
        if (raw == null || !wellFormed(raw))
            return new KitSetting(name, variable, field, null, $"the {name} from {source} is not {form}", true);
        return new KitSetting(name, variable, field, new Secret(raw), null, false);
    }

    public override string ToString() => Value != null ? $"{Name}: set" : $"{Name}: {Problem}";
}
