using Starline.Engine;
using Starline.Game.App;

namespace Starline.Game.Analytics;

/// <summary>
/// The same level reports as <see cref="SDKEventsScript"/>, to the publisher's analytics only, under
/// the same guards, so a level reported by one is not reported again by the other. Nothing calls it yet.
/// </summary>
public sealed class SDKEvents : Component
{
    public static SDKEvents? Instance { get => Singleton<SDKEvents>.Value; set => Singleton<SDKEvents>.Value = value; }

    protected override void OnCreate() { if (LevelReports.KeepFirst(Instance, this)) Instance = this; }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SendEventStart(int levelNum) => LevelReports.Start(levelNum, progression: false);

    public void SendEventComplete(int levelNum) => LevelReports.Complete(levelNum, progression: false);
}
