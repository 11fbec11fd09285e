using Starline.Engine;

namespace Starline.Game.Scenes;

/// <summary>Build indices of the game's scenes and their builders.</summary>
public static class Scenes
{
    public const int Map = 0, Level = 1, HowToPlay = 2, Event = 3, Tutorial = 4, Editor = 5, Endless = 6;

    /// <summary>Every build index <see cref="RegisterAll"/> registers (the command line is checked against it).</summary>
    public static readonly IReadOnlyList<int> All = new[] { Map, Level, HowToPlay, Event, Tutorial, Editor, Endless };

    /// <summary>
    /// Registers every scene builder with the runtime. Whichever scene opens first starts the outside
    /// kits and the level reports, which then live for the rest of the run; a run that plays a shared
    /// board starts none (see <see cref="SharedBoard"/>). Each scene starts with the saved text size.
    /// </summary>
    public static void RegisterAll(SceneManagerCore scenes)
    {
        void Add(int index, Action build) => scenes.Register(index, () =>
        {
            if (!SharedBoard.InThisRun) Analytics.AnalyticsStartup.EnsureStarted();
            Settings.GameSettings.ApplyTextSize();
            build();
        });
        Add(Map, MapScene.Build);
        Add(Level, LevelScene.Build);
        Add(Event, LevelScene.BuildEvent);
        Add(HowToPlay, HowToPlayScene.Build);
        Add(Tutorial, TutorialScene.Build);
        Add(Editor, EditorScene.Build);
        Add(Endless, EndlessScene.Build);
    }
}
