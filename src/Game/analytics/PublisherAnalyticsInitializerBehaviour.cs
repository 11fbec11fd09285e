using System.Collections;
using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>Sends the publisher's game-start event once, 0.1 s of game time after it starts.</summary>
public sealed class PublisherAnalyticsInitializerBehaviour : Component
{
    protected override void OnStart()
    {
        if (AnalyticsKits.Publisher.TryBegin()) StartRoutine(SendGameStart());
    }

    static IEnumerator SendGameStart()
    {
        yield return Wait.Seconds(0.1f);
        AnalyticsKits.Publisher.Send("game_start");
    }
}
