using Starline.Engine;

namespace Starline.Game.Map;

/// <summary>A chunk of the map: a fixed row of nodes, numbered in array order, rising up the map.</summary>
public sealed class MapPiece : Component
{
    public piece[] pieces = Array.Empty<piece>();

    /// <summary>Appends every node of the chunk, in array order, to the end of the list.</summary>
    public void addToThisList(List<piece> _pieces) => _pieces.AddRange(pieces);
}
