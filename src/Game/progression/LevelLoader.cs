using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Progression;

/// <summary>Creates the board on screen, labels it, zooms the camera and owns the win particle effect.</summary>
public sealed class LevelLoader : Component
{
    public static LevelLoader? instance;
    public bool test;
    public Template[] alLevels = Array.Empty<Template>();
    public int currentLevel;
    public GameObject? currentLevelObj;
    public ParticleSystem? particleEffect;
    public Text? levelText;
    public bool Event;
    public Template[] EventLevels = Array.Empty<Template>();
    public Camera? camera;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (test || alLevels.Length == 0)
        {
            if (alLevels.Length > 0) currentLevelObj = GameObject.Instantiate(alLevels[Math.Clamp(currentLevel, 0, alLevels.Length - 1)]);
            return;
        }
        currentLevel = Prefs.GetInt(SaveKeys.ClickedLevel, 1);
        if (levelText != null) levelText.Value = "# " + currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        currentLevelObj = GameObject.Instantiate(alLevels[Math.Clamp(currentLevel - 1, 0, alLevels.Length - 1)]);
        gameManager.instance?.setHowToPlayButton(currentLevel == 1);
        Zoom(currentLevel, log: true);
    }

    /// <summary>Animates the camera to the level's size over 1 s; not awaited, and a new zoom does not stop a running one.</summary>
    void Zoom(int level, bool log)
    {
        var cam = camera;
        var table = cameraZoomManager.instance;
        if (cam == null || table == null) return;
        Tweens.TweenFloat(cam.OrthographicSize, table.SizeFor(level), 1f, v =>
        {
            cam.OrthographicSize = v;
            if (log) Debug.Log("mmmmmm");
        }, GameObject);
    }

    public void setParticleEffect(bool play)
    {
        if (particleEffect != null)
        {
            if (play) particleEffect.Play(); else particleEffect.Stop();
        }
    }

    public void deactivateCurrentLevel()
    {
        GameEvents.RaiseClearLine();
        currentLevelObj?.SetActive(false);
    }
}
