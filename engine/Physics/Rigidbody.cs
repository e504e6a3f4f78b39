using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>
/// Makes its object move under forces and contacts. Its body is made of the colliders on the object and
/// on descendants that have no nearer rigid body. The physics step moves the object's transform; moving
/// the transform from code moves the body before the next step.
/// </summary>
public sealed class Rigidbody : ViewComponent
{
    float m_mass = 1f;
    float m_drag;
    bool m_isKinematic;
    bool m_freezeRotation;
    float m_friction = 0.2f;
    float m_restitution;
    [DoNotCopy] Vector3 m_force;
    [DoNotCopy] Vector3 m_acceleration;
    [DoNotCopy] Vector3 m_velocityChange;

    [DoNotCopy] internal PhysicsScene? m_scene;
    [DoNotCopy] internal PhysicsBody? m_body;
    [DoNotCopy] internal readonly List<Collider> m_colliders = [];
    [DoNotCopy] internal Vector3 m_syncedPosition;
    [DoNotCopy] internal Quaternion m_syncedRotation;
    [DoNotCopy] internal PoseWrite m_lastWrite;
    /// <summary>Where the body stood when the last step began, which is where that step tested it for contacts.</summary>
    [DoNotCopy] internal Jitter2.LinearMath.JVector m_stepStart;
    [DoNotCopy] internal bool m_hasStepped;

    public float Mass
    {
        get => m_mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            m_mass = value;
            if (m_body != null) m_body.Mass = value;
        }
    }

    /// <summary>Linear drag per second: each step the velocity is multiplied by 1 − drag × step (not below 0).</summary>
    public float Drag
    {
        get => m_drag;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must be zero or more");
            m_drag = value;
        }
    }

    /// <summary>Kinematic bodies move only when code moves them, and push dynamic ones.</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            m_isKinematic = value;
            if (m_body != null) m_body.Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
        }
    }

    /// <summary>Translation only: a sphere pushed over a curved ground slides instead of rolling.</summary>
    public bool FreezeRotation
    {
        get => m_freezeRotation;
        set
        {
            m_freezeRotation = value;
            if (m_body != null) m_body.AllowRotation = !value;
        }
    }

    public float Friction
    {
        get => m_friction;
        set
        {
            m_friction = value;
            if (m_body != null) m_body.Friction = value;
        }
    }

    public float Restitution
    {
        get => m_restitution;
        set
        {
            m_restitution = value;
            if (m_body != null) m_body.Restitution = value;
        }
    }

    /// <summary>Velocity in units per second. Forces added this step show only after the step.</summary>
    public Vector3 Velocity
    {
        get => m_body?.Velocity ?? Vector3.Zero;
        set
        {
            if (m_body != null) m_body.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => m_body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (m_body != null) m_body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position as of the last step (or the last move by code).</summary>
    public Vector3 Position => m_body?.Position ?? Transform.Position;

    public bool IsInWorld => m_body != null;

    /// <summary>Adds a force or push for the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) throw new ArgumentException($"force must be finite, got {force}", nameof(force));
        switch (mode)
        {
            case ForceMode.Force: m_force += force; break;
            case ForceMode.Acceleration: m_acceleration += force; break;
            case ForceMode.Impulse: m_velocityChange += force / m_mass; break;
            case ForceMode.VelocityChange: m_velocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    protected override void OnEnable() => PhysicsScene.Of(Runtime)?.AddRigidbody(this);

    protected override void OnDisable() => m_scene?.RemoveRigidbody(this);

    internal void Configure(PhysicsBody body)
    {
        body.Mass = m_mass;
        body.AllowRotation = !m_freezeRotation;
        body.Friction = m_friction;
        body.Restitution = m_restitution;
    }

    /// <summary>Turns what was added since the last step into a velocity change (dynamic bodies only); drag is set for this step's length.</summary>
    internal void ApplyPending(PhysicsBody body, float dt)
    {
        float damping = MathF.Min(1f, m_drag * dt);
        if (body.LinearDamping != damping) body.LinearDamping = damping;
        var dv = m_force / m_mass * dt + m_acceleration * dt + m_velocityChange;
        m_force = m_acceleration = m_velocityChange = Vector3.Zero;
        if (body.Kind == BodyKind.Dynamic && dv != Vector3.Zero) body.Velocity += dv;
    }
}
