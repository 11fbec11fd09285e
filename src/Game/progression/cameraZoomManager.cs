using Starline.Engine;

namespace Starline.Game.Progression;

/// <summary>The camera size of every level, indexed by the level number itself.</summary>
public sealed class cameraZoomManager : Component
{
    public static cameraZoomManager? instance;
    public List<float> zoomSize = new();

    protected override void OnCreate() => instance = this;

    /// <summary>The size for a level; a number past the table keeps the last size rather than failing.</summary>
    public float SizeFor(int level)
    {
        if (zoomSize.Count == 0) return 5f;
        return zoomSize[Math.Clamp(level, 0, zoomSize.Count - 1)];
    }
}
