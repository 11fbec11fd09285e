namespace Starline.Puzzle;

/// <summary>The line colours by index, as board files and codes name them; the game gives each its hue.</summary>
public static class ColourNames
{
    public static readonly string[] Names = { "red", "blue", "yellow", "green", "purple", "orange", "cyan", "pink" };
    public static int Count => Names.Length;

    /// <summary>Index of a colour name (case-insensitive), or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
