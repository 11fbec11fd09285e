using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Emoji;

/// <summary>
/// One button of the shop screen. Its picture is the emoji's shop picture, which is also how the
/// catalogue knows the entry. The lock shows while the emoji is not owned, the tick while it is
/// equipped. Pressing an owned emoji equips or unequips it (the catalogue saves at once), except that
/// the last one in use stays on and says so; pressing a
/// locked one tells the level that unlocks it.
/// </summary>
public sealed class Emoji : Component
{
    public Image? image;
    public GameObject? tick;
    public GameObject? Lock;

    Sprite? Picture => image?.Sprite;

    /// <summary>Why the last emoji in use cannot be switched off.</summary>
    public static string LastFaceNote => App.Strings.Get("shop.lastFace");

    /// <summary>Shows the lock and the tick from the catalogue's flags.</summary>
    public void Checking()
    {
        var shop = shopManager.instance;
        if (shop != null && shop.checkIfBuyed(Picture))
        {
            Debug.Log("a");
            Lock?.SetActive(false);
        }
        else Lock?.SetActive(true);
        tick?.SetActive(shop != null && shop.checkIfEquip(Picture));
    }

    /// <summary>The press: toggles an owned emoji on the lines, or shows how a locked one unlocks.</summary>
    public void check()
    {
        AudioManager.instance?.PlaySound("SB4");
        var shop = shopManager.instance;
        var picture = Picture;
        if (shop != null && shop.checkIfBuyed(picture))
        {
            if (shop.checkIfEquip(picture))
            {
                // The last face in use stays: with none, start cells and lines would go bare.
                if (shop.equippedOtherThan(picture) == 0)
                {
                    UIManager.instance?.showNote(LastFaceNote);
                    return;
                }
                shop.setThisUnEquip(picture);
                tick?.SetActive(false);
            }
            else
            {
                // Equipping adds to the faces in use; the others stay equipped.
                shop.setThisEquip(picture);
                tick?.SetActive(true);
            }
            return;
        }
        UIManager.instance?.setDotLockPanel(shop?.checkTheDetails(picture) ?? shopManager.UnknownUnlockLevel);
        Checking();
    }
}
