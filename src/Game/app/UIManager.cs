using System.Globalization;
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.Map;

namespace Starline.Game.App;

/// <summary>
/// The map scene's interface: the bottom bar with its sliding highlight and raised tab, the slide
/// between the screens, the panel that tells how a locked emoji unlocks, the loading cover of the first
/// launch, and the switch between the map screen and the how-to-play screen.
/// </summary>
public sealed class UIManager : Component
{
    public static UIManager? instance { get => Singleton<UIManager>.Value; set => Singleton<UIManager>.Value = value; }
    public Image? BottomControllerImage;
    public Animator? scrollAnimator;
    /// <summary>Cross-fade length of a screen change, as a fraction of the screen state's length.</summary>
    public float Transition = 1f;
    /// <summary>Length in seconds of each screen state of <see cref="scrollAnimator"/>.</summary>
    public float stateLength = 0.45f;
    GameObject? selectedButton;
    public GameObject? tutPanel;
    public GameObject? dotLockPanel;
    public Text? details;
    public GameObject? Loading;
    public GameObject[] BottomButtons = Array.Empty<GameObject>();
    public CanvasGroup? MapCG;
    public CanvasGroup? HowToPlayCG;

    public const float SwitchTime = 0.3f, Raise = 100f;

    public GameObject? SelectedButton => selectedButton;
    /// <summary>True from the start of the switch to the how-to-play screen until the map is back.</summary>
    public bool ShowingHowToPlay { get; private set; }
    /// <summary>Builds the how-to-play screen's pages; run (once) the first time the screen is shown.</summary>
    public Action? BuildHowToPlay;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (BottomButtons.Length > 1) selectedButton = BottomButtons[1];
    }

    /// <summary>Slides the highlight to a bottom-bar holder and raises its button.</summary>
    public void setBCI(Transform t)
    {
        Debug.Log("s");
        if (BottomControllerImage != null && t.GameObject.GetComponent<RectTransform>() is { } target)
            UiMotion.TweenCanvasPosition(BottomControllerImage.Rect, UiMotion.CanvasPosition(target), 0.3f);
        float slide = Settings.Motion.Length(0.3f);
        if (t.ChildCount == 0) return;
        var first = t.GetChild(0).GameObject;
        for (int j = 0; j < BottomButtons.Length; j++)
        {
            var b = BottomButtons[j];
            if (first != b || b == selectedButton) continue;
            Debug.Log(b.Name);
            if (selectedButton != null)
            {
                selectedButton.GetComponent<RectTransform>()?.TweenAnchorPosY(0, slide);
                if (selectedButton.Transform.ChildCount > 0) selectedButton.Transform.GetChild(0).LocalScale = Vector3.Zero;
            }
            b.GetComponent<RectTransform>()?.TweenAnchorPosY(Raise, slide);
            if (b.Transform.ChildCount > 0) b.Transform.GetChild(0).TweenScale(Vector3.One, Settings.Motion.Length(0.25f));
            selectedButton = b;
        }
    }

    /// <summary>Re-centres the map and slides the screens to the state named <paramref name="name"/>.</summary>
    public void playScrollAnim(string name)
    {
        MapManager.instance?.centerIt();
        AudioManager.instance?.PlaySound("SB1");
        if (scrollAnimator == null) return;
        // Under reduced motion the screens change at once (a cross-fade of 0 s plays the pose).
        scrollAnimator.CrossFade(name, Settings.Motion.Length(Transition * stateLength));
    }

    public void setDotLockPanel(int atLevel) => showNote(Strings.Format("map.lockNote", "levels", atLevel));

    /// <summary>Shows the lock panel with <paramref name="text"/>: why a press did nothing.</summary>
    public void showNote(string text)
    {
        if (details != null) details.Value = text;
        if (dotLockPanel == null) return;
        if (dotLockPanel.GetComponent<MenuManager>() is { } menu) menu.Show();
        else dotLockPanel.SetActive(true);
    }

    /// <summary>Fades the map screen out and the how-to-play screen in, 0.3 s each.</summary>
    public void gotoHowToPlay()
    {
        if (MapCG == null || HowToPlayCG == null) return;
        if (BuildHowToPlay is { } build) { BuildHowToPlay = null; build(); }
        ShowingHowToPlay = true;
        Switch(MapCG, HowToPlayCG, 1);
    }

    /// <summary>
    /// The way back: fades the how-to-play screen out and the map screen in. Pressed while the map is
    /// still fading out, the map simply fades back from where it is.
    /// </summary>
    public void backToMap()
    {
        if (MapCG == null || HowToPlayCG == null || !ShowingHowToPlay) return;
        ShowingHowToPlay = false;
        if (HowToPlayCG.GameObject.ActiveSelf)
        {
            Switch(HowToPlayCG, MapCG, HowToPlayCG.Alpha);
            return;
        }
        Tweens.Kill(MapCG.GameObject);
        MapCG.GameObject.SetActive(true);
        MapCG.TweenAlpha(1, SwitchTime * (1 - MapCG.Alpha));
    }

    /// <summary>Fades <paramref name="from"/> out (from <paramref name="alpha"/>), hides it, then shows and fades in <paramref name="to"/>.</summary>
    static void Switch(CanvasGroup from, CanvasGroup to, float alpha)
    {
        Tweens.Kill(from.GameObject);
        Tweens.Kill(to.GameObject);
        from.GameObject.SetActive(true);
        to.GameObject.SetActive(false);
        from.Alpha = alpha;
        from.TweenAlpha(0, SwitchTime * alpha).OnComplete(() =>
        {
            from.GameObject.SetActive(false);
            to.Alpha = 0;
            to.GameObject.SetActive(true);
            to.TweenAlpha(1, SwitchTime);
        });
    }
}
