using Starline.Engine;
using Starline.Game.App;

namespace Starline.Game.DailyEvent;

/// <summary>
/// The daily boards by date, and what the player won of them. A day is its day number, the local
/// date's days since 1 January 2026; day d offers event board d modulo the number of boards.
/// Each won day is saved as "DailyWon_" + its day number: 2 when it was won on that day, 1 when it
/// was won later from the calendar. The values only grow (a win on the day outranks a late one), so
/// two copies of the game on one save keep every win. The streak is the run of days won on their own
/// day that ends today, or yesterday while today is still open; the best run is saved as it grows.
/// </summary>
public static class DailyDays
{
    public static readonly DateTime FirstDay = new(2026, 1, 1);
    /// <summary>Days the calendar shows, today the last.</summary>
    public const int CalendarDays = 14;
    public const int WonLate = 1, WonOnTheDay = 2;

    /// <summary>The day number of a local date and time.</summary>
    public static int DayNumber(DateTime local) => (int)(local.Date - FirstDay).TotalDays;

    public static DateTime DateOf(int day) => FirstDay.AddDays(day);

    /// <summary>The event board of <paramref name="day"/> among <paramref name="count"/> boards.</summary>
    public static int IndexFor(int day, int count) => count <= 0 ? 0 : ((day % count) + count) % count;

    public static int Today => DayNumber(Clock.Now);

    /// <summary>How <paramref name="day"/> was won: 0 not yet, <see cref="WonLate"/> or <see cref="WonOnTheDay"/>.</summary>
    public static int Won(int day) => Prefs.GetInt(SaveKeys.Numbered(SaveKeys.DailyWonPrefix, day), 0);

    /// <summary>Days won on their own day in a row, up to today (or yesterday, while today is open).</summary>
    public static int Streak(int today)
    {
        int day = Won(today) == WonOnTheDay ? today : today - 1;
        int run = 0;
        while (Won(day - run) == WonOnTheDay) run++;
        return run;
    }

    /// <summary>The longest run so far, the present one included.</summary>
    public static int Best(int today) => Math.Max(Prefs.GetInt(SaveKeys.DailyBestStreak, 0), Streak(today));

    /// <summary>
    /// Opens the event scene on <paramref name="day"/>'s board: "EventInt" is the board the scene
    /// reads, "DailyPlayDay" the day it stands for, so a win is marked on that day.
    /// </summary>
    public static void Play(int day, int count)
    {
        Prefs.SetInt(SaveKeys.EventInt, IndexFor(day, count));
        Prefs.SetInt(SaveKeys.DailyPlayDay, day);
        SceneManager.LoadScene(Scenes.Scenes.Event);
    }

    /// <summary>
    /// The day whose board the event scene shows: the saved play day when it is one of the calendar's
    /// days and its board is the one "EventInt" names; else today when today's board is that one;
    /// else none (the board was opened some other way, and a win marks no day).
    /// </summary>
    public static int? Playing(int today, int count)
    {
        int board = Prefs.GetInt(SaveKeys.EventInt, 0);
        int day = Prefs.GetInt(SaveKeys.DailyPlayDay, today);
        if (day <= today && day > today - CalendarDays && IndexFor(day, count) == IndexFor(board, count)) return day;
        return IndexFor(today, count) == IndexFor(board, count) ? today : null;
    }

    /// <summary>
    /// Marks a won board's day: won on the day when it is today (which also completes today's event
    /// and may lengthen the best run), late otherwise. A mark never goes down.
    /// </summary>
    public static void RecordWin(int day, int today)
    {
        int value = day == today ? WonOnTheDay : WonLate;
        if (Won(day) < value) Prefs.SetInt(SaveKeys.Numbered(SaveKeys.DailyWonPrefix, day), value);
        if (day != today) return;
        Prefs.SetInt(SaveKeys.CompletedLevel, 1);
        int streak = Streak(today);
        if (Prefs.GetInt(SaveKeys.DailyBestStreak, 0) < streak) Prefs.SetInt(SaveKeys.DailyBestStreak, streak);
    }
}
