namespace Starline.Puzzle;

/// <summary>
/// Full checks of a board: its structure (which reading a file or code already checks, once) and a
/// recorded solution that is a winning line under the drawing rules, which also proves the board
/// solvable. Faults are <see cref="BoardError"/>s naming the file, the entry and the fault.
/// </summary>
public static class BoardValidator
{
    /// <summary>Share of the window's height left to the board between the top and bottom bars.</summary>
    public const float BoardHeightShare = 0.76f;
    /// <summary>Window width over height (portrait 9:16).</summary>
    public const float Aspect = 9f / 16f;
    /// <summary>Free space kept around the board, in cells, on each side.</summary>
    public const float FitMargin = 0.25f;

    /// <summary>The folders of the content directory that hold boards, in the order they are checked.</summary>
    public static readonly string[] Folders = { "levels", "events", "tutorial" };

    /// <summary>The board files of a content directory: each folder's *.json files in file-name order.</summary>
    public static List<(string Folder, string File)> ContentFiles(string contentDir)
    {
        var list = new List<(string, string)>();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir)) continue;
            var files = Directory.GetFiles(dir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) list.Add((folder, f));
        }
        return list;
    }

    /// <summary>A board file, read (which checks its structure) and given every check of <see cref="Check"/>.</summary>
    /// <param name="maxBytes">A longer file is refused before it is read.</param>
    public static BoardData Load(string path, long maxBytes = long.MaxValue)
    {
        var board = BoardFile.Load(path, maxBytes);
        Check(board, path);
        return board;
    }

    /// <summary>
    /// A board file as the game reads its own content: read (which checks its structure) with a winning
    /// recorded solution. The camera is not held to `validate`'s fit here (a content board that fails it
    /// still plays, framed a little tight).
    /// </summary>
    public static BoardData LoadContent(string path)
    {
        var board = BoardFile.Load(path);
        CheckSolution(board, path);
        return board;
    }

    /// <summary>The board a code stands for, read (which checks its structure) and given every check of <see cref="Check"/>.</summary>
    public static BoardData Decode(string code)
    {
        var board = BoardCode.Decode(code);
        Check(board, BoardCode.Entry);
        return board;
    }

    /// <summary>
    /// What every board read from a file or a code must pass besides its structure, the one check of
    /// `validate`, `decode` and a played board alike: the recorded solution is a winning line, and the
    /// camera shows the whole board.
    /// </summary>
    public static void Check(BoardData board, string file)
    {
        CheckSolution(board, file);
        if (CameraFault(board) is { } fault) throw BoardError.At(file, "\"camera\"", fault);
    }

    /// <summary>Every check, for a board made in memory (the editor, the generator, tests).</summary>
    public static void Validate(BoardData board, string file)
    {
        BoardRules.ValidateStructure(board, file);
        CheckSolution(board, file);
    }

    /// <summary>
    /// The recorded solution must be a winning line; for a board whose structure is already checked,
    /// as every board read by <see cref="BoardFile"/> or <see cref="BoardCode"/> is.
    /// </summary>
    public static void CheckSolution(BoardData board, string file)
    {
        if (board.Solution.Count == 0)
            throw BoardError.At(file, "\"solution\"", "is missing: every board records a winning line (hints follow it)");
        var fault = BoardRules.CheckLine(board, BoardRules.SolutionIndices(board));
        if (fault == null) return;
        // CheckLine says "step k: ..." for a refused step, or what the finished line lacks.
        if (fault.StartsWith("step ", StringComparison.Ordinal))
        {
            int colon = fault.IndexOf(':');
            throw BoardError.At(file, "solution " + fault[..colon], fault[(colon + 2)..] + " (the recorded solution is not a winning line)");
        }
        throw BoardError.At(file, "\"solution\"", fault + " (the recorded solution is not a winning line)");
    }

    /// <summary>
    /// The smallest camera size (half the visible height) that shows the board with the standard
    /// margin: max((w + 1.2) / (2 * 0.5625), (h + 1.2) / (2 * 0.7)) for a board centred on its cells,
    /// where w and h are measured both ways from the cells' mean position, as the board is laid out.
    /// </summary>
    public static float FittingCamera(BoardData board)
    {
        var (w, h) = CentredExtent(board);
        float camera = MathF.Max((w + 1.2f) / (2 * 0.5625f), (h + 1.2f) / (2 * 0.7f));
        return MathF.Round(camera * 100) / 100;
    }

    /// <summary>Width and height, in cells, of the box centred on the cells' mean position that holds every cell.</summary>
    public static (float W, float H) CentredExtent(BoardData board)
    {
        var (minX, minY, maxX, maxY) = board.Bounds;
        float cx = 0, cy = 0;
        foreach (var c in board.Cells) { cx += c.X; cy += c.Y; }
        cx /= board.Cells.Count; cy /= board.Cells.Count;
        return (2 * MathF.Max(cx - minX, maxX - cx) + 1, 2 * MathF.Max(cy - minY, maxY - cy) + 1);
    }

    /// <summary>Why the board's camera size does not show the whole board with a margin in the portrait window, or null.</summary>
    public static string? CameraFault(BoardData board)
    {
        var (w, h) = CentredExtent(board);
        float needW = (w / 2 + FitMargin) / Aspect, needH = (h / 2 + FitMargin) / BoardHeightShare;
        float need = MathF.Max(needW, needH);
        return board.Camera + 1e-4f >= need ? null : $"camera {board.Camera:0.###} is too small to show the board (needs at least {need:0.###})";
    }
}
