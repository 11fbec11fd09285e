using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.Art;
using Starline.Game.Scenes;

namespace Starline.Game.App;

/// <summary>
/// Builds a scene's transition canvas: three bands of night rise over the screen one after another
/// and a star lights up (the cover), and the whole cover fades away in the next scene (the uncover).
/// </summary>
public static class Transitions
{
    public const int SortingOrder = 1000;
    public const float CoverLength = 0.6f, UncoverLength = 0.45f;
    static readonly Color[] BandColors = { Color.FromHex("#3A2C86"), Color.FromHex("#201857"), Color.white };

    /// <summary>Adds the transition canvas to the scene being built (as its own canvas over everything).</summary>
    public static AnimCanvas AddTo(Transform? parent = null)
    {
        var root = new GameObject("AnimCanvas", parent);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var cover = Ui.Panel(root.Transform, "Cover", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var group = cover.AddComponent<CanvasGroup>();
        var bands = new RectTransform[BandColors.Length];
        // The last band is the night sky itself, so the screen is covered by a sky with a star.
        for (int i = 0; i < bands.Length; i++)
            bands[i] = Ui.Image(cover.Transform, "Band" + i, i == bands.Length - 1 ? Scenes.GameContent.Current.Sky(0) : null, Anchor.Stretch, Vector2.Zero, Vector2.Zero,
                i == bands.Length - 1 ? Color.white : BandColors[i], catchesPointer: true).Rect;
        var star = Ui.Image(cover.Transform, "Star", Pictures.Icon(Icon.Star), Anchor.Center, Vector2.Zero, new Vector2(170, 170), Color.FromHex("#FFD27A"));
        cover.SetActive(false);

        var animator = root.AddComponent<Animator>();
        animator.Unscaled = true;
        var canvas = root.AddComponent<AnimCanvas>();
        canvas.animator = animator;

        var coverState = new AnimState(AnimCanvas.Cover, CoverLength, (t, _) =>
        {
            if (!cover.ActiveSelf) cover.SetActive(true);
            group.Alpha = 1;
            for (int i = 0; i < bands.Length; i++)
            {
                float p = Easing.Apply(Ease.OutCubic, Mathf.Clamp01((t - i * 0.09f) / 0.32f));
                bands[i].AnchoredPosition = new Vector2(0, -Canvas.ReferenceHeight * (1 - p));
            }
            float s = Mathf.Clamp01((t - 0.38f) / 0.2f);
            star.Color = star.Color.WithAlpha(s);
            star.Transform.LocalScale = new Vector3(0.6f + 0.4f * s, 0.6f + 0.4f * s, 1);
        })
        { OnEnd = canvas.LoadSceneNext };
        var uncoverState = new AnimState(AnimCanvas.Uncover, UncoverLength, (t, _) =>
        {
            if (t >= UncoverLength) { cover.SetActive(false); return; }
            if (!cover.ActiveSelf) cover.SetActive(true);
            foreach (var b in bands) b.AnchoredPosition = Vector2.Zero;
            star.Color = star.Color.WithAlpha(Mathf.Clamp01(1 - t / 0.2f));
            group.Alpha = 1 - Easing.Apply(Ease.InOutQuad, t / UncoverLength);
        });
        animator.AddState(coverState).AddState(uncoverState);
        return canvas;
    }
}
