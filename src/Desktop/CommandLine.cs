/*
 * Turns the argument list into one result that holds launch options, a request for help or the
 * version, or an error text. Parse scans for help and version first, then walks the arguments
 * once, and returns through Fail at the first problem it meets. CheckScene is a second step for
 * the caller, since parsing does not know which scenes are registered. Options is null in every
 * result but a successful one, so callers look at Help, Version and Error before using it.
 */
using System.Globalization;

namespace Starline.Game.Desktop;

/// <summary>How the player asked the game to start.</summary>
public sealed record LaunchOptions(string DataDir, int Scene, int? Frames, string? Screenshot, string? Font, bool Verbose = false, string? Play = null, bool Stats = false);

/// <summary>What the command line asks for: run with options, show the usage or the version, or an error.</summary>
public sealed record ParsedCommandLine(LaunchOptions? Options, bool Help, string? Error, bool Version = false);

/// <summary>The game's command-line flags.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        Usage: starline [options]
          --data-dir DIR     folder for the save file and the log (default: the user's local
                             application data folder, then "starline")
          --scene N          build index of the first scene (default 0)
          --frames N         run N frames, then exit
          --screenshot FILE  save the last frame to FILE (a .png file)
          --font FILE        TrueType font for the text
          --version          show the version and exit
          --verbose          show the game's debug lines on the console too (the log file
                             always has them)
          --play CODE|FILE   play one board, from its code or its file, without touching progress
          --stats            log frame timings every few seconds ("Frame stats: ...")
          --help             show this help and exit
        Keys: Esc closes a panel or goes back, F11 or Alt+Enter toggles full screen.
        """;

    /// <summary>Reads the flags; <paramref name="defaultDataDir"/> is used when --data-dir is absent.</summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args, string defaultDataDir) => Parse(args, () => defaultDataDir);

    /// <summary>
    /// Reads the flags; <paramref name="defaultDataDir"/> is asked only when --data-dir is absent (finding
    /// the user's folder costs the start-up several milliseconds).
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args, Func<string> defaultDataDir)
    {
        // Scanned ahead of the main loop, so help wins wherever it stands: "--frames x --help"
        // gives the usage, not the error about x.
        foreach (var a in args)
            if (a is "--help" or "-h") return new(null, true, null);
        foreach (var a in args)
            if (a is "--version") return new(null, false, null, Version: true);

        // Null means "not given", which the check of --play against --scene relies on: a default
        // of 0 here would hide an explicit "--scene 0".
        string? dataDir = null, screenshot = null, font = null, play = null;
        int? scene = null, frames = null;
        bool verbose = false, stats = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (flag is "--verbose" or "--stats")
            {
                if (!seen.Add(flag)) return Fail($"{flag} is given more than once");
                if (flag == "--verbose") verbose = true; else stats = true;
                continue;
            }
            // This list and the switch below must name the same flags: one missing here is refused
            // as unknown, one missing there would have its value read and dropped.
            if (flag is not ("--data-dir" or "--scene" or "--frames" or "--screenshot" or "--font" or "--play"))
                return Fail(flag.StartsWith('-') ? $"unknown option '{flag}'" : $"unexpected argument '{flag}'");
            if (!seen.Add(flag)) return Fail($"{flag} is given more than once");
            // A value that looks like a flag means the value was left out.
            if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return Fail($"{flag} needs a value");
            // Moves past the value so that the loop resumes at the next flag. A value such as "-5"
            // gets this far, because only a leading "--" counts as a flag, and is left to the
            // checks below.
            var value = args[++i];
            switch (flag)
            {
                case "--data-dir":
                    if (!TryFullPath(value, out dataDir)) return Fail($"--data-dir '{value}' is not a usable path");
                    break;
                case "--scene":
                    if (!TryWhole(value, out var s)) return Fail($"--scene must be a scene number (0 or more), not '{value}'");
                    scene = s;
                    break;
                case "--frames":
                    // Zero is refused here because TryWhole accepts it, as --scene needs.
                    if (!TryWhole(value, out var f) || f == 0) return Fail($"--frames must be a whole number above 0, not '{value}'");
                    frames = f;
                    break;
                case "--screenshot":
                    if (!string.Equals(Path.GetExtension(value), ".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot must name a .png file, not '{value}'");
                    if (!TryFullPath(value, out screenshot)) return Fail($"--screenshot '{value}' is not a usable path");
                    break;
                case "--font":
                    // File.Exists is false for a malformed path as well as for a folder, so the
                    // full path can be taken without TryFullPath.
                    if (!File.Exists(value)) return Fail($"--font file '{value}' does not exist");
                    font = Path.GetFullPath(value);
                    break;
                case "--play":
                    play = value;
                    break;
            }
        }
        if (play != null && scene != null) return Fail("--play opens the level scene: it cannot be given with --scene");
        // The default folder is asked for after the last check, so a refused command line never
        // looks it up. It may come back empty; Program.Run stops on that.
        return new(new LaunchOptions(dataDir ?? defaultDataDir(), scene ?? 0, frames, screenshot, font, verbose, play, stats), false, null);
    }

    /// <summary>Null when the first scene is one of the registered ones, else the error to show.</summary>
    public static string? CheckScene(LaunchOptions options, IReadOnlyCollection<int> registered)
    {
        if (registered.Contains(options.Scene)) return null;
        // Sorted, so the message does not depend on the collection's order.
        var list = registered.Order().Select(i => i.ToString(CultureInfo.InvariantCulture));
        return $"--scene {options.Scene} is not a scene of this game (scenes: {string.Join(", ", list)})";
    }

    static ParsedCommandLine Fail(string error) => new(null, false, error);

    /// <summary>
    /// NumberStyles.None takes digits alone: "-1", "+3" and " 3" fail, as does 2147483648, which
    /// overflows. A parsed value is therefore 0 or more.
    /// </summary>
    static bool TryWhole(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Relative paths resolve against the current directory; the path need not exist.
    /// </summary>
    static bool TryFullPath(string s, out string? full)
    {
        try { full = Path.GetFullPath(s); return true; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { full = null; return false; }
    }
}
