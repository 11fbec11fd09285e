using System.Numerics;
using Starline.Engine;

using Starline.Game.App;
using Starline.Game.Board;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;


namespace Starline.Game.Tests;

/// <summary>The level scene in a real window, drawn mid-line through a split cell, checked by pixels.</summary>
[Collection(RealWindowCollection.Name)]
public class LevelWindowTests
{
    /// <summary>Plays a pointer script: waits for the board to grow in, presses the first cell and drags on.</summary>
    sealed class PointerScript : Component
    {
        public ScriptedInput Input = null!;
        public (int X, int Y)[] Path = Array.Empty<(int, int)>();
        int frame;

        protected override void OnUpdate()
        {
            frame++;
            var board = GridManager.instance;
            var cam = Camera.main;
            if (board == null || cam == null || frame < 70) return;
            int step = Math.Min((frame - 70) / 4, Path.Length - 1);
            var cell = board.allGrids.First(g => g.Name == $"Cell {Path[step].X},{Path[step].Y}");
            Input.Pointer = cam.WorldToScreenPoint(cell.Transform.Position);
            Input.SetButton(0, true);
        }
    }

    [DisplayFact]
    public void A_line_drawn_through_a_split_cell_shows_both_colours_in_the_window()
    {
        var board = Boards.Parse(new[] { "r.0..b" }, new[] { "lr red blue" });
        var input = new ScriptedInput();
        Vector2[] centres = Array.Empty<Vector2>();
        using var window = new GameWindow(GameContent.Load(RepoPaths.Content) with { Levels = new[] { board } }, new MemoryStore(),
            Scenes.Scenes.Level, frames: 110, input,
            build: () =>
            {
                LevelScene.Build();
                var script = new GameObject("Script").AddComponent<PointerScript>();
                script.Input = input;
                script.Path = new[] { (0, 0), (1, 0), (2, 0), (3, 0) };
            },
            inspect: _ =>
            {
                Assert.Equal(4, Input.ControllerInput.instance!.allLineCreated.Count);
                var cam = Camera.main!;
                centres = Enumerable.Range(0, 6).Select(x => cam.WorldToScreenPoint(GridManager.instance!.allGrids.First(g => g.Name == $"Cell {x},0").Transform.Position)).ToArray();
            });

        float cell = centres[1].X - centres[0].X;
        Color At(Vector2 p) => window.At(p);
        var red = LineColors.Get(0); var blue = LineColors.Get(1);
        void Near(Color want, Vector2 p, string what)
        {
            var c = At(p);
            float d = MathF.Abs(c.r - want.r) + MathF.Abs(c.g - want.g) + MathF.Abs(c.b - want.b);
            Assert.True(d < 0.45f, $"{what} at {p}: expected about {want}, got {c}");
        }
        float dy = cell * 0.3f;   // off the line's axis, where the tiles and halves show
        // The red line runs from the start cell into the split cell's red half...
        Near(red, (centres[0] + centres[1]) / 2 + new Vector2(cell * 0.25f, 0), "the red segment");
        Near(red, centres[2] + new Vector2(-cell * 0.25f, -dy), "the split cell's left half");
        // ...and leaves through its blue half as a blue line.
        Near(blue, centres[2] + new Vector2(cell * 0.25f, -dy), "the split cell's right half");
        Near(blue, centres[3] + new Vector2(-cell * 0.3f, 0), "the blue segment");
        // The cell after the line's end is still a plain light tile.
        var tile = At(centres[4] + new Vector2(cell * 0.3f, -dy));
        Assert.True(tile.r > 0.75f && tile.g > 0.75f && tile.b > 0.8f, $"plain tile looks {tile}");
    }
}
