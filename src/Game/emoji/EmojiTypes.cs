using Starline.Engine;

namespace Starline.Game.Emoji;

/// <summary>A catalogue entry: the shop picture (also its identity), owned, equipped, and the level that unlocks it.</summary>
public sealed class emojiData
{
    public Sprite image = null!;
    public bool buy;
    public bool equip;
    public int unlockAtLevel;
}

/// <summary>Maps a shop picture to the face drawn on lines.</summary>
public sealed class EmojiCompare
{
    public Sprite? shopEmoji;
    public Sprite? inGameEmoji;
    public EmojiCompare() { }
    public EmojiCompare(Sprite shop, Sprite inGame) { shopEmoji = shop; inGameEmoji = inGame; }
}

/// <summary>
/// The procedural face set the catalogue draws its pictures from: face <c>i</c> at shop size and at
/// the size drawn on lines. Each call for the same face should hand back the same sprite, but the
/// catalogue keeps what it was given, so a source that makes a new sprite each time works too.
/// </summary>
public interface IEmojiFaces
{
    int Count { get; }
    Sprite ShopFace(int face);
    Sprite Face(int face);
}

/// <summary>An <see cref="IEmojiFaces"/> made of two functions, for wiring any picture source.</summary>
public sealed class EmojiFaces(int count, Func<int, Sprite> shopFace, Func<int, Sprite> face) : IEmojiFaces
{
    public int Count { get; } = count;
    public Sprite ShopFace(int i) => shopFace(i);
    public Sprite Face(int i) => face(i);
}
