using Starline.Engine;

namespace Starline.Game.Scenes;

/// <summary>Breaks text into lines that fit a width, measured in the backend's font when there is one.</summary>
public static class TextWrap
{
    /// <summary>An average glyph width, in ems, for when no font measures (a headless run).</summary>
    const float GuessWidth = 0.62f;

    /// <summary>The factor labels are drawn at (the player's text size): a layout that fits text to a room works in drawn sizes.</summary>
    public static float Scale => Runtime.Current is { TextScale: > 0 } rt ? rt.TextScale : 1f;

    /// <summary>
    /// The text broken into lines no wider than <paramref name="width"/> when a label of font size
    /// <paramref name="size"/> draws it (at the player's text size): at spaces where it has them, else
    /// between characters (a board code has none). Line breaks already in the text are kept.
    /// </summary>
    public static string Lines(string text, float size, bool bold, float width)
    {
        var measurer = Runtime.Current?.Services.TextMeasurer;
        float drawn = size * Scale;
        float Width(string s) => measurer?.Measure(s, drawn, bold).X ?? s.Length * drawn * GuessWidth;
        if (text.Length == 0 || (!text.Contains('\n') && Width(text) <= width)) return text;
        var lines = new List<string>();
        foreach (var part in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            int lastSpace = -1;
            foreach (char c in part)
            {
                line.Append(c);
                if (c == ' ') lastSpace = line.Length - 1;
                if (line.Length < 2 || Width(line.ToString()) <= width) continue;
                int cut = lastSpace > 0 ? lastSpace : line.Length - 1;
                lines.Add(line.ToString(0, cut));
                line.Remove(0, lastSpace > 0 ? cut + 1 : cut);
                lastSpace = line.ToString().LastIndexOf(' ');
            }
            lines.Add(line.ToString());
        }
        return string.Join('\n', lines);
    }
}
