using System.Numerics;

namespace Starline.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its Parent, with ordered children.
/// Rotations are kept as Euler angles in degrees and applied z first, then x, then y.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Vector3 localEuler;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // The world matrix is kept until this transform or an ancestor changes: every change takes a new
    // stamp from one counter, and a cached matrix is good while no transform on the way up is newer.
    static long stampClock;
    long changedAt = Interlocked.Increment(ref stampClock);
    long worldStamp = -1;
    Matrix4x4 worldCache;

    void Touch() => changedAt = Interlocked.Increment(ref stampClock);

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    /// <summary>Euler angles relative to the Parent, exactly as last set.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { localEuler = value; localRotation = EulerToQuaternion(value); Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); localEuler = QuaternionToEuler(localRotation); Touch(); }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles; when no ancestor is rotated the value is kept exactly.</summary>
    public Vector3 EulerAngles
    {
        get => Parent == null || Parent.IsUnrotatedChain() ? localEuler : QuaternionToEuler(Rotation);
        set
        {
            if (Parent == null || Parent.IsUnrotatedChain()) LocalEulerAngles = value;
            else Rotation = EulerToQuaternion(value);
        }
    }

    bool IsUnrotatedChain()
    {
        for (var t = this; t != null; t = t.Parent)
            if (t.localRotation != Quaternion.Identity) return false;
        return true;
    }

    /// <summary>Matrix from this object's local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            long newest = changedAt;
            for (var t = Parent; t != null; t = t.Parent) if (t.changedAt > newest) newest = t.changedAt;
            if (worldStamp >= newest) return worldCache;
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            worldCache = Parent == null ? m : m * Parent.LocalToWorld;
            worldStamp = Interlocked.Read(ref stampClock);
            return worldCache;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { localPosition = value; Touch(); return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            localPosition = Vector3.Transform(value, inv);
            Touch();
        }
    }

    /// <summary>Scale in world space, ignoring rotation shear.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);


    /// <summary>Moves this object under <paramref name="newParent"/> (null = scene root).
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        for (var t = newParent; t != null; t = t.Parent)
            if (t == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
        bool wasActive = GameObject.ActiveInHierarchy;
        Vector3 pos = Position, scale = LossyScale;
        Quaternion rot = Rotation;
        Vector3 worldEuler = EulerAngles;

        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Runtime.RemoveRoot(GameObject);
        Parent = newParent;
        Touch();
        if (Parent != null) Parent.children.Add(this);
        else GameObject.Runtime.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = pos;
            if (Parent == null || Parent.IsUnrotatedChain()) LocalEulerAngles = worldEuler;
            else Rotation = rot;
            var ps = Parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            Touch();
        }
        GameObject.OnHierarchyChanged(wasActive);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Runtime.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!.children) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) { Parent.children.Remove(this); Parent = null; Touch(); }
    }

    public static Quaternion EulerToQuaternion(Vector3 e)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Mathf.Deg2Rad);
        // z is applied first, then x, then y.
        return qy * qx * qz;
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of EulerToQuaternion: R = Ry * Rx * Rz.
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics matrices are row-vector: element (row, col) of the column-vector matrix is m.(col,row).
        float sx = -m.M32;
        sx = Math.Clamp(sx, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Norm(x * Mathf.Rad2Deg), Norm(y * Mathf.Rad2Deg), Norm(z * Mathf.Rad2Deg));
    }

    static float Norm(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        return MathF.Abs(deg) < 1e-4f || MathF.Abs(deg - 360f) < 1e-4f ? 0 : deg;
    }
}
