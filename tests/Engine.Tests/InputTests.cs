using System.Numerics;
using Starline.Engine.Hosting;
using Starline.Engine.UI;

namespace Starline.Engine.Tests;

/// <summary>Tests that build UI canvases run one at a time: the engine lists live canvases in one static list.</summary>
[CollectionDefinition(Name)]
public sealed class CanvasCollection
{
    public const string Name = "Canvases";
}

[Collection(CanvasCollection.Name)]
public class InputTests
{
    /// <summary>
    /// What a button shows on successive frames, given what the device saw before each frame: "d" down
    /// now, "u" up now, "c" pressed and let go again before the frame, "r" let go and pressed again.
    /// Each shown frame is "P" pressed, "H" held, "R" released, "-" up.
    /// </summary>
    [Theory]
    [InlineData("d d u u", "P H R -")]   // a slow click
    [InlineData("c u u", "P R -")]       // a click inside one frame shows as a one-frame click
    [InlineData("c c u u u", "P R P R -")] // two quick clicks on successive frames: neither is lost
    [InlineData("d r d u", "P R P R")]   // let go and pressed again inside one frame while held
    [InlineData("d c u u", "P R P R")]   // held, then let go, pressed and let go again inside one frame
    [InlineData("u u", "- -")]
    public void A_press_shorter_than_a_frame_shows_as_pressed_then_released(string device, string shown)
    {
        var state = new InputState();
        var seen = new List<string>();
        foreach (var step in device.Split(' '))
        {
            switch (step)
            {
                case "d": state.SetButton(0, true); break;
                case "u": state.SetButton(0, false); break;
                case "c": state.SetButton(0, false, wentDown: true); break;
                case "r": state.SetButton(0, true, wentDown: true); break;
            }
            seen.Add(state.GetButtonDown(0) ? "P" : state.GetButtonUp(0) ? "R" : state.GetButton(0) ? "H" : "-");
            Assert.False(state.GetButtonDown(0) && state.GetButtonUp(0), "pressed and released on one frame");
        }
        Assert.Equal(shown, string.Join(' ', seen));
    }

    [Fact]
    public void A_key_pressed_and_let_go_before_the_frame_is_down_on_that_frame_only()
    {
        var state = new InputState();
        state.SetKey(Key.Enter, false, wentDown: true);
        Assert.True(state.GetKeyDown(Key.Enter));
        state.SetKey(Key.Enter, false);
        Assert.False(state.GetKeyDown(Key.Enter));
        Assert.False(state.GetKey(Key.Enter));
        state.SetKey(Key.Enter, true, wentDown: true);   // a slow press: down on its first frame, then held
        state.SetKey(Key.Enter, true);
        Assert.False(state.GetKeyDown(Key.Enter));
        Assert.True(state.GetKey(Key.Enter));
    }

    [Fact]
    public void Every_key_press_shows_on_a_frame_of_its_own_with_the_modifiers_it_went_down_with()
    {
        var state = new InputState();
        state.BeginFrame();
        // Undo, redo and a plain M before one frame, then undo again: the second press of Z waits, and
        // what came after it waits behind it, so the order holds.
        state.PressKey(Key.Z, KeyMods.Control);
        state.PressKey(Key.Z, KeyMods.Control | KeyMods.Shift);
        state.PressKey(Key.M);
        state.PressKey(Key.Z, KeyMods.Control);
        var frames = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            if (f > 0) state.BeginFrame();
            frames.Add(string.Join(",", new[] { Key.Z, Key.M }.Where(state.GetKeyDown).Select(k => $"{k}:{state.ModifiersOf(k)}")));
        }
        Assert.Equal(new[] { "Z:Control", "Z:Shift, Control,M:None", "Z:Control", "" }, frames);
        state.BeginFrame();
        state.PressKey(Key.Y, KeyMods.Control);
        Assert.True(state.GetKeyDown(Key.Y, KeyMods.Control));
        Assert.False(state.GetKeyDown(Key.Y, KeyMods.None));
        Assert.True(state.GetKeyDown(Key.Y));
    }

    [Fact]
    public void The_pointer_trail_holds_every_reported_position_since_the_last_frame()
    {
        var state = new InputState { PointerPosition = new(1, 1) };
        state.BeginFrame();
        state.SetButton(0, true, wentDown: true);
        state.MovePointer(new(5, 1), true);
        state.MovePointer(new(9, 4), true);
        Assert.Equal(new[] { new PointerSample(new(1, 1), false), new(new(5, 1), true), new(new(9, 4), true) }, state.PointerTrail.ToArray());
        Assert.Equal(new Vector2(9, 4), state.PointerPosition);

        // A layer that places the pointer (the keyboard cursor) replaces what the device reported.
        state.PointerPosition = new(20, 20);
        Assert.Equal(new[] { new PointerSample(new(1, 1), false), new(new(20, 20), true) }, state.PointerTrail.ToArray());

        // The next frame starts where this one left the pointer; with nothing reported it is all there is.
        state.BeginFrame();
        Assert.Equal(new[] { new PointerSample(new(20, 20), true) }, state.PointerTrail.ToArray());
    }

    static (HeadlessHost Host, RectTransform Rect, Func<int> Clicks) ButtonScene()
    {
        var host = new HeadlessHost();
        Button button = null!;
        RectTransform rect = null!;
        host.Register(0, () =>
        {
            var canvas = new GameObject("canvas"); canvas.AddComponent<Canvas>();
            var go = new GameObject("button", canvas.Transform);
            rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = new(300, 150);
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
        });
        host.LoadScene(0);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (host, rect, () => clicks);
    }

    [Fact]
    public void A_quick_click_presses_a_button_once_as_a_slow_click_does()
    {
        var (host, rect, clicks) = ButtonScene();
        using var _ = host;
        host.QuickClick(rect);
        Assert.Equal(1, clicks());
        host.Frames(3);
        Assert.Equal(1, clicks());
        host.Click(rect);
        host.QuickClick(rect);
        Assert.Equal(3, clicks());

        // A quick click beside the button presses nothing.
        host.QuickClickScreen(new Vector2(5, 5));
        Assert.Equal(3, clicks());
    }

    [Fact]
    public void Handlers_reading_the_pointer_see_a_quick_click_as_press_held_release()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Register(0, () => new GameObject("reader").AddComponent<PointerReader>().Log = log);
        host.LoadScene(0);
        host.Input.Pointer = new Vector2(100, 200);
        host.Input.QuickClick(0);
        host.Frames(3);
        Assert.Equal(new[] { "down held at 100,200", "up" }, log);
    }

    sealed class PointerReader : Component
    {
        public List<string> Log = null!;
        protected override void OnUpdate()
        {
            if (Input.GetMouseButtonDown(0) && Input.GetMouseButton(0)) Log.Add($"down held at {Input.mousePosition.X},{Input.mousePosition.Y}");
            else if (Input.GetMouseButtonDown(0)) Log.Add("down");
            if (Input.GetMouseButtonUp(0)) Log.Add("up");
        }
    }
}
