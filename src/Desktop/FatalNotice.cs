using System.Diagnostics;
using System.Runtime.InteropServices;
using Starline.Engine;
using Starline.Engine.Desktop;

namespace Starline.Game.Desktop;

/// <summary>
/// Makes sure the player sees why the game stopped: a program started from a menu or a dock has no
/// console. The reason is already on standard error and in the log; here it is shown in the window when
/// one is open, else in the system's own message box (Windows), alert (macOS) or a dialog of zenity or
/// kdialog where one is installed (Linux). A scripted run (a frame limit) never waits on a dialog.
/// </summary>
public static class FatalNotice
{
    const string Title = "Starline";

    public static void Show(string message, DesktopHost? host, DesktopWindow? window, bool interactive, LogHub log)
    {
        if (host != null && host.ShowFatal(message, window)) return;
        if (!interactive) return;
        try
        {
            if (OperatingSystem.IsWindows()) { _ = MessageBoxW(IntPtr.Zero, message, Title, MbOk | MbIconError); return; }
            if (DialogCommand(message, OperatingSystem.IsMacOS(), Find) is { } command)
            {
                var start = new ProcessStartInfo(command.File) { UseShellExecute = false };
                foreach (var a in command.Args) start.ArgumentList.Add(a);
                using var p = Process.Start(start);
                p?.WaitForExit();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write(LogLevel.Warning, $"Could not show the error in a dialog: {e.Message}");
        }
    }

    /// <summary>
    /// The dialog program and its arguments for this system, or none. The message is always one argument
    /// of its own (never a shell's or a script's text), so nothing in it is run: on macOS the alert's
    /// script reads it from its argument list.
    /// </summary>
    public static (string File, string[] Args)? DialogCommand(string message, bool macOS, Func<string, string?> find)
    {
        if (macOS)
            return ("/usr/bin/osascript", new[] { "-e", "on run argv", "-e", $"display alert \"{Title}\" message (item 1 of argv) as critical", "-e", "end run", message });
        if (find("zenity") is string zenity) return (zenity, new[] { "--error", "--title", Title, "--no-markup", "--text", message });
        if (find("kdialog") is string kdialog) return (kdialog, new[] { "--title", Title, "--error", message });
        return null;
    }

    /// <summary>The program of this name on PATH, or none.</summary>
    static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    const uint MbOk = 0, MbIconError = 0x10;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    static extern int MessageBoxW(IntPtr window, string text, string caption, uint type);
}
