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

    public void LevelStart(int levelNum)
    {
        if (!LevelReports.TryMark(SaveKeys.SentStartPrefix, levelNum)) return;
        LevelReports.PublisherStart(levelNum);
        LevelReports.Progression(completed: false, levelNum);
        Debug.LogWarning("Send Event Start " + levelNum);
    }

    public void LevelCompleted(int levelNum)
    {
        if (!LevelReports.TryMark(SaveKeys.SentCompletePrefix, levelNum)) return;
        LevelReports.PublisherComplete(levelNum);
        LevelReports.Progression(completed: true, levelNum);
        Debug.LogWarning("Send Event Complete " + levelNum);
    }
}
