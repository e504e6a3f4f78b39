using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>
/// Makes its object move under forces and contacts. Its body is made of the colliders on the object and
/// on descendants that have no nearer rigid body. The physics step moves the object's transform; moving
/// the transform from code moves the body before the next step.
/// </summary>
public sealed class Rigidbody : ViewComponent
{
    float _mass = 1f;
    float _drag;
    bool _isKinematic;
    bool _freezeRotation;
    float _friction = 0.2f;
    float _restitution;
    [DoNotCopy] Vector3 _force;
    [DoNotCopy] Vector3 _acceleration;
    [DoNotCopy] Vector3 _velocityChange;

    [DoNotCopy] internal PhysicsScene? Scene;
    [DoNotCopy] internal PhysicsBody? Body;
    [DoNotCopy] internal readonly List<Collider> Colliders = [];
    [DoNotCopy] internal Vector3 SyncedPosition;
    [DoNotCopy] internal Quaternion SyncedRotation;
    [DoNotCopy] internal PoseWrite LastWrite;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            _mass = value;
            if (Body != null) Body.Mass = value;
        }
    }

    /// <summary>Linear drag per second: each step the velocity is multiplied by 1 − drag × step (not below 0).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must be zero or more");
            _drag = value;
        }
    }

    /// <summary>Kinematic bodies move only when code moves them, and push dynamic ones.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Body != null) Body.Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
        }
    }

    /// <summary>Translation only: a sphere pushed over the globe slides instead of rolling.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null) Body.AllowRotation = !value;
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            if (Body != null) Body.Friction = value;
        }
    }

    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = value;
            if (Body != null) Body.Restitution = value;
        }
    }

    /// <summary>Velocity in units per second. Forces added this step show only after the step.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (Body != null) Body.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (Body != null) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position as of the last step (or the last move by code).</summary>
    public Vector3 Position => Body?.Position ?? Transform.Position;

    public bool IsInWorld => Body != null;

    /// <summary>Adds a force or push for the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) throw new ArgumentException($"force must be finite, got {force}", nameof(force));
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _velocityChange += force / _mass; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    protected override void OnEnable() => PhysicsScene.Of(Runtime)?.AddRigidbody(this);

    protected override void OnDisable() => Scene?.RemoveRigidbody(this);

    internal void Configure(PhysicsBody body)
    {
        body.Mass = _mass;
        body.AllowRotation = !_freezeRotation;
        body.Friction = _friction;
        body.Restitution = _restitution;
    }

    /// <summary>Turns what was added since the last step into a velocity change (dynamic bodies only); drag is set for this step's length.</summary>
    internal void ApplyPending(PhysicsBody body, float dt)
    {
        float damping = MathF.Min(1f, _drag * dt);
        if (body.LinearDamping != damping) body.LinearDamping = damping;
        var dv = _force / _mass * dt + _acceleration * dt + _velocityChange;
        _force = _acceleration = _velocityChange = Vector3.Zero;
        if (body.Kind == BodyKind.Dynamic && dv != Vector3.Zero) body.Velocity += dv;
    }
}
