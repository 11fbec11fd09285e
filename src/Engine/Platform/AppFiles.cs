namespace Starline.Engine;

/// <summary>
/// Where the read-only files that ship with the game live (content, fonts, licences, the picture seed):
/// beside the program, or, in a macOS app bundle, in Contents/Resources beside Contents/MacOS, where
/// code signing wants data kept apart from code.
/// </summary>
public static class AppFiles
{
    static readonly Lazy<string> root = new(() => Find(AppContext.BaseDirectory));

    public static string Root => root.Value;

    public static string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>The folder beside the program when it holds the game's content, else the bundle's Resources.</summary>
    public static string Find(string programDir)
    {
        if (Directory.Exists(Path.Combine(programDir, "content")))
            return programDir;
        var resources = Path.GetFullPath(Path.Combine(programDir, "..", "Resources"));
        return Directory.Exists(Path.Combine(resources, "content")) ? resources : programDir;
    }
}
