using Starline.Engine;
using Starline.Game.Input;
using Starline.Game.Progression;

namespace Starline.Game.Endless;

/// <summary>
/// The endless scene's win panel: Next (another board of the same size and grade), Retry (this board
/// again) and the map. It grants no hints: a won endless board changes no saved progress but its count.
/// </summary>
public sealed class EndlessWinPanel : WinPanelBase
{
    protected override void OnEnable()
    {
        base.OnEnable();
        Rise(() => Play("showWindowSound"));
    }

    /// <summary>Sinks the panel and clears the line, leaving the same board to draw again.</summary>
    public void Retry()
    {
        Tweens.CompleteAll();
        Play("SB2");
        SinkAndHide(() => ControllerInput.instance?.RestartGame());
    }
}
