using Starline.Engine;

namespace Starline.Game.Scenes;

/// <summary>Build indices of the game's scenes and their builders.</summary>
public static class Scenes
{
    public const int Map = 0, Level = 1, HowToPlay = 2, Event = 3, Tutorial = 4, Editor = 5;

    /// <summary>Every build index <see cref="RegisterAll"/> registers (the command line is checked against it).</summary>
    public static readonly IReadOnlyList<int> All = new[] { Map, Level, HowToPlay, Event, Tutorial, Editor };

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
