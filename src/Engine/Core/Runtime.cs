namespace Starline.Engine;

/// <summary>
/// One running engine: the loaded objects, the frame loop and the services the game reaches through
/// the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Prefs"/>, <see cref="Debug"/>, ...).
/// A host (the desktop window or the headless test host) owns it and calls <see cref="Frame"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? current;
    /// <summary>The runtime of the calling thread; the game uses one at a time.</summary>
    public static Runtime? Current => current;

    readonly List<GameObject> roots = new();
    readonly List<Component> updateList = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBuffer = new();
    Component[] updateBuffer = new Component[64];
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<Component> buildQueue = new();
    readonly List<GameObject> destroyBuffer = new();
    int buildDepth;
    bool updateListDirty;

    // The runtime's own statics (Singleton<T>, RuntimeLocal<T>): a slot each, all empty in a new runtime.
    static int localSlots;
    object?[] locals = new object?[32];

    // Enabled components that the engine's queries walk, in the order they were enabled.
    internal readonly List<UI.Canvas> Canvases = new();
    internal readonly List<BoxCollider2D> Colliders = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<UI.Canvas> CanvasScratch = new();

    public Runtime(RuntimeServices services)
    {
        Services = services;
        Scheduler = new Scheduler(this);
        Tweens = new TweenEngine(this);
        Scenes = new SceneManagerCore(this);
        Time = new TimeState();
        Input = new InputState();
        Events = new UI.EventSystem(this);
        Prefetches = new PrefetchQueue(services.Log);
        current = this;
    }

    public RuntimeServices Services { get; }
    public Scheduler Scheduler { get; }
    public TweenEngine Tweens { get; }
    public SceneManagerCore Scenes { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public UI.EventSystem Events { get; }
    /// <summary>The pictures to draw ahead, on a worker that ends with this runtime.</summary>
    public PrefetchQueue Prefetches { get; }

    readonly List<IDisposable> owned = new();

    /// <summary>
    /// Hands <paramref name="thing"/> to this runtime, which disposes it when it ends (after its objects
    /// are destroyed, the last handed first), so what a run made (its pictures, their cache) goes with it.
    /// </summary>
    public T Own<T>(T thing) where T : IDisposable
    {
        lock (owned) owned.Add(thing);
        return thing;
    }
    /// <summary>
    /// Sources sampled after the device, in order, each able to change what the frame's input says
    /// (a keyboard cursor that plays the pointer); the UI and the components see the result.
    /// </summary>
    public List<IInputSource> InputLayers { get; } = new();
    /// <summary>Size of the game's screen in pixels (the letterboxed view in a window).</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>The factor every text label's font size is drawn at (the player's text size); 1 = as laid out.</summary>
    public float TextScale { get; set; } = 1f;

    public IReadOnlyList<GameObject> Roots => roots;
    /// <summary>Components in the frame list: those whose type has a per-frame handler (or is not known yet).</summary>
    public int FrameListCount => updateList.Count;

    /// <summary>Makes this runtime the current one on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Leaves the calling thread with no current runtime when this one is it (a worker done with it).</summary>
    public void LeaveCurrent()
    {
        if (current == this) current = null;
    }

    /// <summary>
    /// One frame, in this order: time advanced; input sampled and handed to the UI; components
    /// started; per-frame handlers; routines and timed calls that are due; tweens stepped;
    /// objects destroyed; a requested scene load; saved state committed. The host draws after.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        current = this;
        Time.Advance(deltaSeconds);
        Input.BeginFrame();
        Services.InputSource.Sample(Input);
        for (int i = 0; i < InputLayers.Count; i++) InputLayers[i].Sample(Input);
        Events.Process();
        RunPendingStarts();
        RunUpdates();
        Scheduler.Step();
        Tweens.Step();
        RunDestroys();
        Scenes.ApplyPendingLoad();
        Services.Store.EndFrame();
    }

    // Per-runtime statics.

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal object? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }

    // Objects and roots.

    internal void AddRoot(GameObject obj) => roots.Add(obj);
    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);
    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);
    internal void NoteCreated(GameObject obj) { }

    public GameObject? FindObject(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindIn(GameObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var f = FindIn(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects, in hierarchy order.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var r in roots) r.GetComponentsInChildren(into, includeInactive);
    }

    // Lifecycle.

    /// <summary>Opens a build scope: lifecycle calls of objects made inside wait until the outermost scope closes.</summary>
    public BuildScope BeginBuild() { buildDepth++; return new BuildScope(this); }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Components added while lifecycle calls run join the queue and are handled in this loop.
        for (int i = 0; i < buildQueue.Count; i++) { buildQueue[i].inBuildQueue = false; Refresh(buildQueue[i]); }
        buildQueue.Clear();
    }

    internal void NoteComponentAdded(Component c)
    {
        Refresh(c);
    }

    // Lists reused by RefreshTree; a stack of them, as lifecycle calls may activate other objects.
    readonly Stack<List<Component>> treeLists = new();

    internal void RefreshTree(GameObject obj)
    {
        var list = treeLists.Count > 0 ? treeLists.Pop() : new List<Component>();
        CollectTree(obj, list);
        try { foreach (var c in list) Refresh(c); }
        finally { list.Clear(); treeLists.Push(list); }
    }

    static void CollectTree(GameObject obj, List<Component> into)
    {
        into.AddRange(obj.components);
        foreach (var child in obj.Transform.Children) CollectTree(child.GameObject, into);
    }

    /// <summary>Brings a component's lifecycle state in line with its object's activity and its own switch.</summary>
    internal void Refresh(Component c)
    {
        if (c.destroyed || c.GameObject == null) return;
        if (buildDepth > 0) { if (!c.inBuildQueue) { c.inBuildQueue = true; buildQueue.Add(c); } return; }
        bool activeObj = c.GameObject.ActiveInHierarchy && !c.destroyQueued;
        if (activeObj && !c.created)
        {
            c.created = true;
            c.OnCreate();
            if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        bool target = activeObj && c.Enabled && c.created;
        if (target && !c.enabledNow)
        {
            c.enabledNow = true;
            if (!c.started && !c.inPendingStart) { c.inPendingStart = true; pendingStart.Add(c); }
            if (c.updateSlot == Component.NotListed)
            {
                if (!UpdateTypes.MayUpdate(c)) c.updateSlot = Component.NeverListed;
                else { c.updateSlot = Component.Listed; updateList.Add(c); }
            }
            c.OnEnable();
        }
        else if (!target && c.enabledNow)
        {
            c.enabledNow = false;
            Scheduler.StopAll(c);
            c.OnDisable();
        }
    }

    /// <summary>
    /// Starts every enabled component that has not started yet, in the order they were enabled. Those
    /// enabled by a start are started in the same call; one disabled before its start leaves the list
    /// and joins it again when it is enabled.
    /// </summary>
    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBuffer)
            {
                c.inPendingStart = false;
                if (c.started || c.destroyed || !c.enabledNow) continue;
                c.started = true;
                c.OnStart();
            }
        }
        startBuffer.Clear();
    }

    void RunUpdates()
    {
        if (updateListDirty) { updateList.RemoveAll(c => c.destroyed || c.updateSlot == Component.NeverListed); updateListDirty = false; }
        int n = updateList.Count;
        if (updateBuffer.Length < n) updateBuffer = new Component[Math.Max(n, updateBuffer.Length * 2)];
        updateList.CopyTo(updateBuffer);
        for (int i = 0; i < n; i++)
        {
            var c = updateBuffer[i];
            updateBuffer[i] = null!;
            if (c.enabledNow && c.started && !c.destroyed) c.OnUpdate();
        }
    }

    /// <summary>Called by Component's own OnUpdate: the type has no per-frame handler, so it leaves the list.</summary>
    internal void NoteNoUpdate(Component c)
    {
        UpdateTypes.NoteWithout(c);
        if (c.updateSlot == Component.Listed) updateListDirty = true;
        c.updateSlot = Component.NeverListed;
    }

    // Destruction.

    internal void QueueDestroy(GameObject obj)
    {
        if (obj.destroyQueued || obj.IsDestroyed) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.destroyQueued || c.destroyed) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    void RunDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            destroyBuffer.Clear();
            destroyBuffer.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyBuffer) DestroyNow(obj);
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
    }

    /// <summary>Destroys an object tree at once: components disabled, then destroyed, children after parents.</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var tree = new List<GameObject>();
        CollectObjects(obj, tree);
        foreach (var o in tree)
            foreach (var c in o.components)
                if (c.enabledNow) { c.enabledNow = false; Scheduler.StopAll(c); c.OnDisable(); }
        foreach (var o in tree)
            foreach (var c in o.components) FinishComponent(c);
        foreach (var o in tree) o.IsDestroyed = true;
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else roots.Remove(obj);
        Tweens.KillFor(tree);
    }

    static void CollectObjects(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var c in obj.Transform.Children) CollectObjects(c.GameObject, into);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledNow) { c.enabledNow = false; Scheduler.StopAll(c); c.OnDisable(); }
        FinishComponent(c);
        c.GameObject.components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        bool wasCreated = c.created;
        c.destroyed = true;
        Scheduler.CancelAllFor(c);
        if (c.updateSlot == Component.Listed) updateListDirty = true;
        if (wasCreated) c.OnDestroy();
    }

    /// <summary>Destroys every root that does not survive scene loads, at once.</summary>
    internal void UnloadSceneObjects()
    {
        var doomed = new List<GameObject>();
        foreach (var r in roots) if (!r.Persistent) doomed.Add(r);
        foreach (var r in doomed) DestroyNow(r);
        destroyQueue.RemoveAll(o => o.IsDestroyed);
    }

    public void Dispose()
    {
        // The objects' last lifecycle calls reach this runtime's statics, whichever runtime is current.
        var previous = current;
        current = this;
        var all = roots.ToArray();
        foreach (var r in all) DestroyNow(r);
        Services.Store.Flush();
        Prefetches.Dispose();
        IDisposable[] ending;
        lock (owned) { ending = owned.ToArray(); owned.Clear(); }
        for (int i = ending.Length - 1; i >= 0; i--) ending[i].Dispose();
        current = previous == this ? null : previous;
    }
}

/// <summary>Closes a build scope when disposed.</summary>
public readonly struct BuildScope : IDisposable
{
    readonly Runtime runtime;
    internal BuildScope(Runtime runtime) { this.runtime = runtime; }
    public void Dispose() => runtime.EndBuild();
}

/// <summary>The platform services one runtime uses; hosts fill it, tests fix it.</summary>
public sealed class RuntimeServices
{
    public required IInputSource InputSource { get; init; }
    public required IKeyValueStore Store { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IClock Clock { get; init; }
    public required IRandomSource Random { get; init; }
    public required IDeviceId Device { get; init; }
    public required LogHub Log { get; init; }
    /// <summary>Measures text for layout; null until a backend with a font is attached.</summary>
    public ITextMeasurer? TextMeasurer { get; set; }
    /// <summary>The window the game runs in; null without one (headless).</summary>
    public IWindowControl? Window { get; set; }
    /// <summary>The user's interface language as a lower-case two-letter code ("en" unless the host finds another).</summary>
    public string SystemLanguage { get; set; } = "en";
    /// <summary>The system clipboard; null where there is none (headless runs, unless a test sets one).</summary>
    public IClipboard? Clipboard { get; set; }
}
