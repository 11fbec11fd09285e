using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.Art;

namespace Starline.Game.Scenes;

/// <summary>
/// The count badge on the hint button: a round dot for one digit that grows into a pill, to the
/// left, as the count gets longer, so any count stays readable at the badge's font size inside it.
/// It refits only when the count's text changes.
/// </summary>
public sealed class HintBadge : Component
{
    public const float Height = 76f, FontSize = 46f, Padding = 34f;
    /// <summary>Width of a character of the count, as a share of the font size, where no font can measure it.</summary>
    const float CharWidth = 0.62f;

    public Text count = null!;
    public RectTransform badge = null!;
    string? shown;

    /// <summary>
    /// The round button picture sliced through its middle: its two halves become the pill's round ends
    /// (each half as wide as the badge is high) and its middle column stretches between them.
    /// </summary>
    public static Sprite Sprite => PictureSet.Current.Kept("hint-badge", Make);

    static Sprite Make()
    {
        var round = Pictures.RoundButton;
        float half = round.Image.Width / 2f;
        // Nine-slice borders are drawn at 100 / pixels-per-unit canvas units a pixel: make a half
        // exactly half the badge's height, so the ends stay round.
        float ppu = 100f * half / (Height / 2f);
        return new Sprite("hint-badge", round.Image, ppu, new Vector4(half, half, half, half));
    }

    protected override void OnUpdate()
    {
        if (string.Equals(count.Value, shown, StringComparison.Ordinal)) return;
        shown = count.Value;
        badge.SizeDelta = new Vector2(MathF.Max(Height, TextWidth(shown) + Padding), Height);
    }

    float TextWidth(string text)
    {
        var measurer = Runtime.Current?.Services.TextMeasurer;
        return measurer != null ? measurer.Measure(text, FontSize, count.Bold).X : text.Length * FontSize * CharWidth;
    }
}
