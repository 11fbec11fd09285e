/*
 * Sends "initialise" to the progression kit on start, but only when the kit's TryBegin returns
 * true.
 */
using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>Starts the progression analytics kit once.</summary>
public sealed class ProgressionAnalyticsInit : Component
{
    protected override void OnStart()
    {
        var kit = AnalyticsKits.Progression;
        if (kit.TryBegin()) kit.Send("initialise");
    }
}
