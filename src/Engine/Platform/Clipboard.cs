namespace Starline.Engine;

/// <summary>The system clipboard: the game only ever puts text on it.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Puts text on the clipboard of the running host; false when the host has none (a headless run).</summary>
public static class Clipboard
{
    public static bool SetText(string text)
    {
        var board = Runtime.Current?.Services.Clipboard;
        if (board == null) return false;
        board.SetText(text);
        return true;
    }
}
