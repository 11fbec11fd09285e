using Starline.Engine;

namespace Starline.Game;

/// <summary>
/// The saved state while it is still being opened on another thread: start-up hands this to the
/// window host at once and the database opens while the window does. The first use waits for it;
/// start-up waits (<see cref="Wait"/>) before the first scene, so play never does.
/// </summary>
public sealed class PendingStore(Task<IKeyValueStore> opening) : IKeyValueStore
{
    IKeyValueStore? store;

    /// <summary>Waits until the store is open; what opening it threw is thrown here, as it was.</summary>
    public IKeyValueStore Wait()
    {
        if (store != null) return store;
        return store = opening.GetAwaiter().GetResult();
    }

    public int GetInt(string key, int defaultValue = 0) => Wait().GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Wait().SetInt(key, value);
    public bool HasKey(string key) => Wait().HasKey(key);
    /// <summary>Nothing was written before the store opened; a store that failed to open has nothing to flush.</summary>
    public void Flush() => store?.Flush();
    public void EndFrame() => store?.EndFrame();

    public void Dispose()
    {
        // A store that opened is closed (flushing it), even when nobody used it.
        try { opening.Wait(); } catch (AggregateException) { return; }
        opening.Result.Dispose();
    }
}
