using System.Numerics;
using Jitter2.Dynamics;

namespace Spherefront.Engine.Physics;

/// <summary>A body in a <see cref="PhysicsWorld"/>: a pose, a motion kind and the shapes attached to it.</summary>
public sealed class PhysicsBody
{
    readonly List<PhysicsShape> m_shapes = [];
    BodyKind m_kind;
    float m_mass = 1f;
    float m_linearDamping;
    bool m_allowRotation = true;

    internal PhysicsBody(RigidBody rigidBody, long id, BodyKind kind, object? owner)
    {
        Jitter = rigidBody;
        Id = id;
        Owner = owner;
        rigidBody.Tag = this;
        rigidBody.Damping = (0f, rigidBody.Damping.angular);
        SetKind(kind);
    }

    internal RigidBody Jitter { get; }
    internal List<PhysicsShape> ShapeList => m_shapes;

    public long Id { get; }
    /// <summary>Whatever the caller attached (the rigid body component, or the object of static colliders).</summary>
    public object? Owner { get; }
    public bool IsInWorld { get; internal set; } = true;
    public IReadOnlyList<PhysicsShape> Shapes => m_shapes;

    public BodyKind Kind
    {
        get => m_kind;
        set
        {
            if (m_kind == value) return;
            SetKind(value);
        }
    }

    public Vector3 Position
    {
        get => Jitter.Position.ToNumerics();
        set => Jitter.Position = value.ToJ();
    }

    public Quaternion Rotation
    {
        get => Jitter.Orientation.ToNumerics();
        set => Jitter.Orientation = Quaternion.Normalize(value).ToJ();
    }

    /// <summary>Linear velocity in units per second; always zero for static bodies.</summary>
    public Vector3 Velocity
    {
        get => m_kind == BodyKind.Static ? Vector3.Zero : Jitter.Velocity.ToNumerics();
        set
        {
            if (m_kind != BodyKind.Static) Jitter.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => m_kind == BodyKind.Static ? Vector3.Zero : Jitter.AngularVelocity.ToNumerics();
        set
        {
            if (m_kind != BodyKind.Static) Jitter.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Total mass, whatever shapes are attached (shapes only shape the inertia).</summary>
    public float Mass
    {
        get => m_mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            m_mass = value;
            UpdateMass();
        }
    }

    /// <summary>Fraction of the velocity lost each step, in [0, 1].</summary>
    public float LinearDamping
    {
        get => m_linearDamping;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, "damping must be within [0, 1]");
            m_linearDamping = value;
            Jitter.Damping = (value, Jitter.Damping.angular);
        }
    }

    /// <summary>When false the body only translates (a sphere rolling over the ground would spin its object).</summary>
    public bool AllowRotation
    {
        get => m_allowRotation;
        set
        {
            m_allowRotation = value;
            Jitter.AllowedMotion = value ? MotionAxes.All : MotionAxes.Linear;
        }
    }

    public float Friction
    {
        get => Jitter.Friction;
        set => Jitter.Friction = value;
    }

    public float Restitution
    {
        get => Jitter.Restitution;
        set => Jitter.Restitution = value;
    }

    /// <summary>Changes the velocity at once by impulse / mass (dynamic bodies only).</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (m_kind != BodyKind.Dynamic) return;
        var j = impulse.ToJ();
        Jitter.ApplyImpulse(j, true);
    }

    internal void UpdateMass()
    {
        if (m_kind == BodyKind.Dynamic) Jitter.SetMassInertia(m_mass);
    }

    void SetKind(BodyKind kind)
    {
        m_kind = kind;
        Jitter.MotionType = kind switch
        {
            BodyKind.Dynamic => MotionType.Dynamic,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };
        UpdateMass();
    }

    public override string ToString() => $"{m_kind} body {Id}";
}
