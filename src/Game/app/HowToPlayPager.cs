using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.App;

/// <summary>
/// The how-to-play pages side by side in a horizontal scroll view, tied to a scrollbar whose snapper
/// brings them to rest on a page (stops 0, 0.5, 1). Arrow buttons (and the arrow keys) glide to the
/// next or previous page, and look inactive on the first and last page; the dots show the page in view.
/// </summary>
public sealed class HowToPlayPager : Component
{
    public ScrollRect? scroll;
    public Scrollbar? scrollbar;
    public Image[] dots = Array.Empty<Image>();
    public Button? previous, next;
    public int pageCount = 3;
    public static readonly Color DotOn = Color.FromHex("#FFB547"), DotOff = new(1, 1, 1, 0.3f);
    Action<Vector2>? onScroll;
    Action<float>? onBar;

    public int Page => pageCount <= 1 || scrollbar == null ? 0 : (int)MathF.Round(scrollbar.Value * (pageCount - 1));

    protected override void OnCreate()
    {
        onScroll = p => { scrollbar?.SetValueWithoutNotify(p.X); ShowDots(); };
        onBar = v =>
        {
            if (scroll != null && !scroll.IsDragging) scroll.NormalizedPosition = new Vector2(v, scroll.NormalizedPosition.Y);
            ShowDots();
        };
        scroll?.OnValueChanged.AddListener(onScroll);
        scrollbar?.OnValueChanged.AddListener(onBar);
        ShowDots();
    }

    protected override void OnDestroy()
    {
        if (onScroll != null) scroll?.OnValueChanged.RemoveListener(onScroll);
        if (onBar != null) scrollbar?.OnValueChanged.RemoveListener(onBar);
    }

    /// <summary>Glides to a page (0 first); the snapper then holds it there.</summary>
    public void GoTo(int page)
    {
        if (scrollbar == null || pageCount <= 1) return;
        var bar = scrollbar;
        float to = Math.Clamp(page, 0, pageCount - 1) / (float)(pageCount - 1);
        Tweens.Kill(GameObject);
        Tweens.TweenFloat(bar.Value, to, 0.3f, v => bar.Value = v, GameObject);
    }

    public void Next() => GoTo(Page + 1);
    public void Previous() => GoTo(Page - 1);

    /// <summary>Shows the page in view: its dot, and the arrows that lead nowhere from it greyed.</summary>
    public void ShowDots()
    {
        int page = Page;
        for (int i = 0; i < dots.Length; i++) dots[i].Color = i == page ? DotOn : DotOff;
        if (previous != null) previous.Interactable = page > 0;
        if (next != null) next.Interactable = page < pageCount - 1;
    }
}
