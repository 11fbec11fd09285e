using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Map;

/// <summary>The galaxy-unlocked popup of the first-galaxy reveal: it grows in, and its OK button lets the reveal go on.</summary>
public sealed class MapUnlocked : Component
{
    public Image? image;
    /// <summary>The OK button; it takes one press per showing, so the reveal goes on once.</summary>
    public Button? okButton;

    protected override void OnEnable()
    {
        var icons = BGManager.instance?.Icons;
        if (image != null && icons != null && icons.Count > 1) image.Sprite = icons[1];
        if (okButton != null) okButton.Interactable = true;
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(Vector3.One, Settings.Motion.Length(0.5f));
    }

    public void OKBut()
    {
        if (okButton != null) okButton.Interactable = false;
        AudioManager.instance?.PlaySound("SB2");
        Transform.TweenScale(Vector3.Zero, Settings.Motion.Length(0.5f)).OnComplete(() =>
        {
            GameObject.SetActive(false);
            MapManager.instance?.doNext();
        });
    }
}
