using System.Diagnostics;
using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Engine.Hosting;
using Starline.Game.App;
using Starline.Game.Art;

namespace Starline.Game.Desktop;

/// <summary>
/// The picture seed shipped beside the program: the picture cache's entries for what a new player's and a
/// returning player's first screens show, so their first start reads those pictures instead of drawing
/// them. Release builds make it (<c>Starline --bake-art DIR</c>, a developer flag) by running both starts
/// without a window, as start-up runs its first scene, and keeping every picture they ask for: the list
/// follows the game by itself. The entries carry the code version of the build that made them, so a seed
/// from another build is not used.
/// </summary>
public static class ArtSeed
{
    public const string BakeFlag = "--bake-art";

    /// <summary>The seed folder beside the running program.</summary>
    public static string Folder => AppFiles.PathOf(ArtCache.SeedFolderName);

    /// <summary>How long each start runs: the board growing in, the map settling, the pictures beside it queued.</summary>
    const double FirstSeconds = 1.5;
    const int WindowWidth = 540, WindowHeight = 960;

    /// <summary>
    /// The saved states the first screens are made from: a new player's (straight into level 1) and
    /// returning players' (the map) early in the first galaxy and a few galaxies on.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Action<IKeyValueStore> Save)> Starts =
    [
        ("new player", _ => { }),
        ("returning player, 3 levels won", store => Returning(store, 3)),
        ("returning player, 39 levels won", store => Returning(store, 39)),
    ];

    /// <summary>A player who has come back with <paramref name="won"/> levels won, on the map with the next one open.</summary>
    public static void Returning(IKeyValueStore store, int won)
    {
        store.SetInt(SaveKeys.First, 1);
        store.SetInt(SaveKeys.OnLevel, won + 1);
        store.SetInt(SaveKeys.ClickedLevel, won);
        for (int i = 1; i <= won; i++) store.SetInt(SaveKeys.CompletedLevel + i, 1);
    }

    /// <summary>
    /// Runs the first frames of a start on a headless runtime and makes every picture each frame shows
    /// (handed to <paramref name="shown"/>) and every picture those frames queue to be drawn beforehand.
    /// Pictures come from <paramref name="pictures"/>, as the game's come from its run's set.
    /// </summary>
    public static void RunFirstFrames(Action<IKeyValueStore> save, Scenes.GameContent content, FontSet fonts, PictureSet pictures, Action<PixelImage> shown)
    {
        using var host = new HeadlessHost(now: DateTime.Now);
        save(host.Store);
        host.Runtime.MakeCurrent();
        PictureSet.Current = pictures;
        Scenes.GameContent.Current = content;
        host.Runtime.Services.TextMeasurer = fonts;
        Scenes.Scenes.RegisterAll(host.Runtime.Scenes);
        // The window's size when none is saved (a first start's).
        var vp = Viewport.Fit(WindowWidth, WindowHeight);
        host.LoadScene(Scenes.Scenes.Map);
        int frames = (int)Math.Round(FirstSeconds / HeadlessHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            FrameRenderer.MakePictures(host.Runtime, vp, fonts, shown);
        }
        host.Runtime.MakeCurrent();
        host.Runtime.Prefetches.WaitUntilDone();
        // The calling thread is left as it was found, with no current runtime (this one is disposed next).
        host.Runtime.LeaveCurrent();
    }

    /// <summary>
    /// For each galaxy after the ones <see cref="Starts"/> cover, the levels won by a player halfway
    /// through it; <paramref name="lastLevels"/> are the galaxies' last levels, in order.
    /// </summary>
    public static IEnumerable<int> GalaxyMiddles(IReadOnlyList<int> lastLevels)
    {
        int first = 1;
        foreach (int last in lastLevels)
        {
            int middle = (first + last) / 2;
            if (first > FirstScreensCover) yield return middle - 1;
            first = last + 1;
        }
    }

    /// <summary>The levels whose map screens <see cref="Starts"/> already show.</summary>
    const int FirstScreensCover = 40;

    /// <summary>
    /// Writes the seed into <paramref name="folder"/> (its old entries removed first); 0 when done, 1 with
    /// one line on <paramref name="stderr"/> when it cannot be made.
    /// </summary>
    public static int Bake(string folder, TextWriter stdout, TextWriter stderr)
    {
        var clock = Stopwatch.StartNew();
        var log = new LogHub();
        log.Add(new TextLogSink(stderr, LogLevel.Warning));
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder))
                if (old.EndsWith(ArtCache.Extension, StringComparison.Ordinal) || old.EndsWith(FontCache.Extension, StringComparison.Ordinal) || old.EndsWith(".tmp", StringComparison.Ordinal))
                    File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"starline: cannot make the picture seed folder '{folder}': {e.Message}");
            return 1;
        }
        // Every entry is kept: the seed holds what the first screens show, however large. The cache is
        // in place before the content is read, as at start-up, since reading it may draw pictures.
        using var pictures = new PictureSet(new ArtCache(folder, ArtCache.CurrentCodeVersion, log, long.MaxValue));
        return Bake(folder, pictures, clock, stdout, stderr);
    }

    static int Bake(string folder, PictureSet pictures, Stopwatch clock, TextWriter stdout, TextWriter stderr)
    {
        Scenes.GameContent content;
        try { content = Scenes.GameContent.Load(Scenes.GameContent.DefaultDirectory); }
        catch (Puzzle.ContentException e)
        {
            stderr.WriteLine($"starline: {e.Message}");
            return 1;
        }
        // The fonts' atlases go into the seed too, so a first start reads them rather than rasterising them.
        if (FontSet.Prepare(FontSet.Rasterise(null, new FontCache(folder))) is not FontSet fonts)
        {
            stderr.WriteLine("starline: no TrueType font found; the picture seed needs one to lay out the first screens");
            return 1;
        }

        _ = IconArt.WindowIcons(pictures);
        foreach (var (_, save) in Starts) RunFirstFrames(save, content, fonts, pictures, _ => { });
        // A player who comes back after an update has a cache the new build cannot use: for any galaxy
        // they may be in, its map screen (its sky, the next one's, their icons) is in the seed.
        foreach (int won in GalaxyMiddles(content.Checkpoints)) RunFirstFrames(store => Returning(store, won), content, fonts, pictures, _ => { });
        pictures.Cache!.Flush(Timeout.InfiniteTimeSpan);

        var entries = new DirectoryInfo(folder).GetFiles("*" + ArtCache.Extension);
        long bytes = entries.Sum(f => f.Length);
        stdout.WriteLine($"Picture seed: {entries.Length} pictures, {bytes / 1024} KiB, in {folder} ({clock.ElapsedMilliseconds} ms)");
        return 0;
    }
}
