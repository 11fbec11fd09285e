using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>Builds the object that carries the level reports and the five kit initialisers.</summary>
public static class AnalyticsStartup
{
    /// <summary>Makes the "SDK" object unless a live one already runs (the kits start once per run).</summary>
    public static void EnsureStarted()
    {
        if (SDKEventsScript.Instance is { IsDestroyed: false }) return;
        Create();
    }

    /// <summary>
    /// Makes the "SDK" object that survives scene loads: the events components and the five
    /// initialisers. When a live one already exists the new object removes itself as it is created, so
    /// scene builders can call this every time their scene loads.
    /// </summary>
    public static void Create()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("no engine runtime is running");
        // With the statistics off, nothing identifies the device either.
        if (!AnalyticsSettings.Enabled) runtime.Services.Device.Forget();
        using (runtime.BeginBuild())
        {
            var obj = new GameObject("SDK");
            // First, so a second copy is removed before anything else on it is created.
            obj.AddComponent<SDKEventsScript>();
            obj.AddComponent<SDKEvents>();
            obj.AddComponent<AttributionInitializerBehaviour>();
            obj.AddComponent<AdMediationInitializerBehaviour>();
            obj.AddComponent<EventAnalyticsInitializerBehaviour>();
            obj.AddComponent<ProgressionAnalyticsInit>();
            obj.AddComponent<PublisherAnalyticsInitializerBehaviour>();
        }
    }
}
