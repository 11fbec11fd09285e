using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.Emoji;
using Starline.Game.Map;
using Starline.Game.Progression;

namespace Starline.Game.App;

/// <summary>
/// The playing screen's manager: the game state, the sound toggle and its two indicators, the galaxy
/// background with the planet name, the how-to-play button, and the rotation of emoji faces.
/// </summary>
public sealed class gameManager : Component
{
    public enum gState { game = 0, UI = 1, Edit = 2 }

    public static gameManager? instance { get => Singleton<gameManager>.Value; set => Singleton<gameManager>.Value = value; }
    public gState gameState;
    public List<Sprite> allEmoji = new();
    public List<EmojiCompare> allCompareEmoji = new();
    public int counterEmoji;
    public GameObject? howToPlayButton;
    public Image? spriteRendererBG;
    public int BGon;
    public GameObject? soundOn;
    public GameObject? soundOff;
    bool onSound;
    public bool Event;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable() => GameEvents.changeBGFadeInFadeOut.Subscribe(changeBGFadeInFadeOut);
    protected override void OnDisable() => GameEvents.changeBGFadeInFadeOut.Unsubscribe(changeBGFadeInFadeOut);

    protected override void OnStart()
    {
        setSound();
        if (Event) return;
        BGon = MapManager.getBGInt(LevelLoader.instance?.currentLevel ?? 1);
        var bg = BGManager.instance;
        if (bg == null || bg.spritesBG.Count == 0) return;
        SetPlanetName();
        if (spriteRendererBG != null) GameEvents.RaiseChangeBG(spriteRendererBG, bg.spritesBG[Math.Clamp(BGon, 0, bg.spritesBG.Count - 1)]);
    }

    protected override void OnUpdate()
    {
        if (!Event) SetPlanetName();
    }

    int namedLevel = -1, namedGalaxy;

    /// <summary>
    /// The title names the galaxy of the level on the board: the background moves on to the next galaxy
    /// while the galaxy-reached panel is up, the title only with the next level.
    /// </summary>
    void SetPlanetName()
    {
        var bg = BGManager.instance;
        var label = canvasManager.instance?.planetName;
        if (bg == null || label == null || bg.planetNames.Count == 0) return;
        int level = LevelLoader.instance?.currentLevel ?? 1;
        if (level != namedLevel)
        {
            namedLevel = level;
            namedGalaxy = MapManager.getBGInt(level);
        }
        // The name list covers every background index; clamp so a short list never breaks the HUD.
        label.Value = bg.planetNames[Math.Clamp(namedGalaxy, 0, bg.planetNames.Count - 1)];
    }

    public void toggleSound()
    {
        Prefs.SetInt(SaveKeys.SoundMuted, onSound ? 1 : 0);
        setSound();
    }

    void setSound()
    {
        bool muted = Prefs.GetInt(SaveKeys.SoundMuted, 0) != 0;
        onSound = !muted;
        if (muted) { soundOff?.SetActive(true); soundOn?.SetActive(false); }
        else { soundOff?.SetActive(false); soundOn?.SetActive(true); }
        if (AudioManager.instance != null) AudioManager.instance.canPlaySound = !muted;
    }

    public void LoadthisSccene(int i)
    {
        if (AnimCanvas.Instance != null) AnimCanvas.Instance.LoadToScene(i);
        else SceneManager.LoadScene(i);
    }

    public void setHowToPlayButton(bool _set) => howToPlayButton?.SetActive(_set);

    /// <summary>Rebuilds the face rotation from the equipped emoji, in catalogue order.</summary>
    public void getAllEmojis()
    {
        allEmoji.Clear();
        var shop = shopManager.instance;
        if (shop == null) return;
        foreach (var entry in shop.emojiDatas)
        {
            if (!entry.equip) continue;
            foreach (var pair in allCompareEmoji)
                if (pair.shopEmoji == entry.image && pair.inGameEmoji != null && !allEmoji.Contains(pair.inGameEmoji))
                    allEmoji.Add(pair.inGameEmoji);
        }
    }

    /// <summary>The next face in rotation, or none when the list is empty.</summary>
    public Sprite? getEmoji()
    {
        if (allEmoji.Count == 0) return null;
        counterEmoji = counterEmoji + 1 < allEmoji.Count ? counterEmoji + 1 : 0;
        return allEmoji[counterEmoji];
    }

    /// <summary>Fades the background out, moves to the next galaxy's picture, fades back in (1 s in all).</summary>
    void changeBGFadeInFadeOut()
    {
        var img = spriteRendererBG;
        if (img == null) return;
        img.TweenColor(new Color(1, 1, 1, 0), 0.5f).OnComplete(() =>
        {
            var bg = BGManager.instance;
            // Past the last galaxy there is no next picture: the last background stays.
            if (bg != null && BGon + 1 < bg.spritesBG.Count)
            {
                BGon++;
                img.Sprite = bg.spritesBG[BGon];
            }
            img.TweenColor(new Color(1, 1, 1, 1), 0.5f);
        });
    }
}
