/*
 * Runs the game on a simulated clock and a seeded save, then compares what the daily card, the
 * calendar and the save show. The day number ties these together: it names the saved mark of a
 * day, picks the board by its remainder over the 366 boards, and sets a day's place among the 14
 * calendar tiles. Tests that start on the map go through Map, move to the event scene by key or
 * click, and reopen the map to see what was saved. One test loads the event scene directly from
 * saved values, and the last works on two stores without any scene.
 */
using System.Globalization;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.DailyEvent;
using Starline.Game.Progression;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>The daily board by date, the run of days won, and the calendar of the last 14 days.</summary>
public class DailyTests
{
    // 14 March 2026 is day number 72 (1 January 2026 is day 0).
    static readonly DateTime Morning = new(2026, 3, 14, 10, 0, 0);
    const int Today = 72;

    /// <summary>
    /// Seeds the save and sets the clock and zone before the map opens, so the map's first look at
    /// the date already sees the test's day. The caller owns the returned world and disposes it.
    /// </summary>
    static MapWorld Map(DateTime now, Action<IKeyValueStore>? seed = null, TimeZoneInfo? zone = null)
    {
        var w = new MapWorld(10, new[] { 5, 10 }, seed: seed);
        w.Host.Clock.Now = now;
        if (zone != null) w.Host.Clock.Zone = zone;
        return w.Open();
    }

