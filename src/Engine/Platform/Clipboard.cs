namespace Starline.Engine;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    void SetText(string text);
    /// <summary>The text on the clipboard; null or empty when it holds none.</summary>
    string? GetText();
}

/// <summary>The clipboard of the running host; a headless run without one has none.</summary>
public static class Clipboard
{
    /// <summary>Puts text on the clipboard; false when the host has none.</summary>
    public static bool SetText(string text)
    {
        var board = Runtime.Current?.Services.Clipboard;
        if (board == null) return false;
        board.SetText(text);
        return true;
    }

    /// <summary>The clipboard's text; null when the host has no clipboard or it holds no text.</summary>
    public static string? GetText() => Runtime.Current?.Services.Clipboard?.GetText();
}
