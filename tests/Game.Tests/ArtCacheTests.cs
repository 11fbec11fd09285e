/*
 * Checks the on-disk picture cache by running it against real files in a temporary folder. A test
 * asks a cache for a recipe with a drawing function, waits for the write, then opens another cache
 * on the same folder to play a later run. Whether a picture was read or drawn shows in the counter
 * that the drawing function raises, and what the cache reported shows in the captured log. Other
 * tests damage, replace, remove or block the files between those two steps, or let a sprite drop
 * its pixels and then ask for them again.
 */
using System.Numerics;
using Starline.Engine;
using Starline.Game.Art;
using Starline.Testing;

namespace Starline.Game.Tests;

public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own empty folder, no log lines and a counter at zero.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("starline-art-cache-").FullName;
    readonly LogCapture capture = new();
    readonly LogHub log = new();
    /// <summary>
    /// Counts drawings. Fixture raises it on every call, including calls that only build an
    /// expected picture inside an assertion, so a test either counts those too or resets it to 0
    /// before the step it measures.
    /// </summary>
    int made;

    /// <summary>
    /// Caches built by the helpers below log to this hub, so what they report ends up in
    /// capture.Lines.
    /// </summary>
    public ArtCacheTests() => log.Add(capture);

    /// <summary>
    /// Throws if the folder no longer exists, so a test that deletes dataDir has to create it again
    /// before it ends.
    /// </summary>
    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    string Folder => Path.Combine(dataDir, ArtCache.FolderName);
    /// <summary>
    /// Each call builds a new cache object on the same folder, which is how a test stands in for
    /// another run. Calling it just for PathOf is fine, since the path depends on the recipe and
    /// not on the version.
    /// </summary>
    ArtCache Cache(string version = "code-1", long maxBytes = ArtCache.DefaultMaxBytes) => new(Folder, version, log, maxBytes);

    /// <summary>A small picture with every byte of its pixels different, a scale and a nine-slice border.</summary>
    Sprite Fixture()
    {
        made++;
        var image = new PixelImage(5, 3);
        // The multiplication and the shift bind tighter than the xor, so this is (0x01020304 * (i
        // + 1)) ^ 0x80000000. Pixel 0 becomes 0x81020304 and pixel 1 becomes 0x82040608; the 15
        // values all differ, so a shifted or swapped pixel shows up in a comparison.
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = 0x01020304u * (uint)(i + 1) ^ 0x80u << 24;
        return new Sprite("fixture", image, 64f, new Vector4(1, 2, 3, 4));
    }

    /// <summary>Asks the cache for a picture and waits until what it writes is on disk.</summary>
    static Sprite Get(ArtCache cache, string recipe, Func<Sprite> make)
    {
        var sprite = cache.Get(recipe, make);
        // Entries are written after Get returns. Without this wait, a test that looks at the file
        // or opens a second cache could run before the entry exists.
        cache.Flush(Timeout.InfiniteTimeSpan);
        return sprite;
    }

    static void AssertSamePicture(Sprite expected, Sprite actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.PixelsPerUnit, actual.PixelsPerUnit);
        Assert.Equal(expected.Border, actual.Border);
        Assert.Equal(expected.Image.Width, actual.Image.Width);
        Assert.Equal(expected.Image.Height, actual.Image.Height);
        // Assert.Equal compares arrays element by element, so two separate arrays with the same
        // pixels pass.
        Assert.Equal(expected.Image.Pixels, actual.Image.Pixels);
    }

    /// <summary>
    /// Rows hold functions rather than sprites, so nothing is drawn until the test runs. Member
    /// data has to be static and cannot reach the instance's counter, which is why the test wraps
    /// each function in a lambda that counts.
    /// </summary>
    public static TheoryData<string, Func<Sprite>> Recipes => new()
    {
        { "sky", () => SkyArt.SkyPair(285f, 3, "sky-2").sky },
        { "sky blur", () => SkyArt.SkyPair(285f, 3, "sky-2").blur },
        { "galaxy icon", () => SkyArt.GalaxyIcon(320f, 5, "galaxy-icon-4") },
        { "face mark", () => FaceArt.RenderMark(7, Pictures.FaceSize, Pictures.FacePixelsPerUnit) },
        { "shop face", () => FaceArt.Render(7, Pictures.ShopFaceSize, UiArt.PixelsPerUnit) },
        { "nine-slice card", UiArt.Card },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_picture_read_back_is_the_one_drawn_pixel_for_pixel(string recipe, Func<Sprite> draw)
    {
        var drawn = Get(Cache(), recipe, () => { made++; return draw(); });
        Assert.Equal(1, made);

        // A later run: a new cache on the same folder reads the picture instead of drawing it.
        var read = Get(Cache(), recipe, () => { made++; return draw(); });
        Assert.Equal(1, made);
        // A different object with equal content proves that the second picture came from the file
        // and not from an instance shared inside the process.
        Assert.NotSame(drawn, read);
        AssertSamePicture(drawn, read);
    }

    /// <summary>
    /// Each row gives a way to spoil the file and the reason the log must state. The offsets follow
    /// the entry's header: width at byte 16, height at 20, scale at 24. Swapping 5x3 to 3x5 keeps
    /// 15 pixels, so the length still fits and only the checksum can tell; a width of 9 needs 27
    /// pixels and fails on length. Byte 19 is the top byte of the width, so 0x7f there makes it
    /// 0x7f000005.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Damage => new()
    {
        { "cut short", path => Resize(path, new FileInfo(path).Length - 7), "has the wrong length" },
        { "cut inside the header", path => Resize(path, 20), "is too short" },
        { "empty", path => Resize(path, 0), "is too short" },
        { "a pixel changed", path => Poke(path, new FileInfo(path).Length - 5, 0x55), "fails its checksum" },
        { "the scale changed", path => Poke(path, 25, 0x11), "fails its checksum" },
        { "wrong size, same length", path => { Poke(path, 16, 3); Poke(path, 20, 5); }, "fails its checksum" },
        { "wrong size", path => Poke(path, 16, 9), "has the wrong length" },
        { "impossible size", path => Poke(path, 19, 0x7f), "has an impossible size" },
        { "another format", path => File.WriteAllText(path, "a picture, honestly, with more text than the header needs to be read at all"), "is not in this cache's format" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_drawn_again_and_written_over(string what, Action<string> damage, string problem)
    {
        var cache = Cache();
        var good = Get(cache, "fixture", Fixture);
        var path = cache.PathOf("fixture");
        damage(path);

        // Drawing number two: the first made the entry, and this new cache must reject the damaged
        // file and call Fixture again.
        var again = Get(Cache(), "fixture", Fixture);
        Assert.True(made == 2, what + ": drawn again");
        AssertSamePicture(good, again);
        Assert.Contains($"Picture cache entry {Path.GetFileName(path)} {problem}; drawing it again", capture.Lines.Select(l => l.Text));

        // Written over: the next run reads it again.
        AssertSamePicture(good, Get(Cache(), "fixture", Fixture));
        Assert.Equal(2, made);
    }

    [Fact]
    public void An_entry_of_another_code_version_or_recipe_is_drawn_again_and_replaced()
    {
        Get(Cache("code-1"), "fixture", Fixture);
        // Taken from a code-1 cache, yet it names the file that the code-2 cache below reports and
        // overwrites, because the version is checked inside the entry and is not part of its file
        // name.
        var path = Cache().PathOf("fixture");

        Get(Cache("code-2"), "fixture", Fixture);
        Assert.Equal(2, made);
        Assert.Contains($"Picture cache entry {Path.GetFileName(path)} is of another recipe or code version; drawing it again", capture.Lines.Select(l => l.Text));
        Get(Cache("code-2"), "fixture", Fixture);
        Assert.Equal(2, made);
        // Replaced in place: the folder does not fill with entries of old builds.
        Assert.Single(Directory.GetFiles(Folder));

        // A file holding another recipe under this recipe's name is not taken for it either.
        File.Copy(Cache().PathOf("fixture"), Cache().PathOf("other"));
        // The copied file was last written by code-2, so its version matches here and only the
        // recipe inside it can cause the rejection.
        Get(Cache("code-2"), "other", Fixture);
        Assert.Equal(3, made);
    }

    string SeedFolder => Path.Combine(dataDir, "seed");
    ArtCache SeededCache(string version = "code-1") => new(Folder, version, log, ArtCache.DefaultMaxBytes, SeedFolder);

    /// <summary>Bakes the fixture into the seed folder, as the build does, and answers the entry's path there.</summary>
    string BakeFixture(string version = "code-1")
    {
        // long.MaxValue lifts the size bound, so no entry is removed from the seed folder while
        // baking. The counter is then reset, so tests count only what happens after the bake.
        Get(new ArtCache(SeedFolder, version, log, long.MaxValue), "fixture", Fixture);
        made = 0;
        return Path.Combine(SeedFolder, ArtCache.FileNameOf("fixture"));
    }

    [Fact]
    public void A_seeded_picture_is_served_pixel_for_pixel_and_not_copied_into_the_data_folder()
    {
        var seedPath = BakeFixture();
        var baked = File.ReadAllBytes(seedPath);

        var served = Get(SeededCache(), "fixture", Fixture);
        Assert.Equal(0, made);
        // Fixture() here raises the counter, so the check that nothing was drawn has to come
        // before this line.
        AssertSamePicture(Fixture(), served);
        Assert.False(Directory.Exists(Folder) && Directory.GetFiles(Folder).Length > 0, "nothing written to the data folder");
        Assert.Equal(baked, File.ReadAllBytes(seedPath));
        Assert.Empty(capture.Lines);

        // An older build's entry in the data folder gives way to the seed, and is removed.
        Get(Cache("code-0"), "fixture", Fixture);
        made = 0;
        AssertSamePicture(Fixture(), Get(SeededCache(), "fixture", () => throw new InvalidOperationException("drawn")));
        Assert.False(File.Exists(Cache().PathOf("fixture")));

        // What the data folder holds comes first; what neither holds is drawn and kept in the data folder.
        var own = new Sprite("own", new PixelImage(2, 2), 10f);
        Get(Cache(), "other", () => own);
        // The 2x2 picture stored under this recipe must come back. Had the cache drawn instead,
        // Fixture's 5x3 picture would fail the comparison.
        AssertSamePicture(own, Get(SeededCache(), "other", Fixture));
        Get(SeededCache(), "new", Fixture);
        Assert.True(File.Exists(Cache().PathOf("new")));
        Assert.False(File.Exists(Path.Combine(SeedFolder, ArtCache.FileNameOf("new"))));
    }

    public static TheoryData<string, Action<string>, string> SeedDamage => new()
    {
        { "cut short", path => Resize(path, new FileInfo(path).Length - 7), "has the wrong length" },
        { "a pixel changed", path => Poke(path, new FileInfo(path).Length - 5, 0x55), "fails its checksum" },
        { "another format", path => File.WriteAllText(path, "not a picture at all, but long enough to read a header from it"), "is not in this cache's format" },
    };

    [Theory]
    [MemberData(nameof(SeedDamage))]
    public void A_damaged_seed_entry_is_drawn_instead_with_one_debug_line(string what, Action<string> damage, string problem)
    {
        var seedPath = BakeFixture();
        damage(seedPath);
        // Read after the damage, so the later comparison shows that the cache neither repaired nor
        // replaced the seed file.
        var damaged = File.ReadAllBytes(seedPath);

        var drawn = Get(SeededCache(), "fixture", Fixture);
        Assert.True(made == 1, what + ": drawn");
        AssertSamePicture(Fixture(), drawn);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Debug && l.Text == $"Picture seed entry {Path.GetFileName(seedPath)} {problem}; drawing it instead");
        // The seed is left as shipped; the drawn picture is kept in the data folder, which serves it next time.
        Assert.Equal(damaged, File.ReadAllBytes(seedPath));
        made = 0;
        Get(SeededCache(), "fixture", Fixture);
        Assert.Equal(0, made);
        // Still one line in total: the data folder now answers first, so the damaged seed is not
        // read and reported a second time.
        Assert.Single(capture.Lines);
    }

    [Fact]
    public void A_seed_made_by_another_build_is_not_used()
    {
        var seedPath = BakeFixture("code-1");
        Get(SeededCache("code-2"), "fixture", Fixture);
        Assert.Equal(1, made);
        Assert.Single(capture.Lines, l => l.Text == $"Picture seed entry {Path.GetFileName(seedPath)} is of another recipe or code version; drawing it instead");

        // No seed folder at all: pictures are drawn and kept, as without a seed.
        Directory.Delete(SeedFolder, recursive: true);
        // The data folder holds the code-2 entry from above, so a third version is needed to force
        // another drawing.
        Get(SeededCache("code-3"), "fixture", Fixture);
        Assert.Equal(2, made);
        // Filtered by prefix because rejecting the code-2 entry in the data folder may log a line
        // of its own; only the count of seed lines must stay at one.
        Assert.Single(capture.Lines, l => l.Text.StartsWith("Picture seed entry", StringComparison.Ordinal));
    }

    public static TheoryData<string, Action<string>> Unwritable => new()
    {
        { "the data folder is gone", dir => Directory.Delete(dir, recursive: true) },
        { "a file where the cache folder goes", dir => File.WriteAllText(Path.Combine(dir, ArtCache.FolderName), "") },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void Without_a_usable_folder_pictures_are_drawn_each_time_and_one_line_says_so(string what, Action<string> spoil)
    {
        spoil(dataDir);
        // One cache serves both requests, since the single log line is expected once per cache and
        // not once per picture.
        var cache = Cache();
        var first = Get(cache, "fixture", Fixture);
        var second = Get(cache, "icon", Fixture);
        Assert.True(made == 2, what);
        Assert.Equal(5, first.Image.Width);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Debug && l.Text.StartsWith("Picture cache folder ") && l.Text.EndsWith("pictures are drawn afresh each run"));
        // Directory.Exists is false for a plain file as well, so this holds in both rows.
        Assert.False(Directory.Exists(Folder), what + ": nothing made in its place");
        Directory.CreateDirectory(dataDir); // for Dispose
    }

    [Fact]
    public void A_read_only_folder_still_serves_what_it_holds_and_draws_the_rest()
    {
        if (OperatingSystem.IsWindows()) return; // the read-only folder is made with Unix permissions
        var kept = Get(Cache(), "fixture", Fixture);
        using (new ReadOnlyFolder(Folder))
        {
            var cache = Cache();
            AssertSamePicture(kept, Get(cache, "fixture", Fixture));
            Assert.Equal(1, made);
            // Two different recipes fail to be stored here, yet the assertion after the block
            // allows only one log line for the folder.
            Get(cache, "icon", Fixture);
            Get(cache, "card", Fixture);
            Assert.Equal(3, made);
        }
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Debug && l.Text.StartsWith("Picture cache folder ") && l.Text.EndsWith("pictures are drawn afresh each run"));
        Assert.Single(Directory.GetFiles(Folder));
    }

    [Fact]
    public void The_folder_keeps_within_its_bound_by_removing_the_entries_used_longest_ago()
    {
        var probe = Cache();
        Get(probe, "probe", Fixture);
        // Measures a real entry so that the bound below follows the file format instead of a fixed
        // number. The probe is then deleted so that it takes up no room.
        long entry = new FileInfo(probe.PathOf("probe")).Length;
        File.Delete(probe.PathOf("probe"));

        // Room for three entries.
        var cache = Cache(maxBytes: entry * 3 + entry / 2);
        var now = DateTime.UtcNow;
        string[] names = { "a", "b", "c" };
        for (int i = 0; i < names.Length; i++)
        {
            Get(cache, names[i], Fixture);
            // Sets the ages by hand, since files written moments apart could share a timestamp: a
            // is 3 hours old, b 2 and c 1.
            File.SetLastWriteTimeUtc(cache.PathOf(names[i]), now.AddHours(i - 3));
        }
        var leftover = Path.Combine(Folder, "x.px.123-1.tmp");
        File.WriteAllText(leftover, "half a picture from a run that stopped");
        File.SetLastWriteTimeUtc(leftover, now.AddHours(-1));

        // Reading an entry must refresh its time. Without that, a would still be the oldest and
        // would be removed in place of b when d is written.
        Get(cache, "a", Fixture); // used again: now the newest
        made = 0;
        Get(cache, "d", Fixture);

        Assert.False(File.Exists(cache.PathOf("b")), "the entry used longest ago goes");
        Assert.All(new[] { "a", "c", "d" }, n => Assert.True(File.Exists(cache.PathOf(n)), n));
        Assert.False(File.Exists(leftover));
        Assert.True(Directory.GetFiles(Folder).Sum(f => new FileInfo(f).Length) <= cache.MaxBytes);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_runs_pictures_keep_nothing_of_its_folder_or_log_once_it_ends()
    {
        // The run's log goes to a file, closed when the run ends, as the program's does.
        var logFile = new StringWriter();
        // Uses its own hub instead of the shared one, so that its sink can be closed while the
        // sprite lives on.
        var runLog = new LogHub();
        runLog.Add(new TextLogSink(logFile));
        var pictures = new PictureSet(ArtCache.ForDataFolder(dataDir, runLog));
        var sprite = pictures.Named("fixture", Fixture);
        Assert.Same(sprite, pictures.Named("fixture", Fixture));
        pictures.Dispose();
        Assert.True(File.Exists(Path.Combine(Folder, ArtCache.FileNameOf("fixture"))), "the end of the run waits for the entry to be written");
        // Works straight away because Dispose has waited for the entry; the pixels can go only
        // once a stored copy exists.
        sprite.Image.DropPixels();
        Assert.False(sprite.Image.HasPixels);
        // A disposed StringWriter throws when written to, so a log line sent by the later read
        // would meet a closed sink.
        logFile.Dispose();
        Directory.Delete(Folder, recursive: true);

        // Read in a later run (a test after it, the same process): drawn again, with nothing logged or written.
        made = 0;
        Assert.Equal(Fixture().Image.Pixels, sprite.Image.Pixels);
        // One drawing is the expected picture built in the assertion above, the other is the
        // sprite drawing itself again because its entry is gone.
        Assert.Equal(2, made);
        Assert.False(Directory.Exists(Folder));
        Assert.Same(sprite, pictures.Named("fixture", Fixture));
    }

    static void Resize(string path, long length)
    {
        // FileMode.Open throws when the file is missing, so a wrong path fails the test instead of
        // creating a new file.
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length);
    }

    static void Poke(string path, long at, byte value)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.Position = at;
        f.WriteByte(value);
    }

    [Fact]
    public void The_checksum_sees_every_byte_and_where_it_is()
    {
        var data = new byte[77];
        // 37 is odd, so the 77 values are all different modulo 256. The swap further down
        // therefore changes the data: byte 3 is 111 and byte 40 is 200.
        for (int i = 0; i < data.Length; i++) data[i] = (byte)(i * 37);
        var sums = new HashSet<ulong> { ArtCache.Checksum(data) };
        for (int i = 0; i < data.Length; i++)
        {
            var changed = (byte[])data.Clone();
            changed[i] ^= 1;
            // HashSet.Add returns false for a value already present, so each checksum is compared
            // with all the earlier ones and not just with that of the unchanged data.
            Assert.True(sums.Add(ArtCache.Checksum(changed)), $"byte {i}");
        }
        // Two bytes swapped, and the same bytes one shorter.
        (data[3], data[40]) = (data[40], data[3]);
        Assert.True(sums.Add(ArtCache.Checksum(data)));
        Assert.True(sums.Add(ArtCache.Checksum(data.AsSpan(0, 76))));
    }

    /// <summary>Where a picture's entry is: written by this run, read from the data folder, or read from the seed.</summary>
    public static TheoryData<string> StoredAs => new() { "written this run", "read from the data folder", "read from the seed" };

    [Theory]
    [MemberData(nameof(StoredAs))]
    public void A_picture_that_let_go_of_its_pixels_reads_the_same_ones_back_on_any_thread(string stored)
    {
        // Taken from a separate sprite, so the expected array stays in memory whatever the tested
        // picture drops.
        var expected = Fixture().Image.Pixels;
        var sprite = Steps.Run("the picture lets go of its pixels", () =>
        {
            Sprite picture;
            if (stored == "written this run")
            {
                // Let go before its entry is written: the pixels stay until they are on disk, then go.
                var cache = Cache();
                picture = cache.Get("fixture", Fixture);
                picture.Image.DropPixels();
                cache.Flush(Timeout.InfiniteTimeSpan);
            }
            else if (stored == "read from the data folder")
            {
                Get(Cache(), "fixture", Fixture);
                picture = Get(Cache(), "fixture", Fixture);
                picture.Image.DropPixels();
            }
            else
            {
                BakeFixture();
                picture = Get(SeededCache(), "fixture", Fixture);
                picture.Image.DropPixels();
            }
            Assert.False(picture.Image.HasPixels, stored);
            return picture;
        });
        // Saved rather than written as a number because it differs by case: 2 for the first two,
        // counting the expected picture, and 0 for the seed, where BakeFixture resets the counter.
        int drawn = made;

        Steps.Run("threads asking at once get one array, read back rather than drawn", () =>
        {
            var read = new uint[8][];
            // Each iteration writes only its own slot, so the results need no lock. All eight must
            // be the same array, or a change made through one reference would be missed by holders
            // of another.
            Parallel.For(0, read.Length, i => read[i] = sprite.Image.Pixels);
            Assert.Equal(expected, read[0]);
            Assert.All(read, r => Assert.Same(read[0], r));
            Assert.Equal(drawn, made);
        });

        Steps.Run("it lets go again, as after a second upload, and reads the same pixels", () =>
        {
            sprite.Image.DropPixels();
            Assert.False(sprite.Image.HasPixels);
            Assert.Equal(expected, sprite.Image.Pixels);
        });
    }

    /// <summary>
    /// In the second row the file still exists, but a code-2 cache has put a 2x2 picture in it, so
    /// for the sprite its entry is just as lost as a deleted one.
    /// </summary>
    public static TheoryData<string, Action<string>> EntryGone => new()
    {
        { "removed", File.Delete },
        { "written over by another build", path => Get(new ArtCache(Path.GetDirectoryName(path)!, "code-2"), "fixture", () => new Sprite("other", new PixelImage(2, 2))) },
    };

    [Theory]
    [MemberData(nameof(EntryGone))]
    public void A_picture_whose_entry_went_after_it_let_go_is_drawn_again_and_keeps_its_pixels(string what, Action<string> lose)
    {
        var cache = Cache();
        var sprite = Get(cache, "fixture", Fixture);
        sprite.Image.DropPixels();
        lose(cache.PathOf("fixture"));

        Assert.Equal(Fixture().Image.Pixels, sprite.Image.Pixels);
        Assert.True(made == 3, what + ": drawn again"); // the first, the expected one above, and again
        Assert.Contains($"Picture cache entry {Path.GetFileName(cache.PathOf("fixture"))} is gone; the picture is drawn again and kept in memory", capture.Lines.Select(l => l.Text));
        // No stored copy backs the redrawn pixels, so this call must leave them in place.
        sprite.Image.DropPixels();
        Assert.True(sprite.Image.HasPixels, what + ": kept");
    }

    [Fact]
    public void A_picture_with_no_stored_copy_of_its_pixels_keeps_them()
    {
        // Drawn with no cache.
        var plain = Fixture();
        plain.Image.DropPixels();
        Assert.True(plain.Image.HasPixels, "no cache");

        // Its entry could not be written.
        File.WriteAllText(Path.Combine(dataDir, ArtCache.FolderName), "");
        var unwritten = Get(Cache(), "fixture", Fixture);
        unwritten.Image.DropPixels();
        Assert.True(unwritten.Image.HasPixels, "cache folder cannot be written");
        // The blocking file has to go before the next part, which needs a real cache folder under
        // the same name.
        File.Delete(Path.Combine(dataDir, ArtCache.FolderName));

        // Changed after it was read: the entry no longer holds its pixels.
        Get(Cache(), "fixture", Fixture);
        var changed = Get(Cache(), "fixture", Fixture);
        changed.Image.Pixels[0] = 0xFF00FF00;
        // Writing into the array alone tells the image nothing. This call raises Version to 1 and
        // must come before DropPixels, which then keeps the edited pixels instead of relying on
        // the outdated entry.
        changed.Image.MarkChanged();
        changed.Image.DropPixels();
        Assert.True(changed.Image.HasPixels, "changed");
        Assert.Equal(1, changed.Image.Version);
        Assert.Equal(0xFF00FF00, changed.Image.Pixels[0]);
    }
}
