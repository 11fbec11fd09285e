using Starline.Engine;

namespace Starline.Game.Map;

/// <summary>
/// The galaxy arithmetic shared by the map and the win panels, on an ascending list of checkpoint
/// values (the last level of each galaxy), and the map's chunk counts. Results and their debug lines
/// are exactly those the map and the panels have always shown.
/// </summary>
public static class GalaxyMath
{
    /// <summary>Nodes of a map chunk as the template lays them out; a chunk carries more when needed.</summary>
    public const int ChunkNodes = 10;

    /// <summary>Chunks of the map: (levels + checkpoints) / 10, and at least one so the map is never empty.</summary>
    public static int ChunkCount(int levels, int checkpointCount) =>
        levels <= 0 ? 0 : Math.Max(1, (levels + checkpointCount) / ChunkNodes);

    /// <summary>
    /// Nodes each chunk carries so the chunks hold every level and galaxy node: at least ten, more when
    /// the chunk count rounds down (100 levels and three checkpoints make ten chunks for 102 nodes).
    /// </summary>
    public static int NodesPerChunk(int levels, int checkpointCount)
    {
        int k = ChunkCount(levels, checkpointCount);
        if (k == 0) return ChunkNodes;
        int needed = levels + Math.Max(0, checkpointCount - 1);
        return Math.Max(ChunkNodes, (needed + k - 1) / k);
    }

    /// <summary>
    /// The galaxy index of a level: 0 up to the first checkpoint, k after checkpoint k-1 up to
    /// checkpoint k, and <paramref name="endValue"/> from the last checkpoint on.
    /// </summary>
    public static int Index(IReadOnlyList<int> v, int level, int endValue)
    {
        int n = v.Count;
        for (int i = 0; i < n; i++)
        {
            if (v[0] > level) { Debug.Log("111"); return 0; }
            if (v[i] < level && i + 1 < n && v[i + 1] >= level) { Debug.Log("222"); return i + 1; }
            if (v[n - 1] <= level) return endValue;
        }
        return 0;
    }

    /// <summary>Index of the last galaxy (0 when there are none).</summary>
    public static int LastGalaxy(IReadOnlyList<int> v) => Math.Max(0, v.Count - 1);

    /// <summary>
    /// The map's slider for the player's current level: (levels in its galaxy, levels of it completed).
    /// The last level and any level past it count in the last galaxy.
    /// </summary>
    public static (int Max, int Value) MapSlider(IReadOnlyList<int> c, int level, out int galaxy)
    {
        int n = c.Count;
        int k = Index(c, level, LastGalaxy(c));
        galaxy = k;
        Debug.Log("Slider" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (k >= 1 && k < n)
        {
            // Past the last level (every level won) the last galaxy's slider is full, not over-full.
            int value = Math.Min(Math.Abs(c[k - 1] - level + 1), c[k] - c[k - 1]);
            Debug.Log("VALLLL : " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return (c[k] - c[k - 1], value);
        }
        if (k == 0 && n >= 1)
        {
            Debug.Log((c[0] - level).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return (c[0], level - 1);
        }
        return (0, 0);
    }

    /// <summary>The slider of the galaxy that holds the level after the one just won.</summary>
    public static (int Max, int Value) NextSlider(IReadOnlyList<int> m, int level)
    {
        int n = m.Count;
        int k = Index(m, level + 1, n - 1);
        Debug.Log("Slider" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (k >= 1 && k < n)
        {
            int value = Math.Abs(m[k - 1] - level);
            Debug.Log("VALLLL : " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return (m[k] - m[k - 1], value);
        }
        if (k == 0 && n >= 1)
        {
            Debug.Log((m[0] - level).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return (m[0], level - 1);
        }
        return (0, 0);
    }

    /// <summary>
    /// The map slider set straight from a galaxy index: the galaxy's levels less one, and that maximum
    /// less the levels from <paramref name="onLevel"/> to the galaxy's last. No value (the slider stays as
    /// it is) for a galaxy past the checkpoints.
    /// </summary>
    public static (int Max, int Value)? DirectSlider(IReadOnlyList<int> c, int galaxy, int onLevel)
    {
        int n = c.Count, k = galaxy;
        Debug.Log("Slider" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (k >= 1 && k < n)
        {
            int max = c[k] - c[k - 1] - 1;
            Debug.Log("Max : " + max.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return (max, max - (c[k] - onLevel));
        }
        if (k == 0 && n >= 1)
        {
            Debug.Log((c[0] - onLevel).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return (c[0] - 1, c[0] - 1 - (c[0] - onLevel));
        }
        return null;
    }
}
