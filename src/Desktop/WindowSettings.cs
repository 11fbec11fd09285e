using Starline.Engine;
using Starline.Engine.Desktop;
using Starline.Game.App;

namespace Starline.Game.Desktop;

/// <summary>The window's place, size and full screen, kept in the saved state between runs.</summary>
public static class WindowSettings
{
    /// <summary>The placement the last run left, or null when none was saved (full screen may be saved alone).</summary>
    public static WindowPlacement? Load(IKeyValueStore store)
    {
        bool full = store.GetInt(SaveKeys.FullScreen, 0) == 1;
        if (!store.HasKey(SaveKeys.WindowWidth) || !store.HasKey(SaveKeys.WindowHeight))
            return full ? new WindowPlacement(0, 0, 0, 0, true) : null;
        return new WindowPlacement(store.GetInt(SaveKeys.WindowX), store.GetInt(SaveKeys.WindowY),
            store.GetInt(SaveKeys.WindowWidth), store.GetInt(SaveKeys.WindowHeight), full);
    }

    public static void Save(IKeyValueStore store, WindowPlacement p)
    {
        if (p.Width > 0 && p.Height > 0)
        {
            store.SetInt(SaveKeys.WindowX, p.X);
            store.SetInt(SaveKeys.WindowY, p.Y);
            store.SetInt(SaveKeys.WindowWidth, p.Width);
            store.SetInt(SaveKeys.WindowHeight, p.Height);
        }
        store.SetInt(SaveKeys.FullScreen, p.FullScreen ? 1 : 0);
        store.Flush();
    }
}
