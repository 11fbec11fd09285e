using Starline.Engine;

namespace Starline.Game.Progression;

/// <summary>
/// The camera size of every level, indexed by the level number itself, and of every daily event board,
/// indexed like the event list.
/// </summary>
public sealed class cameraZoomManager : Component
{
    public static cameraZoomManager? instance { get => Singleton<cameraZoomManager>.Value; set => Singleton<cameraZoomManager>.Value = value; }
    public List<float> zoomSize = new();
    public List<float> eventZoomSize = new();

    protected override void OnCreate() => instance = this;

    /// <summary>The size for a level; a number past the table keeps the last size rather than failing.</summary>
    public float SizeFor(int level)
    {
        if (zoomSize.Count == 0) return 5f;
        return zoomSize[Math.Clamp(level, 0, zoomSize.Count - 1)];
    }

    /// <summary>The size for an event board, or null when the table has none for it.</summary>
    public float? EventSizeFor(int index) => index >= 0 && index < eventZoomSize.Count ? eventZoomSize[index] : null;
}
