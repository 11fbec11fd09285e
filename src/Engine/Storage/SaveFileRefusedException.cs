namespace Starline.Engine;

/// <summary>
/// The save file's path holds a database that belongs to another program. The store leaves it exactly as
/// it is; the message says which file and what it holds.
/// </summary>
public sealed class SaveFileRefusedException(string message) : Exception(message);
