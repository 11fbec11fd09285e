using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.Analytics;
using Starline.Game.App;
using Starline.Game.Endless;

namespace Starline.Game.Progression;

/// <summary>
/// Decides which board is on screen: creates the board of the level the map opened (or of the event,
/// or a fixed board in test mode), labels it, zooms the camera, advances to the next level and
/// restarts; owns the win particle effect and raises the saved mark of the highest level reached.
/// Boards are never destroyed during play, only hidden.
/// </summary>
public sealed class LevelLoader : Component
{
    public static LevelLoader? instance { get => Singleton<LevelLoader>.Value; set => Singleton<LevelLoader>.Value = value; }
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
        if (test)
        {
            if (alLevels.Length > 0) currentLevelObj = Create(alLevels, currentLevel);
            return;
        }
        if (Event)
        {
            if (EventLevels.Length > 0)
            {
                // An index past the event list wraps around rather than failing.
                int i = Prefs.GetInt(SaveKeys.EventInt, 0);
                int index = ((i % EventLevels.Length) + EventLevels.Length) % EventLevels.Length;
                currentLevelObj = Create(EventLevels, index);
                ShowEventSize(index);
            }
        }
        else
        {
            currentLevel = Prefs.GetInt(SaveKeys.ClickedLevel, 1);
            SetLabel();
            currentLevelObj = Create(alLevels, currentLevel - 1);
            SDKEventsScript.Instance?.LevelStart(currentLevel);
            gameManager.instance?.setHowToPlayButton(currentLevel == 1);
            Zoom(currentLevel, log: true);
            Scenes.LevelPrefetch.Win(Scenes.GameContent.Current, currentLevel);
        }
        if (currentLevel > 3) gameManager.instance?.getAllEmojis();
    }

    /// <summary>
    /// Instantiates a board at the origin. A number past the list (a save from a longer level list)
    /// opens the nearest board that exists instead of failing.
    /// </summary>
    static GameObject? Create(Template[] list, int index)
    {
        if (list.Length == 0) return null;
        var board = GameObject.Instantiate(list[Math.Clamp(index, 0, list.Length - 1)]);
        board.Transform.Position = System.Numerics.Vector3.Zero;
        return board;
    }

    void SetLabel()
    {
        if (levelText != null) levelText.Value = Strings.Format("level.number", "level", currentLevel);
    }

    /// <summary>
    /// An event board is shown at its own camera size from the first frame: the scene's camera is set up
    /// for level 1, and most event boards are larger.
    /// </summary>
    void ShowEventSize(int index)
    {
        if (camera != null && cameraZoomManager.instance?.EventSizeFor(index) is float size) camera.OrthographicSize = size;
    }

    /// <summary>Animates the camera to the level's size over 1 s; not awaited, and a new zoom does not stop a running one.</summary>
    void Zoom(int level, bool log)
    {
        var cam = camera;
        var table = cameraZoomManager.instance;
        if (cam == null || table == null) return;
        Tweens.TweenFloat(cam.OrthographicSize, table.SizeFor(level), Settings.Motion.Length(1f), v =>
        {
            cam.OrthographicSize = v;
            if (log) Debug.Log("mmmmmm");
        }, GameObject);
    }

    public void setParticleEffect(bool play)
    {
        if (particleEffect != null)
        {
            if (play && !Settings.Motion.Reduced) particleEffect.Play(); else particleEffect.Stop();
        }
        if (!Event) SDKEventsScript.Instance?.LevelCompleted(currentLevel);
    }

    public void deactivateCurrentLevel()
    {
        GameEvents.RaiseClearLine();
        currentLevelObj?.SetActive(false);
    }

    /// <summary>
    /// Advances to the next level. After the last shipped level there is no board to show: the mark of
    /// the highest level reached still rises (every level is done) and the player goes back to the map.
    /// The daily event has one board, so advancing from it also returns to the map; in the endless
    /// scene the next board is a new one of the same size and grade.
    /// </summary>
    public void nextLevel()
    {
        if (EndlessPlay.instance is { } endless)
        {
            if (gameManager.instance != null) gameManager.instance.gameState = gameManager.gState.game;
            endless.Next();
            return;
        }
        int n = currentLevel;
        int next = n + 1;
        if (gameManager.instance != null) gameManager.instance.gameState = gameManager.gState.game;
        if (Event || n >= alLevels.Length)
        {
            if (!Event)
            {
                RaiseMark(next);
                // Past the last level the map shows the card of the finished journey.
                Prefs.SetInt(SaveKeys.JourneyCardSeen, 0);
            }
            gameManager.instance?.LoadthisSccene(Scenes.Scenes.Map);
            return;
        }
        currentLevel = next;
        currentLevelObj = Create(alLevels, n);
        SetLabel();
        if (next > 3) gameManager.instance?.getAllEmojis();
        gameManager.instance?.setHowToPlayButton(next == 1);
        RaiseMark(next);
        Zoom(next, log: false);
        Scenes.LevelPrefetch.Win(Scenes.GameContent.Current, next);
        SDKEventsScript.Instance?.LevelStart(next);
    }

    static void RaiseMark(int level)
    {
        if (Prefs.GetInt(SaveKeys.OnLevel, 0) < level) Prefs.SetInt(SaveKeys.OnLevel, level);
    }

    /// <summary>Recreates the board of the current level (indexed by the number itself, as in test mode).</summary>
    public void restart()
    {
        GameEvents.RaiseClearLine();
        if (gameManager.instance != null) gameManager.instance.gameState = gameManager.gState.game;
        currentLevelObj?.SetActive(false);
        currentLevelObj = Create(alLevels, currentLevel);
    }
}
