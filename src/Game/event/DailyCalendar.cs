using System.Globalization;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.DailyEvent;

/// <summary>
/// The event screen's calendar of the last 14 days: each day's weekday and date and whether it was
/// won on the day or later, the run of days won and the best run. A day is played by a press on it,
/// or from the keyboard: the arrows move the frame (a row is a week), Enter or Space plays the framed
/// day and Esc closes. Playing a day opens its board; winning it marks that day.
/// While the calendar is open the board takes no input.
/// </summary>
public sealed class DailyCalendar : Component
{
    public static DailyCalendar? instance { get => Singleton<DailyCalendar>.Value; set => Singleton<DailyCalendar>.Value = value; }

    /// <summary>The number of event boards.</summary>
    public int count = 1;
    public GameObject? panel;
    public Text? streakText, dayText;
    /// <summary>One per day, the oldest first.</summary>
    public DayTile[] tiles = Array.Empty<DayTile>();
    /// <summary>Buttons that stand still while the calendar is open (the HUD's).</summary>
    public Button?[] held = Array.Empty<Button?>();

    public static readonly Color WonColor = Color.FromHex("#FFC24A"), LateColor = Color.FromHex("#5FD3B5");
    public static readonly Color OpenColor = Color.FromHex("#3A3178"), TodayColor = Color.FromHex("#5A4FB0");

    /// <summary>One day of the calendar.</summary>
    public sealed class DayTile
    {
        public required Button button;
        public required Image back, mark, focus;
        public required Text weekday, date;
    }

    int today, focus;
    int? playing;
    bool[] wasInteractable = Array.Empty<bool>();

    public int Today => today;
    /// <summary>The day whose board is on screen, or null when it was opened other than for a day.</summary>
    public int? Playing => playing;
    public int Focus => focus;
    public bool IsOpen => panel?.ActiveSelf == true;
    /// <summary>The day shown by tile <paramref name="k"/> (0 the oldest).</summary>
    public int DayOf(int k) => today - DailyDays.CalendarDays + 1 + k;

    sealed class Pending { public bool open; }

    /// <summary>The next event scene opens with its calendar shown.</summary>
    public static void OpenAtStart() => RuntimeLocal<Pending>.Value.open = true;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        today = DailyDays.Today;
        playing = DailyDays.Playing(today, count);
        Refresh();
        if (dayText != null) dayText.Value = playing is { } d && d != today ? LongDate(d) : Strings.Format("daily.today.long", "date", LongDate(today));
        panel?.SetActive(false);
        var pending = RuntimeLocal<Pending>.Value;
        if (pending.open)
        {
            pending.open = false;
            Open();
        }
    }

    /// <summary>Shows each day's mark and the runs as saved now.</summary>
    public void Refresh()
    {
        if (streakText != null) streakText.Value = LoadLevelByDate.StreakLabel(DailyDays.Streak(today), DailyDays.Best(today));
        for (int k = 0; k < tiles.Length; k++)
        {
            var t = tiles[k];
            int day = DayOf(k);
            var date = DailyDays.DateOf(day);
            t.weekday.Value = day == today ? Strings.Get("daily.today") : Strings.Get("date.short." + (int)date.DayOfWeek);
            t.date.Value = date.Day.ToString(CultureInfo.InvariantCulture);
            int won = DailyDays.Won(day);
            t.back.Color = won == DailyDays.WonOnTheDay ? WonColor : won == DailyDays.WonLate ? LateColor : day == today ? TodayColor : OpenColor;
            t.mark.GameObject.SetActive(won != 0);
            t.focus.GameObject.SetActive(k == focus);
        }
    }

    /// <summary>"Thursday 31 December": a past day's board on screen, in the current language.</summary>
    public static string LongDate(int day)
    {
        var date = DailyDays.DateOf(day);
        return Strings.Format("date.long", "weekday", Strings.Get("date.day." + (int)date.DayOfWeek), "day", date.Day, "month", Strings.Get("date.month." + date.Month));
    }

    /// <summary>Opens the calendar, framing the day on screen; not while a win or a panel holds the board.</summary>
    public void Open()
    {
        if (panel == null || IsOpen) return;
        var gm = gameManager.instance;
        if (gm != null && gm.gameState != gameManager.gState.game) return;
        if (gm != null) gm.gameState = gameManager.gState.UI;
        wasInteractable = new bool[held.Length];
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i] is not { } b) continue;
            wasInteractable[i] = b.Interactable;
            b.Interactable = false;
        }
        focus = Math.Clamp((playing ?? today) - DayOf(0), 0, tiles.Length - 1);
        Refresh();
        panel.SetActive(true);
    }

    public void Close()
    {
        if (panel == null || !IsOpen) return;
        panel.SetActive(false);
        for (int i = 0; i < held.Length && i < wasInteractable.Length; i++)
            if (held[i] is { } b) b.Interactable = wasInteractable[i];
        if (gameManager.instance is { } gm && gm.gameState == gameManager.gState.UI) gm.gameState = gameManager.gState.game;
    }

    /// <summary>Plays the day of tile <paramref name="k"/>: its board opens in a fresh event scene.</summary>
    public void PlayTile(int k)
    {
        if (k < 0 || k >= tiles.Length) return;
        DailyDays.Play(DayOf(k), count);
    }

    protected override void OnUpdate()
    {
        if (!IsOpen || tiles.Length == 0) return;
        int step = 0;
        if (Engine.Input.GetKeyDown(Key.Right)) step = 1;
        if (Engine.Input.GetKeyDown(Key.Left)) step = -1;
        if (Engine.Input.GetKeyDown(Key.Down)) step = 7;
        if (Engine.Input.GetKeyDown(Key.Up)) step = -7;
        if (step != 0 && focus + step >= 0 && focus + step < tiles.Length)
        {
            tiles[focus].focus.GameObject.SetActive(false);
            focus += step;
            tiles[focus].focus.GameObject.SetActive(true);
        }
        else if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space)) PlayTile(focus);
    }

    /// <summary>
    /// A won event board: marks the day on screen (won on the day when it is the day the scene opened
    /// on, later otherwise). A board opened other than for a day marks today's event completed, as it did.
    /// </summary>
    public static void RecordWin()
    {
        var c = instance;
        int today = c != null && !c.IsDestroyed ? c.today : DailyDays.Today;
        int? day = c != null && !c.IsDestroyed ? c.playing : DailyDays.Playing(today, Scenes.GameContent.Current.Events.Count);
        if (day is { } d) DailyDays.RecordWin(d, today);
        else Prefs.SetInt(SaveKeys.CompletedLevel, 1);
    }
}
