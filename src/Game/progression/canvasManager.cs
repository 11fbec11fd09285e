using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Progression;

/// <summary>The in-game HUD: the bottom buttons, the hint counter, the planet name and the win dispatch.</summary>
public sealed class canvasManager : Component
{
    public static canvasManager? instance;
    public Button? menuButton, retryButton, hintButton;
    public int hintCount;
    public Text? hintCountText;
    public Text? planetName;
    public bool Event;

    /// <summary>Raised when the win panel is asked for; the panels subscribe.</summary>
    public event Action? WinRequested;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        hintCount = Prefs.GetInt(SaveKeys.Hint, 3);
        setHintText();
    }

    /// <summary>The hint button: spends one hint while hints remain and the board takes touches.</summary>
    public void showHint()
    {
        if (hintCount <= 0 || gameManager.instance?.gameState != gameManager.gState.game) return;
        GameEvents.RaiseShowHint();
        hintCount -= 1;
        setHintText();
        Prefs.SetInt(SaveKeys.Hint, hintCount);
    }

    public void addHint(int aa)
    {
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
        if (retryButton != null) retryButton.Interactable = retry;
        if (hintButton != null) hintButton.Interactable = hint;
    }

    /// <summary>Opens the win panel that fits the won level.</summary>
    public void Win()
    {
        Debug.Log("Level won");
        WinRequested?.Invoke();
    }
}
