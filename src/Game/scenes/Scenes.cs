using Starline.Engine;

namespace Starline.Game.Scenes;

/// <summary>Build indices of the game's scenes and their builders.</summary>
public static class Scenes
{
    public const int Map = 0, Level = 1, HowToPlay = 2, Event = 3, Tutorial = 4, Editor = 5;

    /// <summary>Registers every scene builder with the runtime.</summary>
    public static void RegisterAll(SceneManagerCore scenes)
    {
        scenes.Register(Map, MapScene.Build);
        scenes.Register(Level, LevelScene.Build);
        scenes.Register(Event, LevelScene.BuildEvent);
        scenes.Register(HowToPlay, HowToPlayScene.Build);
        scenes.Register(Tutorial, TutorialScene.Build);
        scenes.Register(Editor, EditorScene.Build);
    }
}
