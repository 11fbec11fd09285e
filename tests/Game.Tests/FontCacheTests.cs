using Starline.Engine.Desktop;

namespace Starline.Game.Tests;

/// <summary>
/// Rasterised fonts kept between runs: an entry is read back as it was written, and one that is damaged
/// or foreign is rasterised again and written over, so a bad file never costs the text.
/// </summary>
public class FontCacheTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("starline-fonts-").FullName;
    string Folder => Path.Combine(root, "art-cache");
    static string Regular => FontSet.BundledFont.Regular;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Rasterises (or reads) the bundled faces through a cache and answers what they measure.</summary>
    static (int Glyphs, int Width, int Height, float Text) Load(FontCache cache)
    {
        using var fonts = FontSet.Prepare(FontSet.Rasterise(Regular, cache)) ?? throw new InvalidOperationException("the bundled font did not load");
        return (fonts.Atlas.Glyphs, fonts.Atlas.Width, fonts.Atlas.Height, fonts.Measure("Starline ÄÖÜ 42", 40, bold: true).X);
    }

    string EntryOf(string folder, string face) =>
        Directory.GetFiles(folder, "font-" + face + "-" + new string('?', 16) + FontCache.Extension).Single();

    [Fact]
    public void A_rasterised_font_is_written_once_and_read_back_the_same()
    {
        // Another build's entry of the same face goes when this build writes its own; another face's stays.
        Directory.CreateDirectory(Folder);
        var older = Path.Combine(Folder, "font-inter-regular-0123456789abcdef" + FontCache.Extension);
        var otherFace = Path.Combine(Folder, "font-inter-regular-italic-0123456789abcdef" + FontCache.Extension);
        File.WriteAllBytes(older, [1, 2, 3]);
        File.WriteAllBytes(otherFace, [1, 2, 3]);

        var first = Load(new FontCache(Folder));
        Assert.False(File.Exists(older));
        Assert.True(File.Exists(otherFace));
        var entry = EntryOf(Folder, "inter-regular");
        Assert.Single(Directory.GetFiles(Folder, "font-inter-bold-*"));
        Assert.Equal(3, Directory.GetFiles(Folder).Length);
        var old = DateTime.UtcNow.AddDays(-1);
        File.SetLastWriteTimeUtc(entry, old);

        Assert.Equal(first, Load(new FontCache(Folder)));
        // Read, not rasterised and written again.
        Assert.Equal(old, File.GetLastWriteTimeUtc(entry));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    public static TheoryData<string> Damages => new() { "empty", "truncated", "another format", "a glyph changed", "an atlas byte changed", "another font's entry" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_rasterised_again_and_written_over(string damage)
    {
        var sound = Load(new FontCache(Folder));
        var entry = EntryOf(Folder, "inter-regular");
        var good = File.ReadAllBytes(entry);
        var bytes = (byte[])good.Clone();
        switch (damage)
        {
            case "empty": bytes = []; break;
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            case "another format": bytes[4] ^= 0xFF; break;
            case "a glyph changed": bytes[48 + 32 * 10 + 4] ^= 0x01; break;
            case "an atlas byte changed": bytes[^100] ^= 0x01; break;
            case "another font's entry": bytes = File.ReadAllBytes(EntryOf(Folder, "inter-bold")); break;
        }
        File.WriteAllBytes(entry, bytes);

        Assert.Equal(sound, Load(new FontCache(Folder)));
        Assert.Equal(good, File.ReadAllBytes(entry));
    }

    [Fact]
    public void The_seed_is_read_when_the_data_folder_has_none_and_a_damaged_seed_entry_is_not_used()
    {
        var seed = Path.Combine(root, "seed");
        var sound = Load(new FontCache(seed));
        var seeded = EntryOf(seed, "inter-regular");
        var seedBytes = File.ReadAllBytes(seeded);

        Assert.Equal(sound, Load(new FontCache(Folder, seed)));
        // Read from the seed, which is not copied.
        Assert.False(Directory.Exists(Folder));

        var damaged = (byte[])seedBytes.Clone();
        damaged[^1] ^= 0x01;
        File.WriteAllBytes(seeded, damaged);
        Assert.Equal(sound, Load(new FontCache(Folder, seed)));
        // The face is rasterised and kept in the data folder; the read-only seed is left as it is.
        Assert.Equal(seedBytes, File.ReadAllBytes(EntryOf(Folder, "inter-regular")));
        Assert.Equal(damaged, File.ReadAllBytes(seeded));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_font()
    {
        var gone = Path.Combine(root, "no-such-data-folder", "art-cache");
        var expected = Load(new FontCache(Folder));
        Assert.Equal(expected, Load(new FontCache(gone)));
        Assert.False(Directory.Exists(Path.GetDirectoryName(gone)));
    }
}
