namespace Starline.Engine;

/// <summary>A named object in the scene: a transform, an active flag and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;

    /// <summary>Creates an object at the scene root (or under <paramref name="parent"/>).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Runtime = Runtime.Current ?? throw new InvalidOperationException("no engine runtime is running");
        Name = name;
        Transform = new Transform(this);
        Runtime.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
        Runtime.NoteCreated(this);
    }

    internal Runtime Runtime { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool IsDestroyed { get; internal set; }
    internal bool destroyQueued;
    /// <summary>True for objects kept alive across scene loads.</summary>
    public bool Persistent { get; internal set; }
    /// <summary>Free-form tag for finding objects.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyChanged(was);
    }

    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        if (ActiveInHierarchy != wasActiveInHierarchy) Runtime.RefreshTree(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c) { Attach(c); return c; }

    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        if (c.GameObject != null) throw new InvalidOperationException("component already belongs to an object");
        c.GameObject = this;
        components.Add(c);
        Runtime.NoteComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }


    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null) obj.Runtime.QueueDestroy(obj); }

    /// <summary>Destroys the object and its children now, within the current call.</summary>
    public static void DestroyImmediate(GameObject? obj) { if (obj != null) obj.Runtime.DestroyNow(obj); }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? c) { if (c?.GameObject != null) c.GameObject.Runtime.QueueDestroy(c); }

    /// <summary>Keeps a root object (moved to the root if needed) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, true);
        obj.Persistent = true;
    }

    /// <summary>Builds a fresh object tree from a template, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("no engine runtime is running");
        using (rt.BeginBuild())
        {
            var obj = template.Build();
            if (parent != null) obj.Transform.SetParent(parent, false);
            return obj;
        }
    }

    /// <summary>Finds an active object by name anywhere in the loaded objects.</summary>
    public static GameObject? Find(string name) => Runtime.Current?.FindObject(name);

    public override string ToString() => Name;
}

/// <summary>
/// A recipe for an object tree. Instantiating runs the recipe inside a build scope, so every
/// component of the new tree is wired before any of them is created or enabled.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> build;
    public Template(string name, Func<GameObject> build) { Name = name; this.build = build; }
    public string Name { get; }
    internal GameObject Build() => build();
    public override string ToString() => Name;
}
