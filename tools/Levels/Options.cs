/*
 * Splits the command line once, in the Options constructor, into a command, positional arguments
 * and named values, which the commands then read through Get, Number and ContentDir. Bad input is
 * reported by throwing UsageException.
 */
namespace Starline.Tools.Levels;

sealed class UsageException(string message) : Exception(message);

/// <summary>The command line: a command, positional arguments and --name value options.</summary>
sealed class Options
{
    readonly Dictionary<string, string> named = new();

    public Options(string[] args)
    {
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // An option takes the next argument whatever it looks like, so "--seed --count" stores
            // "--count" as the seed. A bare "--" and "--help" count as ordinary arguments, and a
            // repeated option keeps its last value.
            if (args[i].StartsWith("--", StringComparison.Ordinal) && args[i].Length > 2 && args[i] != "--help")
            {
                if (i + 1 >= args.Length) throw new UsageException($"{args[i]} needs a value");
                named[args[i][2..]] = args[++i];
            }
            else rest.Add(args[i]);
        }
        Command = rest.Count > 0 ? rest[0] : null;
        Positional = rest.Skip(1).ToList();
    }

    public string? Command { get; }
    public List<string> Positional { get; }

    public string? Get(string name) => named.GetValueOrDefault(name);

    public long Number(string name, long fallback, long min = 0, long max = long.MaxValue)
    {
        // The fallback is returned without the range check, which applies only to what the user
        // typed.
        if (!named.TryGetValue(name, out var v)) return fallback;
        if (!long.TryParse(v, out long n) || n < min || n > max)
            throw new UsageException(max == long.MaxValue ? $"--{name} must be a whole number of at least {min}, not \"{v}\"" : $"--{name} must be a whole number from {min} to {max}, not \"{v}\"");
        return n;
    }

    /// <summary>The content folder: --content, or content/ beside Starline.slnx above the working directory.</summary>
    public string ContentDir
    {
        get
        {
            if (Get("content") is { } given) return Path.GetFullPath(given);
            // Climbs until the root's parent is null; after that, content under the working
            // directory is returned without checking that it exists.
            for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Starline.slnx"))) return Path.Combine(d.FullName, "content");
            return Path.GetFullPath("content");
        }
    }
}
