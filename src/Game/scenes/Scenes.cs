using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Scenes;

/// <summary>Build indices of the game's scenes and their builders.</summary>
public static class Scenes
{
    public const int Map = 0, Level = 1, HowToPlay = 2, Event = 3, Tutorial = 4, Editor = 5;

    /// <summary>Registers every scene builder with the runtime.</summary>
    public static void RegisterAll(SceneManagerCore scenes)
    {
        scenes.Register(Map, BuildPlaceholder);
        scenes.Register(Level, LevelScene.Build);
    }

    // Until the map exists, scene 0 shows the title on the night sky.
    static void BuildPlaceholder()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().OrthographicSize = 5;
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var title = new GameObject("Title", canvasObj.Transform);
        var rt = title.AddComponent<RectTransform>();
        rt.SizeDelta = new(900, 200);
        var text = title.AddComponent<Text>();
        text.Value = "Starline";
        text.FontSize = 140;
    }
}