    /// <summary>
    /// Looked up by name on each use, so it finds the card of the map now open, even after a test
    /// has reopened it. It throws when no such card exists, as the null is not checked.
    /// </summary>
    static LoadLevelByDate Card => GameObject.Find("LoadLevelByDate")!.GetComponent<LoadLevelByDate>()!;
    static DailyCalendar Calendar => DailyCalendar.instance!;
    static string Key(int day) => SaveKeys.Numbered(SaveKeys.DailyWonPrefix, day);
    static RectTransform Rect(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!;
    static int Boards => GameContent.Current.Events.Count;

    /// <summary>
    /// Wins by drawing the stored solution of the board that EventInt names, cell by cell in order.
    /// The event scene must already be showing that board, since the cells come from the running
    /// game.
    /// </summary>
    static void WinShownBoard(MapWorld w)
    {
        var board = GameContent.Current.Events[w.Store.GetInt(SaveKeys.EventInt)];
        w.Game.Draw(board.Solution.Select(p => w.Game.Cell(p.X, p.Y)).ToArray());
    }

    // The 366 shipped boards repeat from day number 366 (2 January 2027) on.
    public static TheoryData<string, string, bool, int> Dates => new()
    {
        { "a Saturday", "2026-03-14 10:00", false, 72 },
        { "the next day", "2026-03-15 10:00", false, 73 },
        { "the day after, at midnight", "2026-03-16 00:00", false, 74 },
        { "the last day of 2026", "2026-12-31 23:59:59", false, 364 },
        { "new year's day", "2027-01-01 00:00", false, 365 },
        { "the first repeat", "2027-01-02 08:00", false, 0 },
        { "the day before a leap day", "2028-02-28 12:00", false, 56 },
        { "a leap day", "2028-02-29 12:00", false, 57 },
        { "the day after a leap day", "2028-03-01 00:00:01", false, 58 },
        { "the clocks go forward tonight", "2026-03-29 00:30", true, 87 },
        { "the same day, late evening", "2026-03-29 23:30", true, 87 },
        { "the hour that happens twice", "2026-10-25 02:30", true, 297 },
        { "the day after the clocks go back", "2026-10-26 00:10", true, 298 },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void D_on_the_map_plays_the_board_of_the_local_date_s_day_number(string _, string now, bool summerTime, int board)
    {
        // The text has no offset, so it is parsed as plain wall-clock time. The summer time zone
        // is set just for the rows that need it; there the day number must follow the local date,
        // even when a day lasts 23 or 25 hours.
        using var w = Map(DateTime.Parse(now, CultureInfo.InvariantCulture), zone: summerTime ? EventTests.SummerTime() : null);
        Assert.Equal(366, Boards);
        w.Host.TapKey(Engine.Key.D);
        w.Host.Step(0.2);
        Assert.Equal(Scenes.Scenes.Event, SceneManager.ActiveSceneIndex);
        // The fallback of -1 keeps a missing key from passing as board 0, which the first repeat
        // expects: day 366 leaves remainder 0.
        Assert.Equal(board, w.Store.GetInt(SaveKeys.EventInt, -1));
        // Event names count from one while boards count from zero, so day 72 shows "Event 73".
        Assert.Equal($"Event {board + 1}", LevelLoader.instance!.currentLevelObj!.Name);
        Assert.StartsWith("Today, " + DateTime.Parse(now, CultureInfo.InvariantCulture).ToString("dddd d MMMM", CultureInfo.InvariantCulture), Calendar.dayText!.Value);
    }

    // The marks of the days before today, oldest first and ending yesterday (2 won on the day,
    // 1 won later, 0 missed), today's mark and the saved best run.
    public static TheoryData<string, int[], int, int, int, int> Runs => new()
    {
        { "nothing won yet", new int[0], 0, 0, 0, 0 },
        { "yesterday won, today still open", new[] { 2 }, 0, 0, 1, 1 },
        { "three days running", new[] { 2, 2 }, 2, 2, 3, 3 },
        { "yesterday won late", new[] { 2, 1 }, 0, 1, 0, 1 },
        { "a missed day ends the run", new[] { 2, 2, 0 }, 2, 2, 1, 2 },
        { "an earlier best run is kept", new[] { 2, 2, 2, 0 }, 0, 5, 0, 5 },
    };

    /// <summary>
    /// The shown best can exceed the saved one: two days won plus today, with 2 saved, give streak
    /// 3 and best 3. A late win does not extend the run, so marks 2 then 1 with today open give
    /// streak 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void The_daily_card_shows_the_days_won_in_a_row_and_the_best_run(string _, int[] before, int today, int best, int streak, int shownBest)
    {
        using var w = Map(Morning, s =>
        {
            // The last entry falls on yesterday: three marks go to days 69, 70 and 71. A 0 is not
            // written, so a missed day has no key at all, as in a real save.
            for (int k = 0; k < before.Length; k++) if (before[k] != 0) s.SetInt(Key(Today - before.Length + k), before[k]);
            if (today != 0) s.SetInt(Key(Today), today);
            if (best != 0) s.SetInt(SaveKeys.DailyBestStreak, best);
        });
        Assert.Equal($"Streak {streak} \u00b7 Best {shownBest}", Card.streakText!.Value);
    }

    [Fact]
    public void Winning_today_s_board_marks_the_day_lengthens_the_run_and_completes_today_s_event()
    {
        // Two days won and a saved best of 2 mean that today's win must raise both the run and the
        // best to 3.
        using var w = Map(Morning, s => { s.SetInt(Key(Today - 2), 2); s.SetInt(Key(Today - 1), 2); s.SetInt(SaveKeys.DailyBestStreak, 2); });
        w.Host.Click(Card.playButton!.GetComponent<RectTransform>()!);
        w.Host.Step(1.2);
        WinShownBoard(w);
        Assert.Equal(DailyDays.WonOnTheDay, w.Store.GetInt(Key(Today)));
        Assert.Equal(1, w.Store.GetInt(SaveKeys.CompletedLevel));
        Assert.Equal(3, w.Store.GetInt(SaveKeys.DailyBestStreak));

        // Reopening the map makes the card read the save again, so the next checks cover what was
        // stored, not what was in memory.
        w.Open();
        Assert.Equal("Streak 3 \u00b7 Best 3", Card.streakText!.Value);
        Assert.Equal(LoadLevelByDate.CompletedLabel, Card.playButtonText!.Value);
    }

    [Fact]
    public void A_missed_day_is_played_from_the_calendar_by_mouse_and_its_late_win_marks_the_calendar_not_the_streak()
    {
        using var w = Map(Morning, s => s.SetInt(Key(Today - 1), 2));
        Steps.Run("the past days button opens the calendar of the last two weeks", () =>
        {
            w.Host.Click(Rect("PastDays"));
            w.Host.Step(1.2);
            Assert.Equal(Scenes.Scenes.Event, SceneManager.ActiveSceneIndex);
            Assert.True(Calendar.IsOpen);
            Assert.Equal("Streak 1 \u00b7 Best 1", Calendar.streakText!.Value);
            // Tile i stands for day Today - 13 + i, so tile 0 is day 59 and tile 13 is today.
            Assert.Equal(new[] { "Sun", "1" }, new[] { Calendar.tiles[0].weekday.Value, Calendar.tiles[0].date.Value });   // 1 March
            Assert.Equal(new[] { "Today", "14" }, new[] { Calendar.tiles[13].weekday.Value, Calendar.tiles[13].date.Value });
            Assert.Equal(DailyCalendar.WonColor, Calendar.tiles[12].back.Color);
        });

        Steps.Run("a click on Wednesday 11 March, three days ago, plays that day's board", () =>
        {
            w.Host.Click(Calendar.tiles[10].button.GetComponent<RectTransform>()!);
            w.Host.Step(1.2);
            // The day and the board are saved under separate keys. They are equal here, 69,
            // because the day number is still below 366.
            Assert.Equal(Today - 3, w.Store.GetInt(SaveKeys.DailyPlayDay));
            Assert.Equal(Today - 3, w.Store.GetInt(SaveKeys.EventInt));
            Assert.False(Calendar.IsOpen);
            Assert.Equal("Wednesday 11 March", Calendar.dayText!.Value);
        });

        Steps.Run("its win is saved as late and leaves today, the completed level and the streak alone", () =>
        {
            WinShownBoard(w);
            Assert.Equal(DailyDays.WonLate, w.Store.GetInt(Key(Today - 3)));
            // HasKey tells a day never written from one stored as 0, which GetInt alone would not.
            Assert.False(w.Store.HasKey(Key(Today)));
            Assert.Equal(0, w.Store.GetInt(SaveKeys.CompletedLevel));
            // The card showed "Best 1" from yesterday's win without any saved best, and a late win
            // must not save one either.
            Assert.Equal(0, w.Store.GetInt(SaveKeys.DailyBestStreak));
        });

        Steps.Run("opened again, the card keeps the streak and the calendar marks the day late", () =>
        {
            w.Open();
            Assert.Equal("Streak 1 \u00b7 Best 1", Card.streakText!.Value);
            Assert.Equal(LoadLevelByDate.PlayLabel, Card.playButtonText!.Value);
            w.Host.Click(Rect("PastDays"));
            w.Host.Step(1.2);
            Assert.Equal(DailyCalendar.LateColor, Calendar.tiles[10].back.Color);
            Assert.True(Calendar.tiles[10].mark.GameObject.ActiveSelf);
            // Tile 11 is 12 March, which was never won, so the mark belongs to the late day alone.
            Assert.False(Calendar.tiles[11].mark.GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void The_calendar_works_from_the_keyboard_and_holds_the_board_while_it_is_open()
    {
        using var w = Map(Morning);
        w.Host.TapKey(Engine.Key.C);
        w.Host.Step(1.2);
        Assert.True(Calendar.IsOpen);
        Assert.Equal(13, Calendar.Focus);
        // Left and Right move one tile, Up and Down move seven, a week. From 13 the focus goes 12,
        // 11, 4, 11, 4 and ends on 5.
        foreach (var k in new[] { Engine.Key.Left, Engine.Key.Left, Engine.Key.Up, Engine.Key.Down, Engine.Key.Up, Engine.Key.Right })
            w.Host.TapKey(k);
        Assert.Equal(5, Calendar.Focus);
        Assert.True(Calendar.tiles[5].focus.GameObject.ActiveSelf);
        Assert.False(Calendar.tiles[13].focus.GameObject.ActiveSelf);
        // While the calendar is open the board cursor has no cell and retry is disabled, so the
        // same keys cannot also act on the board behind it.
        Assert.Null(GameObject.Find("BoardCursor")!.GetComponent<Input.BoardCursor>()!.Cell);
        Assert.False(canvasManager.instance!.retryButton!.Interactable);

        w.Host.TapKey(Engine.Key.Escape);
        Assert.False(Calendar.IsOpen);
        Assert.Equal(Scenes.Scenes.Event, SceneManager.ActiveSceneIndex);
        Assert.True(canvasManager.instance!.retryButton!.Interactable);
        Assert.Equal(gameManager.gState.game, gameManager.instance!.gameState);

        w.Host.TapKey(Engine.Key.C);
        Assert.True(Calendar.IsOpen);
        // The focus starts on today again at each opening, so one Left reaches yesterday. Had it
        // stayed on tile 5, Enter would have played day 63.
        w.Host.TapKey(Engine.Key.Left);
        w.Host.TapKey(Engine.Key.Enter);
        w.Host.Step(1.2);
        Assert.Equal(Today - 1, w.Store.GetInt(SaveKeys.DailyPlayDay));
        Assert.Equal("Friday 13 March", Calendar.dayText!.Value);
    }

    // Saved play day (null: none), the board "EventInt" names, and the day the event scene counts.
    public static TheoryData<string, int?, int, int?> Plays => new()
    {
        { "from the card, an old save without a play day", null, Today, Today },
        { "a day of the calendar", Today - 13, Today - 13, Today - 13 },
        { "a day past the calendar", Today - 14, Today - 14, null },
        { "a day still to come", Today + 1, Today + 1, null },
        { "a play day that does not go with the board", Today - 3, Today, Today },
        { "a board of no day shown", null, 300, null },
    };

    /// <summary>
    /// The saved play day counts if it matches the board and lies within the 14 days ending today,
    /// so Today - 13 is the oldest accepted. Otherwise today counts if the board is today's, and
    /// failing that the result is null and no day is counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plays))]
    public void The_event_scene_counts_the_day_whose_board_it_shows_and_no_other(string _, int? playDay, int board, int? counted)
    {
        using var g = new GameHost(seed: s =>
        {
            if (playDay is { } d) s.SetInt(SaveKeys.DailyPlayDay, d);
            s.SetInt(SaveKeys.EventInt, board);
        });
        // The clock must be set before the scene loads, since which days are in range depends on
        // today's date.
        g.Host.Clock.Now = Morning;
        g.Host.LoadScene(Scenes.Scenes.Event);
        g.Host.Frame();
        Assert.Equal(counted, Calendar.Playing);
    }

    /// <summary>
    /// Both stores are open before either writes, and b flushes last. If the last write simply won,
    /// day 400 would drop from 2 to 1 and the best run from 6 to 2; the merge rules must keep the
    /// higher value of each.
    /// </summary>
    [Fact]
    public void Two_copies_on_one_save_keep_every_day_won_and_the_longer_best_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "starline-daily-" + Guid.NewGuid().ToString("N"));
        var log = new LogHub();
        try
        {
            using (var a = SqliteStore.Open(dir, log, ProgressKeys.MergeRules))
            using (var b = SqliteStore.Open(dir, log, ProgressKeys.MergeRules))
            {
                a.SetInt(Key(400), DailyDays.WonOnTheDay);
                a.SetInt(SaveKeys.DailyBestStreak, 6);
                a.Flush();
                // The other copy won the same day late, another day on time, and has a shorter best run.
                b.SetInt(Key(400), DailyDays.WonLate);
                b.SetInt(Key(401), DailyDays.WonOnTheDay);
                b.SetInt(SaveKeys.DailyBestStreak, 2);
                b.Flush();
            }
            // Opened after both copies are disposed, so the values come from the database on disk
            // and not from either copy's memory.
            using var saved = SqliteStore.Open(dir, log, ProgressKeys.MergeRules);
            Assert.Equal((2, 2, 6), (saved.GetInt(Key(400)), saved.GetInt(Key(401)), saved.GetInt(SaveKeys.DailyBestStreak)));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
