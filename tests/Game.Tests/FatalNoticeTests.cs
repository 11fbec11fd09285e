/*
 * Checks which dialog command is chosen for a message and how text is wrapped to a width. Program
 * lookup and text measuring are passed in as functions, so neither result depends on the machine's
 * installed programs or fonts.
 */
using Starline.Engine.Desktop;
using Starline.Game.Desktop;

namespace Starline.Game.Tests;

public class FatalNoticeTests
{
    /// <summary>
    /// Quotes, a command substitution, backticks and a semicolon would change meaning if spliced
    /// into a script.
    /// </summary>
    const string Nasty = "bad \"file\" '$(rm -rf ~)' `x`; end";

    [Theory]
    [InlineData(true, "", "/usr/bin/osascript")]
    [InlineData(false, "zenity kdialog", "/bin/zenity")]
    [InlineData(false, "kdialog", "/bin/kdialog")]
    [InlineData(false, "", null)]
    public void The_dialog_takes_the_message_as_one_argument_of_its_own(bool macOS, string installed, string? program)
    {
        var found = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var command = FatalNotice.DialogCommand(Nasty, macOS, n => found.Contains(n) ? "/bin/" + n : null);
        Assert.Equal(program, command?.File);
        if (command is not { } c) return;
        // Passed as a whole argument, never inside a script or a shell's text.
        Assert.Equal(Nasty, c.Args[^1]);
        Assert.DoesNotContain(c.Args[..^1], a => a.Contains("rm -rf"));
    }

    [Fact]
    public void Wrapping_keeps_every_word_and_cuts_only_what_cannot_fit()
    {
        float Width(string s) => s.Length;
        var lines = DesktopHost.Wrap("cannot read content/levels/007.json: entry 3 is bad\nsecond paragraph", Width, 12);
        Assert.All(lines, l => Assert.True(l.Length <= 12, l));
        // Spaces are dropped from both sides because the 24-character path must be split mid-word,
        // where no space stood.
        Assert.Equal("cannot read content/levels/007.json: entry 3 is bad second paragraph".Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        // At 16 characters the second paragraph needs two lines, so its first word stands alone.
        Assert.Equal("second", lines[^2]);
    }
}
