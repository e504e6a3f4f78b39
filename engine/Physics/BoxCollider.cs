/*
 * Supplies the box shape for Collider: a size change rebuilds the shape through Rejoin, and
 * CreateShape passes the scaled size to the physics world.
 */
using System.Numerics;

namespace Spherefront.Engine.Physics;

public sealed class BoxCollider : Collider
{
    Vector3 m_size = Vector3.One;

    /// <summary>Full extents in the object's local space; the object's world scale multiplies them.</summary>
    public Vector3 Size
    {
        get => m_size;
        set
        {
            // The negated comparison also rejects NaN, which fails every > test.
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "box size must be positive and finite");
            if (m_size == value) return;
            m_size = value;
            Rejoin();
        }
    }

    /// <summary>
    /// Abs keeps extents positive under mirroring: size (1, 2, 1) at scale (-2, 1, 1) gives (2, 2,
    /// 1).
    /// </summary>
    internal override PhysicsShape CreateShape(PhysicsWorld world, PhysicsBody body, Vector3 localCentre, Quaternion localRotation,
        Vector3 scale, int layer) =>
        world.AddBox(body, m_size * Vector3.Abs(scale), localCentre, localRotation, layer, IsTrigger, this);
}
