using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Map;

/// <summary>The galaxies' pictures and names, kept across scenes; sets a background image on request.</summary>
public sealed class BGManager : Component
{
    public static BGManager? instance;
    public List<Sprite> spritesBG = new();
    public List<Sprite> spritesBGBlur = new();
    public List<Sprite> Icons = new();
    public List<string> planetNames = new();

    protected override void OnCreate() => instance = this;
    protected override void OnEnable() => GameEvents.changeBG.Subscribe(changeBG);
    protected override void OnDisable() => GameEvents.changeBG.Unsubscribe(changeBG);
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void changeBG(Image image, Sprite? sprite) => image.Sprite = sprite;
}
