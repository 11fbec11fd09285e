using System.Numerics;
using Starline.Engine.Desktop;
using Starline.Engine.UI;
using Starline.Testing;
using Xunit;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Tests;

/// <summary>Runs the desktop host in a real window and checks the saved screenshot's pixels.</summary>
[Collection(RealWindowCollection.Name)]
public class RealWindowTests
{
    /// <summary>A host run in a temporary data folder; the screenshot is read back as RGBA.</summary>
    sealed class WindowRun : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "starline-window-" + Guid.NewGuid().ToString("N"));
        Raylib_cs.Image shot;

        public WindowRun(int width, int height, Action build, int frames = 3)
        {
            Directory.CreateDirectory(dir);
            var hub = new LogHub();
            hub.Add(Log);
            var path = Path.Combine(dir, "shot.png");
            bool saved = false; int framesRun = 0, framesDrawn = 0; Vector2 size = default; ITextMeasurer? measurer = null;
            using (WindowLock.Acquire())
                WindowThread.Run(() =>
                {
                    using var host = new DesktopHost(new DesktopHostOptions
                    {
                        DataDir = dir, Store = new MemoryStore(), Log = hub,
                        WindowWidth = width, WindowHeight = height, FrameLimit = frames, ScreenshotPath = path,
                    });
                    host.Runtime.Scenes.Register(0, build);
                    saved = host.Run(0, WindowThread.Window);
                    framesRun = host.FramesRun;
                    framesDrawn = host.FramesDrawn;
                    size = new(host.Runtime.ScreenWidth, host.Runtime.ScreenHeight);
                    measurer = host.Runtime.Services.TextMeasurer;
                });
            (Saved, FramesRun, FramesDrawn, ScreenSize, Measurer) = (saved, framesRun, framesDrawn, size, measurer);
            Assert.True(File.Exists(path), "no screenshot was written");
            shot = RL.LoadImage(path);
        }

        public LogCapture Log { get; } = new();
        public bool Saved { get; }
        public int FramesRun { get; }
        public int FramesDrawn { get; }
        public Vector2 ScreenSize { get; }
        public ITextMeasurer? Measurer { get; }
        public int Width => shot.Width;
        public int Height => shot.Height;
        public RColor At(int x, int y) => RL.GetImageColor(shot, x, y);

        public void Dispose()
        {
            RL.UnloadImage(shot);
            Directory.Delete(dir, true);
        }
    }

    static void AssertColor(WindowRun run, int x, int y, RColor want, string what)
    {
        var c = run.At(x, y);
        bool close = Math.Abs(c.R - want.R) <= 40 && Math.Abs(c.G - want.G) <= 40 && Math.Abs(c.B - want.B) <= 40;
        Assert.True(close, $"{what} at ({x}, {y}): expected ~({want.R}, {want.G}, {want.B}), got ({c.R}, {c.G}, {c.B})");
    }

    static Sprite Solid(string name, int size = 8) => Picture(name, size, size, (_, _) => Color.white);

    static Sprite Picture(string name, int w, int h, Func<int, int, Color> pixel, float ppu = 8, Vector4 border = default)
    {
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) img.SetPixel(x, y, pixel(x, y));
        return new Sprite(name, img, ppu, border);
    }

    static SpriteRenderer Quad(string name, Vector3 pos, Vector2 size, Color color, int order, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalEulerAngles = euler;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Solid(name);
        sr.Size = size;
        sr.Color = color;
        sr.SortingOrder = order;
        return sr;
    }

    static RectTransform Widget(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    static readonly RColor Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255),
        Magenta = new(255, 0, 255, 255), Yellow = new(255, 255, 0, 255), Cyan = new(0, 255, 255, 255), White = new(255, 255, 255, 255),
        Orange = new(255, 128, 0, 255), LightGreen = new(128, 255, 128, 255);
    static readonly Color background = new(0.05f, 0.04f, 0.12f, 1);
    static readonly RColor Background = new(13, 10, 31, 255);

    // A 270 x 480 window: the camera shows 10 world units of height, 48 pixels each, origin at (135, 240).
    static void TestScene()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = background;
        // Blue comes first in the hierarchy but has the higher order, so it must cover red where they meet.
        Quad("blue", new(1, 0, 0), new(2.4f, 3), Color.blue, order: 2);
        Quad("red", new(-1, 0, 0), new(2.4f, 3), Color.red, order: 1);
        // Turned 60 degrees about x: drawn half as tall.
        Quad("green", new(0, 3, 0), new(2, 2), Color.green, order: 0, euler: new(60, 0, 0));
        // Turned 45 degrees about z: a diamond.
        Quad("magenta", new(-1.3f, -3, 0), new(1.6f, 1.6f), new Color(1, 0, 1, 1), order: 0, euler: new(0, 0, 45));

        var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
        // Canvas scale is 0.25 px per unit; (540, 960) is the window's centre.
        var patch = Widget(canvas, "patch", new(-192, 0), new(120, 120)).GameObject.AddComponent<Image>();
        patch.Color = new Color(1, 1, 0, 1);
        var frame = Widget(canvas, "frame", new(0, 800), new(400, 160)).GameObject.AddComponent<Image>();
        frame.Sprite = Picture("frame", 40, 40, (x, y) => x < 10 || x >= 30 || y < 10 || y >= 30 ? new Color(0, 1, 1, 1) : Color.white,
            ppu: 25, border: new(10, 10, 10, 10));
        frame.Type = ImageType.Sliced;
        // A mask 50 x 30 px over a child twice its size: only the mask's rectangle shows.
        var mask = Widget(canvas, "mask", new(360, 580), new(200, 120));
        mask.GameObject.AddComponent<RectMask>();
        Widget(mask.Transform, "masked", Vector2.Zero, new(400, 400)).GameObject.AddComponent<Image>().Color = new Color(1, 0.5f, 0, 1);
        // Half filled, from the left.
        var bar = Widget(canvas, "bar", new(300, -760), new(400, 80)).GameObject.AddComponent<Image>();
        bar.Sprite = Solid("bar");
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.5f;
        bar.Color = new Color(0.5f, 1, 0.5f, 1);
        var label = Widget(canvas, "label", new(280, -480), new(440, 160)).GameObject.AddComponent<Text>();
        label.Value = "Hi there";
        label.FontSize = 100;
    }

    [DisplayFact]
    public void Draws_sprites_by_sorting_order_with_their_rotations_and_the_canvas_on_top()
    {
        using var run = new WindowRun(270, 480, TestScene);
        Assert.True(run.Saved);
        Assert.Equal(3, run.FramesRun);
        Assert.Equal((270, 480), (run.Width, run.Height));

        AssertColor(run, 60, 200, Red, "red sprite");
        AssertColor(run, 200, 200, Blue, "blue sprite");
        AssertColor(run, 135, 200, Blue, "overlap, higher sorting order");
        AssertColor(run, 10, 240, Background, "camera background");

        AssertColor(run, 135, 96, Green, "centre of the x-turned sprite");
        AssertColor(run, 135, 110, Green, "x-turned sprite, a quarter unit down");
        AssertColor(run, 135, 62, Background, "above the foreshortened sprite");

        AssertColor(run, 73, 384, Magenta, "centre of the diamond");
        AssertColor(run, 73 + 45, 384, Magenta, "diamond's right tip, outside the unturned square");
        AssertColor(run, 73 + 34, 384 - 34, Background, "corner of the unturned square");

        AssertColor(run, 87, 240, Yellow, "UI image over the red sprite");
        AssertColor(run, 87, 275, Red, "red sprite beside the UI image");

        // Nine-slice: 10 px borders at any size, the centre stretched.
        AssertColor(run, 89, 40, Cyan, "left border of the sliced frame");
        AssertColor(run, 135, 23, Cyan, "top border of the sliced frame");
        AssertColor(run, 99, 40, White, "just inside the frame's border");
        AssertColor(run, 135, 40, White, "centre of the frame");

        AssertColor(run, 225, 95, Orange, "inside the mask");
        AssertColor(run, 225, 70, Background, "above the mask, over the masked image");
        AssertColor(run, 195, 95, Background, "left of the mask, over the masked image");

        AssertColor(run, 185, 430, LightGreen, "filled half of the bar");
        AssertColor(run, 235, 430, Background, "empty half of the bar");

        int inside = CountBright(run, 150, 340, 260, 380);
        int around = CountBright(run, 150, 386, 260, 400) + CountBright(run, 140, 300, 260, 334);
        Assert.True(inside >= 30, $"the label drew {inside} bright pixels");
        Assert.Equal(0, around);

        Assert.NotNull(run.Measurer);
        var shortText = run.Measurer!.Measure("Hi", 100, true);
        var longText = run.Measurer.Measure("Hi there", 100, true);
        Assert.True(longText.X > shortText.X && shortText.X > 0);
        Assert.Equal(shortText.Y, longText.Y);
        Assert.True(run.Measurer.Measure("Hi\nthere", 100, true).Y > 2 * shortText.Y);
    }

    static int CountBright(WindowRun run, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = run.At(x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200) n++;
            }
        return n;
    }

    static void PlainScene()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.2f, 0.6f, 0.3f, 1);
    }

    [DisplayFact]
    public void A_wide_window_letterboxes_the_game_and_the_host_runs_again_in_the_same_process()
    {
        for (int round = 0; round < 2; round++)
        {
            using var run = new WindowRun(480, 480, PlainScene, frames: 2);
            Assert.True(run.Saved);
            Assert.Equal(new Vector2(270, 480), run.ScreenSize);
            var bar = FrameRenderer.LetterboxColor;
            var game = new RColor(51, 153, 77, 255);
            AssertColor(run, 50, 240, bar, "left bar");
            AssertColor(run, 103, 240, bar, "left bar at the edge");
            AssertColor(run, 107, 240, game, "game's left edge");
            AssertColor(run, 240, 240, game, "game's centre");
            AssertColor(run, 372, 240, game, "game's right edge");
            AssertColor(run, 377, 240, bar, "right bar at the edge");
        }
    }

    /// <summary>
    /// The kept window's GL context is current only on the thread that opened it: a host run from any
    /// other thread would draw black frames, so it is refused, and the window still draws on its own.
    /// </summary>
    [DisplayFact]
    public void A_host_run_off_the_kept_window_s_thread_is_refused_and_the_window_still_draws()
    {
        using (var first = new WindowRun(270, 480, PlainScene, frames: 2)) Assert.True(first.Saved);
        var dir = Directory.CreateTempSubdirectory("starline-window-").FullName;
        try
        {
            // On the test's own thread, not the window's.
            using var _ = WindowLock.Acquire();
            using var host = new DesktopHost(new DesktopHostOptions { DataDir = dir, Store = new MemoryStore(), Log = new LogHub(), FrameLimit = 2 });
            host.Runtime.Scenes.Register(0, PlainScene);
            var refused = Assert.Throws<InvalidOperationException>(() => host.Run(0, WindowThread.Window));
            Assert.Contains("belongs to another thread", refused.Message);
        }
        finally { Directory.Delete(dir, true); }
        using var again = new WindowRun(270, 480, PlainScene, frames: 2);
        AssertColor(again, 135, 240, new RColor(51, 153, 77, 255), "game's centre after the refused run");
    }

    [DisplayFact]
    public void Atlas_pictures_drawn_far_smaller_than_their_size_show_their_average_colour()
    {
        // Stripes a pixel wide, red and blue, drawn at an eighth and a sixteenth of their size: purple
        // only when the page's mip levels hold them (an empty level lets the green background through,
        // a stale one shows another picture).
        static Sprite Stripes(string name, int side) => Picture(name, side, side, (x, _) => x % 2 == 0 ? Color.red : Color.blue);
        void Scene()
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.BackgroundColor = Color.green;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
            // Canvas units are a quarter of a pixel here: 64 units are 16 pixels.
            Widget(canvas, "an eighth", new(-300, 0), new(64, 64)).GameObject.AddComponent<Image>().Sprite = Stripes("128", 128);
            Widget(canvas, "a sixteenth", new(300, 0), new(64, 64)).GameObject.AddComponent<Image>().Sprite = Stripes("256", 256);
            // Too large for a page: a texture of its own, with its levels made here or, drawn later, where it was drawn.
            Widget(canvas, "own, a thirty-second", new(-300, 400), new(64, 64)).GameObject.AddComponent<Image>().Sprite = Stripes("512", 512);
            Widget(canvas, "own and drawn later, a thirty-second", new(300, 400), new(64, 64)).GameObject.AddComponent<Image>().Sprite =
                Sprite.Deferred("512 later", () => Stripes("512 later", 512).Image);
        }

        using var run = new WindowRun(270, 480, Scene, frames: 2);
        var purple = new RColor(128, 0, 128, 255);
        AssertColor(run, 135 - 75, 240, purple, "128-pixel stripes drawn 16 pixels wide");
        AssertColor(run, 135 + 75, 240, purple, "256-pixel stripes drawn 16 pixels wide");
        AssertColor(run, 135 - 75, 140, purple, "512-pixel stripes drawn 16 pixels wide");
        AssertColor(run, 135 + 75, 140, purple, "512-pixel stripes drawn later, 16 pixels wide");
    }

    [DisplayFact]
    public void Pictures_are_made_only_once_they_show_on_screen()
    {
        var made = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Sprite Deferred(string name) => Sprite.Deferred(name, () => { made.Enqueue(name); return Solid(name).Image; }, 8);
        void Scene()
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.OrthographicSize = 5;
            void World(string name, Vector3 pos)
            {
                var sr = new GameObject(name).AddComponent<SpriteRenderer>();
                sr.Sprite = Deferred(name);
                sr.Size = new Vector2(2, 2);
                sr.Transform.Position = pos;
            }
            World("world on screen", new(0, 0, 0));
            World("world far past the right edge", new(40, 0, 0));
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
            void Ui(Transform parent, string name, Vector2 pos, float alpha = 1)
            {
                var img = Widget(parent, name, pos, new(200, 200)).GameObject.AddComponent<Image>();
                img.Sprite = Deferred(name);
                img.Color = new Color(1, 1, 1, alpha);
            }
            Ui(canvas, "panel on screen", new(0, 0));
            // A closed panel parked far below the screen; the next one comes into view with a scroll.
            Ui(canvas, "panel far below the screen", new(0, -9000));
            Ui(canvas, "panel just below the screen", new(0, -1200));
            Ui(canvas, "panel faded out", new(0, 400), alpha: 0);
            var mask = Widget(canvas, "mask", new(0, 600), new(400, 200));
            mask.GameObject.AddComponent<RectMask>();
            Ui(mask.Transform, "inside the mask", new(0, 0));
            Ui(mask.Transform, "scrolled far out of the mask", new(0, 4000));
            // The one about to come into view is queued to be drawn on a worker. A run that ends leaves
            // what is still queued undrawn, so the second frame waits for the queue however slow the
            // worker is to start.
            new GameObject("waits for the queue").AddComponent<Changer>().Change = _ => Runtime.Current!.Prefetches.WaitUntilDone();
        }

        using var run = new WindowRun(270, 480, Scene, frames: 2);
        Assert.True(run.Saved);
        Assert.Equal(new[] { "inside the mask", "panel just below the screen", "panel on screen", "world on screen" }, made.Order(StringComparer.Ordinal));
    }

    [DisplayFact]
    public void Pictures_spread_over_several_atlas_pages_and_one_too_large_for_a_page_draw_their_own_colours()
    {
        // Twenty 256-pixel pictures, each a colour of its own, fill more than two atlas pages; each is
        // drawn as a 30-pixel tile of a 5 x 4 grid, so a picture read from the wrong page or place shows.
        // Below them, a 400-pixel picture of four bands (the third white at half alpha), uploaded on
        // its own a strip of rows at a time, is drawn 80 pixels tall: 20 pixels a band.
        static Color Hue(int i) => new((i % 5) / 4f, (i / 5) / 3f, i % 2 == 0 ? 1f : 0f, 1);
        Color[] bands = [Color.red, Color.green, new(1, 1, 1, 0.5f), new(1, 1, 0, 1)];
        void Scene()
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.OrthographicSize = 5;
            cam.BackgroundColor = background;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
            for (int i = 0; i < 20; i++)
            {
                var c = Hue(i);
                var img = Widget(canvas, "tile " + i, new(-400 + (i % 5) * 200, 300 - (i / 5) * 200), new(120, 120)).GameObject.AddComponent<Image>();
                img.Sprite = Picture("tile " + i, 256, 256, (_, _) => c);
            }
            var banded = Widget(canvas, "bands", new(0, -700), new(320, 320)).GameObject.AddComponent<Image>();
            banded.Sprite = Picture("bands", 400, 400, (_, y) => bands[y / 100]);
        }

        using var run = new WindowRun(270, 480, Scene);
        Assert.True(run.Saved);
        for (int i = 0; i < 20; i++)
        {
            var c = Hue(i);
            // Canvas units are a quarter of a pixel; the canvas centre is the window's (135, 240).
            int x = 135 + (-400 + (i % 5) * 200) / 4, y = 240 - (300 - (i / 5) * 200) / 4;
            AssertColor(run, x, y, new RColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255), "tile " + i);
        }
        AssertColor(run, 135, 385, Red, "first band");
        AssertColor(run, 135, 405, Green, "second band");
        AssertColor(run, 135, 425, new RColor(134, 132, 143, 255), "third band, white at half alpha over the background");
        AssertColor(run, 135, 445, Yellow, "fourth band");
    }

    /// <summary>Changes something the screen shows every <see cref="Every"/> frames.</summary>
    sealed class Changer : Component
    {
        public int Every = 1;
        public Action<int>? Change;
        int frame;
        protected override void OnUpdate() { if (++frame % Every == 0) Change?.Invoke(frame); }
    }

    /// <summary>
    /// A sky that hides the screen is kept drawn in a texture and copied from there, whole while it stays
    /// the same, or under a veil that fades on it every frame; what shows must be what drawing it all
    /// directly shows (a sky with one clear corner pixel, which hides nothing), in a letterboxed window
    /// so that the screen does not start at the window's corner.
    /// </summary>
    [DisplayFact]
    public void A_sky_kept_drawn_behind_the_world_shows_as_drawing_it_each_frame_does()
    {
        // Quadrants of four colours, so that a copy turned over or moved shows.
        static Color Quadrant(int x, int y) => (x < 8, y < 8) switch
        {
            (true, true) => Color.blue,
            (false, true) => Color.green,
            (true, false) => new Color(1, 1, 0, 1),
            _ => new Color(1, 0, 1, 1),
        };
        RColor[] Shot(bool clearCorner, bool veilFades)
        {
            using var run = new WindowRun(480, 480, () =>
            {
                new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.red;
                var back = new GameObject("Background").AddComponent<Canvas>();
                back.SortingOrder = -10;
                RectTransform Full(string name)
                {
                    var r = Widget(back.Transform, name, Vector2.Zero, Vector2.Zero);
                    r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One;
                    return r;
                }
                Full("sky").GameObject.AddComponent<Image>().Sprite =
                    Picture("sky", 16, 16, (x, y) => clearCorner && x == 0 && y == 0 ? new Color(0, 0, 0, 0) : Quadrant(x, y));
                var veil = Full("veil").GameObject.AddComponent<Image>();
                veil.Color = new Color(1, 1, 1, 0.3f);
                if (veilFades) veil.GameObject.AddComponent<Changer>().Change = f => veil.Color = new Color(1, 1, 1, 0.3f + 0.02f * (f % 2));
                // Something over the world that moves every frame, so that every frame is drawn.
                var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
                var dot = Widget(canvas, "dot", new(-500, -900), new(40, 40));
                dot.GameObject.AddComponent<Image>();
                dot.GameObject.AddComponent<Changer>().Change = f => dot.AnchoredPosition = new(-500 + f, -900);
            }, frames: 12);
            Assert.Equal(12, run.FramesDrawn);
            // The screen is 270 x 480 from x = 105: the quadrants' centres, and the bars beside it.
            return new[] { run.At(172, 120), run.At(307, 120), run.At(172, 360), run.At(307, 360), run.At(50, 240), run.At(430, 240) };
        }

        foreach (bool fades in new[] { false, true })
        {
            var direct = Shot(clearCorner: true, fades);
            var kept = Shot(clearCorner: false, fades);
            Assert.Equal(direct, kept);
            Assert.Equal(FrameRenderer.LetterboxColor, kept[4]);
            Assert.Equal(FrameRenderer.LetterboxColor, kept[5]);
            // Blue under the veil, not the camera's red.
            Assert.True(kept[0].B > 150 && kept[0].R < 150, $"top left is ({kept[0].R}, {kept[0].G}, {kept[0].B})");
        }
    }

    /// <summary>
    /// Cards and their labels over the world that stay the same are kept drawn in a texture and blended
    /// from there over what moves under them; what shows must be what drawing them each frame shows
    /// (the same cards inside a mask a little smaller than the screen, which are never kept).
    /// </summary>
    [DisplayFact]
    public void Cards_kept_drawn_over_moving_widgets_show_as_drawing_them_each_frame_does()
    {
        var card = Picture("card", 16, 16, (x, y) => x == 0 || y == 0 || x == 15 || y == 15 ? new Color(1, 1, 1, 0.4f) : new Color(0.3f, 0.2f, 0.9f, 0.85f));
        List<RColor> Shot(bool masked)
        {
            using var run = new WindowRun(480, 480, () =>
            {
                new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = background;
                var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
                // A stripe that moves under the cards every frame.
                var stripe = Widget(canvas, "stripe", new(0, 0), new(1080, 300));
                stripe.GameObject.AddComponent<Image>().Color = new Color(1, 0.6f, 0.1f, 1);
                stripe.GameObject.AddComponent<Changer>().Change = f => stripe.AnchoredPosition = new(0, 700 - 90 * (f % 18));
                var holder = masked ? Widget(canvas, "mask", Vector2.Zero, new(1040, 1880)) : Widget(canvas, "holder", Vector2.Zero, new(1080, 1920));
                if (masked) holder.GameObject.AddComponent<RectMask>();
                var header = Widget(holder.Transform, "header", new(0, 700), new(900, 300)).GameObject.AddComponent<Image>();
                header.Sprite = card;
                var title = Widget(header.Transform, "title", new(0, 0), new(800, 200)).GameObject.AddComponent<Text>();
                title.Value = "Kept";
                title.FontSize = 120;
                // A dot that blinks between the two groups of cards keeps them two runs, which share the texture.
                var blink = Widget(holder.Transform, "blink", new(-400, 0), new(60, 60)).GameObject.AddComponent<Image>();
                blink.GameObject.AddComponent<Changer>().Change = f => blink.Color = f % 2 == 0 ? Color.white : Color.green;
                // A thin bar beside a second card.
                Widget(holder.Transform, "bar", new(500, -300), new(30, 900)).GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.3f);
                Widget(holder.Transform, "footer", new(0, -750), new(700, 250)).GameObject.AddComponent<Image>().Sprite = card;
            }, frames: 32);
            Assert.Equal(32, run.FramesDrawn);
            var shot = new List<RColor>();
            for (int y = 4; y < 480; y += 12)
                for (int x = 109; x < 375; x += 12) shot.Add(run.At(x, y));
            return shot;
        }

        var direct = Shot(masked: true);
        var kept = Shot(masked: false);
        for (int i = 0; i < direct.Count; i++)
        {
            RColor a = direct[i], b = kept[i];
            // Blending the cards together first rounds a little differently.
            Assert.True(Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3,
                $"sample {i}: drawn each frame ({a.R}, {a.G}, {a.B}), kept ({b.R}, {b.G}, {b.B})");
        }
    }

    [DisplayFact]
    public void Only_frames_that_show_something_new_are_drawn()
    {
        // 40 frames at 60 per second: well within the second after which a still screen is drawn again.
        const int Frames = 40;
        int Drawn(Action<GameObject, Text> animate)
        {
            using var run = new WindowRun(270, 480, () =>
            {
                new GameObject("Main Camera").AddComponent<Camera>();
                var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
                var label = Widget(canvas, "label", Vector2.Zero, new(600, 200)).GameObject.AddComponent<Text>();
                label.Value = "still";
                var sprite = Quad("sprite", Vector3.Zero, Vector2.One, Color.red, 0);
                animate(sprite.GameObject, label);
            }, frames: Frames);
            Assert.Equal(Frames, run.FramesRun);
            return run.FramesDrawn;
        }

        // The first frame and the last (its screenshot) are drawn; a still screen is not drawn between,
        // but for the redraw once a second when a loaded machine takes longer than that for the frames.
        Assert.InRange(Drawn((_, _) => { }), 2, 8);
        // A label given an equal new text each frame still shows nothing new.
        Assert.InRange(Drawn((go, label) => go.AddComponent<Changer>().Change = _ => label.Value = new string("still".ToCharArray())), 2, 8);
        // A sprite that moves every frame, or a colour fading, is drawn every frame.
        Assert.Equal(Frames, Drawn((go, _) => go.AddComponent<Changer>().Change = f => go.Transform.Position = new Vector3(f * 0.01f, 0, 0)));
        Assert.Equal(Frames, Drawn((go, _) => go.AddComponent<Changer>().Change = f => go.GetComponent<SpriteRenderer>()!.Color = new Color(1, 0, 0, 1 - f / 100f)));
        // A countdown that ticks every tenth frame: the first frame and the ticks (the last frame is one).
        Assert.Equal(5, Drawn((go, label) => { var c = go.AddComponent<Changer>(); c.Every = 10; c.Change = f => label.Value = (100 - f).ToString(); }));
    }

    [DisplayFact]
    public void Text_is_drawn_at_the_runtime_s_text_scale_and_still_shrinks_into_its_width_or_its_slot()
    {
        // The ink's height of a tall label, and the ink's width of a long label in a narrow box.
        (int Tall, int Wide) Ink(float scale, bool fitHeight = false)
        {
            using var run = new WindowRun(540, 960, () =>
            {
                Runtime.Current!.TextScale = scale;
                new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = background;
                var canvas = new GameObject("Canvas").AddComponent<Canvas>().Transform;
                var tall = Widget(canvas, "tall", new(0, 400), new(1000, 400)).GameObject.AddComponent<Text>();
                tall.Value = "H";
                tall.FontSize = 100;
                tall.Shadow = false;
                if (fitHeight) { tall.GetComponent<RectTransform>()!.SizeDelta = new(1000, 110); tall.FitHeight = true; }
                var wide = Widget(canvas, "wide", new(0, -400), new(400, 400)).GameObject.AddComponent<Text>();
                wide.Value = "Shrinks to fit";
                wide.FontSize = 100;
                wide.Shadow = false;
            });
            // Canvas units are half a pixel here: the labels' boxes are rows 40-240 and 520-720, columns 170-370 for the wide one.
            bool Lit(int x, int y) => run.At(x, y).R > 128;
            int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
            for (int y = 0; y < 480; y++) for (int x = 0; x < run.Width; x++) if (Lit(x, y)) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
            for (int y = 480; y < run.Height; y++) for (int x = 0; x < run.Width; x++) if (Lit(x, y)) { left = Math.Min(left, x); right = Math.Max(right, x); }
            return (bottom - top + 1, right - left + 1);
        }

        var normal = Ink(1f);
        var large = Ink(1.5f);
        Assert.InRange(large.Tall / (double)normal.Tall, 1.4, 1.6);
        // The long label already fills its 200-pixel box at 100 %: at 150 % it still keeps inside it.
        Assert.InRange(normal.Wide, 150, 201);
        Assert.InRange(large.Wide, normal.Wide - 4, 201);
        // A label kept to its 110-unit box grows only to the box: 1.1 times, not 1.5.
        Assert.InRange(Ink(1.5f, fitHeight: true).Tall / (double)normal.Tall, 1.02, 1.18);
    }
}
