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

    /// <summary>
    /// Whether a sphere of <paramref name="radius"/> centred on <paramref name="body"/> touched this collider when the
    /// last physics step began: the answer a trigger sphere on that body would have got from that step, without the
    /// trigger (a crowd's ground sensors doubled the bodies the broad phase keeps track of). False before the body's
    /// first step, or when this collider is off-centre, on a moving body or out of the world.
    /// </summary>
    public bool TouchedAtLastStep(Rigidbody body, float radius)
    {
        var shape = m_shape;
        if (shape == null || !body.m_hasStepped || body.m_body == null || shape.Proxy is not SphereProxy
            || shape.Body.Kind != BodyKind.Static)
        {
            return false;
        }
        var centre = shape.Body.Jitter.Position;
        return CollisionFilter.Touch(centre, shape.Radius, body.m_stepStart, radius, out _, out _);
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
