using Starline.Engine;
using Starline.Game.Art;

namespace Starline.Game.Board;

/// <summary>The line palette by index, as board files and the solver name colours.</summary>
public static class LineColors
{
    public static readonly string[] Names = Palette.Lines.Select(l => l.Name).ToArray();
    public static int Count => Palette.Lines.Count;
    public static Color Get(int index) => Palette.Lines[index].Color;

    /// <summary>Index of a colour name (case-insensitive), or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
