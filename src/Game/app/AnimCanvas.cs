using Starline.Engine;

namespace Starline.Game.App;

/// <summary>
/// The transition canvas of a scene: covers the screen, loads the next scene when covered, and in the
/// new scene uncovers it. The "LastShow" mark carries the change across the load, so the first scene
/// after an interrupted change uncovers itself once too. Under reduced motion each shows its end at
/// once: the screen is covered on the frame the change is asked for, and uncovered on the first frame
/// of the new scene.
/// </summary>
public sealed class AnimCanvas : Component
{
    public const string Cover = "FillMultiLevel", Uncover = "FillFadeOut";

    public static AnimCanvas? Instance { get => Singleton<AnimCanvas>.Value; set => Singleton<AnimCanvas>.Value = value; }
    int lastScene;
    /// <summary>The canvas's own animation controller with the cover and uncover states.</summary>
    public Animator? animator;

    protected override void OnCreate()
    {
        Instance = this;
        animator ??= GetComponent<Animator>();
    }

    // A canvas that went with its scene must not be asked to change scenes again.
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void OnStart()
    {
        if (Prefs.GetInt(SaveKeys.LastShow, 0) == 1)
        {
            Prefs.SetInt(SaveKeys.LastShow, 0);
            animator?.Play(Uncover, From);
        }
    }

    /// <summary>Covers the screen, then loads <paramref name="scene"/>.</summary>
    public void LoadToScene(int scene)
    {
        lastScene = scene;
        Prefs.SetInt(SaveKeys.LastShow, 1);
        if (animator != null && animator.HasState(Cover)) animator.Play(Cover, From);
        else LoadSceneNext();
    }

    /// <summary>Where the cover and the uncover start: at the beginning, or past their end under reduced motion.</summary>
    static float From => Settings.Motion.Reduced ? float.MaxValue : 0;

    /// <summary>Run when the cover animation has covered the screen.</summary>
    public void LoadSceneNext() => SceneManager.LoadScene(lastScene);
}
