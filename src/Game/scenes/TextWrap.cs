using Starline.Engine;

namespace Starline.Game.Scenes;

/// <summary>Breaks text into lines that fit a width, measured in the backend's font when there is one.</summary>
public static class TextWrap
{
    /// <summary>An average glyph width, in ems, for when no font measures (a headless run).</summary>
    const float GuessWidth = 0.62f;

    /// <summary>
    /// The text broken into lines no wider than <paramref name="width"/> at <paramref name="size"/>: at
    /// spaces where it has them, else between characters (a board code has none). Line breaks already in
    /// the text are kept.
    /// </summary>
    public static string Lines(string text, float size, bool bold, float width)
    {
        var measurer = Runtime.Current?.Services.TextMeasurer;
        float Width(string s) => measurer?.Measure(s, size, bold).X ?? s.Length * size * GuessWidth;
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
