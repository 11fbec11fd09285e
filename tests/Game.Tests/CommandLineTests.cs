using Starline.Game;

namespace Starline.Game.Tests;

public class CommandLineTests
{
    const string DefaultDir = "/default/starline";

    static ParsedCommandLine Parse(params string[] args) => CommandLine.Parse(args, DefaultDir);

    [Fact]
    public void No_flags_start_scene_0_in_the_default_folder_until_the_window_closes()
    {
        var p = Parse();
        Assert.Null(p.Error);
        Assert.False(p.Help);
        Assert.Equal(new LaunchOptions(DefaultDir, 0, null, null, null), p.Options);
    }

    [Fact]
    public void Every_flag_is_read_and_paths_are_made_absolute()
    {
        var font = Path.GetTempFileName();
        try
        {
            var p = Parse("--data-dir", "saves", "--scene", "3", "--frames", "5", "--screenshot", "out/Shot.PNG", "--font", font);
            Assert.Null(p.Error);
            Assert.Equal(new LaunchOptions(Path.GetFullPath("saves"), 3, 5, Path.GetFullPath("out/Shot.PNG"), Path.GetFullPath(font)), p.Options);
        }
        finally { File.Delete(font); }
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '--frames=5'", "--frames=5")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--data-dir needs a value", "--data-dir", "")]
    [InlineData("--data-dir needs a value", "--data-dir", "--frames", "3")]
    [InlineData("--frames must be a whole number above 0, not '0'", "--frames", "0")]
    [InlineData("--frames must be a whole number above 0, not '-3'", "--frames", "-3")]
    [InlineData("--frames must be a whole number above 0, not '1.5'", "--frames", "1.5")]
    [InlineData("--frames must be a whole number above 0, not ' 5'", "--frames", " 5")]
    [InlineData("--frames must be a whole number above 0, not 'ten'", "--frames", "ten")]
    [InlineData("--frames must be a whole number above 0, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--scene must be a scene number (0 or more), not '-1'", "--scene", "-1")]
    [InlineData("--scene must be a scene number (0 or more), not 'map'", "--scene", "map")]
    [InlineData("--frames is given more than once", "--frames", "3", "--frames", "4")]
    [InlineData("--screenshot must name a .png file, not 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot must name a .png file, not 'shot'", "--screenshot", "shot")]
    [InlineData("--font file '/no/such/font.ttf' does not exist", "--font", "/no/such/font.ttf")]
    public void Bad_command_lines_name_what_is_wrong(string error, params string[] args)
    {
        var p = Parse(args);
        Assert.Equal(error, p.Error);
        Assert.Null(p.Options);
        Assert.False(p.Help);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "ten", "--help")]
    public void Help_wins_over_everything_else(params string[] args)
    {
        var p = Parse(args);
        Assert.True(p.Help);
        Assert.Null(p.Error);
    }

    [Fact]
    public void The_first_scene_must_be_registered()
    {
        var registered = new[] { 1, 0 };
        Assert.Null(CommandLine.CheckScene(Parse("--scene", "1").Options!, registered));
        Assert.Equal("--scene 7 is not a scene of this game (scenes: 0, 1)", CommandLine.CheckScene(Parse("--scene", "7").Options!, registered));
    }

    [Theory]
    [InlineData(0, new[] { "--help" })]
    [InlineData(2, new[] { "--frames", "0" })]
    [InlineData(2, new[] { "--nope" })]
    public void Help_exits_0_and_a_bad_command_line_exits_2_before_opening_anything(int status, string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(status, Program.Run(args, stdout, stderr));
        if (status == 0)
        {
            Assert.StartsWith("Usage: starline", stdout.ToString());
            Assert.Equal("", stderr.ToString());
        }
        else
        {
            var lines = stderr.ToString().Split('\n');
            Assert.StartsWith("starline: ", lines[0]);
            Assert.StartsWith("Usage: starline", lines[1]);
            Assert.Equal("", stdout.ToString());
        }
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--frames", "ten", "--version")]
    public void Version_prints_the_builds_version_and_exits_0(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run(args, stdout, stderr));
        Assert.Matches(@"^\d+\.\d+\.\d+", App.GameVersion.Text);
        Assert.Equal($"Starline {App.GameVersion.Text}", stdout.ToString().TrimEnd());
        Assert.Equal("", stderr.ToString());
    }
}
