namespace Starline.Engine;

/// <summary>Scene loading by build index from registered builders; a load takes effect at the end of the frame.</summary>
public sealed class SceneManagerCore
{
    readonly Runtime runtime;
    readonly Dictionary<int, Action> builders = new();
    int? pending;

    internal SceneManagerCore(Runtime runtime) { this.runtime = runtime; }

    /// <summary>Build index of the scene now loaded; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;
    public IReadOnlyCollection<int> Registered => builders.Keys;

    public void Register(int buildIndex, Action builder) => builders[buildIndex] = builder;
    public bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; the current one is replaced at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            runtime.Services.Log.Write(LogLevel.Error, $"Scene with build index {buildIndex} is not registered");
            return;
        }
        pending = buildIndex;
    }

    /// <summary>Replaces the loaded scene now; hosts use it for the first scene.</summary>
    public void LoadImmediately(int buildIndex)
    {
        pending = buildIndex;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pending is not int index) return;
        pending = null;
        runtime.UnloadSceneObjects();
        ActiveIndex = index;
        using (runtime.BeginBuild()) builders[index]();
        runtime.RunPendingStarts();
    }
}

/// <summary>Static view of the current runtime's scenes.</summary>
public static class SceneManager
{
    static SceneManagerCore S => Runtime.Current!.Scenes;
    public static int ActiveSceneIndex => S.ActiveIndex;
    public static void LoadScene(int buildIndex) => S.Load(buildIndex);
    /// <summary>Whether a scene of that build index can be loaded.</summary>
    public static bool HasScene(int buildIndex) => S.IsRegistered(buildIndex);
}
