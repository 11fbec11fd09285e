/*
 * Maps each role a picture plays in the scenes to a drawing of the art set, so the drawing behind
 * a role is swapped here and not where it is shown. Nothing is kept between uses: each read or
 * call asks the art set again.
 */
using Starline.Engine;
using Starline.Game.Art;
using Starline.Game.Board;
using ArtSet = Starline.Game.Art.Art;

namespace Starline.Game.Scenes;

/// <summary>Which drawn picture each part of the scenes shows.</summary>
public static class Looks
{
    /// <summary>
    /// Returns a new object on each call. The split halves are keyed by the side they cover, and
    /// the segment parts go by position 0, 1, 2, so reordering that array changes which part is
    /// found at an index.
    /// </summary>
    public static BoardLook Board() => new()
    {
        Tile = ArtSet.CellTile, StartTile = ArtSet.StartTile,
        HalfTop = ArtSet.SplitHalf(HalfSide.Top), HalfBottom = ArtSet.SplitHalf(HalfSide.Bottom),
        HalfLeft = ArtSet.SplitHalf(HalfSide.Left), HalfRight = ArtSet.SplitHalf(HalfSide.Right),
        SegmentParts = new[] { ArtSet.SegmentPart(0), ArtSet.SegmentPart(1), ArtSet.SegmentPart(2) },
        Marker = ArtSet.Marker, HintArrow = ArtSet.HintArrow, Particle = ArtSet.Particle,
    };

    /// <summary>The faces of levels 1 to 3: those of the emoji owned from the start.</summary>
    public static IReadOnlyList<Sprite> DefaultFaces() => new[] { ArtSet.FaceMark(0), ArtSet.FaceMark(1), ArtSet.FaceMark(2) };

    public static Sprite RoundButton => ArtSet.RoundButton;
    public static Sprite Card => ArtSet.Card;
    /// <summary>
    /// The pill is the art set's general button drawing, so a change to that drawing shows here
    /// too.
    /// </summary>
    public static Sprite Pill => ArtSet.Button;
    public static Sprite Gift => ArtSet.Gift;
    public static Sprite IconSoundOn => ArtSet.Icon(Icon.SoundOn);
    public static Sprite IconSoundOff => ArtSet.Icon(Icon.SoundOff);
    public static Sprite IconHelp => ArtSet.Icon(Icon.HowToPlay);
    public static Sprite IconMenu => ArtSet.Icon(Icon.Menu);
    public static Sprite IconRetry => ArtSet.Icon(Icon.Retry);
    public static Sprite IconHint => ArtSet.Icon(Icon.Hint);
    public static Sprite IconUndo => ArtSet.Icon(Icon.Undo);
    public static Sprite IconRedo => ArtSet.Icon(Icon.Redo);
    public static Sprite IconStar => ArtSet.Icon(Icon.Star);
    public static Sprite IconCheck => ArtSet.Icon(Icon.Check);
    public static Sprite IconMap => ArtSet.Icon(Icon.Map);
    public static Sprite Sky(int galaxy) => ArtSet.Sky(galaxy);
    public static Sprite SkyBlur(int galaxy) => ArtSet.SkyBlur(galaxy);
    public static Sprite GalaxyIcon(int galaxy) => ArtSet.GalaxyIcon(galaxy);
}
