using Starline.Engine;
using Starline.Game.Progression;

namespace Starline.Game.Emoji;

/// <summary>
/// The emoji catalogue of a scene: which emoji are owned and equipped, and the level that unlocks
/// each. An emoji is found by its shop picture (the same sprite object). Every change made through the
/// equip setters or an unlock is saved and flushed by <see cref="DataSaver"/> before the call returns.
/// The first live catalogue keeps <see cref="instance"/>; a later one removes itself (the component only).
/// </summary>
public sealed class shopManager : Component
{
    /// <summary>The unlock level reported for a picture that no entry has.</summary>
    public const int UnknownUnlockLevel = 1000;

    public static shopManager? instance { get => Singleton<shopManager>.Value; set => Singleton<shopManager>.Value = value; }
    /// <summary>The entries in saved order; the order also decides between entries of one unlock level.</summary>
    public emojiData[] emojiDatas = Array.Empty<emojiData>();

    protected override void OnCreate()
    {
        // A catalogue of an unloaded scene is destroyed and no longer counts.
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    emojiData? FirstOf(Sprite? picture)
    {
        if (picture == null) return null;
        foreach (var e in emojiDatas)
            if (ReferenceEquals(e.image, picture)) return e;
        return null;
    }

    public bool checkIfBuyed(Sprite? picture) => FirstOf(picture)?.buy ?? false;

    public bool checkIfEquip(Sprite? picture) => FirstOf(picture)?.equip ?? false;

    public int checkTheDetails(Sprite? picture) => FirstOf(picture)?.unlockAtLevel ?? UnknownUnlockLevel;

    /// <summary>How many equipped entries (whose faces are in use) have another picture than <paramref name="picture"/>.</summary>
    public int equippedOtherThan(Sprite? picture)
    {
        int n = 0;
        foreach (var e in emojiDatas)
            if (e.equip && !ReferenceEquals(e.image, picture)) n++;
        return n;
    }

    /// <summary>Marks every entry of the picture owned, without saving.</summary>
    public void setThisBuy(Sprite? picture)
    {
        if (picture == null) return;
        foreach (var e in emojiDatas)
            if (ReferenceEquals(e.image, picture)) e.buy = true;
    }

    /// <summary>Equips every entry of the picture, saving after each; other equipped emoji stay equipped.</summary>
    public void setThisEquip(Sprite? picture) => SetEquip(picture, true);

    /// <summary>Unequips every entry of the picture, saving after each.</summary>
    public void setThisUnEquip(Sprite? picture) => SetEquip(picture, false);

    void SetEquip(Sprite? picture, bool on)
    {
        if (picture == null) return;
        foreach (var e in emojiDatas)
        {
            if (!ReferenceEquals(e.image, picture)) continue;
            e.equip = on;
            Save();
        }
    }

    /// <summary>
    /// The unlock on a win of <paramref name="level"/>: the first entry of that level not yet owned
    /// becomes owned (not equipped), its picture goes to the panel, and the catalogue is saved. One win
    /// unlocks at most one emoji; level 0 unlocks nothing.
    /// </summary>
    public bool checkIfUnlockedTheEmoji(int level, winPanelWithEmoji? panel)
    {
        if (level == 0) return false;
        foreach (var e in emojiDatas)
        {
            if (e.unlockAtLevel != level || e.buy) continue;
            e.buy = true;
            if (panel?.WonEmoji != null) panel.WonEmoji.Sprite = e.image;
            Save();
            return true;
        }
        return false;
    }

    static void Save() => DataSaver.Live?.saveShopData();
}
