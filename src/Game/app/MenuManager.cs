using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.App;

/// <summary>
/// A pop-up panel that grows and fades in when shown, and shrinks and fades out before it hides; under
/// reduced motion it is shown and hidden at once.
/// </summary>
public sealed class MenuManager : Component
{
    public const float Duration = 0.5f;
    public CanvasGroup? canvasGroup;
    bool closing;

    public bool IsClosing => closing;

    protected override void OnCreate() => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void OnEnable() => Open();

    /// <summary>Shows the panel; one that is closing opens again instead of hiding.</summary>
    public void Show()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        else if (closing) Open();
    }

    /// <summary>Shows the panel in full at once, with no growing in.</summary>
    public void ShowAtOnce()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        closing = false;
        Tweens.Kill(GameObject);
        Transform.LocalScale = Vector3.One;
        if (canvasGroup != null) canvasGroup.Alpha = 1;
    }

    void Open()
    {
        closing = false;
        Tweens.Kill(GameObject);
        AudioManager.instance?.PlaySound("PDD7");
        Transform.LocalScale = Vector3.Zero;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.TweenAlpha(1, Settings.Motion.Length(Duration));
        }
        Transform.TweenScale(Vector3.One, Settings.Motion.Length(Duration));
    }

    public void closeMenu()
    {
        if (closing) return;
        closing = true;
        Tweens.Kill(GameObject);
        Transform.LocalScale = Vector3.One;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1;
            canvasGroup.TweenAlpha(0, Settings.Motion.Length(Duration));
        }
        Transform.TweenScale(Vector3.Zero, Settings.Motion.Length(Duration)).OnComplete(() =>
        {
            closing = false;
            GameObject.SetActive(false);
        });
    }
}
