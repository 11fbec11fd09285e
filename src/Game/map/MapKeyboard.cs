using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Settings;

namespace Starline.Game.Map;

/// <summary>
/// Plays the map from the keyboard. The arrows move a focus ring between the levels already reached
/// (Up and Right toward newer levels, Down and Left toward older ones), scrolling the map to it, and the
/// header then names the galaxy in view; Enter or Space opens the focused level as a press on its node
/// would, the player's own level before any arrow. E opens the emoji shop, H how to play, D the daily
/// event, C its calendar of past days and S the settings, each as a press of its button. The ring shows from the
/// first arrow; nothing here acts while a panel, the reveal or a scene change holds the map.
/// In the emoji shop the arrows move a frame over the tiles (rows of <see cref="shopColumns"/>) and
/// Enter or Space presses the framed tile.
/// </summary>
public sealed class MapKeyboard : Component
{
    public MapManager map = null!;
    public UIManager ui = null!;
    /// <summary>The ring; it is moved onto the focused node so that it scrolls with it.</summary>
    public Image ring = null!;
    public Button? shopTab, helpTab, eventButton, settingsButton, calendarButton;
    /// <summary>Panels that take the keys while they are shown.</summary>
    public List<GameObject> modals = new();

    /// <summary>The shop's tiles in reading order, the grid's scroll view and the frame on the chosen tile.</summary>
    public List<Button> shopTiles = new();
    public int shopColumns = 4;
    public ScrollRect? shopScroll;
    public Image? shopFrame;

    /// <summary>The focused level number; 0 until the first arrow.</summary>
    public int Focus { get; private set; }
    /// <summary>The framed shop tile; -1 until the first arrow in the shop.</summary>
    public int ShopFocus { get; private set; } = -1;

    protected override void OnUpdate()
    {
        if (Held()) return;
        if (Engine.Input.GetKeyDown(Key.S)) { settingsButton?.Click(); return; }
        if (Engine.Input.GetKeyDown(Key.E)) { shopTab?.Click(); return; }
        if (Engine.Input.GetKeyDown(Key.H)) { helpTab?.Click(); return; }
        if (ui.scrollAnimator?.CurrentState == Scenes.MapScene.ShopState) { ShopKeys(); return; }
        if (!MapInView()) return;
        if (Engine.Input.GetKeyDown(Key.D)) { eventButton?.Click(); return; }
        if (Engine.Input.GetKeyDown(Key.C)) { calendarButton?.Click(); return; }
        int step = 0;
        if (Engine.Input.GetKeyDown(Key.Up) || Engine.Input.GetKeyDown(Key.Right)) step = 1;
        if (Engine.Input.GetKeyDown(Key.Down) || Engine.Input.GetKeyDown(Key.Left)) step = -1;
        if (step != 0) MoveTo((Focus == 0 ? map.FaceLevel : Focus) + (Focus == 0 ? 0 : step));
        else if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space))
            map.NodeOfLevel(Focus > 0 ? Focus : map.FaceLevel)?.lvlButton?.Click();
    }

    /// <summary>True while a panel, the settings, the loading cover or a scene change takes the keys.</summary>
    public bool Held()
    {
        if (SettingsScreen.IsOpen) return true;
        foreach (var m in modals) if (m.ActiveInHierarchy) return true;
        return ui.Loading?.ActiveSelf == true || AnimCanvas.Instance?.animator?.IsPlaying == true;
    }

    bool MapInView() => !ui.ShowingHowToPlay && ui.scrollAnimator?.CurrentState != Scenes.MapScene.ShopState;

    void ShopKeys()
    {
        if (shopTiles.Count == 0 || shopFrame == null) return;
        int step = 0;
        if (Engine.Input.GetKeyDown(Key.Right)) step = 1;
        if (Engine.Input.GetKeyDown(Key.Left)) step = -1;
        if (Engine.Input.GetKeyDown(Key.Down)) step = shopColumns;
        if (Engine.Input.GetKeyDown(Key.Up)) step = -shopColumns;
        if (step != 0)
        {
            int to = ShopFocus < 0 ? 0 : ShopFocus + step;
            if (to < 0 || to >= shopTiles.Count) to = ShopFocus < 0 ? 0 : ShopFocus;
            ShopFocus = to;
            var tile = shopTiles[to].GameObject.GetComponent<RectTransform>()!;
            shopFrame.Transform.SetParent(tile.Transform, worldPositionStays: false);
            shopFrame.Rect.AnchoredPosition = Vector2.Zero;
            shopFrame.GameObject.SetActive(true);
            if (shopScroll != null)
            {
                Tweens.Kill(shopScroll.GameObject);
                shopScroll.TweenNormalizedPosition(ScrollViewFocusFunctions.CalculateFocusedScrollPosition(shopScroll, tile), Settings.Motion.Length(0.2f));
            }
        }
        else if (ShopFocus >= 0 && (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space)))
            shopTiles[ShopFocus].Click();
    }

    /// <summary>Focuses level <paramref name="level"/>, kept between 1 and the level reached.</summary>
    public void MoveTo(int level)
    {
        Focus = Math.Clamp(level, 1, map.FaceLevel);
        var node = map.NodeOfLevel(Focus);
        if (node == null) return;
        ring.Transform.SetParent(node.Transform, worldPositionStays: false);
        ring.Rect.AnchoredPosition = Vector2.Zero;
        ring.GameObject.SetActive(true);
        if (map.mapScrollRect != null)
        {
            Tweens.Kill(map.mapScrollRect.GameObject);
            int focus = Focus;
            map.mapScrollRect.TweenNormalizedPosition(ScrollViewFocusFunctions.CalculateFocusedScrollPosition(map.mapScrollRect, node.Rect), Settings.Motion.Length(0.2f))
                .OnComplete(() => map.ShowGalaxyOf(focus));
        }
    }
}
