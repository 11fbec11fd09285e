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

    protected override void OnEnable() => GameEvents.closeWinMenu.Subscribe(closeMenu);

    protected override void OnDisable()
    {
        GameEvents.closeWinMenu.Unsubscribe(closeMenu);
        if (PlayButtonWidget is { } b) b.Interactable = true;
    }

    /// <summary>Rises by 600 and fades in over 0.5 s; <paramref name="risen"/> runs at the end of the rise.</summary>
    protected void Rise(Action risen)
    {
        canvasGroup.Alpha = 0;
        Rect.TweenAnchorPosY(Rect.AnchoredPosition.Y + Travel, Move).OnComplete(risen);
        canvasGroup.TweenAlpha(1, Move);
    }

    /// <summary>Sinks by 600 and fades out over 0.5 s; at the end hides the parent, turns the bottom buttons on, then <paramref name="after"/>.</summary>
    protected void SinkAndHide(Action? after = null)
    {
        Rect.TweenAnchorPosY(Rect.AnchoredPosition.Y - Travel, Move);
        canvasGroup.TweenAlpha(0, Move).OnComplete(() =>
        {
            Transform.Parent?.GameObject.SetActive(false);
            Hud?.setBottomButton(true, true, true);
            after?.Invoke();
        });
    }

    static readonly Vector3 ButtonPunch = new(0.5f, 0.5f, 0.5f);
    protected static Tween PunchButton(Transform t) => t.PunchScale(ButtonPunch, 0.2f, 10, 1f);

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

    public override void GoToMAP()
    {
        Prefs.SetInt(SaveKeys.CompletedLevel, 1);
        Hud?.addHint(2);
        base.GoToMAP();
    }
}
