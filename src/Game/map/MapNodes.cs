using System.Collections;

namespace Starline.Game.Map;

/// <summary>
/// The map's level nodes or galaxy nodes in map order. A node's chunk is built the first time the node
/// is asked for, so asking for one node builds one chunk; walking the whole list builds every chunk.
/// </summary>
public sealed class MapNodeList : IReadOnlyList<piece>
{
    readonly MapManager map;
    readonly bool galaxies;

    internal MapNodeList(MapManager map, bool galaxies)
    {
        this.map = map;
        this.galaxies = galaxies;
    }

    public int Count => map.Layout is not { } l ? 0 : galaxies ? l.GalaxyNodes : l.LevelNodes;

    public piece this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            var l = map.Layout!;
            return map.NodeAt(galaxies ? l.GateIndex(index) : l.IndexOfPosition(index));
        }
    }

    public IEnumerator<piece> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The map's chunks, bottom first; a chunk is built the first time it is asked for.</summary>
public sealed class MapChunkList : IReadOnlyList<MapPiece>
{
    readonly MapManager map;

    internal MapChunkList(MapManager map) => this.map = map;

    public int Count => map.Layout?.ChunkCount ?? 0;

    public MapPiece this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return map.Chunk(index);
        }
    }

    public IEnumerator<MapPiece> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
