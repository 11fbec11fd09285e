/*
 * Checks the content folder's boards one after another with BoardValidator.Load and stops at the
 * first that fails, returning 1. Only a full pass prints the totals per folder and returns 0.
 */
using Starline.Puzzle;

namespace Starline.Tools.Levels;

/// <summary>validate: every board of the content folder loads, records a winning line and fits its camera.</summary>
static class ValidateCommand
{
    public static int Run(Options o)
    {
        string dir = o.ContentDir;
        var files = BoardValidator.ContentFiles(dir);
        // An empty content folder is a failure, so a wrong path does not pass as zero good boards.
        if (files.Count == 0) { Console.Error.WriteLine($"{dir}: no board files under {string.Join(", ", BoardValidator.Folders)}"); return 1; }
        var perFolder = new Dictionary<string, int>();
        foreach (var (folder, file) in files)
        {
            try
            {
                BoardValidator.Load(file);
            }
            catch (BoardFileException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine($"validate: failed at {Path.GetRelativePath(dir, file)} after {perFolder.Values.Sum()} good boards");
                return 1;
            }
            // Reached only after a successful load, so the sum in the failure message leaves out
            // the failing board.
            perFolder[folder] = perFolder.GetValueOrDefault(folder) + 1;
        }
        Console.WriteLine($"validate: {files.Count} boards good ({string.Join(", ", BoardValidator.Folders.Select(f => $"{f} {perFolder.GetValueOrDefault(f)}"))})");
        return 0;
    }
}
