using Starline.Engine;

namespace Starline.Game.Art;

/// <summary>
/// The game's colours. Line colours are saturated and differ in lightness as well as hue, so pairs
/// stay apart for players with red-green or blue-yellow colour blindness. The high-contrast setting swaps
/// in a second set whose lightness steps apart evenly, so the eight stay apart in greyscale too, drawn
/// on a dark tile.
/// </summary>
public static class Palette
{
    public readonly record struct Named(string Name, Color Color);

    /// <summary>The line and start-cell colours in use, in the order the editor offers them.</summary>
    public static IReadOnlyList<Named> Lines => HighContrast ? HighContrastLines : StandardLines;

    /// <summary>The saved setting that turns the high-contrast set on (1), read from the running game's store.</summary>
    public const string HighContrastKey = "settings_highContrast";

    /// <summary>Whether the high-contrast set is in use (only with a running game to ask).</summary>
    public static bool HighContrast => Runtime.Current is { } r && r.Services.Store.GetInt(HighContrastKey, 0) == 1;

    public static IReadOnlyList<Named> StandardLines { get; } = new Named[]
    {
        new("red", Color.FromHex("#D42031")),
        new("blue", Color.FromHex("#1E46DC")),
        new("yellow", Color.FromHex("#FFE43D")),
        new("green", Color.FromHex("#30C468")),
        new("purple", Color.FromHex("#A15CF5")),
        new("orange", Color.FromHex("#FF9B1A")),
        new("cyan", Color.FromHex("#62ECF5")),
        new("pink", Color.FromHex("#FF6EC7")),
    };

    /// <summary>
    /// The high-contrast line colours, the same hues in the same order, their grey values (as a greyscale
    /// conversion weighs the channels) from about 50 to 240 of 255 in even steps, all far lighter than
    /// <see cref="HighContrastTile"/>, so the black faces stay readable on them.
    /// </summary>
    public static IReadOnlyList<Named> HighContrastLines { get; } = new Named[]
    {
        new("red", Color.FromHex("#FF443D")),
        new("blue", Color.FromHex("#002FED")),
        new("yellow", Color.FromHex("#FFF67D")),
        new("green", Color.FromHex("#00B53C")),
        new("purple", Color.FromHex("#9429FF")),
        new("orange", Color.FromHex("#FFB14A")),
        new("cyan", Color.FromHex("#45F9FF")),
        new("pink", Color.FromHex("#FF80CA")),
    };

    /// <summary>The body of a plain cell's tile under the high-contrast colours.</summary>
    public static readonly Color HighContrastTile = Color.FromHex("#15132A");

    public static Color Red => Lines[0].Color;
    public static Color Blue => Lines[1].Color;
    public static Color Yellow => Lines[2].Color;
    public static Color Green => Lines[3].Color;
    public static Color Purple => Lines[4].Color;
    public static Color Orange => Lines[5].Color;
    public static Color Cyan => Lines[6].Color;
    public static Color Pink => Lines[7].Color;

    /// <summary>The line colour of a name, ignoring case.</summary>
    /// <exception cref="KeyNotFoundException">The name is not a line colour; the message lists the known names.</exception>
    public static Color Line(string name)
    {
        if (TryLine(name, out var c)) return c;
        throw new KeyNotFoundException($"unknown line colour '{name}'; known colours: {string.Join(", ", Lines.Select(l => l.Name))}");
    }

    public static bool TryLine(string? name, out Color color)
    {
        foreach (var l in Lines)
            if (string.Equals(l.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase)) { color = l.Color; return true; }
        color = default;
        return false;
    }

    /// <summary>The name of a line colour, or null when the colour is not one of them.</summary>
    public static string? NameOf(Color color)
    {
        foreach (var l in Lines) if (l.Color == color) return l.Name;
        return null;
    }

    /// <summary>Tint of a plain cell's tile (the tile picture carries its own translucency).</summary>
    public static readonly Color Tile = Color.FromHex("#E4E7FB");
    /// <summary>Cards and panels.</summary>
    public static readonly Color Panel = Color.FromHex("#F7F5FF");
    /// <summary>The one clear action of a panel.</summary>
    public static readonly Color PrimaryButton = Color.FromHex("#6D4AFF");
    /// <summary>Second-rank buttons and gold accents (stars, hints).</summary>
    public static readonly Color SecondaryButton = Color.FromHex("#FFC23D");
    /// <summary>Text on cards.</summary>
    public static readonly Color Text = Color.FromHex("#2A2350");
    /// <summary>Less important text on cards.</summary>
    public static readonly Color DimText = Color.FromHex("#8A84AD");
    /// <summary>Text and icons on the sky and on primary buttons.</summary>
    public static readonly Color LightText = Color.FromHex("#FFFFFF");
    /// <summary>The screen dimmer behind an open panel.</summary>
    public static readonly Color Overlay = Color.FromHex("#0B0A24A0");
    /// <summary>The night behind everything, for the camera's clear colour.</summary>
    public static readonly Color Night = Color.FromHex("#0E0B2A");
    public static readonly Color Success = Color.FromHex("#3CCB7F");
    public static readonly Color Danger = Color.FromHex("#FF5A6A");
}
