using Starline.Engine.Desktop;
using Starline.Game.App;
using Starline.Game.Scenes;

namespace Starline.Game.Tests;

/// <summary>The bundled font's atlas holds every letter the shipped languages show (no window needed to rasterise it).</summary>
public class FontCoverageTests
{
    [Fact]
    public void The_bundled_faces_draw_every_letter_of_every_language_without_falling_back()
    {
        using var fonts = FontSet.Prepare(FontSet.Rasterise(null))!;
        Assert.Equal(FontSet.BundledFont.Regular, fonts.Source);
        var tables = GameContent.Current.Strings;
        var texts = StringTables.Codes.SelectMany(c => tables.Table(c).Values).Append("ÄÖÜßéèêñçœŒčřůł").Append(StringTables.Names.Aggregate((a, b) => a + b));
        foreach (bool bold in new[] { false, true })
        {
            var missing = texts.SelectMany(t => fonts.Missing(t, bold)).Distinct().ToList();
            Assert.True(missing.Count == 0, $"{(bold ? "bold" : "regular")} face lacks: {string.Join(" ", missing)}");
        }
        // Past the atlas: what a label would draw as the fallback is reported.
        Assert.Equal(new[] { "Ω" }, fonts.Missing("aΩb", bold: false));
    }
}
