/*
 * Tests UIRenderer.Covers, which decides whether a UI item hides the whole screen. Each case name
 * doubles as a switch: the scene callback tests it for phrases and changes one property of an
 * image stretched over the canvas. The scene is then loaded in a headless host, UIWalker collects
 * the items to draw, and the item named "cover" is judged against the screen rectangle. A new case
 * therefore needs a name that triggers just the branches meant for it.
 */
using System.Numerics;
using Starline.Engine.Desktop;
using Starline.Engine.Hosting;
using Starline.Engine.UI;
using Xunit;

namespace Starline.Engine.Tests;

/// <summary>
/// Which image hides the whole screen: what lies under it is not drawn at all, so one taken wrongly for
/// a cover would lose what should show through it.
/// </summary>
[Collection(CanvasCollection.Name)]
public class ScreenCoverTests
{
    // A 270 x 480 screen: the canvas is a quarter of a pixel a unit and fills it exactly.
    static readonly Viewport Screen = new(0, 0, 270, 480);

    public static TheoryData<string, bool> Cases => new()
    {
        { "an opaque picture stretched over the screen", true },
        { "a plain rectangle over the screen", true },
        { "a picture reaching past every pixel centre, a little short of the edges", true },
        { "a picture with transparent pixels", false },
        { "the tint's alpha a little under 1", false },
        { "a pixel short of the right edge", false },
        { "turned a little", false },
        { "nine-sliced", false },
        { "kept to its picture's aspect", false },
        { "under a mask smaller than the screen", false },
        { "under a mask larger than the screen", true },
        { "a text", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_image_hides_the_screen_only_when_nothing_under_it_can_show(string setup, bool covers)
    {
        using var host = new HeadlessHost(270, 480);
        // Set inside the scene callback, which has run by the time Covers asks about the picture.
        // For the text case it stays true, so that refusal cannot come from the picture.
        bool opaquePicture = true;
        host.Register(0, () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
            var parent = canvas;
            if (setup.StartsWith("under a mask"))
            {
                // 40 units are 10 pixels, so the smaller mask ends 10 pixels inside the screen on
                // each side and the larger one 10 pixels outside.
                float grow = setup.Contains("smaller") ? -40 : 40;
                parent = Stretched(canvas, "mask", grow).Transform;
                parent.GameObject.AddComponent<RectMask>();
            }
            // -1.2 units is 0.3 pixel on each side. Pixel centres lie 0.5 pixel in, so the
            // outermost ones are still covered.
            var go = Stretched(parent, "cover", setup.Contains("short of the edges") ? -1.2f : 0).GameObject;
            if (setup == "a text") { go.AddComponent<Text>().Value = "sky"; return; }
            var img = go.AddComponent<Image>();
            if (setup != "a plain rectangle over the screen") img.Sprite = new Sprite("sky", new PixelImage(8, 8), 100);
            opaquePicture = setup != "a picture with transparent pixels";
            if (setup.Contains("alpha")) img.Color = new Color(1, 1, 1, 0.995f);
            // Takes 4 units, one whole pixel, off the width and leaves the height full.
            if (setup.Contains("pixel short")) go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-4, 0);
            if (setup.Contains("turned")) go.Transform.LocalEulerAngles = new Vector3(0, 0, 0.5f);
            if (setup == "nine-sliced") img.Type = ImageType.Sliced;
            if (setup.Contains("aspect")) img.PreserveAspect = true;
        });
        host.LoadScene(0);
        var items = new List<UIItem>();
        UIWalker.Collect(host.Runtime, items);
        var item = Assert.Single(items, i => i.Graphic.GameObject.Name == "cover");
        var toWindow = UIRenderer.CanvasToWindow(host.Runtime, Screen);
        Assert.Equal(covers, UIRenderer.Covers(item, toWindow, Screen, _ => opaquePicture));
    }

    /// <summary>A widget over its parent's whole rectangle, grown by <paramref name="grow"/> canvas units on every side.</summary>
    static RectTransform Stretched(Transform parent, string name, float grow)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors at the parent's corners, SizeDelta is added to the parent's size, so
        // growing each side by 40 needs 80.
        rt.SizeDelta = new Vector2(2 * grow, 2 * grow);
        return rt;
    }
}
