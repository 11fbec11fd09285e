using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>
/// Starts the ad-mediation kit once: its SDK key from the settings, the device's id as the user id,
/// verbose logging on, and no ad units. The game asks it for no advertisement.
/// </summary>
public sealed class AdMediationInitializerBehaviour : Component
{
    protected override void OnStart()
    {
        var kit = AnalyticsKits.AdMediation;
        if (!kit.TryBegin()) return;
        var key = AnalyticsSettings.Startup.AdMediationKey;
        if (key.Value == null)
        {
            StartupNotes.Disabled("Ad mediation", kit, key);
            return;
        }
        var userId = DeviceInfo.UniqueId;
        kit.Verbose = true;
        kit.Send("initialise", fields: w =>
        {
            w.WriteString("userId", userId);
            w.WriteBoolean("verbose", true);
            w.WriteStartArray("adUnits");
            w.WriteEndArray();
        });
    }
}
