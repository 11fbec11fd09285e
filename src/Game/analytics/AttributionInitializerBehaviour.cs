using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>How the attribution kit is started.</summary>
public sealed class AttributionConfig(Secret appToken, string environment, bool allowSuppressLogLevel)
{
    public Secret AppToken { get; } = appToken;
    public string Environment { get; } = environment;
    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;
    public string LogLevel { get; set; } = "info";
    public bool SendInBackground { get; set; }
}

/// <summary>The attribution kit's own object, made when the kit starts; it lives until the app ends.</summary>
public sealed class AttributionKitObject : Component
{
    public AttributionConfig? Config;
}

/// <summary>Starts the attribution kit once, with the app token from the settings, for production.</summary>
public sealed class AttributionInitializerBehaviour : Component
{
    protected override void OnStart()
    {
        var kit = AnalyticsKits.Attribution;
        if (!kit.TryBegin()) return;
        var token = AnalyticsSettings.Startup.AttributionToken;
        if (token.Value == null)
        {
            StartupNotes.Disabled("Attribution", kit, token);
            return;
        }
        var config = new AttributionConfig(token.Value, "production", allowSuppressLogLevel: true)
        {
            LogLevel = "info",
            SendInBackground = true,
        };
        var sdk = new GameObject("Attribution").AddComponent<AttributionKitObject>();
        sdk.Config = config;
        GameObject.DontDestroyOnLoad(sdk.GameObject);
        kit.Send("sdk_start", fields: w =>
        {
            w.WriteString("environment", config.Environment);
            w.WriteString("logLevel", config.LogLevel);
            w.WriteBoolean("allowSuppressLogLevel", config.AllowSuppressLogLevel);
            w.WriteBoolean("sendInBackground", config.SendInBackground);
        });
    }
}

/// <summary>The one line a start-up kit writes when a setting it needs is missing or malformed.</summary>
static class StartupNotes
{
    public static void Disabled(string kitTitle, AnalyticsKit kit, KitSetting setting)
    {
        kit.Disable();
        var text = $"{kitTitle} kit disabled: {setting.Problem}";
        if (setting.Malformed) Debug.LogWarning(text); else Debug.LogInformation(text);
    }
}
