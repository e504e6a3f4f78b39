/*
 * Keeps a sphere's configured radius and turns it into a world shape, calling Rejoin whenever the
 * radius really changes.
 */
using System.Numerics;

namespace Spherefront.Engine.Physics;

public sealed class SphereCollider : Collider
{
    float m_radius = 0.5f;

    /// <summary>Radius as configured; the object's largest world scale axis multiplies it in the world.</summary>
    public float Radius
    {
        get => m_radius;
        set
        {
            // Written as a negation so that NaN, which fails every comparison, is rejected too.
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be positive and finite");
            if (m_radius == value) return;
            m_radius = value;
            Rejoin();
        }
    }

    internal override PhysicsShape CreateShape(PhysicsWorld world, PhysicsBody body, Vector3 localCentre, Quaternion localRotation,
        Vector3 scale, int layer)
    {
        // Mirrored axes count by size: scale (1, -3, 2) gives factor 3, so radius 0.5 becomes 1.5.
        var s = Vector3.Abs(scale);
        float factor = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return world.AddSphere(body, m_radius * factor, localCentre, layer, IsTrigger, this);
    }
}
