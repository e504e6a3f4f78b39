using System.Numerics;
using Jitter2.Dynamics;

namespace Spherefront.Engine.Physics;

/// <summary>A body in a <see cref="PhysicsWorld"/>: a pose, a motion kind and the shapes attached to it.</summary>
public sealed class PhysicsBody
{
    readonly List<PhysicsShape> _shapes = [];
    BodyKind _kind;
    float _mass = 1f;
    float _linearDamping;
    bool _allowRotation = true;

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
    internal List<PhysicsShape> ShapeList => _shapes;

    public long Id { get; }
    /// <summary>Whatever the caller attached (the rigid body component, or the object of static colliders).</summary>
    public object? Owner { get; }
    public bool IsInWorld { get; internal set; } = true;
    public IReadOnlyList<PhysicsShape> Shapes => _shapes;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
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
        get => _kind == BodyKind.Static ? Vector3.Zero : Jitter.Velocity.ToNumerics();
        set
        {
            if (_kind != BodyKind.Static) Jitter.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => _kind == BodyKind.Static ? Vector3.Zero : Jitter.AngularVelocity.ToNumerics();
        set
        {
            if (_kind != BodyKind.Static) Jitter.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Total mass, whatever shapes are attached (shapes only shape the inertia).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Fraction of the velocity lost each step, in [0, 1].</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, "damping must be within [0, 1]");
            _linearDamping = value;
            Jitter.Damping = (value, Jitter.Damping.angular);
        }
    }

    /// <summary>When false the body only translates (spheres rolling on the globe would spin the unit).</summary>
    public bool AllowRotation
    {
        get => _allowRotation;
        set
        {
            _allowRotation = value;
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
        if (_kind != BodyKind.Dynamic) return;
        var j = impulse.ToJ();
        Jitter.ApplyImpulse(j, true);
    }

    internal void UpdateMass()
    {
        if (_kind == BodyKind.Dynamic) Jitter.SetMassInertia(_mass);
    }

    void SetKind(BodyKind kind)
    {
        _kind = kind;
        Jitter.MotionType = kind switch
        {
            BodyKind.Dynamic => MotionType.Dynamic,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };
        UpdateMass();
    }

    public override string ToString() => $"{_kind} body {Id}";
}
