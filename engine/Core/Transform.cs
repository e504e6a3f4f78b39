using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Spherefront.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// Axes: forward = +Z, up = +Y, right = +X (left-handed). World matrices use the
/// System.Numerics row-vector convention: world = scale * rotation * translation * parentWorld.
/// The world matrix is cached and recomputed only after this transform or an ancestor changed.
/// Subclasses (for example rectangle transforms) may hook the change notices.
/// </summary>
public class Transform : Component
{
    Vector3 m_localPosition;
    Quaternion m_localRotation = Quaternion.Identity;
    Vector3 m_localScale = Vector3.One;
    Transform? m_parent;
    readonly List<Transform> m_children = new();

    // The world cache is checked when read, not pushed down when written: a moved unit would otherwise touch every
    // part under it at each physics step, drawn or not. Each recompute counts up the transform's world version;
    // a child's cache holds while its own values are unchanged and its parent's version is the one it was made from.
    // A read walks up to the root to check; it stops at once when nothing anywhere changed since this transform
    // was last checked, so the draw's read of every part of a unit walks the unit's chain only once a frame.
    static long s_changes;
    long m_checkedAt = -1;
    bool m_localDirty = true;
    bool m_inverseDirty = true;
    int m_worldVersion;
    int m_parentVersionUsed;
    Matrix4x4 m_localToWorld;
    Matrix4x4 m_worldToLocal;
    Quaternion m_worldRotation;

