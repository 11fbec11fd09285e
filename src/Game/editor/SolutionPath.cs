using System.Numerics;
using Starline.Engine;
using Starline.Game.Board;

namespace Starline.Game.Editor;

/// <summary>
/// The recorded solution drawn on the edited board: a thin pale track from cell to cell in drawing
/// order, with a dot where it begins, under the line a recording draws. Rebuilt only when the editor
/// sees an edit; its pieces are kept and reused.
/// </summary>
public sealed class SolutionPath : Component
{
    public GridManager board = null!;
    public Sprite? track, dot;
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.55f);
    public const float Width = 0.14f;

    readonly List<SpriteRenderer> pieces = new();
    SpriteRenderer? start;

    /// <summary>The pieces now shown, one per step of the solution.</summary>
    public int Shown { get; private set; }

    /// <summary>Draws <see cref="GridManager.HintGrid"/> as it is now; a solution through a cell that is gone is not drawn.</summary>
    public void Show()
    {
        var line = board.HintGrid;
        bool whole = line.Count > 1;
        foreach (var g in line) if (g == null || g.IsDestroyed || !board.allGrids.Contains(g)) whole = false;
        Shown = whole ? line.Count - 1 : 0;
        for (int k = 0; k < Shown; k++)
        {
            if (k == pieces.Count) pieces.Add(Piece("Step", track, BoardBuilder.MarkerOrder));
            var a = Local(line[k]);
            var b = Local(line[k + 1]);
            var p = pieces[k];
            p.GameObject.SetActive(true);
            p.Transform.LocalPosition = (a + b) / 2;
            p.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI);
            p.Size = new Vector2(Vector3.Distance(a, b) + Width, Width);
        }
        for (int k = Shown; k < pieces.Count; k++) pieces[k].GameObject.SetActive(false);
        start ??= Piece("Start", dot, BoardBuilder.MarkerOrder);
        start.GameObject.SetActive(Shown > 0);
        if (Shown > 0)
        {
            start.Transform.LocalPosition = Local(line[0]);
            start.Size = new Vector2(2.6f * Width, 2.6f * Width);
        }
    }

    Vector3 Local(Grid g)
    {
        var t = g.Transform;
        var p = t.Parent == board.Transform ? t.LocalPosition : t.Position - board.Transform.Position;
        return new Vector3(p.X, p.Y, 0);
    }

    SpriteRenderer Piece(string name, Sprite? sprite, int order)
    {
        var sr = new GameObject(name, board.Transform).AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = TrackColor;
        sr.SortingOrder = order;
        return sr;
    }
}
