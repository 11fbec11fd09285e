using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Settings;

/// <summary>
/// The settings screen: music and effect volume, full screen, the colour symbols, the play statistics,
/// the language, the way into the endless boards, and Quit. Every change
/// is saved at once. From the keyboard, Up and Down pick a row (a ring shows which), Left and Right
/// move a slider or flip a switch, Enter presses the row's button; Esc closes the screen (its Done
/// button's key). The dimmed backdrop on <see cref="GameObject"/> holds the card, which opens and
/// closes as a menu panel.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const int VolumeStep = 10;
    public enum Row { Music, Effects, FullScreen, ColourSymbols, Statistics, Language, Endless, Quit, Done }
    static readonly int RowCount = Enum.GetValues<Row>().Length;

    public MenuManager card = null!;
    public Slider music = null!, effects = null!;
    public Text musicValue = null!, effectsValue = null!;
    public Button fullScreen = null!, colourSymbols = null!, statistics = null!, language = null!, endless = null!, quit = null!, done = null!;
    public Text fullScreenText = null!, colourSymbolsText = null!, statisticsText = null!, languageText = null!;
    /// <summary>The ring around the picked row, and the rows' rectangles it moves to (in <see cref="Row"/> order).</summary>
    public RectTransform focusRing = null!;
    public RectTransform[] rows = Array.Empty<RectTransform>();
    /// <summary>The symbols of the preview row, shown while the aid is on.</summary>
    public GameObject symbolPreview = null!;

    /// <summary>The screen open now in this scene, if any.</summary>
    public static SettingsScreen? Current { get => Singleton<SettingsScreen>.Value; private set => Singleton<SettingsScreen>.Value = value; }
    public static bool IsOpen => Current != null && Current.IsActiveAndEnabled;

    public Row Focus { get; private set; }

    protected override void OnCreate()
    {
        music.OnValueChanged.AddListener(v => { GameSettings.MusicVolume = (int)v; Refresh(); });
        effects.OnValueChanged.AddListener(v => { GameSettings.EffectsVolume = (int)v; Refresh(); });
        fullScreen.OnClick.AddListener(() => { GameSettings.FullScreen = !GameSettings.FullScreen; Refresh(); });
        colourSymbols.OnClick.AddListener(() => { GameSettings.ColourSymbols = !GameSettings.ColourSymbols; Refresh(); });
        statistics.OnClick.AddListener(() => { GameSettings.ShareStatistics = !GameSettings.ShareStatistics; Refresh(); });
        language.OnClick.AddListener(() => ChangeLanguage(+1));
        endless.OnClick.AddListener(OpenEndless);
        quit.OnClick.AddListener(GameSettings.Quit);
        done.OnClick.AddListener(Close);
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
        Focus = reopened ? Row.Language : Row.Music;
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
        Focus = (Row)(((int)Focus + by + RowCount) % RowCount);
        Refresh();
    }

    void Adjust(int sign)
    {
        switch (Focus)
        {
            case Row.Music: music.Value += sign * VolumeStep; break;
            case Row.Effects: effects.Value += sign * VolumeStep; break;
            case Row.FullScreen: fullScreen.Click(); break;
            case Row.ColourSymbols: colourSymbols.Click(); break;
            case Row.Statistics: statistics.Click(); break;
            case Row.Language: ChangeLanguage(sign); break;
        }
    }

    void Press()
    {
        switch (Focus)
        {
            case Row.FullScreen: fullScreen.Click(); break;
            case Row.ColourSymbols: colourSymbols.Click(); break;
            case Row.Statistics: statistics.Click(); break;
            case Row.Language: language.Click(); break;
            case Row.Endless: endless.Click(); break;
            case Row.Quit: quit.Click(); break;
            case Row.Done: done.Click(); break;
        }
    }

    /// <summary>Opens the endless boards' scene.</summary>
    static void OpenEndless()
    {
        AudioManager.instance?.PlaySound("SB1");
        if (AnimCanvas.Instance != null) AnimCanvas.Instance.LoadToScene(Scenes.Scenes.Endless);
        else SceneManager.LoadScene(Scenes.Scenes.Endless);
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
        bool symbols = GameSettings.ColourSymbols;
        colourSymbolsText.Value = OnOff(symbols);
        symbolPreview.SetActive(symbols);
        statisticsText.Value = OnOff(GameSettings.ShareStatistics);
        languageText.Value = LanguageName(GameSettings.Language);
        // Kept off by the environment: the switch cannot turn them on.
        statistics.Interactable = !Analytics.AnalyticsSettings.OffByEnvironment;
        int f = (int)Focus;
        if (f < rows.Length)
        {
            var r = rows[f];
            focusRing.AnchorMin = r.AnchorMin; focusRing.AnchorMax = r.AnchorMax; focusRing.Pivot = r.Pivot;
            focusRing.AnchoredPosition = r.AnchoredPosition;
            focusRing.SizeDelta = r.SizeDelta + new System.Numerics.Vector2(28, 28);
        }
    }
}
