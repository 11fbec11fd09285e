using System.Globalization;
using Starline.Game.Board;

namespace Starline.Game.Editor;

/// <summary>Writes edited boards into the data folder's "boards" folder, one new file per save.</summary>
public static class BoardSaver
{
    public const string Folder = "boards";

    /// <summary>
    /// Writes the board as <c>boards/board-YYYYMMDD-HHMMSS.json</c> under <paramref name="dataDir"/> and
    /// returns the path. The name comes from the clock only; a second save in the same second gets a
    /// "-2", "-3" ... suffix, so no save replaces another.
    /// </summary>
    public static string Save(BoardData board, string dataDir, DateTime now)
    {
        var dir = Path.Combine(dataDir, Folder);
        Directory.CreateDirectory(dir);
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string text = BoardFile.Write(board);
        for (int k = 1; ; k++)
        {
            var path = Path.Combine(dir, k == 1 ? $"board-{stamp}.json" : $"board-{stamp}-{k}.json");
            try
            {
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
                writer.Write(text);
                return path;
            }
            catch (IOException) when (File.Exists(path) && k < 1000) { }
        }
    }
}
