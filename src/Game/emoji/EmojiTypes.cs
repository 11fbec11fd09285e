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

/// <summary>The emoji catalogue of a scene.</summary>
public sealed class shopManager : Component
{
    public static shopManager? instance;
    public emojiData[] emojiDatas = Array.Empty<emojiData>();

    protected override void OnCreate()
    {
        if (instance != null && !instance.IsDestroyed) { GameObject.Destroy(this); return; }
        instance = this;
    }
}
