using System.Globalization;
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;

namespace Starline.Game.Map;

/// <summary>
/// The card of a finished journey, once every level is won: how many levels were won and emoji
/// collected, and what to play next (the endless boards, or any level again from the map). The map
/// shows it by itself once (<see cref="SaveKeys.JourneyCardSeen"/>), after that from its button.
/// </summary>
public sealed class JourneyCard : Component
{
    public Text? levelsText, emojiText, note;
    /// <summary>The card itself, over the dim sheet this component sits on; it grows in when shown.</summary>
    public Transform? card;
    /// <summary>How many levels the map holds.</summary>
    public int levels;
    /// <summary>The emoji owned and in all, read when the card opens.</summary>
    public Func<(int Owned, int Total)>? emoji;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        if (levelsText != null) levelsText.Value = Strings.Format("journey.levels", "levels", levels);
        if (emojiText != null && emoji != null)
        {
            var (owned, total) = emoji();
            emojiText.Value = Strings.Format("journey.emoji", "owned", owned, "total", total);
        }
        note?.GameObject.SetActive(false);
        Prefs.SetInt(SaveKeys.JourneyCardSeen, 1);
        GameObject.SetActive(true);
        if (card != null)
        {
            card.LocalScale = new Vector3(0.6f, 0.6f, 1);
            card.TweenScale(Vector3.One, Settings.Motion.Length(0.3f));
        }
        AudioManager.instance?.PlaySound("showWindowSound");
    }

    /// <summary>Back to the map, to play any level again.</summary>
    public void Close()
    {
        AudioManager.instance?.PlaySound("SB2");
        if (card != null)
        {
            Tweens.Kill(card.GameObject);
            card.LocalScale = Vector3.One;
        }
        GameObject.SetActive(false);
    }

    /// <summary>Opens the endless boards; a build without them says so on the card instead.</summary>
    public void PlayEndless()
    {
        AudioManager.instance?.PlaySound("SB5");
        if (!SceneManager.HasScene(Scenes.Scenes.Endless))
        {
            if (note != null)
            {
                note.Value = Strings.Get("journey.noEndless");
                note.GameObject.SetActive(true);
            }
            return;
        }
        if (AnimCanvas.Instance != null) AnimCanvas.Instance.LoadToScene(Scenes.Scenes.Endless);
        else SceneManager.LoadScene(Scenes.Scenes.Endless);
    }
}
