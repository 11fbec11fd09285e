using Starline.Engine;
using Starline.Game.Art;

namespace Starline.Game.Board;

/// <summary>The line palette by index: the puzzle's colour names with the hues the game draws them in.</summary>
public static class LineColors
{
    public static string[] Names => ColourNames.Names;
    public static int Count => ColourNames.Count;
    public static Color Get(int index) => Palette.Lines[index].Color;
}
