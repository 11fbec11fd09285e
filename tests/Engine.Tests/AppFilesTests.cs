/*
 * Checks where AppFiles.Find looks for shipped content, by building each layout as empty folders
 * under a temporary root and comparing the folder it returns.
 */
namespace Starline.Engine.Tests;

public class AppFilesTests
{
    [Theory]
    [InlineData("prog/content", "prog", "prog")]                                       // a program folder
    [InlineData("Starline.app/Contents/Resources/content", "Starline.app/Contents/MacOS", "Starline.app/Contents/Resources")] // a macOS bundle
    [InlineData("elsewhere/content", "prog", "prog")]                                  // nothing found: beside the program
    public void Shipped_files_are_found_beside_the_program_or_in_the_bundle_s_resources(string made, string program, string expected)
    {
        var root = Directory.CreateTempSubdirectory("starline-appfiles-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, made));
            // In the first case this folder already exists as the parent of content, which
            // CreateDirectory accepts.
            Directory.CreateDirectory(Path.Combine(root, program));
            // Both paths are normalised, so a result spelled with ".." segments still matches.
            Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), Path.GetFullPath(AppFiles.Find(Path.Combine(root, program))));
        }
        finally { Directory.Delete(root, true); }
    }
}
