/*
 * Reads the project files as XML and follows their ProjectReference entries from one project to
 * the next. The test then fails if a project listed as forbidden is among those reached, and names
 * it.
 */
using System.Xml.Linq;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>The project references are the layering rule: what a project may reach, directly or through another.</summary>
public class LayerTests
{
    [Theory]
    [InlineData("src/Puzzle/Puzzle.csproj", "src/Engine/Engine.csproj src/Art/Art.csproj src/Game/Game.csproj")]
    [InlineData("src/Art/Art.csproj", "src/Game/Game.csproj src/Engine.Raylib/Engine.Raylib.csproj src/Desktop/Desktop.csproj")]
    [InlineData("src/Game/Game.csproj", "src/Engine.Raylib/Engine.Raylib.csproj src/Desktop/Desktop.csproj")]
    [InlineData("tools/Levels/Levels.csproj", "src/Game/Game.csproj src/Engine.Raylib/Engine.Raylib.csproj src/Desktop/Desktop.csproj")]
    [InlineData("tools/ArtSheet/ArtSheet.csproj", "src/Game/Game.csproj src/Engine.Raylib/Engine.Raylib.csproj src/Desktop/Desktop.csproj")]
    public void A_project_never_reaches_the_layers_above_it(string project, string forbidden)
    {
        var reached = Reached(Path.Combine(RepoPaths.Root, project));
        // Both sides are full paths, so plain text comparison is enough. The forbidden list is
        // split at spaces, so no path in it may contain one.
        var wrong = forbidden.Split(' ').Where(f => reached.Contains(Path.GetFullPath(Path.Combine(RepoPaths.Root, f)))).ToList();
        Assert.True(wrong.Count == 0, $"{project} reaches {string.Join(", ", wrong)}");
    }

    static HashSet<string> Reached(string project)
    {
        var seen = new HashSet<string>();
        var todo = new Stack<string>([Path.GetFullPath(project)]);
        while (todo.TryPop(out var p))
        {
            foreach (var r in XDocument.Load(p).Descendants("ProjectReference"))
            {
                var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(p)!, ((string)r.Attribute("Include")!).Replace('\\', '/')));
                // Add is true only the first time, so shared or circular references are walked
                // once and the loop ends.
                if (seen.Add(path)) todo.Push(path);
            }
        }
        return seen;
    }
}
