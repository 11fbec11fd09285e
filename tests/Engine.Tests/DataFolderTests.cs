using Starline.Engine;

namespace Starline.Engine.Tests;

[CollectionDefinition(nameof(DataFolderTests), DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection; // these tests change HOME and XDG_DATA_HOME for the whole process

/// <summary>The per-user data folder on a fresh account, with HOME and XDG_DATA_HOME pointed at folders that do not exist yet.</summary>
[Collection(nameof(DataFolderTests))]
public class DataFolderTests
{
    [Theory]
    [InlineData("xdg", "xdg/starline")]
    [InlineData(null, "home/.local/share/starline")]
    [InlineData("relative/path", "home/.local/share/starline")] // the XDG rules ignore a relative path
    public void A_fresh_account_gets_its_own_folder_and_never_the_executable_s(string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the variables are how Linux names the folder
        var root = Path.Combine(Path.GetTempPath(), "starline-home-" + Guid.NewGuid().ToString("N"));
        var saved = (Home: Environment.GetEnvironmentVariable("HOME"), Xdg: Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        try
        {
            Environment.SetEnvironmentVariable("HOME", Path.Combine(root, "home"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg is null || !xdg.StartsWith("xdg") ? xdg : Path.Combine(root, xdg));
            Assert.Equal(Path.Combine(root, expected), DataFolder.DefaultDataDir());
            Assert.False(Directory.Exists(root)); // resolving creates nothing; the game creates it before writing
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", saved.Home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Xdg);
        }
    }
}

/// <summary>The device id kept in the data folder: made once, read back, and made again when the file is not one.</summary>
public class DeviceIdTests
{
    [Theory]
    [InlineData(null)]                                 // a fresh folder
    [InlineData("")]                                   // an empty file
    [InlineData("not-an-id")]                          // a damaged one
    [InlineData("0123456789abcdef0123456789abcdeX")]   // the right length, not hex
    public void A_missing_or_damaged_id_is_made_afresh_and_then_kept(string? before)
    {
        var dir = Directory.CreateTempSubdirectory("starline-device-").FullName;
        try
        {
            var path = Path.Combine(dir, "device-id");
            if (before != null) File.WriteAllText(path, before);
            var id = new FileDeviceId(dir).Id;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal(id, File.ReadAllText(path));
            Assert.Equal(id, new FileDeviceId(dir).Id);
        }
        finally { Directory.Delete(dir, true); }
    }
}
