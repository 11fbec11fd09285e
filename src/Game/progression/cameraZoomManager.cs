using System.Collections;
using Starline.Engine;

namespace Starline.Game.Progression;

/// <summary>
/// The camera size of every level, indexed by the level number itself, and of every daily event board,
/// indexed like the event list. Each size is asked of its source when first wanted, so a scene with
/// thousands of levels reads none of their files to start.
/// </summary>
public sealed class cameraZoomManager : Component
{
    public static cameraZoomManager? instance { get => Singleton<cameraZoomManager>.Value; set => Singleton<cameraZoomManager>.Value = value; }
    public IReadOnlyList<float> zoomSize = Array.Empty<float>();
    public IReadOnlyList<float> eventZoomSize = Array.Empty<float>();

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

/// <summary>A list of sizes whose entries are asked of a function when read (the function keeps what it reads).</summary>
public sealed class SizeTable(int count, Func<int, float> size) : IReadOnlyList<float>
{
    public int Count => count;

    public float this[int index] => (uint)index < (uint)count ? size(index) : throw new ArgumentOutOfRangeException(nameof(index), index, $"the table has {count} sizes");

    public IEnumerator<float> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return size(i);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
