namespace Starline.Puzzle;

/// <summary>A board file that cannot be used; the message names the file, the entry and the fault.</summary>
public sealed class BoardFileException(string message) : Exception(message);

/// <summary>
/// Every board fault is made here, in one shape: "file: entry: fault", or "file: fault" when the fault
/// concerns the whole file or code. The file is a path, a file name or a label such as the board code's.
/// </summary>
public static class BoardError
{
    public static BoardFileException At(string file, string entry, string fault) => new($"{file}: {entry}: {fault}");

    public static BoardFileException Of(string file, string fault) => new($"{file}: {fault}");
}
