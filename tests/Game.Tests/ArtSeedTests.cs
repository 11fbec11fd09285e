using System.Diagnostics;
using System.Runtime.InteropServices;
using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Game.Art;
using Starline.Game.Desktop;
using Starline.Game.Scenes;
using Starline.Game.Tests.Support;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>The picture seed, baked once for the class by the program's own flag in a process of its own, as the build bakes it.</summary>
public sealed class BakedSeed : IDisposable
{
    public BakedSeed()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Starline.dll"), ArtSeed.BakeFlag, Folder }) info.ArgumentList.Add(a);
        using var bake = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang, because the child blocks once the pipe nobody
        // reads is full.
        var stderr = bake.StandardError.ReadToEndAsync();
        Output = bake.StandardOutput.ReadToEnd();
        bake.WaitForExit();
        ExitCode = bake.ExitCode;
        Errors = stderr.Result;
    }

    /// <summary>
    /// Property initialisers run before the constructor body, so the folder exists by the time its
    /// path is passed to the bake.
    /// </summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("starline-art-seed-").FullName;
    public int ExitCode { get; }
    public string Output { get; }
    public string Errors { get; }

    /// <summary>Each entry's picture: its size and a checksum of its pixels, read from the file's layout.</summary>
    public HashSet<(int Width, int Height, ulong Pixels)> Pictures()
    {
        var found = new HashSet<(int, int, ulong)>();
        foreach (var path in Directory.GetFiles(Folder, "*" + ArtCache.Extension))
        {
            var bytes = File.ReadAllBytes(path);
            int width = BitConverter.ToInt32(bytes, 16), height = BitConverter.ToInt32(bytes, 20);
            found.Add((width, height, ArtCache.Checksum(bytes.AsSpan(bytes.Length - 4 * width * height))));
        }
        return found;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public sealed class ArtSeedTests(BakedSeed seed) : IClassFixture<BakedSeed>
{
    static (int, int, ulong) Key(PixelImage image) => (image.Width, image.Height, ArtCache.Checksum(MemoryMarshal.AsBytes(image.Pixels.AsSpan())));

    [Fact]
    public void The_bake_says_what_it_made_and_the_entries_are_of_this_build()
    {
        Assert.True(seed.ExitCode == 0, seed.Errors);
        Assert.Matches(@"^Picture seed: \d+ pictures, \d+ KiB, in .+ \(\d+ ms\)", seed.Output);
        // Read back through a cache of this build's code version, an entry serves its picture.
        var cache = new ArtCache(Path.Combine(seed.Folder, "unused"), ArtCache.CurrentCodeVersion, null, ArtCache.DefaultMaxBytes, seed.Folder);
        var tile = cache.Get("cell-tile", () => throw new InvalidOperationException("the board's cell is not in the seed"));
        Assert.Equal(Key(BoardArt.CellTile().Image), Key(tile.Image));
    }

    [Fact]
    public void The_seed_holds_every_picture_the_first_frames_of_a_new_and_a_returning_start_show()
    {
        Assert.True(seed.ExitCode == 0, seed.Errors);
        var baked = seed.Pictures();
        var fonts = FontSet.Prepare(FontSet.Rasterise(null)) ?? throw new InvalidOperationException("no font to lay out the screens with");
        var content = GameContent.Load(RepoPaths.Content);
        foreach (var (name, save) in ArtSeed.Starts)
        {
            var missing = new List<string>();
            // On a thread of its own: the test runner's threads go on to other tests.
            var run = new Thread(() => ArtSeed.RunFirstFrames(save, content, fonts, PictureSet.Plain, image =>
            {
                if (!baked.Contains(Key(image))) lock (missing) missing.Add($"{image.Width}x{image.Height}");
            }));
            run.Start();
            run.Join();
            Assert.True(missing.Count == 0, $"{name}: pictures shown but not in the seed: {string.Join(", ", missing.Distinct())}");
        }
        Assert.All(IconArt.WindowIcons(PictureSet.Plain), icon => Assert.Contains(Key(icon), baked));
    }

    // The last: a player further on than any start the bake runs, as after an update (no cache of their own).
    public static TheoryData<string, int> RealStarts => new() { { "new player", 0 }, { "returning player", 39 }, { "returning player at level 80", 79 } };

    /// <summary>
    /// The game itself, in its window, on a fresh data folder and no seed: every picture it had to draw
    /// in its first second is one the seed holds, byte for byte (recipe, code version and pixels).
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(RealStarts))]
    public void Every_picture_a_real_first_start_draws_is_in_the_seed(string who, int won)
    {
        Assert.True(seed.ExitCode == 0, seed.Errors);
        var data = Directory.CreateTempSubdirectory("starline-seed-start-").FullName;
        try
        {
            if (won > 0)
                using (var store = SqliteStore.Open(data, new LogHub(), App.ProgressKeys.MergeRules))
                {
                    ArtSeed.Returning(store, won);
                    store.Flush();
                }
            using (WindowLock.Acquire())
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Starline.dll"), "--data-dir", data, "--frames", "60" }) info.ArgumentList.Add(a);
                using var game = Process.Start(info)!;
                var stderr = game.StandardError.ReadToEndAsync();
                _ = game.StandardOutput.ReadToEndAsync();
                Assert.True(game.WaitForExit(60_000), who + ": the game did not end");
                Assert.True(game.ExitCode == 0, stderr.Result);
            }
            var drawn = Directory.GetFiles(Path.Combine(data, ArtCache.FolderName), "*" + ArtCache.Extension);
            Assert.NotEmpty(drawn);
            foreach (var path in drawn)
            {
                var inSeed = Path.Combine(seed.Folder, Path.GetFileName(path));
                Assert.True(File.Exists(inSeed), $"{who}: {Path.GetFileName(path)} is drawn at start but not baked");
                Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(inSeed)), $"{who}: {Path.GetFileName(path)} differs from the seed");
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}

