using System.Collections;
using System.Globalization;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.DailyEvent;

/// <summary>
/// The daily event button: offers one event level per calendar day (the day number's board, see
/// <see cref="DailyDays"/>), shows whether today's is done, the days won in a row and the best run,
/// and counts down to the next local midnight, when a new day's event opens.
/// </summary>
public sealed class LoadLevelByDate : Component
{
    /// <summary>One entry per event level; only the count is used (at least one).</summary>
    public int[] levels = new int[1];
    public Text? countdownText;
    int levelIndex;
    bool completedLevels;
    public Text? playButtonText;
    public Button? playButton;
    /// <summary>The run of days won and the best run; may be left unset.</summary>
    public Text? streakText;

    /// <summary>Shown while today's event is open, and once it is completed; either may be left unset.</summary>
    public GameObject? openLook, completedLook;

    public static string PlayLabel => Strings.Get("daily.play");
    public static string CompletedLabel => Strings.Get("daily.completed");

    static readonly Wait OneSecond = Wait.Seconds(1f);

    int day;

    public int LevelIndex => levelIndex;
    public bool Completed => completedLevels;

    protected override void OnStart()
    {
        completedLevels = Prefs.GetInt(SaveKeys.CompletedLevel, 0) == 1;
        var now = Clock.Now;
        int today = now.DayOfYear;
        Debug.Log("currentDayOfYear : " + today.ToString(CultureInfo.InvariantCulture));
        int previous = Prefs.GetInt(SaveKeys.CurrentDayOfYear, -1);
        Debug.Log("previousDayOfYear : " + previous.ToString(CultureInfo.InvariantCulture));
        if (previous != today)
        {
            completedLevels = false;
            Prefs.SetInt(SaveKeys.CompletedLevel, 0);
        }
        Debug.Log("completedLevels : " + (completedLevels ? "True" : "False"));
        ShowState();
        Prefs.SetInt(SaveKeys.CurrentDayOfYear, today);

        day = DailyDays.DayNumber(now);
        levelIndex = DailyDays.IndexFor(day, levels.Length);
        if (streakText != null) streakText.Value = StreakLabel(DailyDays.Streak(day), DailyDays.Best(day));
        StartRoutine(Countdown(UntilMidnight(Clock.Now, Clock.Zone)));
    }

    /// <summary>
    /// The real time from <paramref name="now"/> to the start of the next local day. Both ends are
    /// placed on the zone's calendar before they are subtracted, so a night when the clocks change
    /// counts the hour it gains or loses. A day whose midnight is skipped starts at its first time that
    /// exists; a midnight that occurs twice counts from the first.
    /// </summary>
    public static TimeSpan UntilMidnight(DateTime now, TimeZoneInfo zone)
    {
        var midnight = DateTime.SpecifyKind(now.Date.AddDays(1), DateTimeKind.Unspecified);
        while (zone.IsInvalidTime(midnight)) midnight = midnight.AddMinutes(1);
        var end = zone.IsAmbiguousTime(midnight) ? midnight - zone.GetAmbiguousTimeOffsets(midnight).Max() : TimeZoneInfo.ConvertTimeToUtc(midnight, zone);
        return end - ToUtc(now, zone);
    }

    /// <summary>The system clock's own reading knows its offset; a set reading is placed in the zone.</summary>
    static DateTime ToUtc(DateTime t, TimeZoneInfo zone)
    {
        if (t.Kind == DateTimeKind.Utc) return t;
        if (t.Kind == DateTimeKind.Local) return t.ToUniversalTime();
        return zone.IsInvalidTime(t) ? t - zone.BaseUtcOffset : TimeZoneInfo.ConvertTimeToUtc(t, zone);
    }

    /// <summary>The card's line for a run of days won and the best run.</summary>
    public static string StreakLabel(int streak, int best) =>
        Strings.Format("daily.streak", "streak", streak, "best", best);

    void ShowState()
    {
        if (playButton != null) playButton.Interactable = !completedLevels;
        if (playButtonText != null) playButtonText.Value = completedLevels ? CompletedLabel : PlayLabel;
        openLook?.SetActive(!completedLevels);
        completedLook?.SetActive(completedLevels);
    }

    /// <summary>The play button: remembers which event level to show (today's) and opens the event scene at once.</summary>
    public void playThisEvent() => DailyDays.Play(day, levels.Length);

    /// <summary>The calendar button: opens the event scene on today's board with the calendar of past days open.</summary>
    public void openCalendar()
    {
        DailyCalendar.OpenAtStart();
        playThisEvent();
    }

    /// <summary>Shows the time left, one second less each second of game time, until it runs out.</summary>
    IEnumerator Countdown(TimeSpan timeUntilNextLevel)
    {
        var remaining = timeUntilNextLevel;
        while (remaining > TimeSpan.Zero)
        {
            if (countdownText != null) countdownText.Value = Format(remaining);
            yield return OneSecond;
            remaining -= TimeSpan.FromSeconds(1);
        }
    }

    /// <summary>Hours (without whole days), minutes and seconds, two digits each: "hh:mm:ss".</summary>
    public static string Format(TimeSpan t) => string.Create(8, (t.Hours, t.Minutes, t.Seconds), static (c, f) =>
    {
        // Written digit by digit: the only allocation of a tick is the label's new text.
        Two(c, 0, f.Hours);
        c[2] = ':';
        Two(c, 3, f.Minutes);
        c[5] = ':';
        Two(c, 6, f.Seconds);
    });

    static void Two(Span<char> c, int at, int v)
    {
        c[at] = (char)('0' + v / 10);
        c[at + 1] = (char)('0' + v % 10);
    }
}
