using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Progression;

/// <summary>
/// What the three win panels share: each rests 600 units below where it is seen, rises and fades in
/// when its parent is shown, and sinks and fades out before hiding its parent again. The next-level
/// button completes every running tween at once, so no chained step of an opening is skipped.
/// </summary>
public abstract class WinPanelBase : Component
{
    public const float Travel = 600f, Move = 0.5f;
    public CanvasGroup canvasGroup = null!;
    public GameObject playB = null!;

    protected RectTransform Rect => GameObject.GetComponent<RectTransform>()!;
    protected static canvasManager? Hud => canvasManager.instance;
    protected static void Play(string sound) => AudioManager.instance?.PlaySound(sound);
    protected Button? PlayButtonWidget => playB.GetComponent<Button>();

    /// <summary>Room left around the board under the card, and the largest card.</summary>
    public const float BoardMargin = 50f, MaxWidth = 1060f, MaxHeight = 1560f;

    Vector2 designSize, designRest;

    protected override void OnCreate()
    {
        designSize = Rect.SizeDelta;
        designRest = Rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        CoverBoard();
        GameEvents.closeWinMenu.Subscribe(closeMenu);
    }

    /// <summary>
    /// Sizes the card so the board it opens over lies wholly under it: a tall board would otherwise
    /// show rows above and below. A board that fits under the card's own design leaves it as designed;
    /// a larger one gets a card centred on the board and just large enough, which keeps the HUD's labels
    /// above it clear. The title stays at the top, the buttons at the bottom, the middle centred.
    /// </summary>
    void CoverBoard()
    {
        var size = designSize;
        var rest = designRest;
        if (BoardCanvasBounds() is { } b)
        {
            var canvasCentre = new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
            var seen = canvasCentre + designRest + new Vector2(0, Travel);
            bool fits = b.X >= seen.X - designSize.X / 2 + BoardMargin && b.X + b.Width <= seen.X + designSize.X / 2 - BoardMargin
                && b.Y >= seen.Y - designSize.Y / 2 + BoardMargin && b.Y + b.Height <= seen.Y + designSize.Y / 2 - BoardMargin;
            if (!fits)
            {
                var centre = b.Center;
                float width = 2 * (MathF.Max(seen.X - b.X, b.X + b.Width - seen.X) + BoardMargin);
                size = new Vector2(Math.Clamp(width, designSize.X, MaxWidth), Math.Clamp(b.Height + 2 * BoardMargin, designSize.Y, MaxHeight));
                rest = new Vector2(designRest.X, centre.Y - canvasCentre.Y - Travel);
            }
        }
        Rect.SizeDelta = size;
        Rect.AnchoredPosition = rest;
    }

    /// <summary>The canvas rectangle covered by the current board's cells, or null when there is none to cover.</summary>
    static Rect? BoardCanvasBounds()
    {
        var board = LevelLoader.instance?.currentLevelObj?.GetComponent<Board.GridManager>();
        var cam = Camera.main;
        var rt = Runtime.Current;
        if (board == null || cam == null || rt == null || board.allGrids.Count == 0) return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var cell in board.allGrids)
        {
            if (!cell.GameObject.ActiveInHierarchy) continue;
            var p = cell.Transform.Position;
            float half = 0.5f * Board.BoardBuilder.Spacing * cell.Transform.LossyScale.X;
            var a = Canvas.ScreenToCanvas(rt, cam.WorldToScreenPoint(new Vector3(p.X - half, p.Y - half, 0)));
            var c = Canvas.ScreenToCanvas(rt, cam.WorldToScreenPoint(new Vector3(p.X + half, p.Y + half, 0)));
            min = Vector2.Min(min, Vector2.Min(a, c));
            max = Vector2.Max(max, Vector2.Max(a, c));
        }
        return min.X > max.X ? null : new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    protected override void OnDisable()
    {
        GameEvents.closeWinMenu.Unsubscribe(closeMenu);
        if (PlayButtonWidget is { } b) b.Interactable = true;
    }

    /// <summary>Rises by 600 and fades in over 0.5 s (at once under reduced motion); <paramref name="risen"/> runs at the end of the rise.</summary>
    protected void Rise(Action risen)
    {
        canvasGroup.Alpha = 0;
        float move = Settings.Motion.Length(Move);
        Rect.TweenAnchorPosY(Rect.AnchoredPosition.Y + Travel, move).OnComplete(risen);
        canvasGroup.TweenAlpha(1, move);
    }

    /// <summary>Sinks by 600 and fades out over 0.5 s; at the end hides the parent, turns the bottom buttons on, then <paramref name="after"/>.</summary>
    protected void SinkAndHide(Action? after = null)
    {
        float move = Settings.Motion.Length(Move);
        Rect.TweenAnchorPosY(Rect.AnchoredPosition.Y - Travel, move);
        canvasGroup.TweenAlpha(0, move).OnComplete(() =>
        {
            Transform.Parent?.GameObject.SetActive(false);
            Hud?.setBottomButton(true, true, true);
            after?.Invoke();
        });
    }

    static readonly Vector3 ButtonPunch = new(0.5f, 0.5f, 0.5f);
    protected static Tween PunchButton(Transform t) => t.PunchScale(ButtonPunch, Settings.Motion.Length(0.2f), 10, 1f);

    /// <summary>The next-level button.</summary>
    public void playButton()
    {
        if (PlayButtonWidget is { } b) b.Interactable = false;
        Tweens.CompleteAll();
        Play("SB2");
        PunchButton(playB.Transform).OnComplete(() =>
        {
            LevelLoader.instance?.deactivateCurrentLevel();
            SinkAndHide(() => LevelLoader.instance?.nextLevel());
        });
    }

    /// <summary>Closes the panel and leaves the board on screen; bound to the close event while shown.</summary>
    public virtual void closeMenu()
    {
        Play("SB2");
        SinkAndHide();
    }

    /// <summary>The map button: the map opens half a second later.</summary>
    public virtual void GoToMAP() => Invoke(nameof(gotoMap), gotoMap, 0.5f);

    public void gotoMap() => SceneManager.LoadScene(Scenes.Scenes.Map);
}

/// <summary>The plain panel: a replayed level, or the event level.</summary>
public sealed class winPanel : WinPanelBase
{
    protected override void OnEnable()
    {
        base.OnEnable();
        Rise(() =>
        {
            Play("showWindowSound");
            Hud?.setBottomButton(false, true, false);
        });
    }

    /// <summary>
    /// The map button grants two hints (not on a shared board, whose hints are its own). The event's
    /// completed mark is not written here: a won event board writes it.
    /// </summary>
    public override void GoToMAP()
    {
        Hud?.addHint(2);
        base.GoToMAP();
    }
}
