namespace Starline.Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// The per-user local application data folder plus "starline". Falls back to the folder of the
    /// executable when the system reports no such folder (no home directory).
    /// </summary>
    public static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "starline");
    }
}
