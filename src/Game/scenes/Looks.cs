using Starline.Engine;
using Starline.Game.Board;

namespace Starline.Game.Scenes;

/// <summary>Maps the game's pictures onto the parts of the scenes.</summary>
public static class Looks
{
    static Sprite Solid(string name)
    {
        var img = new PixelImage(4, 4);
        Array.Fill(img.Pixels, 0xFFFFFFFFu);
        return new Sprite(name, img, 4);
    }

    public static BoardLook Board() => new()
    {
        Tile = Solid("tile"), StartTile = Solid("start"),
        HalfTop = Solid("top"), HalfBottom = Solid("bottom"), HalfLeft = Solid("left"), HalfRight = Solid("right"),
        SegmentHalf = Solid("segment"), SegmentBridge = Solid("bridge"), Marker = Solid("marker"),
        HintArrow = Solid("arrow"), Particle = Solid("particle"),
    };

    public static readonly Sprite RoundButton = Solid("round"), IconSoundOn = Solid("soundOn"), IconSoundOff = Solid("soundOff"),
        IconHelp = Solid("help"), IconMenu = Solid("menu"), IconRetry = Solid("retry"), IconHint = Solid("hint"),
        IconStar = Solid("star"), IconCheck = Solid("check"), IconMap = Solid("map"), Card = Solid("card"), Pill = Solid("pill"), Gift = Solid("gift");
    public static Sprite Sky(int i) => Solid("sky");
    public static Sprite SkyBlur(int i) => Solid("skyBlur");
    public static Sprite GalaxyIcon(int i) => Solid("galaxy");

    public static IReadOnlyList<Sprite> DefaultFaces() => new[] { Solid("face0"), Solid("face1"), Solid("face2") };
}
