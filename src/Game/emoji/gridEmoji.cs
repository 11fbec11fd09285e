using System.Globalization;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Emoji;

/// <summary>
/// The shop screen's grid: refreshes every button's lock and tick when it starts (after the catalogue
/// has loaded the saved flags) and whenever <see cref="setAllEmojiInShop"/> is run again.
/// </summary>
public sealed class gridEmoji : Component
{
    public List<Emoji> allEmojis = new();
    /// <summary>Optional line that tells how many of the emoji are owned.</summary>
    public Text? collected;

    protected override void OnStart() => setAllEmojiInShop();

    /// <summary>Refreshes every button in list order.</summary>
    public void setAllEmojiInShop()
    {
        foreach (var e in allEmojis) e.Checking();
        if (collected == null) return;
        var shop = shopManager.instance;
        int owned = 0, total = shop?.emojiDatas.Length ?? 0;
        if (shop != null)
            foreach (var e in shop.emojiDatas) if (e.buy) owned++;
        collected.Value = Strings.Format("shop.collected", "owned", owned, "total", total);
    }
}
