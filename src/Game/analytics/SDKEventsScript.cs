using Starline.Engine;
using Starline.Game.App;

namespace Starline.Game.Analytics;

/// <summary>
/// Reports level starts and completions to the publisher's analytics and the progression analytics,
/// once per level number over the life of the installation. Survives scene loads; a later copy
/// removes its whole object.
/// </summary>
public sealed class SDKEventsScript : Component
{
    public static SDKEventsScript? Instance { get => Singleton<SDKEventsScript>.Value; set => Singleton<SDKEventsScript>.Value = value; }

    protected override void OnCreate() { if (LevelReports.KeepFirst(Instance, this)) Instance = this; }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void LevelStart(int levelNum) => LevelReports.Start(levelNum, progression: true);

    public void LevelCompleted(int levelNum) => LevelReports.Complete(levelNum, progression: true);
}
