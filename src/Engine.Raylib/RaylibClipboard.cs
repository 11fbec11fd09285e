using Raylib_cs;

namespace Starline.Engine.Desktop;

/// <summary>The window's clipboard through Raylib (only valid while the window is open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
    public string? GetText() => Raylib.GetClipboardText_();
}
