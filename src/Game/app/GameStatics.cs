/*
 * Nulls the singleton references in one pass and resets the analytics kits and settings; it
 * destroys no component itself.
 */
using Starline.Game.Analytics;
using Starline.Game.Board;
using Starline.Game.Emoji;
using Starline.Game.Map;
using Starline.Game.Progression;

namespace Starline.Game.App;

/// <summary>Forgets every static reference and event subscriber, so a new engine run starts clean.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameEvents.ResetAll();
        AudioManager.instance = null;
        gameManager.instance = null;
        Input.ControllerInput.instance = null;
        GridManager.instance = null;
        LevelLoader.instance = null;
        cameraZoomManager.instance = null;
        canvasManager.instance = null;
        BGManager.instance = null;
        shopManager.instance = null;
        DataSaver.instance = null;
        // While this and SDKEvents.Instance are null, KeepFirst accepts the next copies as the
        // live ones, and AnalyticsStartup.EnsureStarted builds a new "SDK" object instead of
        // returning early.
        SDKEventsScript.Instance = null;
        SDKEvents.Instance = null;
        AnalyticsKits.Reset();
        AnalyticsSettings.Reset();
        AnimCanvas.Instance = null;
        MapManager.instance = null;
        UIManager.instance = null;
        Editor.levelDesign.instance = null;
    }
}
