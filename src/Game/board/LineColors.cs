using Starline.Engine;

namespace Starline.Game.Board;

/// <summary>
/// The colours of start cells, lines and split halves, by name. Chosen to stay apart for colour-blind
/// players: hues differ and lightness varies too.
/// </summary>
public static class LineColors
{
    static readonly (string Name, Color Color)[] table =
    {
        ("red", Color.FromHex("#E5484D")),
        ("blue", Color.FromHex("#3E7BFA")),
        ("yellow", Color.FromHex("#FFD23F")),
        ("green", Color.FromHex("#2FB67C")),
        ("purple", Color.FromHex("#9B5DE5")),
        ("orange", Color.FromHex("#FF8C42")),
        ("cyan", Color.FromHex("#3FD0E0")),
        ("pink", Color.FromHex("#FF7EB6")),
    };

    public static readonly string[] Names = table.Select(t => t.Name).ToArray();
    public static int Count => table.Length;
    public static Color Get(int index) => table[index].Color;

    /// <summary>Index of a colour name (case-insensitive), or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < table.Length; i++) if (string.Equals(table[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Index of a colour value, or -1.</summary>
    public static int IndexOf(Color c)
    {
        for (int i = 0; i < table.Length; i++) if (table[i].Color == c) return i;
        return -1;
    }
}
