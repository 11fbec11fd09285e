using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Testing;

namespace Starline.Game.Tests;

/// <summary>Which font the window's text uses: the build bundles one, and it comes before the system's.</summary>
[Collection(RealWindowCollection.Name)]
public class FontWindowTests
{
    public static TheoryData<string, string> Choices()
    {
        var (regular, bold) = FontSet.BundledFont;
        // Beside the test build, not in the shared temp folder, where another checkout's run may rewrite it.
        var broken = Path.Combine(AppContext.BaseDirectory, "not-a-font.ttf");
        File.WriteAllText(broken, "not a font");
        return new()
        {
            // No font asked for: the bundled face, although this machine may have DejaVu too.
            { "", regular },
            // A font file asked for wins over the bundled one.
            { bold, bold },
            // One that cannot be read is reported, and the bundled face takes over.
            { broken, regular },
        };
    }

    [DisplayTheory]
    [MemberData(nameof(Choices))]
    public void The_text_font_is_the_one_asked_for_else_the_bundled_one(string fontPath, string expected)
    {
        Assert.True(File.Exists(FontSet.BundledFont.Regular), "the build copies the bundled font beside the game");
        var capture = new LogCapture();
        var log = new LogHub();
        log.Add(capture);
        var dir = Directory.CreateTempSubdirectory("starline-font-").FullName;
        try
        {
            using (WindowLock.Acquire())
                WindowThread.Run(() =>
                {
                    using var host = new DesktopHost(new DesktopHostOptions
                    {
                        DataDir = dir, Store = new MemoryStore(), Log = log, FrameLimit = 1,
                        FontPath = fontPath.Length > 0 ? fontPath : null,
                    });
                    host.Runtime.Scenes.Register(0, () => new GameObject("Main Camera").AddComponent<Camera>());
                    host.Run(0, WindowThread.Window);
                });
        }
        finally { Directory.Delete(dir, true); }
        Assert.Contains($"Text font: {expected}", capture.Lines.Select(l => l.Text));
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("No TrueType font", StringComparison.Ordinal));
    }
}
