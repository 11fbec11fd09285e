using System.Numerics;

namespace Starline.Game.Map;

/// <summary>
/// The whole map worked out from numbers alone, with no node built: which node of which chunk is a
/// galaxy node, which level each other node shows, where every node stands and where each chunk
/// begins and ends. The map builds a chunk's objects from this when the chunk is first needed, so the
/// cost of opening the map does not grow with the number of levels. Node index k counts every node
/// of the map, galaxy nodes included, from the bottom; "position" counts level nodes only, as the
/// map's list of level nodes does (position p shows level p + 1).
/// </summary>
public sealed class MapLayout
{
    readonly int[] gates;
    readonly Vector2[] at;
    readonly float[] chunkBottom;

    public int Levels { get; }
    public int ChunkCount { get; }
    public int NodesPerChunk { get; }
    /// <summary>Every node the chunks carry, galaxy nodes and hidden nodes included.</summary>
    public int Nodes => ChunkCount * NodesPerChunk;
    /// <summary>Galaxy nodes on the map.</summary>
    public int GalaxyNodes => gates.Length;
    /// <summary>Level nodes on the map, those past the last level (hidden) included.</summary>
    public int LevelNodes => Nodes - gates.Length;
    /// <summary>Height of the highest node shown (not hidden), from the content's bottom; 0 with none.</summary>
    public float ShownTop { get; }

    /// <summary>
    /// Lays out <paramref name="chunkCount"/> chunks of <paramref name="nodesPerChunk"/> nodes for
    /// <paramref name="levels"/> levels: after each checkpoint but the last the next node is a galaxy
    /// node (galaxy node j has index checkpoint j + j). <paramref name="road"/> places the nodes from
    /// <paramref name="bottom"/> up; each chunk ends midway between its last node and the next one.
    /// </summary>
    public MapLayout(int levels, IReadOnlyList<int> checkpoints, int chunkCount, int nodesPerChunk, MapRoad road, float bottom)
    {
        Levels = levels;
        ChunkCount = Math.Max(0, chunkCount);
        NodesPerChunk = Math.Max(0, nodesPerChunk);
        int n = Nodes;
        var list = new List<int>();
        for (int j = 0; j + 1 < checkpoints.Count; j++)
        {
            int k = checkpoints[j] + j;
            if (checkpoints[j] < 0) continue;
            // A checkpoint past the nodes the chunks carry makes no galaxy node, nor do any after it.
            if (k >= n) break;
            if (list.Count == 0 || k > list[^1]) list.Add(k);
        }
        gates = list.ToArray();

        var gate = new bool[n];
        foreach (int k in gates) gate[k] = true;
        at = road.Place(gate, bottom);

        chunkBottom = new float[ChunkCount + 1];
        float b = bottom;
        for (int c = 0; c < ChunkCount; c++)
        {
            chunkBottom[c] = b;
            int last = (c + 1) * NodesPerChunk - 1;
            if (last >= c * NodesPerChunk)
                b = last + 1 < n ? (at[last].Y + at[last + 1].Y) / 2 : at[last].Y + road.Spacing / 2;
        }
        chunkBottom[ChunkCount] = b;

        float top = 0;
        if (gates.Length > 0) top = at[gates[^1]].Y;
        int lastLevel = Math.Min(levels, LevelNodes);
        if (lastLevel > 0) top = MathF.Max(top, at[IndexOfPosition(lastLevel - 1)].Y);
        ShownTop = top;
    }

    /// <summary>Where node k stands: x from the content's middle, y from its bottom.</summary>
    public Vector2 At(int k) => at[k];

    /// <summary>Where chunk c begins, from the content's bottom; <see cref="ChunkCount"/> gives the top of the last.</summary>
    public float ChunkBottom(int c) => chunkBottom[c];

    /// <summary>The node index of galaxy node j.</summary>
    public int GateIndex(int j) => gates[j];

    /// <summary>The galaxy node that node k is, or -1 for a level node.</summary>
    public int GalaxyOf(int k)
    {
        int j = Array.BinarySearch(gates, k);
        return j >= 0 ? j : -1;
    }

    /// <summary>The level-node position of node k (galaxy nodes below it not counted); -1 for a galaxy node.</summary>
    public int PositionOf(int k)
    {
        int j = Array.BinarySearch(gates, k);
        return j >= 0 ? -1 : k - ~j;
    }

    /// <summary>The node index of level-node position p.</summary>
    public int IndexOfPosition(int p)
    {
        // Each galaxy node at or below the answer moves it up by one.
        int k = p;
        foreach (int g in gates)
        {
            if (g > k) break;
            k++;
        }
        return k;
    }

    /// <summary>The level a level-node position shows: p + 1, or -1 (hidden) past the last level.</summary>
    public int LevelOfPosition(int p) => p < Levels ? p + 1 : -1;

    /// <summary>
    /// The chunks that reach into the band from <paramref name="lo"/> to <paramref name="hi"/> (content
    /// units from the bottom), as a first and last chunk; first > last when none does.
    /// </summary>
    public (int First, int Last) ChunksIn(float lo, float hi)
    {
        if (ChunkCount == 0 || hi < chunkBottom[0] || lo > chunkBottom[ChunkCount]) return (0, -1);
        return (ChunkAt(lo), ChunkAt(hi));
    }

    /// <summary>The chunk that holds height y, clamped to the first and last.</summary>
    int ChunkAt(float y)
    {
        int lo = 0, hi = ChunkCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (chunkBottom[mid] <= y) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
