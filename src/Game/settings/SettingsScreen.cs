using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Settings;

/// <summary>
/// The settings screen, in two pages. The first: music and effect volume, full screen, the play statistics,
/// the language, the way to the comfort page, the way into the endless boards, Quit and Done. The comfort page: text size, reduced motion, high contrast,
/// the colour symbols and Back. Every change is saved and takes effect at once. From the keyboard, Up and
/// Down pick a row of the page (a ring shows which), Left and Right move a slider or step a switch, Enter
/// presses the row's button; Esc closes the screen from the first page (its Done button's key) and goes
/// back from the comfort page (its Back button's key). The dimmed backdrop on <see cref="GameObject"/>
/// holds the card, which opens and closes as a menu panel.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const int VolumeStep = 10;
    public enum Row { Music, Effects, FullScreen, Statistics, Language, Comfort, Endless, Quit, Done, TextSize, ReducedMotion, HighContrast, ColourSymbols, Back }
    public enum Page { Main, Comfort }

    /// <summary>The rows of each page, top to bottom.</summary>
    static readonly Row[] mainRows = { Row.Music, Row.Effects, Row.FullScreen, Row.Statistics, Row.Language, Row.Comfort, Row.Endless, Row.Quit, Row.Done };
    static readonly Row[] comfortRows = { Row.TextSize, Row.ReducedMotion, Row.HighContrast, Row.ColourSymbols, Row.Back };

    public MenuManager card = null!;
    public Text title = null!;
    public GameObject mainPage = null!, comfortPage = null!;
    public Slider music = null!, effects = null!;
    public Text musicValue = null!, effectsValue = null!;
    public Button fullScreen = null!, statistics = null!, language = null!, comfort = null!, endless = null!, quit = null!, done = null!;
    public Button textSize = null!, reducedMotion = null!, highContrast = null!, colourSymbols = null!, back = null!;
    public Text fullScreenText = null!, statisticsText = null!, languageText = null!;
    public Text textSizeText = null!, reducedMotionText = null!, highContrastText = null!, colourSymbolsText = null!;
    /// <summary>The ring around the picked row, and the rows' rectangles it moves to (indexed by <see cref="Row"/>).</summary>
    public RectTransform focusRing = null!;
    public RectTransform[] rows = Array.Empty<RectTransform>();
    /// <summary>The comfort page's line colours, and the symbols on them shown while the aid is on.</summary>
    public Image[] colourDiscs = Array.Empty<Image>();
    public GameObject[] symbolMarks = Array.Empty<GameObject>();

    /// <summary>The screen open now in this scene, if any.</summary>
    public static SettingsScreen? Current { get => Singleton<SettingsScreen>.Value; private set => Singleton<SettingsScreen>.Value = value; }
    public static bool IsOpen => Current != null && Current.IsActiveAndEnabled;

    public Row Focus { get; private set; }
    public Page Shown { get; private set; }

    Row[] PageRows => Shown == Page.Main ? mainRows : comfortRows;

    protected override void OnCreate()
    {
        music.OnValueChanged.AddListener(v => { GameSettings.MusicVolume = (int)v; Refresh(); });
        effects.OnValueChanged.AddListener(v => { GameSettings.EffectsVolume = (int)v; Refresh(); });
        fullScreen.OnClick.AddListener(() => { GameSettings.FullScreen = !GameSettings.FullScreen; Refresh(); });
        statistics.OnClick.AddListener(() => { GameSettings.ShareStatistics = !GameSettings.ShareStatistics; Refresh(); });
        language.OnClick.AddListener(() => ChangeLanguage(+1));
        comfort.OnClick.AddListener(() => ShowPage(Page.Comfort));
        endless.OnClick.AddListener(OpenEndless);
        quit.OnClick.AddListener(GameSettings.Quit);
        done.OnClick.AddListener(Close);
        textSize.OnClick.AddListener(() => StepTextSize(+1));
        reducedMotion.OnClick.AddListener(() => { GameSettings.ReducedMotion = !GameSettings.ReducedMotion; Refresh(); });
        highContrast.OnClick.AddListener(() => { GameSettings.HighContrast = !GameSettings.HighContrast; Refresh(); });
        colourSymbols.OnClick.AddListener(() => { GameSettings.ColourSymbols = !GameSettings.ColourSymbols; Refresh(); });
        back.OnClick.AddListener(() => ShowPage(Page.Main));
    }

    /// <summary>Set while the scene is built again for a new language, so the screen opens again on its row.</summary>
    sealed class Reopen { public bool Pending; }

    /// <summary>Whether the scene being built should open the screen again (once) after a change of language.</summary>
    public static bool TakeReopen()
    {
        var r = RuntimeLocal<Reopen>.Value;
        bool pending = r.Pending;
        r.Pending = false;
        return pending;
    }

    protected override void OnEnable()
    {
        Current = this;
        SetPage(Page.Main, reopened ? Row.Language : Row.Music);
        reopened = false;
        if (!card.GameObject.ActiveSelf) card.GameObject.SetActive(true);
        Refresh();
    }

    protected override void OnDisable() { if (Current == this) Current = null; }

    /// <summary>Opens the screen; one that is closing opens again.</summary>
    public void Open()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        else card.Show();
    }

    bool reopened;

    /// <summary>Opens the screen at once on the language row, as it was before the scene was built again.</summary>
    public void OpenAgain()
    {
        reopened = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        card.ShowAtOnce();
    }

    /// <summary>
    /// Steps through Auto and the shipped languages; the texts are looked up as scenes are built, so the
    /// scene is built again in the new language, with this screen open on the same row.
    /// </summary>
    void ChangeLanguage(int by)
    {
        int n = StringTables.Codes.Length + 1;
        GameSettings.Language = (GameSettings.Language + by + n) % n;
        AudioManager.instance?.PlaySound("SB1");
        RuntimeLocal<Reopen>.Value.Pending = true;
        SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
    }

    public void Close()
    {
        AudioManager.instance?.PlaySound("SB2");
        card.closeMenu();
    }

    /// <summary>Turns to a page, the ring on the row that leads back and forth between them.</summary>
    public void ShowPage(Page page)
    {
        AudioManager.instance?.PlaySound("SB1");
        SetPage(page, page == Page.Comfort ? Row.TextSize : Row.Comfort);
        Refresh();
    }

    void SetPage(Page page, Row focus)
    {
        Shown = page;
        Focus = focus;
        mainPage.SetActive(page == Page.Main);
        comfortPage.SetActive(page == Page.Comfort);
        title.Value = Strings.Get(page == Page.Main ? "settings.title" : "settings.comfortTitle");
    }

    protected override void OnUpdate()
    {
        // The backdrop goes when the card has finished closing.
        if (!card.GameObject.ActiveSelf) { GameObject.SetActive(false); return; }
        if (card.IsClosing) return;
        if (Engine.Input.GetKeyDown(Key.Down)) MoveFocus(1);
        if (Engine.Input.GetKeyDown(Key.Up)) MoveFocus(-1);
        if (Engine.Input.GetKeyDown(Key.Right)) Adjust(+1);
        if (Engine.Input.GetKeyDown(Key.Left)) Adjust(-1);
        if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space)) Press();
        // Full screen may change under the screen (F11).
        if (fullScreenText.Value != OnOff(GameSettings.FullScreen)) Refresh();
    }

    void MoveFocus(int by)
    {
        var list = PageRows;
        int i = Math.Max(0, Array.IndexOf(list, Focus));
        Focus = list[(i + by + list.Length) % list.Length];
        Refresh();
    }

    void Adjust(int sign)
    {
        switch (Focus)
        {
            case Row.Music: music.Value += sign * VolumeStep; break;
            case Row.Effects: effects.Value += sign * VolumeStep; break;
            case Row.TextSize: StepTextSize(sign); break;
            case Row.Language: ChangeLanguage(sign); break;
            case Row.FullScreen or Row.Statistics or Row.ReducedMotion or Row.HighContrast or Row.ColourSymbols: Press(); break;
        }
    }

    void Press()
    {
        var b = Focus switch
        {
            Row.FullScreen => fullScreen,
            Row.Statistics => statistics,
            Row.Language => language,
            Row.Comfort => comfort,
            Row.Endless => endless,
            Row.Quit => quit,
            Row.Done => done,
            Row.TextSize => textSize,
            Row.ReducedMotion => reducedMotion,
            Row.HighContrast => highContrast,
            Row.ColourSymbols => colourSymbols,
            Row.Back => back,
            _ => null,
        };
        b?.Click();
    }

    /// <summary>Opens the endless boards' scene.</summary>
    static void OpenEndless()
    {
        AudioManager.instance?.PlaySound("SB1");
        if (AnimCanvas.Instance != null) AnimCanvas.Instance.LoadToScene(Scenes.Scenes.Endless);
        else SceneManager.LoadScene(Scenes.Scenes.Endless);
    }

    /// <summary>The next or previous text size, round from the largest to the smallest.</summary>
    void StepTextSize(int by)
    {
        var sizes = GameSettings.TextSizes;
        int i = Math.Max(0, Array.IndexOf(sizes, GameSettings.TextSize));
        GameSettings.TextSize = sizes[(i + by + sizes.Length) % sizes.Length];
        Refresh();
    }

    static string OnOff(bool on) => Strings.Get(on ? "settings.on" : "settings.off");

    /// <summary>The language row's choice: Auto, or the language's own name.</summary>
    public static string LanguageName(int choice) => choice == 0 ? Strings.Get("settings.auto") : StringTables.Names[choice - 1];

    /// <summary>Shows the saved values and the picked row.</summary>
    public void Refresh()
    {
        music.SetValueWithoutNotify(GameSettings.MusicVolume);
        effects.SetValueWithoutNotify(GameSettings.EffectsVolume);
        musicValue.Value = GameSettings.MusicVolume + "%";
        effectsValue.Value = GameSettings.EffectsVolume + "%";
        fullScreenText.Value = OnOff(GameSettings.FullScreen);
        statisticsText.Value = OnOff(GameSettings.ShareStatistics);
        languageText.Value = LanguageName(GameSettings.Language);
        // Kept off by the environment: the switch cannot turn them on.
        statistics.Interactable = !Analytics.AnalyticsSettings.OffByEnvironment;
        textSizeText.Value = GameSettings.TextSize + "%";
        reducedMotionText.Value = OnOff(GameSettings.ReducedMotion);
        highContrastText.Value = OnOff(GameSettings.HighContrast);
        bool symbols = GameSettings.ColourSymbols;
        colourSymbolsText.Value = OnOff(symbols);
        var lines = Art.Palette.Lines;
        for (int i = 0; i < colourDiscs.Length; i++) colourDiscs[i].Color = lines[i].Color;
        foreach (var m in symbolMarks) m.SetActive(symbols);
        var r = rows[(int)Focus];
        focusRing.AnchorMin = r.AnchorMin; focusRing.AnchorMax = r.AnchorMax; focusRing.Pivot = r.Pivot;
        focusRing.AnchoredPosition = r.AnchoredPosition;
        focusRing.SizeDelta = r.SizeDelta + new System.Numerics.Vector2(28, 28);
    }
}