    public Transform? Parent => m_parent;
    public Transform Root { get { var t = this; while (t.m_parent != null) t = t.m_parent; return t; } }
    public TransformChildren Children => new(m_children);
    internal List<Transform> ChildList => m_children;
    public int ChildCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];

    // ---- change notices for subclasses ----

    /// <summary>This transform's own position, rotation or scale was set.</summary>
    protected virtual void OnLocalChanged() { }
    /// <summary>The parent changed (after the change).</summary>
    protected virtual void OnParentChanged() { }
    /// <summary>A child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged() { }

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            if (Same(value, m_localPosition)) return;
            m_localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (Same(rotation, m_localRotation)) return;
            m_localRotation = rotation;
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            if (Same(value, m_localScale)) return;
            m_localScale = value;
            LocalChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(m_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (Same(position, m_localPosition) && Same(normalized, m_localRotation)) return;
        m_localPosition = position;
        m_localRotation = normalized;
        LocalChanged();
    }

    // Views set the same pose frame after frame (a turned body, a resting turret); writing it again would only
    // throw away the world matrices of the whole subtree. Bit for bit, so that a write never changes less than it says.
    static bool Same(Vector3 a, Vector3 b) => Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());
    static bool Same(Quaternion a, Quaternion b) => Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());

    void LocalChanged()
    {
        ForceWorldDirty();
        OnLocalChanged();
    }

    /// <summary>Own values changed, or a new parent: the old cache says nothing; the children see the new version.</summary>
    void ForceWorldDirty()
    {
        m_localDirty = true;
        // Atomic, as transforms of separate runtimes live on other threads (tests): a lost count could pass a stale cache.
        Interlocked.Increment(ref s_changes);
    }

    void EnsureWorld()
    {
        long now = Volatile.Read(ref s_changes);
        if (m_checkedAt == now) return;
        Recompute();
        m_checkedAt = now;
    }

    void Recompute()
    {
        var parent = m_parent;
        if (parent == null)
        {
            if (!m_localDirty) return;
            m_localToWorld = LocalMatrix(m_localPosition, m_localRotation, m_localScale);
            m_worldRotation = m_localRotation;
        }
        else
        {
            parent.EnsureWorld();
            if (!m_localDirty && m_parentVersionUsed == parent.m_worldVersion) return;
            m_localToWorld = LocalMatrix(m_localPosition, m_localRotation, m_localScale) * parent.m_localToWorld;
            m_worldRotation = Quaternion.Normalize(parent.m_worldRotation * m_localRotation);
            m_parentVersionUsed = parent.m_worldVersion;
        }
        m_localDirty = false;
        m_inverseDirty = true;
        m_worldVersion++;
    }

    /// <summary>
    /// scale * rotation * translation, written out: the scale only multiplies the rotation's rows and the
    /// translation only fills the last row, so this gives the very numbers of the two matrix products, far cheaper.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    // ---- world values ----

    public Matrix4x4 LocalToWorldMatrix { get { EnsureWorld(); return m_localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (m_inverseDirty)
            {
                if (!Matrix4x4.Invert(m_localToWorld, out m_worldToLocal)) m_worldToLocal = Matrix4x4.Identity;
                m_inverseDirty = false;
            }
            return m_worldToLocal;
        }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return m_localToWorld.Translation; }
        set => LocalPosition = m_parent == null ? value : Vector3.Transform(value, m_parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return m_worldRotation; }
        set => LocalRotation = m_parent == null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without rotated non-uniform scales).</summary>
    public Vector3 LossyScale => m_parent == null ? m_localScale : m_parent.LossyScale * m_localScale;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (m_parent == null) { SetLocalPositionAndRotation(position, rotation); return; }
        SetLocalPositionAndRotation(Vector3.Transform(position, m_parent.WorldToLocalMatrix), Quaternion.Inverse(m_parent.Rotation) * rotation);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    /// <summary>Like <see cref="TransformDirection"/> but scaled too.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Turns so that forward points at <paramref name="target"/> and up leans toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>Rotates by Euler angles in degrees, in local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(Rotations.FromEuler(eulerDegrees), space);

    public void Rotate(Vector3 axis, float angleDegrees, Space space = Space.Self) =>
        Rotate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * (MathF.PI / 180f)), space);

    public void Rotate(Quaternion rotation, Space space = Space.Self)
    {
        if (space == Space.Self) LocalRotation = m_localRotation * rotation;
        else Rotation = rotation * Rotation;
    }

    public void Translate(Vector3 translation, Space space = Space.Self)
    {
        if (space == Space.Self) Position += TransformDirection(translation);
        else Position += translation;
    }

    // ---- hierarchy ----

    /// <summary>
    /// Re-parents this transform (null makes it a root of its current scene). With
    /// <paramref name="worldPositionStays"/> it keeps its world position, rotation and scale.
    /// The object joins the parent's scene and starts or stops running accordingly.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent) return;
        for (var p = parent; p != null; p = p.m_parent)
            if (p == this) throw new ArgumentException($"\"{Name}\" cannot become a child of its own descendant", nameof(parent));
        if (parent != null && parent.IsDestroyed) throw new ArgumentException("the new parent has been destroyed", nameof(parent));

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var owner = SceneObject;
        var oldParent = m_parent;
        owner.SubtreeChanged();
        if (oldParent != null) oldParent.m_children.Remove(this);
        else owner.Scene?.RemoveRoot(owner);

        m_parent = parent;
        if (parent != null)
        {
            parent.m_children.Add(this);
            if (owner.Runtime == null) owner.Runtime = parent.SceneObject.Runtime;
            if (owner.Scene != parent.SceneObject.Scene) owner.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else owner.Scene?.AddRoot(owner);

        if (worldPositionStays)
        {
            if (parent == null) { m_localPosition = worldPos; m_localRotation = worldRot; m_localScale = worldScale; }
            else
            {
                m_localPosition = Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
                m_localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                m_localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        ForceWorldDirty();
        owner.SubtreeChanged();
        OnParentChanged();
        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
        owner.RefreshSubtree();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void RemoveChild(Transform child)
    {
        if (m_children.Remove(child))
        {
            SceneObject.SubtreeChanged();
            child.m_parent = null;
            OnChildrenChanged();
        }
    }

    /// <summary>Index among the parent's children, or among the scene's roots for a root.</summary>
    public int SiblingIndex
    {
        get
        {
            if (m_parent != null) return m_parent.m_children.IndexOf(this);
            return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (m_parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        var list = m_parent.m_children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        m_parent.SceneObject.SubtreeChanged();
        m_parent.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.m_parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A descendant by a path of child names such as "arm/hand" (inactive children included).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current.m_children)
                if (c.SceneObject.Name == part && !c.SceneObject.IsDestroyRequested) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Takes over the place of another transform on the same object (see adding a derived transform).</summary>
    internal void TakeOver(Transform old)
    {
        m_localPosition = old.m_localPosition;
        m_localRotation = old.m_localRotation;
        m_localScale = old.m_localScale;
        m_parent = old.m_parent;
        if (m_parent != null) m_parent.m_children[m_parent.m_children.IndexOf(old)] = this;
        // The children's caches were made from the old transform's versions, which this one does not continue.
        foreach (var c in old.m_children) { c.m_parent = this; c.ForceWorldDirty(); m_children.Add(c); }
        old.m_children.Clear();
        old.m_parent = null;
        ForceWorldDirty();
        SceneObject.SubtreeChanged();
    }

    /// <summary>Copies local position, rotation and scale (used when copying templates).</summary>
    internal void CopyLocalFrom(Transform source)
    {
        m_localPosition = source.m_localPosition;
        m_localRotation = source.m_localRotation;
        m_localScale = source.m_localScale;
        ForceWorldDirty();
    }

    /// <summary>Forgets parent and children without notices; a parked pooled copy rebuilds its hierarchy from these.</summary>
    internal void ClearChildrenForReuse()
    {
        m_children.Clear();
        m_parent = null;
    }

    internal void AppendChild(Transform child)
    {
        child.m_parent = this;
        m_children.Add(child);
        child.ForceWorldDirty();
        SceneObject.SubtreeChanged();
    }
}
