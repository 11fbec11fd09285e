namespace Starline.Puzzle;

/// <summary>A content file that cannot be used; the message names the file, the entry and the fault.</summary>
public sealed class ContentException(string message) : Exception(message);
