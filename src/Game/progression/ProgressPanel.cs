using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Map;

namespace Starline.Game.Progression;

/// <summary>
/// The galaxy progress both reward panels show: the current galaxy's icon, a gift, and a slider that
/// fills one step per win. When a step fills it, the gift turns into the next galaxy's icon, the text
/// announces the galaxy reached and the game background fades to the next galaxy.
/// </summary>
public abstract class ProgressPanel : WinPanelBase
{
    public Slider BGSlider = null!;
    public Image prevImage = null!, nextImage = null!, giftImage = null!;
    public Text percentText = null!;

    protected static int Level => LevelLoader.instance?.currentLevel ?? 1;
    protected static int Galaxy(int level) => BGManager.instance?.getIndexForCurrentLevelInMapForSlider(level) ?? 0;

    /// <summary>Hides the next icon, shows the gift, and sets the two icons of galaxy g and the one after it.</summary>
    protected void SetIcons(int g)
    {
        nextImage.GameObject.SetActive(false);
        giftImage.GameObject.SetActive(true);
        var icons = BGManager.instance?.Icons;
        if (icons == null || icons.Count == 0) return;
        prevImage.Sprite = BGManager.At(icons, g);
        nextImage.Sprite = g + 1 < icons.Count ? icons[g + 1] : icons[^1];
    }

    protected void ReadSlider(bool log)
    {
        BGSlider.MaxValue = Prefs.GetInt(SaveKeys.SliderMax, 0);
        if (log) Debug.Log("Mx : " + BGSlider.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        BGSlider.Value = Prefs.GetInt(SaveKeys.SliderVal, 0);
        if (log) Debug.Log("Val : " + BGSlider.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetPercent();
    }

    /// <summary>The percentage, truncated; a slider of no steps reads 0%.</summary>
    protected void SetPercent()
    {
        float max = BGSlider.MaxValue, v = BGSlider.Value;
        int p = max == 0 ? 0 : (int)(v / max * 100f);
        percentText.Value = p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>At the end of the rise: retry comes on, the step is saved at once, then the bar fills over 0.5 s.</summary>
    protected void Fill()
    {
        Play("showWindowSound");
        Hud?.setBottomButton(false, true, false);
        float from = BGSlider.Value;
        Prefs.SetInt(SaveKeys.SliderVal, (int)from + 1);
        Tweens.TweenFloat(from, from + 1, Settings.Motion.Length(0.5f), v => { BGSlider.Value = v; SetPercent(); }, GameObject).OnComplete(FullCheck);
    }

    /// <summary>The debug line written when the slider is found full, and where.</summary>
    protected abstract void LogFull(bool afterTextPunch);

    void FullCheck()
    {
        if (BGSlider.MaxValue != BGSlider.Value) return;
        int level = Level;
        int g = Galaxy(level);
        var bg = BGManager.instance;
        var (max, value) = bg?.getNextSliderValue(level) ?? (0, 0);
        Prefs.SetInt(SaveKeys.SliderMax, max);
        Prefs.SetInt(SaveKeys.SliderVal, value);
        LogFull(afterTextPunch: false);
        percentText.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), Settings.Motion.Length(0.2f), 10, 1f).OnComplete(() =>
        {
            percentText.Transform.LocalScale = Vector3.Zero;
            percentText.Transform.TweenScale(Vector3.One, Settings.Motion.Length(0.25f));
            percentText.Value = Strings.Format("win.reached", "galaxy", ReachedName(bg, g));
        });
        LogFull(afterTextPunch: true);
        giftImage.Transform.PunchScale(new Vector3(0.05f, 0.05f, 0.05f), Settings.Motion.Length(0.2f), 10, 1f).OnComplete(() =>
        {
            giftImage.GameObject.SetActive(false);
            nextImage.GameObject.SetActive(true);
            nextImage.Transform.PunchScale(new Vector3(0.4f, 0.4f, 0.4f), Settings.Motion.Length(0.5f), 10, 1f)
                .OnComplete(GameEvents.RaiseChangeBGFadeInFadeOut);
        });
    }

    /// <summary>
    /// The name of the galaxy after g. Past the last galaxy the list's extra entry names what lies
    /// beyond (every galaxy explored), and a shorter list keeps its last name.
    /// </summary>
    static string ReachedName(BGManager? bg, int g) => bg == null || bg.planetNames.Count == 0 ? "" : BGManager.At(bg.planetNames, g + 1);
}

/// <summary>The progress panel: the newest level was won.</summary>
public sealed class winPanelBG : ProgressPanel
{
    Vector2 nextImagePos;

    protected override void OnCreate()
    {
        base.OnCreate();
        nextImagePos = nextImage.Rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        SetIcons(Galaxy(Level));
        nextImage.Rect.AnchoredPosition = nextImagePos;
        ReadSlider(log: true);
        base.OnEnable();
        Rise(Fill);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        nextImage.Rect.AnchoredPosition = nextImagePos;
    }

    protected override void LogFull(bool afterTextPunch) { if (!afterTextPunch) Debug.Log("YES BGGGGGGG"); }
}

/// <summary>The emoji panel: this win unlocked an emoji, shown with a button that equips it.</summary>
public sealed class winPanelWithEmoji : ProgressPanel
{
    public Button selectButton = null!;
    public Image WonEmoji = null!;
    public Image tick = null!;

    public void setWonEmoji(Sprite? picture) => WonEmoji.Sprite = picture;

    protected override void OnEnable()
    {
        tick.Transform.LocalScale = Vector3.Zero;
        ReadSlider(log: false);
        SetIcons(Galaxy(Level));
        selectButton.Transform.LocalScale = Vector3.One;
        playB.SetActive(true);
        base.OnEnable();
        Rise(Fill);
    }

    protected override void LogFull(bool afterTextPunch) { if (afterTextPunch) Debug.Log("YES BG Slider Full"); }

    /// <summary>The select button: equips the won emoji (saved at once) and shrinks away.</summary>
    public void EquipThisEmoji()
    {
        Play("SB2");
        WonEmoji.Transform.PunchScale(new Vector3(0.5f, 0.5f, 0.5f), Settings.Motion.Length(0.2f), 10, 1f);
        tick.Transform.TweenScale(Vector3.One, Settings.Motion.Length(0.25f));
        if (WonEmoji.Sprite != null) Emoji.shopManager.instance?.setThisEquip(WonEmoji.Sprite);
        PunchButton(selectButton.Transform).OnComplete(() =>
        {
            selectButton.Transform.TweenScale(Vector3.Zero, Settings.Motion.Length(0.2f));
            Play("SES2");
        });
    }

    /// <summary>The close starts with a punch of the next-level button; the panel sinks 0.2 s later.</summary>
    public override void closeMenu()
    {
        Play("SB2");
        PunchButton(playB.Transform).OnComplete(() => SinkAndHide());
    }
}
