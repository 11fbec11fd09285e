/*
 * Runs the game frame by frame through a GameHost to show that motion is absent under the
 * reduced-motion setting and present without it, and that the high-contrast palette can be told
 * apart. Seed writes the settings into the store that a new host receives, so scenes load with
 * them already in force. Effects lists the cases, Start sets one going and returns a closure that
 * samples it, and the theory compares the samples. Running each motion test with the setting off
 * as well proves that the probe can see movement at all. Luminance, Grey and Contrast serve the
 * palette test alone.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Art;
using Starline.Game.Board;
using Starline.Game.Map;
using Starline.Game.Progression;
using Starline.Game.Settings;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>The comfort settings: reduced motion and the high-contrast line colours.</summary>
public class ComfortTests
{
    /// <summary>
    /// Twelve one-row boards, so that a level 12 exists for the map to scroll to. A straight drag
    /// from (0, 0) to (3, 0) covers all four cells and wins.
    /// </summary>
    static readonly BoardData[] Levels = Enumerable.Range(0, 12).Select(_ => Boards.Parse(new[] { "r..r" })).ToArray();

    static GameHost Game(bool reduced, int onLevel = 3) => new(Levels, Seed(reduced, onLevel));

    /// <summary>
    /// Returns the seeding step instead of running it, because the store belongs to the host being
    /// built. The setting is kept as an integer, 1 for on and 0 for off.
    /// </summary>
    static Action<IKeyValueStore> Seed(bool reduced, int onLevel) => s =>
    {
        s.SetInt(SaveKeys.First, 1);
        s.SetInt(SaveKeys.DFirst, 1);
        s.SetInt(SaveKeys.OnLevel, onLevel);
        s.SetInt(SaveKeys.ReducedMotion, reduced ? 1 : 0);
    };

    /// <summary>
    /// Pairs each of the five effects with both settings, ten cases in all. The names must match
    /// the switch in Start to the letter, or it throws ArgumentException.
    /// </summary>
    public static TheoryData<string, bool> Effects()
    {
        var data = new TheoryData<string, bool>();
        foreach (var effect in new[] { "progress fill and punches", "wipe cue", "pointer marker", "map scroll to level", "scene cover" })
        {
            data.Add(effect, false);
            data.Add(effect, true);
        }
        return data;
    }

    /// <summary>
    /// Starts an effect and returns what it moves: read on each frame after it starts, it changes while the
    /// effect plays and stays as it is under reduced motion (its end state, or a still one, from the first frame).
    /// </summary>
    static Func<object> Start(string effect, GameHost g)
    {
        // Each closure reads live objects again on every call. Its result is boxed, and tuples and
        // vectors compare by value in Equals, so a change in one member counts as movement.
        switch (effect)
        {
            case "progress fill and punches":
                {
                    // This win fills the slider: the bar fills, then the percentage, the gift and the next galaxy's icon punch.
                    g.Store.SetInt(SaveKeys.SliderMax, 5);
                    g.Store.SetInt(SaveKeys.SliderVal, 4);
                    g.OpenLevel(3);
                    g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0)));
                    var parent = canvasManager.instance!.WinPanelBGParent!;
                    // The panel shows some frames after the line is complete. The limit of 600
                    // frames keeps a win that never shows from hanging the run.
                    for (int i = 0; i < 600 && !parent.ActiveSelf; i++) g.Host.Frame();
                    g.Host.Step(WinPanelBase.Move);   // risen: the fill has begun
                    var p = parent.GetComponentInChildren<ProgressPanel>()!;
                    return () => (p.BGSlider.Value, p.percentText.Transform.LocalScale, p.giftImage.Transform.LocalScale, p.nextImage.Transform.LocalScale);
                }
            case "wipe cue":
                {
                    g.OpenLevel(1);
                    var free = g.Cell(0, 0).gridSR;
                    var part = g.Cell(1, 1);
                    // The line runs along y = 1 and leaves the row y = 0 uncovered. The closure
                    // then watches the middle piece of the line and the free cell (0, 0).
                    g.PressOn(g.Cell(0, 1));
                    g.DragThrough(g.Cell(1, 1), g.Cell(2, 1));
                    var line = part.line!.GetComponent<Line>()!;
                    return () => (part.line!.ActiveSelf, line.spriteRenderers[0].Transform.LocalScale, line.EmojiSprite[0].Color, free.Color);
                }
            case "pointer marker":
                {
                    g.OpenLevel(1);
                    g.PressOn(g.Cell(0, 0));
                    var mark = g.Controller.Mark.Transform;
                    return () => mark.LocalScale;
                }
            case "map scroll to level":
                {
                    MapManager.instance = null;
                    g.Host.LoadScene(Scenes.Scenes.Map);
                    g.Host.Step(0.2);
                    var map = MapManager.instance!;
                    // Moving the map away first gives centerIt a distance to cover; without it,
                    // neither setting would show a change.
                    map.mapScrollRect!.NormalizedPosition = Vector2.Zero;   // the bottom of the map, far from level 12
                    map.centerIt();
                    return () => map.mapScrollRect.NormalizedPosition;
                }
            case "scene cover":
                {
                    g.OpenLevel(1);
                    AnimCanvas.Instance!.LoadToScene(Scenes.Scenes.Map);
                    // Looks the cover up afresh each time, since the scene changes while it is
                    // being sampled. A missing cover reads as null, and its coming or going counts
                    // as a change like any other.
                    return () =>
                    {
                        var cover = AnimCanvas.Instance?.Transform.Find("Cover");
                        return (SceneManager.ActiveSceneIndex, cover?.GameObject.ActiveSelf, cover?.Find("Band0")?.GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
                    };
                }
            default: throw new ArgumentException(effect, nameof(effect));
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Under_reduced_motion_each_effect_is_still_from_its_first_frame(string effect, bool reduced)
    {
        // The wipe needs cells left over when the line reaches the second start cell, which the
        // one-row boards can't give.
        var levels = effect == "wipe cue" ? new[] { Boards.Parse(new[] { "r.r", "..." }) } : Levels;
        using var g = new GameHost(levels, Seed(reduced, onLevel: effect == "map scroll to level" ? 12 : 3));
        var read = Start(effect, g);
        // The first sample is taken one frame after the start, so an effect may still jump to its
        // end within that frame.
        g.Host.Frame();
        var first = read();
        bool changed = false;
        for (int i = 0; i < 8; i++)
        {
            g.Host.Frame();
            changed |= !Equals(first, read());
        }
        // Passes when exactly one of the two is true: movement without the setting, or stillness
        // with it.
        Assert.True(changed != reduced, $"{effect}: {(reduced ? "moved under reduced motion" : "did not move")}, from {first} to {read()}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_reduced_motion_the_board_the_win_and_its_panel_show_their_end_state_at_once(bool reduced)
    {
        using var g = Game(reduced);
        g.Store.SetInt(SaveKeys.ClickedLevel, 3);
        g.Host.LoadScene(Scenes.Scenes.Level);
        g.Host.Frame();
        g.Host.Frame();
        var cam = Camera.main!;
        var target = cameraZoomManager.instance!.SizeFor(3);
        // The board's grow-in: at its end on the first frames, or on its way; the camera's zoom likewise ends at once.
        Assert.Equal(reduced, g.Board.Transform.LocalScale == Vector3.One);
        // Checked in one direction only: with motion on, nothing is claimed about the zoom after
        // two frames.
        if (reduced) Assert.Equal(target, cam.OrthographicSize);
        // Lets the growing in finish before the line is drawn.
        g.Host.Step(1.2);

        g.Draw(g.Cells((0, 0), (1, 0), (2, 0), (3, 0)));
        var fx = g.Host.Runtime.FindObject("WinParticles")!.GetComponent<ParticleSystem>()!;
        var panel = canvasManager.instance!.WinPanelBGParent!;
        for (int i = 0; i < 600 && !panel.ActiveSelf; i++) g.Host.Frame();
        Assert.True(panel.ActiveSelf);
        // Under reduced motion the particles were neither played nor alive; otherwise at least one
        // of the counts must be above zero.
        Assert.Equal(reduced, fx.PlayCount == 0 && fx.AliveCount == 0);

        // The panel's rise: at its end the frame after it shows, as it is once a full rise is over.
        var card = panel.GetComponentInChildren<WinPanelBase>()!;
        var rect = card.GetComponent<RectTransform>()!;
        g.Host.Frame();
        var (y, alpha) = (rect.AnchoredPosition.Y, card.canvasGroup.Alpha);
        g.Host.Step(WinPanelBase.Move + 0.1);
        // The position and alpha read one frame after the panel showed are compared with those
        // after a whole rise. With motion on, either the card has moved since or it was not yet
        // opaque.
        Assert.Equal(reduced, y == rect.AnchoredPosition.Y && alpha == 1f);
        Assert.Equal(1f, card.canvasGroup.Alpha);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_reduced_motion_the_map_is_still_and_its_cards_and_screens_change_at_once(bool reduced)
    {
        MapManager.instance = null;
        using var g = Game(reduced, onLevel: 12);
        g.Host.LoadScene(Scenes.Scenes.Map);
        g.Host.Step(0.2);
        Steps.Run("the current node's glow and face stay still only under reduced motion", () =>
        {
            // Of all the map pieces, only one with an active glow will do; inactive ones are found
            // by Find as well.
            var glow = MapManager.instance!.allpieces.Select(p => p.Transform.Find("Current/Glow")).First(t => t != null && t.GameObject.ActiveInHierarchy)!;
            var face = glow.Parent!.Find("Face")!.GameObject.GetComponent<RectTransform>()!;
            var rest = face.AnchoredPosition;
            // Gathered over 60 frames, because a swinging value can pass through its rest position
            // on any single one.
            bool moved = false;
            for (int i = 0; i < 60; i++)
            {
                g.Host.Input.Pointer += new Vector2(1, 0);             // the player is about
                g.Host.Frame();
                moved |= glow.LocalScale != Vector3.One || face.AnchoredPosition != rest;
            }
            Assert.Equal(!reduced, moved);
        });

        Steps.Run("the settings card opens and closes at once only under reduced motion", () =>
        {
            g.Host.TapKey(Key.S);
            var card = SettingsScreen.Current!.card;
            g.Host.Frame();
            Assert.Equal(reduced, card.Transform.LocalScale == Vector3.One && card.canvasGroup!.Alpha == 1f);
            // The opening must be over before Escape is sent, so that the closing is judged by
            // itself.
            g.Host.Step(MenuManager.Duration + 0.1);
            g.Host.TapKey(Key.Escape);
            g.Host.Frame();
            Assert.Equal(reduced, !SettingsScreen.IsOpen);
            g.Host.Step(MenuManager.Duration + 0.1);
        });

        Steps.Run("the emoji shop's screen is there at once only under reduced motion", () =>
        {
            var strip = UIManager.instance!.scrollAnimator!.GetComponent<RectTransform>()!;
            g.Host.TapKey(Key.E);
            // Read straight after the key tap with no further frame, so the strip must already
            // stand one reference width along.
            Assert.Equal(reduced, strip.AnchoredPosition.X == Canvas.ReferenceWidth);
        });
    }

    /// <summary>Relative luminance of an sRGB colour (0 black to 1 white).</summary>
    static double Luminance(Color c)
    {
        // Undoes the sRGB transfer curve, which is a straight line near black and a power above
        // it: a stored 0.5 becomes about 0.214.
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
    }

    /// <summary>The grey a greyscale conversion gives it, 0 to 255 (channel weights on the stored values).</summary>
    static double Grey(Color c) => 255 * (0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b);

    /// <summary>
    /// Puts the lighter value on top, so the order of the arguments doesn't matter. The 0.05 keeps
    /// the ratio finite for black: white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    [Fact]
    public void The_high_contrast_colours_stay_apart_in_greyscale_and_stand_out_from_their_tile()
    {
        var lines = Palette.HighContrastLines;
        // Both palettes must list the same names in the same order, so that an index means the
        // same colour in either.
        Assert.Equal(Palette.StandardLines.Select(l => l.Name), lines.Select(l => l.Name));
        double tile = Luminance(Palette.HighContrastTile);
        for (int a = 0; a < lines.Count; a++)
        {
            Assert.True(Contrast(Luminance(lines[a].Color), tile) >= 2.0, $"{lines[a].Name} is too close to the tile");
            for (int b = a + 1; b < lines.Count; b++)
            {
                // Each measure catches what the other lets through. Stored greys 0.1 and 0.2 are
                // 25.5 apart in Grey but only 0.023 in Luminance, while 0.9 and 0.95 are 0.10
                // apart in Luminance but only 12.75 in Grey.
                var (x, y) = (lines[a].Color, lines[b].Color);
                Assert.True(Math.Abs(Luminance(x) - Luminance(y)) >= 0.06, $"{lines[a].Name} and {lines[b].Name}: luminance {Luminance(x):F3} and {Luminance(y):F3}");
                Assert.True(Math.Abs(Grey(x) - Grey(y)) >= 24, $"{lines[a].Name} and {lines[b].Name}: grey {Grey(x):F0} and {Grey(y):F0}");
            }
        }
    }

    [Fact]
    public void The_colours_in_use_follow_the_setting_and_a_board_built_under_it_uses_them_on_the_dark_tile()
    {
        using var g = new GameHost(new[] { Boards.Parse(new[] { "r.r" }) }, s => s.SetInt(SaveKeys.HighContrast, 1)).OpenLevel(1);
        Assert.Same(Palette.HighContrastLines, Palette.Lines);
        Assert.Equal(Palette.HighContrastLines[0].Color, g.Cell(0, 0).CellColor);
        Assert.Same(Pictures.DarkCellTile, g.Cell(1, 0).gridSR.Sprite);
        // Palette.Lines must follow the setting at once, with no new board or scene. Assert.Same
        // compares references, so it has to be the very list.
        GameSettings.HighContrast = false;
        Assert.Same(Palette.StandardLines, Palette.Lines);
    }
}
