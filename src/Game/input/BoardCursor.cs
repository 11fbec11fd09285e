using System.Numerics;
using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Input;

/// <summary>
/// Draws the line from the keyboard by playing the pointer, so the drawing controller's own rules decide
/// every step. The arrows move a visible cursor from cell to cell; Space or Enter presses the pointer on
/// the cursor's cell (beginning a line on a start cell, or taking up the line at one of its cells) and,
/// pressed again, lets go. While the pointer is held the cursor's moves are drags, and the cursor stays
/// on the line's end, so a step the rules refuse leaves it where the line is. As an input layer it is
/// sampled right after the device: the interface and the controller see one pointer.
/// A press of the mouse hides the cursor until the next key.
/// </summary>
public sealed class BoardCursor : Component, IInputSource
{
    /// <summary>The controller whose line the cursor follows.</summary>
    public LineDrawing? drawing;
    /// <summary>The cursor's frame in the world, one cell in size.</summary>
    public SpriteRenderer frame = null!;

    Grid? at;
    bool holding, wasHeld, shown;

    /// <summary>Makes the cursor for <paramref name="drawing"/>'s line, its frame hidden until the first key.</summary>
    public static BoardCursor Create(LineDrawing drawing)
    {
        var go = new GameObject("BoardCursor");
        var frame = new GameObject("Frame", go.Transform).AddComponent<SpriteRenderer>();
        frame.Sprite = Art.FocusArt.Cell;
        frame.Size = new Vector2(BoardBuilder.Spacing, BoardBuilder.Spacing);
        frame.SortingOrder = BoardBuilder.ArrowOrder + 1;
        frame.GameObject.SetActive(false);
        var cursor = go.AddComponent<BoardCursor>();
        cursor.drawing = drawing;
        cursor.frame = frame;
        return cursor;
    }

    /// <summary>The cell under the cursor, or null before the first key.</summary>
    public Grid? Cell => shown ? at : null;
    public bool Holding => holding;

    Runtime? runtime;

    protected override void OnEnable()
    {
        runtime = Runtime.Current;
        runtime?.InputLayers.Add(this);
    }

    protected override void OnDisable()
    {
        runtime?.InputLayers.Remove(this);
        runtime = null;
        holding = wasHeld = false;
    }

    public void Sample(InputState input)
    {
        var board = Board();
        if (board == null || !Playing())
        {
            if (wasHeld) Play(input, false);
            holding = false;
            return;
        }
        if (!holding && input.GetButtonDown(0)) { shown = false; return; }

        bool left = input.GetKeyDown(Key.Left), right = input.GetKeyDown(Key.Right), up = input.GetKeyDown(Key.Up), down = input.GetKeyDown(Key.Down);
        bool press = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
        if (left || right || up || down || press)
        {
            if (!shown || at == null || !board.allGrids.Contains(at)) { at = FirstStart(board); shown = true; left = right = up = down = press = false; }
        }
        if (at == null) return;

        if (holding)
        {
            // The line's end is where the last step left it; a wipe or a cleared board lets go.
            var end = drawing?.first;
            if (end == null) holding = false;
            else at = end;
        }
        if (left) at = Next(board, at, new Vector2(-1, 0));
        if (right) at = Next(board, at, new Vector2(1, 0));
        if (up) at = Next(board, at, new Vector2(0, 1));
        if (down) at = Next(board, at, new Vector2(0, -1));
        if (press) holding = !holding;
        if (holding || wasHeld) Play(input, holding);
    }

    /// <summary>The pointer on the cursor's cell, held or not; the button's change shows as a press or a release.</summary>
    void Play(InputState input, bool held)
    {
        var cam = Camera.main;
        if (cam != null && at != null) input.PointerPosition = cam.WorldToScreenPoint(at.Transform.Position);
        input.SetButton(0, wasHeld);
        input.SetButton(0, held);
        wasHeld = held;
    }

    protected override void OnUpdate()
    {
        // The controller has stepped by now: a held cursor shows on the line's end at once.
        if (holding && drawing?.first is { } end) at = end;
        var board = Board();
        bool show = shown && at != null && board != null && Playing() && board.allGrids.Contains(at);
        frame.GameObject.SetActive(show);
        if (!show) return;
        frame.Transform.Position = at!.Transform.Position;
        var s = at.Transform.LossyScale;
        frame.Transform.LocalScale = new Vector3(s.X, s.Y, 1);
        frame.Color = holding ? drawing?.LineColor.WithAlpha(1) ?? Color.white : Color.white;
    }

    static GridManager? Board()
    {
        var b = GridManager.instance;
        return b != null && !b.IsDestroyed && b.GameObject.ActiveInHierarchy && b.allGrids.Count > 0 ? b : null;
    }

    /// <summary>Drawing is allowed: the game state is <c>game</c> (a scene without a game manager, the tutorial, always draws).</summary>
    static bool Playing()
    {
        var gm = gameManager.instance;
        return gm == null || gm.IsDestroyed || gm.gameState == gameManager.gState.game;
    }

    static Grid FirstStart(GridManager board)
    {
        foreach (var g in board.allGrids) if (g.canStart) return g;
        return board.allGrids[0];
    }

    /// <summary>The nearest cell in direction <paramref name="dir"/> on the same row or column; the cell itself when there is none.</summary>
    static Grid Next(GridManager board, Grid from, Vector2 dir)
    {
        var p = from.Transform.Position;
        Grid best = from;
        float bestAlong = float.MaxValue;
        foreach (var g in board.allGrids)
        {
            if (g == from) continue;
            var d = g.Transform.Position - p;
            float along = d.X * dir.X + d.Y * dir.Y;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= 0 || across > along * 0.25f) continue;
            if (along < bestAlong) { bestAlong = along; best = g; }
        }
        return best;
    }
}
