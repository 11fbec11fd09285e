using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>
/// Every shipped board, in the scene that shows it and at the camera size it is shown with, lies whole
/// in the part of the window that the bars at the top and bottom leave free. The bars are measured
/// from the widgets the scene has on screen, so a change to a HUD or a board is caught either way.
/// </summary>
public class BoardFitTests
{
    /// <summary>Every board of the shipped content folders, as the game opens it.</summary>
    [Fact]
    public void Every_level_event_and_tutorial_board_fits_between_the_bars()
    {
        using var g = new GameHost();
        var content = GameContent.Current;
        var faults = new List<string>();

        for (int n = 1; n <= content.Levels.Count; n++)
        {
            g.Store.SetInt(SaveKeys.ClickedLevel, n);
            Steps.Run($"open level {n}", () => Settle(g, Scenes.Scenes.Level));
            Check(g, $"level {n}", faults);
        }
        for (int i = 0; i < content.Events.Count; i++)
        {
            g.Store.SetInt(SaveKeys.EventInt, i);
            Steps.Run($"open event board {i + 1}", () => Settle(g, Scenes.Scenes.Event));
            Check(g, $"event board {i + 1} (\"EventInt\" {i})", faults);
        }

        g.Store.SetInt(SaveKeys.First, 1);
        Steps.Run("open the tutorial", () => Settle(g, Scenes.Scenes.Tutorial));
        for (int i = 0; i < content.TutorialBoards.Count; i++)
        {
            Check(g, $"tutorial board {i + 1}", faults);
            if (i + 1 == content.TutorialBoards.Count) break;
            Steps.Run($"cover tutorial board {i + 1} along its solution and bring on the next", () =>
            {
                g.Draw(content.TutorialBoards[i].Solution.Select(p => g.Cell(p.X, p.Y)).ToArray());
                g.Host.Step(0.8);
                Tweens.CompleteAll();
                g.Host.Frame();
            });
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void An_event_board_opened_first_is_shown_at_its_own_camera_size_from_the_first_frame_on_a_sky()
    {
        var small = Boards.Parse(new[] { "r.r" });
        var large = Boards.Parse(new[] { "r.......", "........", "........", "........", "........", ".......r" });
        using var g = new GameHost(new[] { small }, s => s.SetInt(SaveKeys.EventInt, 3));
        GameContent.Current = GameContent.Current with { Events = new[] { small, small, small, large } };
        g.Host.LoadScene(Scenes.Scenes.Event);
        Assert.Equal(large.Camera, Camera.main!.OrthographicSize, 3);
        g.Host.Step(1.2);
        Assert.Equal(large.Camera, Camera.main!.OrthographicSize, 3);
        Assert.Equal(large.Cells.Count, g.Board.allGrids.Count);
        Assert.NotNull(GameObject.Find("Sky")!.GetComponent<Image>()!.Sprite);
    }

    static void Settle(GameHost g, int scene)
    {
        g.Host.LoadScene(scene);
        g.Host.Frame();
        // The camera zoom and the board's growing in jump to their ends: the size the board is shown with.
        Tweens.CompleteAll();
        g.Host.Frame();
    }

    /// <summary>Adds a fault for every cell of the board in play that reaches past the free area.</summary>
    static void Check(GameHost g, string what, List<string> faults)
    {
        var rt = g.Host.Runtime;
        var (top, bottom) = Bars(rt);
        var cam = Camera.main!;
        foreach (var cell in g.Board.allGrids)
        {
            var box = cell.GetComponent<BoxCollider2D>()!;
            var c = cell.Transform.Position;
            var s = cell.Transform.LossyScale;
            float hw = box.Size.X * s.X / 2, hh = box.Size.Y * s.Y / 2;
            var tl = cam.WorldToScreenPoint(new Vector3(c.X - hw, c.Y + hh, 0));
            var br = cam.WorldToScreenPoint(new Vector3(c.X + hw, c.Y - hh, 0));
            if (tl.X < 0 || br.X > rt.ScreenWidth || tl.Y < top || br.Y > bottom)
            {
                faults.Add($"{what}: {cell.Name} spans x {tl.X:0}..{br.X:0}, y {tl.Y:0}..{br.Y:0} px; free area x 0..{rt.ScreenWidth}, y {top:0}..{bottom:0}");
                return;
            }
        }
    }

    /// <summary>
    /// The lowest edge of what the scene shows in the upper half of the window over the world, and the
    /// highest edge of what it shows in the lower half, in screen pixels (y down).
    /// </summary>
    static (float Top, float Bottom) Bars(Runtime rt)
    {
        var graphics = new List<Graphic>();
        rt.FindAll(graphics);
        float top = 0, bottom = rt.ScreenHeight, middle = rt.ScreenHeight / 2f;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var gr in graphics)
        {
            if (!Shows(gr)) continue;
            gr.Rect.GetCanvasCorners(corners);
            float y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var p in corners)
            {
                float y = Canvas.CanvasToScreen(rt, p).Y;
                y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
            if (y0 < middle && y1 > middle) throw new InvalidOperationException($"{gr.GameObject.Name} covers the middle of the window while a board is in play");
            if (y1 <= middle) top = MathF.Max(top, y1);
            else bottom = MathF.Min(bottom, y0);
        }
        return (top, bottom);
    }

    /// <summary>A widget drawn over the world: under a canvas in front of it, visible and not faded out.</summary>
    static bool Shows(Graphic gr)
    {
        if (gr.Color.a <= 0 || gr is Text { Value: "" }) return false;
        for (var t = gr.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0 }) return false;
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas.SortingOrder > 0;
        }
        return false;
    }
}
