using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Starline.Engine.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>
    /// Shows why the game stopped in <paramref name="window"/> (which a failed run leaves open; its owner
    /// closes it after): the message on a plain card until the player closes the window or presses Esc,
    /// Enter, Space or a mouse button; with a frame limit, for that many frames, the last one saved when a
    /// screenshot was asked for. Returns false, showing nothing, when the window is closed or another thread's.
    /// </summary>
    public bool ShowFatal(string message, DesktopWindow? window)
    {
        if (window is not { IsOpen: true } || Thread.CurrentThread != window.Thread) return false;
        Font? font = null;
        try
        {
            RL.SetExitKey(KeyboardKey.Null);
            // The bundled face where it is there (it may be what failed); else the window library's own.
            if (File.Exists(FontSet.BundledFont.Bold)) font = RL.LoadFontEx(FontSet.BundledFont.Bold, 40, null, 0);
            if (font is { } f && f.GlyphCount > 0) RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            else font = null;
            int frames = 0;
            while (!RL.WindowShouldClose())
            {
                frames++;
                bool final = options.FrameLimit is int limit && frames >= limit;
                RL.BeginDrawing();
                DrawFatal(message, font ?? RL.GetFontDefault(), RL.GetScreenWidth(), RL.GetScreenHeight());
                if (final && options.ScreenshotPath != null) Capture(options.ScreenshotPath);
                RL.EndDrawing();
                if (final || FatalDismissed()) break;
                Thread.Sleep(15);
            }
        }
        finally
        {
            if (font is { } f) RL.UnloadFont(f);
        }
        return true;
    }

    static bool FatalDismissed() =>
        RL.IsKeyPressed(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter) ||
        RL.IsKeyPressed(KeyboardKey.Space) || RL.IsMouseButtonPressed(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Right);

    /// <summary>The message, word-wrapped in the window's built-in font, under a title and above a hint.</summary>
    static void DrawFatal(string message, Font font, int width, int height)
    {
        RL.ClearBackground(new RColor(18, 16, 40, 255));
        float margin = Math.Max(16, width * 0.08f), size = Math.Clamp(width / 24f, 14, 28), spacing = font.Texture.Id == RL.GetFontDefault().Texture.Id ? size / 10 : 0;
        float y = height * 0.25f;
        RL.DrawTextEx(font, "Starline cannot start", new Vector2(margin, y), size * 1.4f, spacing, new RColor(255, 214, 102, 255));
        y += size * 2.6f;
        foreach (var line in Wrap(message, w => RL.MeasureTextEx(font, w, size, spacing).X, width - 2 * margin))
        {
            RL.DrawTextEx(font, line, new Vector2(margin, y), size, spacing, new RColor(245, 245, 245, 255));
            y += size * 1.35f;
        }
        RL.DrawTextEx(font, "Press Esc or close the window.", new Vector2(margin, y + size * 1.5f), size * 0.85f, spacing, new RColor(170, 170, 200, 255));
    }

    /// <summary>Greedy word wrap; a word wider than the line is cut where it no longer fits.</summary>
    public static List<string> Wrap(string text, Func<string, float> measure, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var tried = line.Length == 0 ? word : line + " " + word;
                if (measure(tried) <= maxWidth) { line = tried; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && measure(line[..cut]) > maxWidth) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
