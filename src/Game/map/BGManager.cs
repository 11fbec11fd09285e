using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Scenes;

namespace Starline.Game.Map;

/// <summary>
/// The galaxies' pictures, icons and names, one live copy at a time; sets a background image on
/// request and computes the progress slider of the galaxy after a won level.
/// </summary>
public sealed class BGManager : Component
{
    public static BGManager? instance { get => Singleton<BGManager>.Value; set => Singleton<BGManager>.Value = value; }
    public List<Sprite> spritesBG = new();
    public List<Sprite> spritesBGBlur = new();
    public List<Sprite> Icons = new();
    public List<string> planetNames = new();
    public List<int> milkyways = new();

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        // The same checkpoint values the map uses, from the shipped galaxies.
        milkyways.Clear();
        milkyways.AddRange(GameContent.Current.Checkpoints);
    }

    protected override void OnEnable() => GameEvents.changeBG.Subscribe(changeBG);
    protected override void OnDisable() => GameEvents.changeBG.Unsubscribe(changeBG);
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void changeBG(Image image, Sprite? sprite) => image.Sprite = sprite;

    /// <summary>Galaxy index of a level for the win panels: the last galaxy for the last level and beyond.</summary>
    public int getIndexForCurrentLevelInMapForSlider(int lvl) => GalaxyMath.Index(milkyways, lvl, milkyways.Count - 1);

    /// <summary>(maximum, value) of the slider of the galaxy that holds the level after <paramref name="_lvl"/>.</summary>
    public (int Max, int Value) getNextSliderValue(int _lvl) => GalaxyMath.NextSlider(milkyways, _lvl);

    /// <summary>An entry of a per-galaxy list, or its last entry past the end.</summary>
    public static T At<T>(List<T> list, int index) => list[Math.Clamp(index, 0, list.Count - 1)];
}
