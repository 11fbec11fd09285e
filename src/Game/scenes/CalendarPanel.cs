using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.DailyEvent;
using Starline.Game.Progression;

namespace Starline.Game.Scenes;

/// <summary>
/// The event screen's calendar: the day on screen under the title, which opens (C) a card of the last
/// 14 days in two weeks, the runs of days won above them.
/// </summary>
public static class CalendarPanel
{
    static readonly Color CardColor = Color.FromHex("#241D52");
    const float TileWidth = 116, TileHeight = 150, TileGap = 12;

    /// <summary>
    /// The day on screen under the title, as a button that opens the calendar (C). It takes the place
    /// of the level scene's galaxy name, so the bar over the board is no deeper than in a level. Built
    /// before the win panels, which cover it.
    /// </summary>
    public static DailyCalendar BuildButton(Transform hud, Text planetName, int boards, canvasManager cm)
    {
        var calendar = new GameObject("DailyCalendar").AddComponent<DailyCalendar>();
        calendar.count = Math.Max(1, boards);
        planetName.GameObject.SetActive(false);
        var button = Ui.Button(hud, "Calendar", Pictures.Button, null, Anchor.Top, new Vector2(0, -188), new Vector2(720, 80),
            calendar.Open, LevelScene.ButtonColor, shortcut: Key.C);
        Ui.Image(button.Transform, "Icon", EventArt.Calendar, Anchor.Left, new Vector2(52, 2), new Vector2(58, 58));
        // Clear of the icon on the left and of the right end, so a long date that shrinks stays off both.
        calendar.dayText = Ui.Label(button.Transform, "DayLabel", "", 40, Anchor.Stretch, new Vector2(45, 0), new Vector2(-170, 0), color: LevelScene.HudText);
        calendar.dayText.Shadow = false;
        // Behind the HUD's bottom buttons, where the win panels are put, so a panel's dim covers it.
        if (cm.menuButton != null) button.Transform.SetSiblingIndex(cm.menuButton.Transform.GetSiblingIndex());
        return calendar;
    }

    /// <summary>The card of days, over everything else of the HUD; hidden until opened.</summary>
    public static void Build(Transform hud, DailyCalendar calendar, canvasManager cm)
    {
        var root = Ui.Panel(hud, "CalendarPanel", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        // The dim sheet catches presses meant for the board while the calendar is up.
        Ui.Image(root.Transform, "Dim", null, Anchor.Center, Vector2.Zero, new Vector2(4000, 6000), new Color(0.02f, 0.01f, 0.08f, 0.6f), catchesPointer: true);
        var card = Ui.Image(root.Transform, "Card", Pictures.Card, Anchor.Center, new Vector2(0, 40), new Vector2(980, 900), CardColor, catchesPointer: true).Transform;
        Ui.Label(card, "Title", Strings.Get("daily.last14"), 84, Anchor.Top, new Vector2(0, -60), new Vector2(800, 110), color: LevelScene.HudText);
        calendar.streakText = Ui.Label(card, "Streak", "", 50, Anchor.Top, new Vector2(0, -170), new Vector2(800, 70), color: DailyCalendar.WonColor);

        var tiles = new DailyCalendar.DayTile[DailyDays.CalendarDays];
        float rowWidth = 7 * TileWidth + 6 * TileGap;
        for (int k = 0; k < tiles.Length; k++)
        {
            int tile = k;
            var at = new Vector2(-rowWidth / 2 + TileWidth / 2 + k % 7 * (TileWidth + TileGap), k < 7 ? 105 : 105 - TileHeight - TileGap);
            var b = Ui.Button(card, "Day " + (k + 1), Pictures.Button, null, Anchor.Center, at, new Vector2(TileWidth, TileHeight), () => calendar.PlayTile(tile), DailyCalendar.OpenColor);
            var back = b.GameObject.GetComponent<Image>()!;
            var weekday = Ui.Label(b.Transform, "Weekday", "", 30, Anchor.Top, new Vector2(0, -14), new Vector2(TileWidth, 40), color: LevelScene.HudText);
            var date = Ui.Label(b.Transform, "Date", "", 54, Anchor.Center, new Vector2(0, -2), new Vector2(TileWidth, 64), color: LevelScene.HudText);
            // Slots of a small tile: a larger text size grows them only as far as their boxes allow.
            weekday.FitHeight = date.FitHeight = true;
            var mark = Ui.Image(b.Transform, "Mark", Pictures.Icon(Icon.Check), Anchor.Bottom, new Vector2(0, 12), new Vector2(40, 40), Color.white);
            var focus = Ui.Image(b.Transform, "Focus", FocusArt.Frame, Anchor.Stretch, Vector2.Zero, new Vector2(26, 26), Color.white);
            focus.GameObject.SetActive(false);
            tiles[k] = new DailyCalendar.DayTile { button = b, back = back, mark = mark, focus = focus, weekday = weekday, date = date };
        }
        calendar.tiles = tiles;

        Ui.Label(card, "Note", Strings.Get("daily.note"), 36, Anchor.Bottom, new Vector2(0, 195), new Vector2(860, 80), color: LevelScene.HudDim);
        var close = Ui.Button(card, "Close", Pictures.Button, null, Anchor.Bottom, new Vector2(0, 70), new Vector2(380, 130), calendar.Close, Color.FromHex("#5A4FB0"), shortcut: Key.Escape);
        var label = Ui.Label(close.Transform, "Label", Strings.Get("daily.close"), 54, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color: LevelScene.HudText);
        label.Shadow = false;
        calendar.held = new Button?[] { cm.menuButton, cm.retryButton, cm.hintButton };
        calendar.panel = root;
        root.SetActive(false);
    }
}
