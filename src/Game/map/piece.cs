using System.Collections;
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Map;

/// <summary>
/// One node of the map: a level disc (played, current or not yet reached) or a galaxy node between two
/// galaxies. The node template keeps, as child 0, a holder whose child 1 marks where the navigator
/// marker stands on the node, and as child 5 a mark shown when the node becomes current at the end of
/// the first-galaxy reveal.
/// </summary>
public sealed class piece : Component
{
    public enum bstate { current = 0, previous = 1, upcoming = 2, milkyWay = 3, nothing = 4 }

    public int index;
    public int lvl;
    public GameObject? current, previous, upcoming, milkyWay, coin;
    public Text[] lvlText = Array.Empty<Text>();
    public Button? lvlButton;
    public Image? milkyImage;
    public GameObject? milkyLock;
    public Text? milkyText;
    public bstate thisBstate;
    /// <summary>Dots of the road that leads into this node; lit once the road is travelled.</summary>
    public Image[] trail = Array.Empty<Image>();

    public static readonly Color TrailLit = new(1f, 0.86f, 0.45f, 0.95f);
    public static readonly Color TrailDim = new(0.82f, 0.80f, 1f, 0.32f);

    /// <summary>Where the navigator marker stands on this node (child 0, then its child 1).</summary>
    public RectTransform NavAnchor => Transform.GetChild(0).GetChild(1).GameObject.GetComponent<RectTransform>()!;

    /// <summary>The mark shown when the node becomes current at the end of the first-galaxy reveal (child 5).</summary>
    public GameObject ArrivedMark => Transform.GetChild(5).GameObject;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    public void setLvl(int _lvl, bstate bstate)
    {
        lvl = _lvl;
        thisBstate = bstate;
        var text = _lvl.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in lvlText) t.Value = text;
        current?.SetActive(false);
        previous?.SetActive(false);
        upcoming?.SetActive(false);
        milkyWay?.SetActive(false);
        coin?.SetActive(false);
        switch (bstate)
        {
            case bstate.current:
                current?.SetActive(true);
                SetInteractable(true);
                break;
            case bstate.previous:
                SetInteractable(true);
                previous?.SetActive(true);
                break;
            case bstate.upcoming:
                // A level not reached takes the press too: the map says what opens it.
                SetInteractable(true);
                upcoming?.SetActive(true);
                break;
            case bstate.milkyWay:
                SetInteractable(false);
                milkyWay?.SetActive(true);
                break;
            case bstate.nothing:
                GameObject.SetActive(false);
                break;
        }
        // The road stops at the last node shown: a hidden node hides the dots that lead into it.
        foreach (var d in trail) d.GameObject.SetActive(bstate != bstate.nothing);
        if (bstate != bstate.nothing && bstate != bstate.milkyWay) LightTrail(bstate != bstate.upcoming);
    }

    void SetInteractable(bool on) { if (lvlButton != null) lvlButton.Interactable = on; }

    public void setMilkyImage(Sprite? _sprite, string name)
    {
        if (milkyImage != null) milkyImage.Sprite = _sprite;
        if (milkyText != null) milkyText.Value = name;
    }

    /// <summary>Shows the lock of a galaxy node; the road into an open galaxy node is lit.</summary>
    public void setMilkyLock(bool _bool)
    {
        milkyLock?.SetActive(_bool);
        // A locked galaxy node takes the press, to say what opens it; an open one has nothing to open.
        SetInteractable(_bool);
        LightTrail(!_bool);
    }

    /// <summary>Whether the node stands for something not open yet: a level not reached or a locked galaxy.</summary>
    public bool Locked => thisBstate == bstate.upcoming || (thisBstate == bstate.milkyWay && milkyLock?.ActiveSelf == true);

    Vector2 shakeRest;
    bool shaking;

    /// <summary>A quick side-to-side shake that ends where the node stands.</summary>
    public void Shake()
    {
        var rect = Rect;
        if (!shaking) shakeRest = rect.AnchoredPosition;
        shaking = true;
        Tweens.Kill(GameObject);
        Transform.LocalScale = System.Numerics.Vector3.One;
        Tweens.TweenFloat(0, 1, 0.4f, t => rect.AnchoredPosition = shakeRest + new Vector2(MathF.Sin(t * MathF.PI * 6) * (1 - t) * 22, 0), GameObject)
            .OnComplete(() =>
            {
                rect.AnchoredPosition = shakeRest;
                shaking = false;
            });
    }

    public void setCoin() => coin?.SetActive(true);

    void LightTrail(bool lit)
    {
        var c = lit ? TrailLit : TrailDim;
        foreach (var d in trail) d.Color = c;
    }

    /// <summary>The node press: remembers the level, plays a sound and opens the level scene 0.25 s later.</summary>
    public void LoadNextScene()
    {
        Prefs.SetInt(SaveKeys.ClickedLevel, lvl);
        AudioManager.instance?.PlaySound("SB5");
        StartRoutine(OpenLevel());
    }

    IEnumerator OpenLevel()
    {
        yield return Wait.Seconds(0.25f);
        SceneManager.LoadScene(Scenes.Scenes.Level);
    }
}
