using Starline.Engine;
using Starline.Game.App;

namespace Starline.Game.Emoji;

/// <summary>
/// Keeps the catalogue's owned and equipped flags in the saved state: "buy_count" and "buy_"+i, then
/// "equip_count" and "equip_"+i, one flag per entry in catalogue order. It loads when it starts (so it
/// must be added before any component that reads the flags when it starts) and saves on request, ending
/// each save with a flush. The first live saver keeps <see cref="instance"/>; a later one removes itself.
/// </summary>
public sealed class DataSaver : Component
{
    public static DataSaver? instance { get => Singleton<DataSaver>.Value; set => Singleton<DataSaver>.Value = value; }
    public shopManager? _shopManager;

    /// <summary>The saver that is alive now, or null; one of an unloaded scene does not count.</summary>
    public static DataSaver? Live => instance != null && !instance.IsDestroyed ? instance : null;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnStart()
    {
        // A saver that removed itself still gets its start in this frame; only the live one loads.
        if (instance == this) LoadShopData();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Writes every entry's flags and both counts, then flushes the store to disk.</summary>
    public void saveShopData()
    {
        var entries = _shopManager?.emojiDatas;
        if (entries == null) return;
        int n = entries.Length;
        for (int i = 0; i < n; i++) Prefs.SetInt(SaveKeys.Numbered(SaveKeys.BuyPrefix, i), entries[i].buy ? 1 : 0);
        Prefs.SetInt(SaveKeys.BuyCount, n);
        for (int i = 0; i < n; i++) Prefs.SetInt(SaveKeys.Numbered(SaveKeys.EquipPrefix, i), entries[i].equip ? 1 : 0);
        Prefs.SetInt(SaveKeys.EquipCount, n);
        Prefs.Save();
    }

    /// <summary>Whether entry <paramref name="index"/> is owned: its saved flag, or the authored one past the saved count.</summary>
    public static bool Owned(int index, bool authored) =>
        index < Prefs.GetInt(SaveKeys.BuyCount, 0) ? Prefs.GetInt(SaveKeys.Numbered(SaveKeys.BuyPrefix, index), 0) != 0 : authored;

    /// <summary>
    /// Reads the saved flags over the authored ones. Entries at or past a saved count keep their authored
    /// flags; a saved count larger than the catalogue (entries removed since) reads only as many flags as
    /// there are entries.
    /// </summary>
    void LoadShopData()
    {
        var entries = _shopManager?.emojiDatas;
        if (entries == null) return;
        for (int i = 0; i < entries.Length; i++) entries[i].buy = Owned(i, entries[i].buy);
        int equipCount = Math.Min(Prefs.GetInt(SaveKeys.EquipCount, 0), entries.Length);
        for (int i = 0; i < equipCount; i++) entries[i].equip = Prefs.GetInt(SaveKeys.Numbered(SaveKeys.EquipPrefix, i), 0) != 0;
    }
}
