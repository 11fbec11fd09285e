using Starline.Engine;
using Starline.Game.App;
using Starline.Game.Art;

namespace Starline.Bench.Startup;

static class Repo
{
    /// <summary>The folder holding Starline.slnx, found upward from the benchmark's own folder.</summary>
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Starline.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Starline.slnx not found above " + AppContext.BaseDirectory);
    }
}

static class Saves
{
    /// <summary>A data folder of a player who is on <paramref name="level"/> (all before it won) and lands on the map.</summary>
    public static string Returning(string work, int level = 40)
    {
        var dir = Path.Combine(work, $"returning-{level}");
        Directory.CreateDirectory(dir);
        using (var store = SqliteStore.Open(dir, new LogHub(), ProgressKeys.MergeRules))
        {
            store.SetInt(SaveKeys.First, 1);
            store.SetInt(SaveKeys.OnLevel, level);
            store.SetInt(SaveKeys.ClickedLevel, level - 1);
            for (int i = 1; i < level; i++) store.SetInt(SaveKeys.CompletedLevel + i, 1);
            store.Flush();
        }
        return dir;
    }

    /// <summary>
    /// The folder as a newly installed build finds it: the save kept, the picture cache gone (the pictures
    /// another build drew fail this build's code version, which is the same as having none).
    /// </summary>
    public static string AfterUpdate(string dir)
    {
        var cache = Path.Combine(dir, ArtCache.FolderName);
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
        return dir;
    }

    /// <summary>
    /// Runs the game once on the folder, so it also holds what a player's earlier runs leave there
    /// (the device id, cached pictures), as a returning player's folder does.
    /// </summary>
    public static void PlayOnce(Runner game, string dir) => game.Start($"--data-dir {dir} --frames 30");

    public static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}

static class Levels
{
    public static int Shipped(string gameDir) => Directory.GetFiles(Path.Combine(gameDir, "content/levels"), "*.json").Length;

    /// <summary>
    /// A copy of the built game whose level folder holds <paramref name="count"/> boards (the shipped ones
    /// repeated), or the shipped ones when 0; the copy, not a link, so the runtime finds its content beside it.
    /// </summary>
    public static string GameWith(string gameDir, string work, int count)
    {
        var dir = Path.Combine(work, $"game-{count}");
        Saves.CopyDir(gameDir, dir);
        if (count == 0) return dir;
        var levels = Path.Combine(dir, "content/levels");
        var shipped = Directory.GetFiles(levels, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        foreach (var f in shipped) File.Delete(f);
        for (int i = 0; i < count; i++)
            File.Copy(shipped[i % shipped.Length].Replace(dir, gameDir), Path.Combine(levels, $"{i + 1:0000}.json"));
        return dir;
    }
}
