using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Settings;

namespace Starline.Game.Map;

/// <summary>
/// Plays the map from the keyboard. The arrows move a focus ring between the levels already reached
/// (Up and Right toward newer levels, Down and Left toward older ones), scrolling the map to it; Enter
/// or Space opens the focused level as a press on its node would. E opens the emoji shop, H how to
/// play, D the daily event and S the settings, each as a press of its button. The ring shows from the
/// first arrow; nothing here acts while a panel, the reveal or a scene change holds the map.
/// </summary>
public sealed class MapKeyboard : Component
{
    public MapManager map = null!;
    public UIManager ui = null!;
    /// <summary>The ring; it is moved onto the focused node so that it scrolls with it.</summary>
    public Image ring = null!;
    public Button? shopTab, helpTab, eventButton, settingsButton;
    /// <summary>Panels that take the keys while they are shown.</summary>
    public List<GameObject> modals = new();

    /// <summary>The focused level number; 0 until the first arrow.</summary>
    public int Focus { get; private set; }

    protected override void OnUpdate()
    {
        if (Held()) return;
        if (Engine.Input.GetKeyDown(Key.S)) { settingsButton?.Click(); return; }
        if (Engine.Input.GetKeyDown(Key.E)) { shopTab?.Click(); return; }
        if (Engine.Input.GetKeyDown(Key.H)) { helpTab?.Click(); return; }
        if (!MapInView()) return;
        if (Engine.Input.GetKeyDown(Key.D)) { eventButton?.Click(); return; }
        int step = 0;
        if (Engine.Input.GetKeyDown(Key.Up) || Engine.Input.GetKeyDown(Key.Right)) step = 1;
        if (Engine.Input.GetKeyDown(Key.Down) || Engine.Input.GetKeyDown(Key.Left)) step = -1;
        if (step != 0) MoveTo((Focus == 0 ? map.onLvl : Focus) + (Focus == 0 ? 0 : step));
        else if (Focus > 0 && (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.Space)))
            map.NodeOfLevel(Focus)?.lvlButton?.Click();
    }

    bool Held()
    {
        if (SettingsScreen.IsOpen) return true;
        foreach (var m in modals) if (m.ActiveInHierarchy) return true;
        return ui.Loading?.ActiveSelf == true || AnimCanvas.Instance?.animator?.IsPlaying == true;
    }

    bool MapInView() => !ui.ShowingHowToPlay && ui.scrollAnimator?.CurrentState != Scenes.MapScene.ShopState;

    /// <summary>Focuses level <paramref name="level"/>, kept between 1 and the level reached.</summary>
    public void MoveTo(int level)
    {
        int reached = Math.Clamp(map.onLvl, 1, Math.Max(1, map.HowManyLvl));
        Focus = Math.Clamp(level, 1, reached);
        var node = map.NodeOfLevel(Focus);
        if (node == null) return;
        ring.Transform.SetParent(node.Transform, worldPositionStays: false);
        ring.Rect.AnchoredPosition = Vector2.Zero;
        ring.GameObject.SetActive(true);
        if (map.mapScrollRect != null)
        {
            Tweens.Kill(map.mapScrollRect.GameObject);
            map.mapScrollRect.TweenNormalizedPosition(ScrollViewFocusFunctions.CalculateFocusedScrollPosition(map.mapScrollRect, node.Rect), 0.2f);
        }
    }
}
