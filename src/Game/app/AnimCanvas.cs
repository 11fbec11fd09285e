using Starline.Engine;

namespace Starline.Game.App;

/// <summary>The transition canvas: covers the screen, loads a scene, uncovers it.</summary>
public sealed class AnimCanvas : Component
{
    public static AnimCanvas? Instance;

    protected override void OnCreate() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public void LoadToScene(int i) => SceneManager.LoadScene(i);
}
