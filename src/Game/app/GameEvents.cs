using Starline.Engine;
using Starline.Engine.UI;
using Starline.Game.Board;

namespace Starline.Game.App;

/// <summary>
/// The event hub: seven broadcast lists, one set per engine runtime (so they outlive scene loads and a
/// new runtime starts with none). Subscribing appends a handler (twice means it
/// runs twice); unsubscribing removes the last equal entry; raising calls every handler in order
/// before the raiser continues. Components subscribe when enabled and unsubscribe when disabled.
/// </summary>
public sealed class GameEvents : Component
{
    /// <summary>An ordered handler list with the hub's subscription rules.</summary>
    public sealed class Hub<T> where T : Delegate
    {
        readonly List<T> handlers = new();
        T[] buffer = Array.Empty<T>();
        int depth;

        public int Count => handlers.Count;
        public void Subscribe(T handler) => handlers.Add(handler);

        /// <summary>Removes the last entry equal to the handler (same receiver and method); none: no change.</summary>
        public void Unsubscribe(T handler)
        {
            int i = handlers.LastIndexOf(handler);
            if (i >= 0) handlers.RemoveAt(i);
        }

        public void Clear() => handlers.Clear();

        /// <summary>A stable copy of the list for one raise, so handlers may (un)subscribe while it runs.</summary>
        internal ReadOnlySpan<T> Snapshot()
        {
            // Nested raises get their own copy; the outermost raise reuses one buffer without allocating.
            if (depth > 0) return handlers.ToArray();
            if (buffer.Length < handlers.Count) buffer = new T[Math.Max(4, handlers.Count * 2)];
            handlers.CopyTo(buffer);
            return buffer.AsSpan(0, handlers.Count);
        }

        internal void Enter() => depth++;
        internal void Exit() { if (--depth == 0 && buffer.Length > 0) Array.Clear(buffer); }
    }

    sealed class Lists
    {
        public readonly Hub<Action> checkForWin = new(), showHint = new(), clearLine = new(), closeWinMenu = new(), changeBGFadeInFadeOut = new();
        public readonly Hub<Action<Grid>> addInHintGrid = new();
        public readonly Hub<Action<Image, Sprite?>> changeBG = new();
    }

    static Lists Of => RuntimeLocal<Lists>.Value;

    public static Hub<Action> checkForWin => Of.checkForWin;
    public static Hub<Action> showHint => Of.showHint;
    public static Hub<Action> clearLine => Of.clearLine;
    public static Hub<Action<Grid>> addInHintGrid => Of.addInHintGrid;
    public static Hub<Action> closeWinMenu => Of.closeWinMenu;
    public static Hub<Action> changeBGFadeInFadeOut => Of.changeBGFadeInFadeOut;
    public static Hub<Action<Image, Sprite?>> changeBG => Of.changeBG;

    public static void Raise(Hub<Action> hub)
    {
        var list = hub.Snapshot();
        hub.Enter();
        try { foreach (var h in list) h(); }
        finally { hub.Exit(); }
    }

    public static void RaiseCheckForWin() => Raise(checkForWin);
    public static void RaiseShowHint() => Raise(showHint);
    public static void RaiseClearLine() => Raise(clearLine);
    public static void RaiseCloseWinMenu() => Raise(closeWinMenu);
    public static void RaiseChangeBGFadeInFadeOut() => Raise(changeBGFadeInFadeOut);

    public static void RaiseAddInHintGrid(Grid grid)
    {
        var list = addInHintGrid.Snapshot();
        addInHintGrid.Enter();
        try { foreach (var h in list) h(grid); }
        finally { addInHintGrid.Exit(); }
    }

    public static void RaiseChangeBG(Image image, Sprite? sprite)
    {
        var list = changeBG.Snapshot();
        changeBG.Enter();
        try { foreach (var h in list) h(image, sprite); }
        finally { changeBG.Exit(); }
    }
}
