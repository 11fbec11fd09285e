namespace Starline.Engine;

/// <summary>
/// The saved state: 32-bit integers under case-sensitive string keys. Reads come from memory; a write is
/// visible at once and reaches disk no later than <see cref="EndFrame"/>.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>Writes pending changes to disk now.</summary>
    void Flush();
    /// <summary>Called by the runtime at the end of every frame; commits what the frame wrote.</summary>
    void EndFrame();
}

/// <summary>A store that lives in memory only: tests and fallbacks.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, int> Values => values;
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void Flush() => FlushCount++;
    public void EndFrame() { }
    public void Dispose() { }
}

/// <summary>Static view of the current runtime's saved state.</summary>
public static class Prefs
{
    static IKeyValueStore S => Runtime.Current!.Services.Store;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void Save() => S.Flush();
}
