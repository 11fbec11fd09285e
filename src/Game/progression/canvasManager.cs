using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Endless;

namespace Starline.Game.Progression;

/// <summary>The in-game HUD: the bottom buttons, the hint counter, the planet name and the win dispatch.</summary>
public sealed class canvasManager : Component
{
    public static canvasManager? instance { get => Singleton<canvasManager>.Value; set => Singleton<canvasManager>.Value = value; }
    public Button? menuButton, retryButton, hintButton;
    /// <summary>Undo and redo act on the board in play: they follow the hint button.</summary>
    public Button? undoButton, redoButton;
    public int hintCount;
    public Text? hintCountText;
    public Text? planetName;
    public bool Event;
    /// <summary>The endless scene: a win counts as an endless board won and shows the endless panel.</summary>
    public bool Endless;
    /// <summary>A shared board is played: its hints are its own and its win marks nothing.</summary>
    public bool Shared;
    public GameObject? WinPanelParent, WinPanelBGParent, WonWinPanelParent, EndlessWinPanelParent;
    public winPanelWithEmoji? WonEmojiPanel;

    /// <summary>"onLevel" as it stood when the board now won was found covered; read by the dispatch.</summary>
    int? markAtWin;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        hintCount = Shared ? Scenes.SharedBoard.Hints : Prefs.GetInt(SaveKeys.Hint, 3);
        setHintText();
    }

    /// <summary>The hint button: spends one hint while hints remain and the board takes touches.</summary>
    public void showHint()
    {
        if (hintCount <= 0 || gameManager.instance?.gameState != gameManager.gState.game) return;
        GameEvents.RaiseShowHint();
        hintCount -= 1;
        setHintText();
        if (!Shared) Prefs.SetInt(SaveKeys.Hint, hintCount);
    }

    /// <summary>Adds saved hints; a shared board's own are neither added to nor saved.</summary>
    public void addHint(int aa)
    {
        if (Shared) return;
        hintCount += aa;
        Prefs.SetInt(SaveKeys.Hint, hintCount);
        setHintText();
    }

    void setHintText()
    {
        if (hintCountText == null) return;
        hintCountText.Value = hintCount == 0 ? "+" : hintCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void setBottomButton(bool menu, bool retry, bool hint)
    {
        if (menuButton != null) menuButton.Interactable = menu;
        if (retryButton != null)
        {
            retryButton.Interactable = retry;
            // Retry alone on is a win card's: it wears the card's button colour, opaque over the dim.
            if (retryButton.TargetGraphic is { } face)
                face.Color = retry && !menu && !hint ? Scenes.LevelScene.PanelButtonColor : Scenes.LevelScene.ButtonColor;
        }
        if (hintButton != null) hintButton.Interactable = hint;
        if (undoButton != null) undoButton.Interactable = hint;
        if (redoButton != null) redoButton.Interactable = hint;
    }

    /// <summary>
    /// Keeps a win the moment the board is found covered: the level after it is opened at once, so a
    /// player who leaves by the map button, Esc, closing the window or a crash still finds it open.
    /// The mark as it stood is kept for the dispatch, which still tells the newest level from a replay;
    /// the next-level step later finds the mark already raised and leaves it. A won event board marks
    /// its day won instead (today's also completes today's event), and only a won event board does;
    /// a won shared board marks nothing, and a won endless board counts only among the endless boards won.
    /// </summary>
    public void recordWin()
    {
        if (Shared) return;
        if (Endless)
        {
            EndlessPlay.instance?.Won();
            return;
        }
        if (Event)
        {
            DailyEvent.DailyCalendar.RecordWin();
            return;
        }
        int level = LevelLoader.instance?.currentLevel ?? 0;
        int mark = Prefs.GetInt(SaveKeys.OnLevel, 0);
        markAtWin = mark;
        if (level > 0 && mark < level + 1) Prefs.SetInt(SaveKeys.OnLevel, level + 1);
    }

    /// <summary>
    /// Chooses what follows a win: the plain panel in the event scene; the map at the first win of
    /// level 5 (it plays the first-galaxy reveal); the emoji panel when an emoji unlocks; otherwise the
    /// plain panel for a replayed level and the progress panel for the newest one.
    /// </summary>
    public void Win()
    {
        var mark = markAtWin;
        markAtWin = null;
        if (Endless) { EndlessWinPanelParent?.SetActive(true); return; }
        if (Event) { WinPanelParent?.SetActive(true); return; }
        int level = LevelLoader.instance?.currentLevel ?? 0;
        if (Prefs.GetInt(SaveKeys.DFirst, 0) == 0 && level == 5)
        {
            Prefs.SetInt(SaveKeys.DFirst, 1);
            gameManager.instance?.LoadthisSccene(Scenes.Scenes.Map);
            Prefs.SetInt(SaveKeys.ShowMapAnim, 1);
            return;
        }
        if (WonEmojiPanel != null && Emoji.shopManager.instance != null && Emoji.shopManager.instance.checkIfUnlockedTheEmoji(level, WonEmojiPanel))
        {
            WonWinPanelParent?.SetActive(true);
            return;
        }
        int onLevel = mark ?? Prefs.GetInt(SaveKeys.OnLevel, 0);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Debug.Log("LAST : " + onLevel.ToString(inv));
        Debug.Log("LASTLL : " + level.ToString(inv));
        if (onLevel > level) WinPanelParent?.SetActive(true);
        else WinPanelBGParent?.SetActive(true);
    }
}
