using System.Collections;
using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Input;

namespace Starline.Game.Tutorial;

/// <summary>
/// The guided boards' drawing controller. It draws like the level's controller, by the tutorial's option
/// of the drawing rules, in every game state, with one fixed step sound, no faces on the segments and no
/// win check; instead, at the end of each frame it looks whether the watched board's line covers it and,
/// if so, fades that step's overlay out and the next one in. Finger hints hide on the first press of a line
/// and come back at each step.
/// </summary>
public sealed class TutController : LineDrawing
{
    bool Loading;
    public GameObject[] tutfinger = Array.Empty<GameObject>();
    public GridManager?[] gridManagers = Array.Empty<GridManager?>();
    public int tCounter;
    public Tutorial[] tutorials = Array.Empty<Tutorial>();

    const string Step = "SS";
    protected override LineRules Rules => LineRules.Tutorial;
    protected override bool Faces => false;
    protected override void PlayStep() => AudioManager.instance?.PlaySound(Step);
    protected override void OnBegin() => ShowFingers(false);

    protected override void OnDisable()
    {
        base.OnDisable();
        tCounter = 0;
    }

    protected override void OnStart()
    {
        foreach (var t in tutorials) t.Tut?.SetActive(false);
        tutorials[tCounter].GameObject.SetActive(true);
        tutorials[tCounter].fadeIn();
        tCounter++;
    }

    /// <summary>Leaves the tutorial for the scene of build index <paramref name="i"/>, at once.</summary>
    public void LoadThisLEvel(int i) => SceneManager.LoadScene(i);

    public void setLoading(bool b) => Loading = b;

    /// <summary>True when the board's line covers every cell of it; a missing board never is.</summary>
    public bool checkForNextTut(GridManager? gridManager)
    {
        if (gridManager == null)
        {
            Debug.Log("sadfs");
            return false;
        }
        return gridManager.Line.IsComplete;
    }

    protected override void OnUpdate()
    {
        int from = 0;
        if (Engine.Input.GetMouseButtonDown(0))
        {
            from = PressSample(Engine.Input.pointerTrail);
            PressAt(Engine.Input.pointerTrail[from].Position);
        }
        if ((Engine.Input.GetMouseButton(0) || Engine.Input.GetMouseButtonUp(0)) && first != null) FollowPointer(from);
        if (Engine.Input.GetMouseButtonUp(0)) MarkShrink();
        WatchBoard();
    }

    void WatchBoard()
    {
        int i = tCounter - 1;
        if (tCounter < 1 || i >= gridManagers.Length || !checkForNextTut(gridManagers[i])) return;
        Debug.Log("NXt");
        // The routine would end at once while a step change runs; not starting it saves the garbage.
        if (!Loading) StartRoutine(LoadNextTutorial());
    }

    IEnumerator LoadNextTutorial()
    {
        if (Loading) yield break;
        Loading = true;
        // The finished line stays on its board, covered, but no longer goes on.
        Detach();
        yield return Wait.Seconds(0.2f);
        tCounter--;
        tutorials[tCounter].fadeOut();
        yield return Wait.Seconds(0.5f);
        // The finished line is shown until its card has gone.
        foreach (var seg in allLines) seg.SetActive(false);
        ShowFingers(true);
        tCounter++;
        if (tCounter < tutorials.Length) tutorials[tCounter].fadeIn();
        yield return Wait.Seconds(2f);
        if (tCounter <= 1)
        {
            Loading = false;
            tCounter++;
        }
    }

    void ShowFingers(bool on)
    {
        foreach (var f in tutfinger) f.SetActive(on);
    }
}
