namespace Starline.Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// The per-user local application data folder plus "starline" (on Linux <c>$XDG_DATA_HOME/starline</c>,
    /// else <c>~/.local/share/starline</c>), whether or not it exists yet: the caller creates it. Null when
    /// the system knows no per-user folder at all; the game's files never go beside the executable.
    /// </summary>
    public static string? DefaultDataDir()
    {
        // Without DoNotVerify a folder that does not exist yet (a fresh account) comes back as "".
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        return Path.IsPathFullyQualified(root) ? Path.Combine(root, "starline") : null;
    }
}
