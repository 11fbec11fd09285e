using System.Numerics;
using Starline.Engine.Hosting;
using Starline.Engine.UI;
using Xunit;

namespace Starline.Engine.Tests;

[Collection(CanvasCollection.Name)]
public class UIWalkerTests
{
    /// <summary>
    /// The walk lays each widget out from its parent's place as it goes down; what it gives must be
    /// exactly what the widget's own rectangle and mapping say, through stretched, pivoted, scaled and
    /// turned parents, and under a canvas with a rectangle of its own.
    /// </summary>
    [Fact]
    public void Collected_widgets_sit_exactly_where_their_own_rectangles_say()
    {
        using var host = new HeadlessHost(270, 480);
        var widgets = new List<RectTransform>();
        host.Register(0, () =>
        {
            foreach (bool canvasHasRect in new[] { false, true })
            {
                var canvas = new GameObject("Canvas").AddComponent<Canvas>();
                if (canvasHasRect)
                {
                    var cr = canvas.GameObject.AddComponent<RectTransform>();
                    cr.SizeDelta = new Vector2(900, 1500);
                    cr.AnchoredPosition = new Vector2(30, -20);
                }
                var parent = canvas.Transform;
                for (int depth = 0; depth < 5; depth++)
                {
                    var rt = new GameObject("w" + depth, parent).AddComponent<RectTransform>();
                    rt.AnchorMin = new Vector2(0.1f * depth, 0.05f);
                    rt.AnchorMax = new Vector2(0.9f, 0.2f * depth + 0.1f);
                    rt.Pivot = new Vector2(0.3f, 0.7f);
                    rt.AnchoredPosition = new Vector2(13.7f * depth, -7.3f);
                    rt.SizeDelta = new Vector2(40 - 9 * depth, 11.1f);
                    rt.Transform.LocalScale = new Vector3(1 + 0.1f * depth, 0.9f, 1);
                    rt.Transform.LocalEulerAngles = new Vector3(0, 0, 7.5f * depth);
                    rt.GameObject.AddComponent<Image>();
                    widgets.Add(rt);
                    parent = rt.Transform;
                }
            }
        });
        host.LoadScene(0);
        var items = new List<UIItem>();
        UIWalker.Collect(host.Runtime, items);
        Assert.Equal(widgets.Count, items.Count);
        foreach (var w in widgets)
        {
            var item = Assert.Single(items, i => i.Graphic.GameObject == w.GameObject);
            Assert.Equal(w.LocalRect, item.LocalRect);
            Assert.Equal(w.LocalToCanvas, item.LocalToCanvas);
        }
    }
}
