using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>Starts the second analytics kit once; it needs no settings of the game.</summary>
public sealed class EventAnalyticsInitializerBehaviour : Component
{
    protected override void OnStart()
    {
        var kit = AnalyticsKits.EventAnalytics;
        if (kit.TryBegin()) kit.Send("initialise");
    }
}
