using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// Flat vector emoji faces. Each face is a small recipe (head colour, eyes, brows, mouth, extras);
/// <see cref="FacePainter"/> draws it, so the shop picture and the in-game face come from the same recipe.
/// </summary>
public static class FaceArt
{
    public enum Head { Yellow, Green, Red, Blue, Purple, Pink, Orange }
    public enum Eyes { Dot, Wide, Happy, Closed, Wink, Heart, Star, Sleepy, Cross, Spiral, Shiny, HalfLid, Roll, Squint, Crazy, Tiny }
    public enum Brows { None, Raised, Angry, Sad, OneRaised }
    public enum Mouth { None, Smile, SmallSmile, Flat, Frown, Open, Grin, Laugh, SadOpen, O, TallO, SmallO, Tongue, TongueSide, Smirk, Wavy, Pucker, BuckTeeth, Grimace, Yum, SmallFrown, Evil }

    [Flags]
    public enum Extra
    {
        None = 0, Cheeks = 1, TearsJoy = 2, TearStreams = 4, Sweat = 8, Halo = 16, Horns = 32, PartyHat = 64,
        KissHeart = 128, Zzz = 256, Hearts = 512, Sunglasses = 1024, Glasses = 2048, Mask = 4096, Frost = 8192,
        Tear = 16384, AngerMark = 32768, Sweat2 = 65536,
    }

    public sealed record Recipe(string Name, Head Head, Eyes Eyes, Brows Brows, Mouth Mouth, Extra Extras = Extra.None);

    static readonly Recipe[] recipes =
    {
        new("smile", Head.Yellow, Eyes.Dot, Brows.None, Mouth.Smile, Extra.Cheeks),
        new("grin", Head.Yellow, Eyes.Happy, Brows.None, Mouth.Grin),
        new("joy", Head.Yellow, Eyes.Happy, Brows.Raised, Mouth.Laugh, Extra.TearsJoy),
        new("wink", Head.Yellow, Eyes.Wink, Brows.None, Mouth.Open),
        new("heart-eyes", Head.Yellow, Eyes.Heart, Brows.None, Mouth.Open),
        new("star-struck", Head.Yellow, Eyes.Star, Brows.None, Mouth.Grin),
        new("cool", Head.Yellow, Eyes.Dot, Brows.None, Mouth.Smirk, Extra.Sunglasses),
        new("tongue", Head.Yellow, Eyes.Dot, Brows.None, Mouth.Tongue),
        new("zany", Head.Yellow, Eyes.Crazy, Brows.None, Mouth.TongueSide),
        new("wow", Head.Yellow, Eyes.Wide, Brows.Raised, Mouth.O),
        new("sad", Head.Yellow, Eyes.Dot, Brows.Sad, Mouth.Frown, Extra.Tear),
        new("sob", Head.Yellow, Eyes.Closed, Brows.Sad, Mouth.SadOpen, Extra.TearStreams),
        new("angry", Head.Red, Eyes.Dot, Brows.Angry, Mouth.Frown, Extra.AngerMark),
        new("sick", Head.Green, Eyes.HalfLid, Brows.Sad, Mouth.Wavy, Extra.Sweat),
        new("cold", Head.Blue, Eyes.Wide, Brows.Sad, Mouth.Grimace, Extra.Frost),
        new("devil", Head.Purple, Eyes.Dot, Brows.Angry, Mouth.Evil, Extra.Horns),
        new("angel", Head.Yellow, Eyes.Closed, Brows.None, Mouth.Smile, Extra.Halo | Extra.Cheeks),
        new("party", Head.Yellow, Eyes.Happy, Brows.None, Mouth.Open, Extra.PartyHat),
        new("kiss", Head.Yellow, Eyes.Closed, Brows.None, Mouth.Pucker, Extra.KissHeart | Extra.Cheeks),
        new("sleepy", Head.Yellow, Eyes.Sleepy, Brows.None, Mouth.SmallO, Extra.Zzz),
        new("phew", Head.Yellow, Eyes.Happy, Brows.Sad, Mouth.Grin, Extra.Sweat),
        new("smirk", Head.Yellow, Eyes.HalfLid, Brows.OneRaised, Mouth.Smirk),
        new("nerd", Head.Yellow, Eyes.Dot, Brows.None, Mouth.BuckTeeth, Extra.Glasses),
        new("dizzy", Head.Yellow, Eyes.Spiral, Brows.None, Mouth.O),
        new("in-love", Head.Pink, Eyes.Closed, Brows.None, Mouth.SmallSmile, Extra.Hearts | Extra.Cheeks),
        new("meh", Head.Yellow, Eyes.Dot, Brows.None, Mouth.Flat),
        new("worried", Head.Yellow, Eyes.Tiny, Brows.Sad, Mouth.Wavy),
        new("knocked-out", Head.Yellow, Eyes.Cross, Brows.None, Mouth.Tongue),
        new("eye-roll", Head.Yellow, Eyes.Roll, Brows.None, Mouth.Flat),
        new("yum", Head.Yellow, Eyes.Happy, Brows.None, Mouth.Yum, Extra.Cheeks),
        new("pleading", Head.Yellow, Eyes.Shiny, Brows.Sad, Mouth.SmallFrown),
        new("lol", Head.Yellow, Eyes.Squint, Brows.None, Mouth.Laugh),
        new("masked", Head.Yellow, Eyes.Dot, Brows.Sad, Mouth.None, Extra.Mask),
        new("hot", Head.Orange, Eyes.HalfLid, Brows.None, Mouth.Tongue, Extra.Sweat | Extra.Sweat2),
        new("scream", Head.Blue, Eyes.Wide, Brows.Raised, Mouth.TallO),
    };

    public static int Count => recipes.Length;
    public static string Name(int index) => Get(index).Name;
    public static Recipe Get(int index) =>
        (uint)index < (uint)recipes.Length ? recipes[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {recipes.Length} faces");

    /// <summary>The index of a face by name (case-insensitive), or -1.</summary>
    public static int IndexOf(string name) => Array.FindIndex(recipes, r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>A face as a square picture of the given size in pixels.</summary>
    public static Sprite Render(int index, int size, float pixelsPerUnit, string? name = null)
    {
        var r = FacePainter.Draw(Get(index), size, mark: false);
        return new Sprite(name ?? "face-" + Get(index).Name, r.ToImage(), pixelsPerUnit);
    }

    /// <summary>
    /// The face's features alone (no head), white, for a renderer that tints it: tinted dark, it draws
    /// the face onto whatever coloured tile or line lies beneath. Dark parts are opaque, light parts
    /// (teeth, eye whites, glints) are holes, mid tones are partly transparent.
    /// </summary>
    public static Sprite RenderMark(int index, int size, float pixelsPerUnit, string? name = null)
    {
        var r = FacePainter.Draw(Get(index), size, mark: true);
        return new Sprite(name ?? "mark-" + Get(index).Name, r.ToImage(), pixelsPerUnit);
    }
}
