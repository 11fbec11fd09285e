using Starline.Engine;
using Starline.Game.Art;
using Starline.Game.Board;

namespace Starline.Game.Scenes;

/// <summary>The pictures a board is dressed with: its tiles, halves, segments, markers and first faces.</summary>
public static class Looks
{
    public static BoardLook Board() => new()
    {
        Tile = Pictures.CellTile, HighContrastTile = Pictures.DarkCellTile, StartTile = Pictures.StartTile,
        HalfTop = Pictures.SplitHalf(HalfSide.Top), HalfBottom = Pictures.SplitHalf(HalfSide.Bottom),
        HalfLeft = Pictures.SplitHalf(HalfSide.Left), HalfRight = Pictures.SplitHalf(HalfSide.Right),
        SegmentParts = new[] { Pictures.SegmentPart(0), Pictures.SegmentPart(1), Pictures.SegmentPart(2) },
        Marker = Pictures.Marker, HintArrow = Pictures.HintArrow, Particle = Pictures.Particle, WallBar = Pictures.WallBar,
    };

    /// <summary>The faces of levels 1 to 3: those of the emoji owned from the start.</summary>
    public static IReadOnlyList<Sprite> DefaultFaces() => new[] { Pictures.FaceMark(0), Pictures.FaceMark(1), Pictures.FaceMark(2) };
}
