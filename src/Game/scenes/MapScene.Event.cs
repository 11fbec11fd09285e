using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Map;

namespace Starline.Game.Scenes;

/// <summary>The map scene's daily event button.</summary>
public static partial class MapScene
{
    /// <summary>
    /// The card is wider than its slot and centred on it, so it overhangs by (240 - 220) / 2 = 10
    /// on each side. The card's left edge is therefore 40 + 110 + 120 = 270 in from the canvas's
    /// right edge, and the road is laid out from that number.
    /// </summary>
    const float EventSlotRight = 40, EventSlotWidth = 220, EventCardWidth = 240;

    /// <summary>The left edge of the daily event's card on the canvas.</summary>
    public const float EventCardLeft = Canvas.ReferenceWidth - EventSlotRight - EventSlotWidth / 2 - EventCardWidth / 2;

    /// <summary>
    /// The daily event's card: "Daily", a round calendar button, the play label, the time left until
    /// midnight, the run of days won and a button for the calendar of past days (C). The event component
    /// lives outside the map screen, so its countdown keeps running while how to play hides the map.
    /// </summary>
    static void BuildEventButton(Transform slot)
    {
        var card = Ui.Image(slot, "EventCard", Pictures.Card, Anchor.Top, new Vector2(0, 18), new Vector2(EventCardWidth, 420), CardColor, catchesPointer: true);
        var button = card.GameObject.AddComponent<Button>();
        Ui.Label(card.Transform, "Title", Strings.Get("daily.title"), 46, Anchor.Top, new Vector2(0, -34), new Vector2(190, 60), color: Ink);

        var open = Ui.Panel(card.Transform, "Open", Anchor.Top, new Vector2(0, -84), new Vector2(136, 136));
        Ui.Image(open.Transform, "Glow", Pictures.Particle, Anchor.Center, Vector2.Zero, new Vector2(184, 184), new Color(1f, 0.78f, 0.35f, 0.5f))
            .GameObject.AddComponent<Pulse>();
        Ui.Image(open.Transform, "Disc", Pictures.RoundButton, Anchor.Center, Vector2.Zero, new Vector2(136, 136), Accent);
        Ui.Image(open.Transform, "Calendar", EventArt.Calendar, Anchor.Center, new Vector2(0, 4), new Vector2(94, 94));

        var done = Ui.Panel(card.Transform, "Completed", Anchor.Top, new Vector2(0, -84), new Vector2(136, 136));
        Ui.Image(done.Transform, "Disc", Pictures.RoundButton, Anchor.Center, Vector2.Zero, new Vector2(136, 136), Color.FromHex("#4A4390"));
        Ui.Image(done.Transform, "Calendar", EventArt.Calendar, Anchor.Center, new Vector2(0, 4), new Vector2(94, 94), new Color(0.62f, 0.60f, 0.78f, 0.85f));
        var tick = Ui.Image(done.Transform, "Tick", Pictures.RoundButton, Anchor.TopRight, new Vector2(16, -6), new Vector2(62, 62), Color.FromHex("#3ED68C"));
        Ui.Image(tick.Transform, "Icon", Pictures.Icon(Icon.Check), Anchor.Center, new Vector2(0, 3), new Vector2(36, 36), Color.white);
        done.SetActive(false);

        var label = Ui.Label(card.Transform, "PlayLabel", "", 30, Anchor.Top, new Vector2(0, -222), new Vector2(196, 40), color: Gold);
        var countdown = Ui.Label(card.Transform, "Countdown", "", 38, Anchor.Top, new Vector2(0, -258), new Vector2(196, 46), color: InkDim);

        var ev = new GameObject("LoadLevelByDate").AddComponent<DailyEvent.LoadLevelByDate>();
        ev.levels = new int[Math.Max(1, GameContent.Current.Events.Count)];
        ev.countdownText = countdown;
        ev.playButtonText = label;
        ev.playButton = button;
        ev.openLook = open;
        ev.completedLook = done;
        button.OnClick.AddListener(ev.playThisEvent);
        // On the card but not in it: a completed card dims what it holds, and these stay in use.
        var streak = Ui.Label(slot, "Streak", "", 26, Anchor.Top, new Vector2(0, 18 - 304), new Vector2(216, 36), color: Ink);
        var days = Ui.Button(slot, "PastDays", Pictures.Button, null, Anchor.Top, new Vector2(0, 18 - 348), new Vector2(196, 56), ev.openCalendar, Accent);
        var daysLabel = Ui.Label(days.Transform, "Label", Strings.Get("daily.pastDays"), 28, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color: Color.white);
        daysLabel.Shadow = false;
        ev.streakText = streak;
    }
}
