using System.Globalization;
using Starline.Engine;
using Starline.Game.App;

namespace Starline.Game.Analytics;

/// <summary>
/// The level reports the game sends and their once-only guards: a level's start and its completion
/// are each reported at most once per installation, under "HasSentStart"+n and "HasSentComp"+n.
/// </summary>
public static class LevelReports
{
    /// <summary>Stores the guard of <paramref name="prefix"/>+<paramref name="level"/>; false when it was already set.</summary>
    public static bool TryMark(string prefix, int level)
    {
        var key = SaveKeys.Numbered(prefix, level);
        if (Prefs.GetInt(key, 0) != 0) return false;
        Prefs.SetInt(key, 1);
        return true;
    }

    public static void PublisherStart(int level) => AnalyticsKits.Publisher.Send("level_start", level, w =>
    {
        w.WriteNumber("attempt", 1);
        w.WriteString("missionType", "Level");
        w.WriteString("missionName", "Level");
    });

    public static void PublisherComplete(int level) => AnalyticsKits.Publisher.Send("level_complete", level, w =>
    {
        w.WriteNumber("attempt", 1);
        w.WriteString("missionType", "Level");
        w.WriteString("missionName", "Level");
    });

    public static void Progression(bool completed, int level) => AnalyticsKits.Progression.Send("progression", level, w =>
    {
        w.WriteString("status", completed ? "Complete" : "Start");
        w.WriteString("progression01", level.ToString(CultureInfo.InvariantCulture));
    });

    /// <summary>
    /// Reports a level's start once: the guard, the publisher's event, the progression event when
    /// <paramref name="progression"/>, then the log line.
    /// </summary>
    internal static void Start(int level, bool progression)
    {
        if (!TryMark(SaveKeys.SentStartPrefix, level)) return;
        PublisherStart(level);
        if (progression) Progression(completed: false, level);
        Debug.LogWarning("Send Event Start " + level);
    }

    /// <summary>Reports a level's completion once, as <see cref="Start"/> reports its start.</summary>
    internal static void Complete(int level, bool progression)
    {
        if (!TryMark(SaveKeys.SentCompletePrefix, level)) return;
        PublisherComplete(level);
        if (progression) Progression(completed: true, level);
        Debug.LogWarning("Send Event Complete " + level);
    }

    /// <summary>The shared creation rule of the events components: true when this one is to be the live copy.</summary>
    internal static bool KeepFirst<T>(T? instance, T self) where T : Component
    {
        if (instance != null && instance != self && !instance.IsDestroyed)
        {
            // The whole object goes at once, so nothing else on it starts.
            GameObject.DestroyImmediate(self.GameObject);
            return false;
        }
        GameObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
