using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the physics world while it is enabled on a live object:
/// as part of the nearest rigid body above it (its own object's included), or else as a static collider.
/// Templates are never live, so their colliders never join.
/// </summary>
public abstract class Collider : ViewComponent
{
    bool _isTrigger;
    Vector3 _center;

    [DoNotCopy] internal PhysicsScene? Scene;
    [DoNotCopy] internal PhysicsShape? Shape;
    /// <summary>Its own static body when no rigid body carries it.</summary>
    [DoNotCopy] internal PhysicsBody? StaticBody;
    [DoNotCopy] internal Rigidbody? Body;
    [DoNotCopy] internal HashSet<Collider>? IgnoredWith;
    /// <summary>Pose of the transform the static body was last placed at.</summary>
    [DoNotCopy] internal Vector3 SyncedPosition;
    [DoNotCopy] internal Quaternion SyncedRotation;
    [DoNotCopy] internal HandlerCache<ITriggerHandler>? TriggerHandlers;
    [DoNotCopy] internal HandlerCache<IContactHandler>? ContactHandlers;

    /// <summary>Triggers report overlaps and never push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Shape != null) Shape.IsTrigger = value;
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            Rejoin();
        }
    }

    /// <summary>The rigid body this collider moves with; null for static colliders and colliders out of the world.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => Shape != null;

    /// <summary>Casts a ray against this collider alone; a ray starting inside it does not hit it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (Shape == null || !Shape.Raycast(ray.Origin, ray.Direction, maxDistance, out var h)) return false;
        hit = new RaycastHit(this, h.Point, h.Normal, h.Distance);
        return true;
    }

    protected sealed override void OnEnable() => PhysicsScene.Of(Runtime)?.AddCollider(this);

    protected sealed override void OnDisable() => Scene?.RemoveCollider(this);

    protected sealed override void OnDestroy()
    {
        if (IgnoredWith == null) return;
        foreach (var other in IgnoredWith) other.IgnoredWith?.Remove(this);
        IgnoredWith = null;
    }

    /// <summary>Adds the shape to <paramref name="body"/>; centre and rotation are relative to the body, scale is the object's world scale.</summary>
    internal abstract PhysicsShape CreateShape(PhysicsWorld world, PhysicsBody body, Vector3 localCentre, Quaternion localRotation,
        Vector3 scale, int layer);

    /// <summary>Size changes take effect by rebuilding the shape.</summary>
    protected void Rejoin()
    {
        var scene = Scene;
        if (scene == null) return;
        scene.RemoveCollider(this);
        scene.AddCollider(this);
    }
}
