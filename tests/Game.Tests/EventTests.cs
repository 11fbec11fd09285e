using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.DailyEvent;

namespace Starline.Game.Tests;

/// <summary>The map's daily event button: the once-a-day rule, the event it offers, the play press and the countdown.</summary>
public class EventTests
{
    // 14 March 2026 is day 73; 2028 is a leap year, so 31 December 2028 is day 366.
    static readonly DateTime Morning = new(2026, 3, 14, 10, 0, 0);

    /// <summary>The map with the clock at <paramref name="now"/> and the given saved day and completion (null: never written).</summary>
    static MapWorld Map(DateTime now, int? day = null, int? completed = null)
    {
        var w = new MapWorld(10, new[] { 5, 10 }, seed: s =>
        {
            if (day is { } d) s.SetInt(SaveKeys.CurrentDayOfYear, d);
            if (completed is { } c) s.SetInt(SaveKeys.CompletedLevel, c);
        });
        w.Host.Clock.Now = now;
        return w.Load();
    }

    static LoadLevelByDate Button => GameObject.Find("LoadLevelByDate")!.GetComponent<LoadLevelByDate>()!;
    static string Label => Button.playButtonText!.Value;
    static string Countdown => Button.countdownText!.Value;

    public static TheoryData<string, DateTime, int?, int?, bool> Days => new()
    {
        { "first run", Morning, null, null, false },
        { "first run with a stray completion", Morning, null, 1, false },
        { "completed today", Morning, 73, 1, true },
        { "open today", Morning, 73, 0, false },
        { "completed yesterday", Morning, 72, 1, false },
        { "same day number a year later", new DateTime(2027, 3, 14, 9, 0, 0), 73, 1, true },
        { "year wrap from day 366 to day 1", new DateTime(2029, 1, 1, 0, 30, 0), 366, 1, false },
        { "clock set back a day", Morning, 74, 1, false },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_event_is_completed_only_when_it_was_completed_on_the_same_day_of_the_year(string _, DateTime now, int? day, int? completed, bool expectCompleted)
    {
        using var w = Map(now, day, completed);
        Assert.Equal(expectCompleted ? "COMPLETED" : " PLAY EVENT", Label);
        Assert.Equal(!expectCompleted, Button.playButton!.Interactable);
        Assert.Equal(now.DayOfYear, w.Store.GetInt(SaveKeys.CurrentDayOfYear, -1));
        // A new day clears the saved completion; the same day leaves it as it was.
        int expectStored = day == now.DayOfYear ? completed ?? 0 : 0;
        Assert.Equal(expectStored, w.Store.GetInt(SaveKeys.CompletedLevel, -5));
        Assert.Equal(!expectCompleted, Button.openLook!.ActiveSelf);
        Assert.Equal(expectCompleted, Button.completedLook!.ActiveSelf);
    }

    [Fact]
    public void A_first_run_logs_the_days_and_opens_the_event_and_a_later_start_that_day_keeps_it_open()
    {
        using var w = Map(Morning, day: 72, completed: 1);
        Assert.Equal(new[] { "currentDayOfYear : 73", "previousDayOfYear : 72", "completedLevels : False" },
            w.Host.Log.Lines.Select(l => l.Text).Where(t => t.Contains("DayOfYear : ") || t.StartsWith("completedLevels")));
        Assert.Equal(0, w.Store.GetInt(SaveKeys.CompletedLevel, -5));

        w.Host.Clock.Now = Morning.AddHours(5);
        w.Host.Log.Clear();
        w.Load();
        Assert.Equal(" PLAY EVENT", Label);
        Assert.Contains("previousDayOfYear : 73", w.Host.Log.Lines.Select(l => l.Text));

        using var fresh = Map(Morning);
        Assert.Contains("previousDayOfYear : -1", fresh.Host.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Pressing_play_stores_the_event_index_and_opens_the_event_scene_at_once()
    {
        using var w = Map(Morning);
        int events = Scenes.GameContent.Current.Events.Count;
        w.Host.Click(Button.playButton!.GetComponent<RectTransform>()!);
        w.Host.Frame();
        Assert.Equal(DailyDays.IndexFor(72, events), w.Store.GetInt(SaveKeys.EventInt, -1));
        Assert.Equal(Scenes.Scenes.Event, SceneManager.ActiveSceneIndex);
        Assert.Equal(0, w.Store.GetInt(SaveKeys.LastShow, 0));
    }

    [Fact]
    public void A_completed_event_does_not_respond_to_a_press()
    {
        using var w = Map(Morning, day: 73, completed: 1);
        w.Host.Click(Button.playButton!.GetComponent<RectTransform>()!);
        w.Host.Step(0.5);
        Assert.Equal(Scenes.Scenes.Map, SceneManager.ActiveSceneIndex);
        Assert.False(w.Store.HasKey(SaveKeys.EventInt));
    }


    [Theory]
    [InlineData("10:00:00", "14:00:00", "13:59:59")]
    [InlineData("00:00:00", "00:00:00", "23:59:59")]     // a whole day left: the hours field drops the day
    [InlineData("23:59:58.5", "00:00:01", "00:00:00")]
    [InlineData("23:59:59.5", "00:00:00", "00:00:00")]   // shown once, then the count ends and the text stays
    [InlineData("12:34:56.25", "11:25:03", "11:25:02")]
    public void The_countdown_shows_the_time_to_midnight_and_counts_down_by_whole_seconds(string clock, string first, string second)
    {
        using var w = Map(new DateTime(2026, 3, 14) + TimeSpan.Parse(clock, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(first, Countdown);
        w.Host.Step(1.0);
        Assert.Equal(second, Countdown);
        w.Host.Step(2.0);
        if (second == "00:00:00") Assert.Equal("00:00:00", Countdown);
    }

    /// <summary>
    /// A zone one hour ahead of UTC whose clocks go forward from 02:00 to 03:00 on the last Sunday of
    /// March and back from 03:00 to 02:00 on the last Sunday of October (29 March and 25 October 2026);
    /// with <paramref name="atMidnight"/> the spring change is made at midnight, which that night skips.
    /// </summary>
    internal static TimeZoneInfo SummerTime(bool atMidnight = false)
    {
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, atMidnight ? 0 : 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Test summer time", TimeSpan.FromHours(1), "Test summer time", "Test standard time", "Test summer time", new[] { rule });
    }

    [Theory]
    [InlineData("2026-03-29 00:30", false, "22:30:00")]   // the clocks go forward tonight: the day is 23 hours long
    [InlineData("2026-10-25 01:30", false, "23:30:00")]   // the clocks go back tonight: 25 hours
    [InlineData("2026-03-28 23:00", true, "01:00:00")]    // tonight's midnight is skipped: the day starts at 01:00, an hour away
    [InlineData("2026-07-01 10:00", false, "14:00:00")]   // an ordinary summer day
    public void The_countdown_counts_the_real_time_to_midnight_on_a_day_the_clocks_change(string now, bool atMidnight, string first)
    {
        var w = new MapWorld(10, new[] { 5, 10 });
        using (w)
        {
            w.Host.Clock.Now = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
            w.Host.Clock.Zone = SummerTime(atMidnight);
            w.Load();
            Assert.Equal(first, Countdown);
            w.Host.Step(1.0);
            Assert.Equal((TimeSpan.Parse(first, System.Globalization.CultureInfo.InvariantCulture) - TimeSpan.FromSeconds(1)).ToString(@"hh\:mm\:ss"), Countdown);
        }
    }

    [Fact]
    public void The_countdown_keeps_its_own_count_and_keeps_running_while_how_to_play_hides_the_map()
    {
        using var w = Map(Morning);
        w.Host.Clock.Now = Morning.AddHours(3);      // the clock is read once, at start
        w.Ui.gotoHowToPlay();
        w.Host.Step(3.0);
        Assert.False(w.Ui.MapCG!.GameObject.ActiveSelf);
        w.Ui.backToMap();
        w.Host.Step(1.0);
        Assert.Equal("13:59:56", Countdown);
    }
}
