using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the physics world while it is enabled on a live object:
/// as part of the nearest rigid body above it (its own object's included), or else as a static collider.
/// Templates are never live, so their colliders never join.
/// </summary>
public abstract class Collider : ViewComponent
{
    bool m_isTrigger;
    Vector3 m_center;

    [DoNotCopy] internal PhysicsScene? m_scene;
    [DoNotCopy] internal PhysicsShape? m_shape;
    /// <summary>Its own static body when no rigid body carries it.</summary>
    [DoNotCopy] internal PhysicsBody? m_staticBody;
    [DoNotCopy] internal Rigidbody? m_body;
    [DoNotCopy] internal HashSet<Collider>? m_ignoredWith;
    /// <summary>Pose of the transform the static body was last placed at.</summary>
    [DoNotCopy] internal Vector3 m_syncedPosition;
    [DoNotCopy] internal Quaternion m_syncedRotation;
    [DoNotCopy] internal HandlerCache<ITriggerHandler>? m_triggerHandlers;
    [DoNotCopy] internal HandlerCache<IContactHandler>? m_contactHandlers;

    /// <summary>Triggers report overlaps and never push.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value) return;
            m_isTrigger = value;
            if (m_shape != null) m_shape.IsTrigger = value;
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set
        {
            if (m_center == value) return;
            m_center = value;
            Rejoin();
        }
    }

    /// <summary>The rigid body this collider moves with; null for static colliders and colliders out of the world.</summary>
    public Rigidbody? AttachedRigidbody => m_body;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => m_shape != null;

    /// <summary>Casts a ray against this collider alone; a ray starting inside it does not hit it.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (m_shape == null || !m_shape.Raycast(ray.Origin, ray.Direction, maxDistance, out var h)) return false;
        hit = new RaycastHit(this, h.Point, h.Normal, h.Distance);
        return true;
    }

    protected sealed override void OnEnable() => PhysicsScene.Of(Runtime)?.AddCollider(this);

    protected sealed override void OnDisable() => m_scene?.RemoveCollider(this);

    protected sealed override void OnDestroy()
    {
        if (m_ignoredWith == null) return;
        foreach (var other in m_ignoredWith) other.m_ignoredWith?.Remove(this);
        m_ignoredWith = null;
    }

    /// <summary>Adds the shape to <paramref name="body"/>; centre and rotation are relative to the body, scale is the object's world scale.</summary>
    internal abstract PhysicsShape CreateShape(PhysicsWorld world, PhysicsBody body, Vector3 localCentre, Quaternion localRotation,
        Vector3 scale, int layer);

    /// <summary>Size changes take effect by rebuilding the shape.</summary>
    protected void Rejoin()
    {
        var scene = m_scene;
        if (scene == null) return;
        scene.RemoveCollider(this);
        scene.AddCollider(this);
    }
}
