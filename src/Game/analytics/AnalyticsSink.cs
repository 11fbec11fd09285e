using System.Text;
using Starline.Engine;

namespace Starline.Game.Analytics;

/// <summary>Where the local kits put their events: one JSON text line per event, by kit.</summary>
public interface IAnalyticsSink
{
    void Append(string kit, string jsonLine);
}

/// <summary>
/// Appends each event to <c>&lt;folder&gt;/&lt;kit&gt;.jsonl</c>. A file that would grow past
/// <see cref="MaxBytes"/> is rotated first (to <c>&lt;kit&gt;.1.jsonl</c>, the older ones moving up, the
/// <see cref="Kept"/>th going), so the statistics never take more than a few MiB. A line that cannot be
/// written is dropped: the first failure logs one warning, later ones are silent, and the game never
/// waits or fails on it.
/// </summary>
public sealed class JsonlFileSink(string folder, long maxBytes = JsonlFileSink.DefaultMaxBytes) : IAnalyticsSink
{
    public const long DefaultMaxBytes = 1 << 20;
    /// <summary>How many rotated files are kept beside the one written.</summary>
    public const int Kept = 3;
    bool warned;

    public long MaxBytes { get; } = maxBytes;

    public string Folder { get; } = folder;

    public string PathOf(string kit) => Path.Combine(Folder, kit + ".jsonl");

    /// <summary>The <paramref name="n"/>th rotated file of a kit (1 the newest).</summary>
    public string RotatedPathOf(string kit, int n) => Path.Combine(Folder, $"{kit}.{n}.jsonl");

    public void Append(string kit, string jsonLine)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Encoding.UTF8.GetBytes(jsonLine + "\n");
            var path = PathOf(kit);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes) Rotate(kit);
            // Shared access, so a second copy of the game or a reader of the file never blocks a write.
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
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

    void Rotate(string kit)
    {
        File.Delete(RotatedPathOf(kit, Kept));
        for (int n = Kept - 1; n >= 1; n--)
            if (File.Exists(RotatedPathOf(kit, n))) File.Move(RotatedPathOf(kit, n), RotatedPathOf(kit, n + 1), overwrite: true);
        File.Move(PathOf(kit), RotatedPathOf(kit, 1), overwrite: true);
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
