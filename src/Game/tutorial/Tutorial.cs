using Starline.Engine;
using Starline.Engine.UI;

namespace Starline.Game.Tutorial;

/// <summary>
/// One step's overlay: world sprites and an interface group that fade in and out together, and an
/// optional object (<see cref="Tut"/>) switched on with the overlay and off once it has faded out.
/// The sprites' authored colours are recorded each time the overlay is enabled; fading in returns
/// them to the colours recorded first.
/// </summary>
public sealed class Tutorial : Component
{
    public SpriteRenderer[] spriteRenderers = Array.Empty<SpriteRenderer>();
    public GameObject? Tut;
    public List<Color> colors = new();
    public List<SpriteRenderer> colorsSprite = new();
    public CanvasGroup canvasGroup = null!;

    static readonly Color Clear = new(0, 0, 0, 0);

    protected override void OnEnable()
    {
        foreach (var sr in spriteRenderers) colors.Add(sr.Color);
    }

    public void fadeIn()
    {
        GameObject.SetActive(true);
        foreach (var sr in spriteRenderers) sr.Color = Clear;
        Tut?.SetActive(true);
        for (int k = 0; k < spriteRenderers.Length; k++) spriteRenderers[k].TweenColor(colors[k], 0.5f);
        canvasGroup.TweenAlpha(1f, 0.5f);
    }

    public void fadeOut()
    {
        foreach (var sr in spriteRenderers) sr.TweenColor(Clear, 0.3f);
        canvasGroup.TweenAlpha(0f, 0.5f).OnComplete(() => Tut?.SetActive(false));
    }
}
