using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Spherefront.Engine.Physics;

/// <summary>
/// What the last write of a body's pose into a child transform started from and left behind. Writing the same
/// pose again under the same parent onto the same local values works out the very same local values, so it can
/// be skipped along with the invalidation of the subtree's matrices it would cause.
/// </summary>
struct PoseWrite
{
    public bool Valid;
    public Vector3 BodyPosition;
    public Quaternion BodyRotation;
    public Transform? Parent;
    public Matrix4x4 ParentWorld;
    public Quaternion ParentRotation;
    public Vector3 LocalPosition;
    public Quaternion LocalRotation;

    /// <summary>True when writing <paramref name="position"/> and <paramref name="rotation"/> into <paramref name="t"/> would change nothing.</summary>
    public readonly bool WouldRepeat(Transform t, Vector3 position, Quaternion rotation)
    {
        if (!Valid || !Same(position, BodyPosition) || !Same(rotation, BodyRotation)) return false;
        var parent = t.Parent;
        return parent != null && ReferenceEquals(parent, Parent)
            && Same(t.LocalPosition, LocalPosition) && Same(t.LocalRotation, LocalRotation)
            && Same(parent.LocalToWorldMatrix, ParentWorld) && Same(parent.Rotation, ParentRotation);
    }

    public void Record(Transform t, Vector3 position, Quaternion rotation)
    {
        var parent = t.Parent!;
        Valid = true;
        BodyPosition = position;
        BodyRotation = rotation;
        Parent = parent;
        ParentWorld = parent.LocalToWorldMatrix;
        ParentRotation = parent.Rotation;
        LocalPosition = t.LocalPosition;
        LocalRotation = t.LocalRotation;
    }

    // Bit for bit: a write turns -0 into +0 no more than it turns any other value into another.
    static bool Same(Vector3 a, Vector3 b) => Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());
    static bool Same(Quaternion a, Quaternion b) => Vector128.EqualsAll(a.AsVector128().AsInt32(), b.AsVector128().AsInt32());

    static bool Same(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));
}
