using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.App;
using Starline.Game.Board;

namespace Starline.Game.Editor;

/// <summary>
/// The editor's title: "Level editor" and the size of the board being edited, columns x rows of the
/// box that holds its cells. It follows the board whenever its cell list changes (keeping a selection
/// with Space or the Keep button), so the title never shows a size the board no longer has.
/// </summary>
public sealed class EditorTitle : Component
{
    public GridManager board = null!;
    public Text title = null!;
    int shownCount = -1;

    protected override void OnUpdate()
    {
        if (board.allGrids.Count == shownCount) return;
        shownCount = board.allGrids.Count;
        title.Value = For(board);
    }

    public static string For(GridManager board)
    {
        var (columns, rows) = Size(board);
        return Strings.Format("editor.title", "columns", columns, "rows", rows);
    }

    /// <summary>Columns and rows of the smallest box of grid points that holds every cell; 0 x 0 with no cells.</summary>
    public static (int Columns, int Rows) Size(GridManager board)
    {
        var cells = board.allGrids;
        if (cells.Count == 0) return (0, 0);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in cells)
        {
            var p = c.Transform.LocalPosition;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        float d = board.spacing > 0 ? board.spacing : BoardBuilder.Spacing;
        return ((int)MathF.Round((maxX - minX) / d) + 1, (int)MathF.Round((maxY - minY) / d) + 1);
    }
}
