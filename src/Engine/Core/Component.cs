using System.Collections;

namespace Starline.Engine;

/// <summary>
/// Base of every scene component. The lifecycle, in the one place it is written down:
///
/// 1. OnCreate: once, when the component first sits on an object that is active in the hierarchy.
///    Components added inside a build scope (scene builders, templates) are created when the scope
///    ends, in the order they were added, so every reference the builder wired is already set.
/// 2. OnEnable: right after OnCreate, and again each time the component becomes active and enabled
///    (object activated through the hierarchy, or <see cref="Enabled"/> set to true).
/// 3. OnStart: once, before the component's first OnUpdate. A newly loaded scene starts all its
///    components right after the whole scene was built; components enabled later start at the
///    beginning of the next frame's update phase.
/// 4. OnUpdate: once per frame while active and enabled, in the order components were enabled first.
///    A type that does not override it leaves the frame list after its first frame, and later
///    components of that type never join it (see <see cref="UpdateTypes"/>). So an override must not
///    call base.OnUpdate(): Component's own is the marker of "no per-frame handler".
/// 5. OnDisable: when the object leaves the active hierarchy, the component is disabled, or it is
///    destroyed while enabled.
/// 6. OnDestroy: when the object or component is destroyed (end of the frame, or a scene unload),
///    after OnDisable, only if OnCreate ran.
///
/// Routines stop when the component is disabled or destroyed; timed calls stop when it is destroyed.
/// The frame order is written down in <see cref="Runtime.Frame"/>.
/// </summary>
public abstract class Component
{
    bool enabledFlag = true;
    internal bool created, enabledNow, started, destroyed, destroyQueued, inBuildQueue, inPendingStart;
    // Whether the component is in the runtime's frame list: not yet, in it, or never (no per-frame handler).
    internal const int NotListed = -1, Listed = 1, NeverListed = 0;
    internal int updateSlot = NotListed;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>The component's own switch; it runs only when enabled and its object is active.</summary>
    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            GameObject.Runtime.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => enabledNow;
    public bool IsDestroyed => destroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    /// <summary>Per-frame handler. Component's own notes that this type has none; do not call it from an override.</summary>
    protected internal virtual void OnUpdate() => GameObject.Runtime.NoteNoUpdate(this);
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Timed calls and routines.

    /// <summary>
    /// Runs <paramref name="method"/> after <paramref name="delay"/> s of game time, as the timed call named
    /// <paramref name="methodName"/> (the name <see cref="CancelInvoke(string)"/> and <see cref="IsInvoking"/> use;
    /// callers pass nameof(method)). The method is given, not looked up, so nothing is found by reflection.
    /// </summary>
    public void Invoke(string methodName, Action method, float delay) => GameObject.Runtime.Scheduler.Invoke(this, methodName, method, delay);

    public void CancelInvoke(string methodName) => GameObject.Runtime.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => GameObject.Runtime.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => GameObject.Runtime.Scheduler.IsInvoking(this, methodName);

    /// <summary>Starts a routine: its first step runs now, later steps after each yielded wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Runtime.Scheduler.Start(this, routine);

    public override string ToString() => $"{GameObject?.Name}/{GetType().Name}";
}
