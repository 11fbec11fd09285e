using System.Text;
using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>Where the local kits put their events: one JSON text line per event, by kit.</summary>
public interface IAnalyticsSink
{
    void Append(string kit, string jsonLine);
}

/// <summary>
/// Appends each event to <c>&lt;folder&gt;/&lt;kit&gt;.jsonl</c>. A line that cannot be written is dropped:
/// the first failure logs one warning, later ones are silent, and the game never waits or fails on it.
/// </summary>
public sealed class JsonlFileSink(string folder) : IAnalyticsSink
{
    bool warned;

    public string Folder { get; } = folder;

    public string PathOf(string kit) => Path.Combine(Folder, kit + ".jsonl");

    public void Append(string kit, string jsonLine)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Encoding.UTF8.GetBytes(jsonLine + "\n");
            // Shared access, so a second copy of the game or a reader of the file never blocks a write.
            using var stream = new FileStream(PathOf(kit), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (warned) return;
            warned = true;
            // A note for the log file, not the player: the events are ours, and what stops the folder
            // being written (a full disk, say) is told by the saved state, which the player cares about.
            Debug.Log($"Analytics events cannot be written to {Folder} ({e.Message}); events are dropped until it can be written");
        }
    }
}

/// <summary>Keeps the lines in memory, for tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    readonly List<(string Kit, string Line)> lines = new();
    public IReadOnlyList<(string Kit, string Line)> Lines => lines;
    public void Append(string kit, string jsonLine) => lines.Add((kit, jsonLine));
    public IEnumerable<string> Of(string kit) => lines.Where(l => l.Kit == kit).Select(l => l.Line);
}
