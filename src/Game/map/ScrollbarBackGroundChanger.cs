using System.Collections;
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Map;

/// <summary>One galaxy's place on the map for the background changer.</summary>
public sealed class TargetItem
{
    /// <summary>Where the galaxy's stretch of the map begins.</summary>
    public RectTransform? item;
    /// <summary>The galaxy's background, to tell whether the top image already shows it.</summary>
    public Sprite? thisSprite;
    /// <summary>While true the galaxy is locked and its blurred picture is shown.</summary>
    public bool _lock;
}

/// <summary>
/// Follows the map's scrollbar: as the view passes into another galaxy's stretch it cross-fades the
/// background to that galaxy's picture (blurred while locked), and the header shows the progress
/// slider in the player's own galaxy and the name of any other galaxy being looked at.
/// While <see cref="canChange"/> is true (the map moving itself) only the header follows.
/// </summary>
public sealed class ScrollbarBackGroundChanger : Component
{
    public Scrollbar? scrollbar;
    public ScrollRect? scrollView;
    public Vector2 offset;
    public List<TargetItem> targetItems = new();
    public Image? backimage;
    public Image? TopImage;
    public int index;
    public GameObject? MapSliderParent;
    public Text[] Showname = Array.Empty<Text>();
    public int dIndex;
    public bool canChange;
    int targetCounter;

    static readonly Color Clear = new(1, 1, 1, 0), Opaque = new(1, 1, 1, 1);
    Action<float>? listener;

    protected override void OnStart()
    {
        listener = _ => ValueChanged();
        scrollbar?.OnValueChanged.AddListener(listener);
    }

    protected override void OnDestroy()
    {
        if (listener != null) scrollbar?.OnValueChanged.RemoveListener(listener);
    }

    void ValueChanged()
    {
        ChangeMapSlider(index);
        PrefetchNeighbours();
        if (canChange || scrollView == null || targetItems.Count == 0) return;
        int n = targetItems.Count;
        var cur = index + 1 < n ? targetItems[Math.Max(index, 0)] : targetItems[n - 1];
        var next = index + 1 < n ? targetItems[index + 1] : cur;
        var prev = index > 0 ? targetItems[Math.Min(index - 1, n - 1)] : targetItems[0];
        TargetItem chosen;
        if (next.item != null && ScrollViewFocusFunctions.itemAbove(scrollView, next.item, offset))
        {
            if (TopImage != null && TopImage.Sprite == next.thisSprite) return;
            if (index + 1 <= n) index++;
            chosen = next;
        }
        else if (cur.item != null && ScrollViewFocusFunctions.itemBelow(scrollView, cur.item, offset))
        {
            if (TopImage != null && TopImage.Sprite == prev.thisSprite) return;
            if (index > 0) index--;
            chosen = prev;
        }
        else return;
        // The header follows the move at once rather than at the next change.
        ChangeMapSlider(index);
        int p = getIndexForSprite(chosen);
        var bg = BGManager.instance;
        if (bg == null) return;
        var list = chosen._lock ? bg.spritesBGBlur : bg.spritesBG;
        if (list.Count == 0) return;
        StartRoutine(ChangeBackGround(BGManager.At(list, p)));
    }

    /// <summary>
    /// Starts drawing, on a worker, the sky and icon of the galaxy in view and of the ones next to it, so
    /// the background change a scroll brings does not wait for them: of each galaxy's two skies only the
    /// one a scroll shows, the blurred one while it is locked, else the sharp one.
    /// </summary>
    void PrefetchNeighbours()
    {
        var bg = BGManager.instance;
        if (bg == null || bg.spritesBG.Count == 0) return;
        for (int g = index - 1; g <= index + 1; g++)
        {
            if (g < 0 || g >= bg.spritesBG.Count) continue;
            bool locked = g < targetItems.Count && targetItems[g]._lock;
            (locked && g < bg.spritesBGBlur.Count ? bg.spritesBGBlur[g] : bg.spritesBG[g]).Prefetch();
            if (g < bg.Icons.Count) bg.Icons[g].Prefetch();
        }
    }

    /// <summary>The header: every name label shows the galaxy's name; the slider shows in the player's own galaxy.</summary>
    public void ChangeMapSlider(int i)
    {
        var names = BGManager.instance?.planetNames;
        if (index < targetItems.Count && names != null && names.Count > 0)
            foreach (var label in Showname) label.Value = BGManager.At(names, i);
        bool own = i == dIndex;
        MapSliderParent?.SetActive(own);
        if (Showname.Length > 0) Showname[0].GameObject.SetActive(!own);
    }

    public void StartChangeBackGround(Sprite? sprite) => StartRoutine(ChangeBackGround(sprite));

    /// <summary>Puts the next picture behind and fades the top image out over about 1/3 s, then shows it on top too.</summary>
    public IEnumerator ChangeBackGround(Sprite? _nextSprite)
    {
        if (backimage != null) backimage.Sprite = _nextSprite;
        var a = TopImage?.Color ?? Opaque;
        float e = 0;
        while (e < 1)
        {
            if (TopImage != null) TopImage.Color = Color.LerpUnclamped(a, Clear, e);
            e += 3 * Time.deltaTime;
            yield return null;
        }
        if (TopImage != null)
        {
            TopImage.Color = Clear;
            TopImage.Color = Opaque;
            TopImage.Sprite = _nextSprite;
        }
    }

    /// <summary>Gives the next entry (1, then 2, ...) a galaxy node's rectangle and lock.</summary>
    public void addIntoBackgroundChanger(RectTransform rectTransform, bool LOCK)
    {
        targetCounter++;
        if (targetCounter >= targetItems.Count) return;
        targetItems[targetCounter].item = rectTransform;
        targetItems[targetCounter]._lock = LOCK;
    }

    public void unlockThis(int i, bool _lock)
    {
        if (i >= 0 && i < targetItems.Count) targetItems[i]._lock = _lock;
    }

    public int getIndexForSprite(TargetItem targetItem)
    {
        int i = targetItems.IndexOf(targetItem);
        return i < 0 ? 0 : i;
    }
}
