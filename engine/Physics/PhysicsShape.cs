using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Spherefront.Engine.Physics;

/// <summary>
/// A sphere or box attached to a <see cref="PhysicsBody"/>. Sizes are in world units (any object scale is
/// already applied); the local centre and rotation are relative to the body.
/// </summary>
public sealed class PhysicsShape
{
    readonly PhysicsWorld m_world;
    int m_layer;
    bool m_isTrigger;

    internal PhysicsShape(PhysicsWorld world, PhysicsBody body, long id, ShapeKind kind, float radius, Vector3 size,
        Vector3 localCentre, Quaternion localRotation, int layer, bool isTrigger, object? owner)
    {
        m_world = world;
        Body = body;
        Id = id;
        Kind = kind;
        Radius = radius;
        Size = size;
        LocalCentre = localCentre;
        LocalRotation = localRotation;
        m_layer = layer;
        m_isTrigger = isTrigger;
        Owner = owner;
    }

    /// <summary>Unique within its world and never reused; events are ordered by it.</summary>
    public long Id { get; }
    public PhysicsBody Body { get; }
    public ShapeKind Kind { get; }
    /// <summary>Sphere radius; 0 for boxes.</summary>
    public float Radius { get; }
    /// <summary>Full box extents; zero for spheres.</summary>
    public Vector3 Size { get; }
    public Vector3 LocalCentre { get; }
    public Quaternion LocalRotation { get; }
    /// <summary>Whatever the caller attached (the collider component).</summary>
    public object? Owner { get; }
    public bool IsInWorld { get; internal set; } = true;

    internal RigidBodyShape Proxy { get; set; } = null!;
    /// <summary>Its pairs with the other small spheres come from the world's sphere grid.</summary>
    internal bool InGrid => Proxy is SphereProxy { InGrid: true };
    /// <summary>A large sphere whose pairs with the grid's spheres the grid finds.</summary>
    internal bool GridLarge => Proxy is SphereProxy { GridLarge: true };
    /// <summary>Shapes it is kept from colliding with, so its removal forgets exactly those pairs.</summary>
    internal List<PhysicsShape>? m_ignoredWith;

    public int Layer
    {
        get => m_layer;
        set
        {
            if ((uint)value >= Layers.COUNT) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (m_layer == value) return;
            int old = m_layer;
            m_layer = value;
            if (IsInWorld) m_world.LayerChanged(this, old);
        }
    }

    /// <summary>Triggers report overlaps but never push.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value) return;
            m_isTrigger = value;
            if (IsInWorld) m_world.Refilter();
        }
    }

    /// <summary>Casts a ray against this shape alone. A ray starting inside the shape does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out PhysicsRayHit hit)
    {
        hit = default;
        if (!IsInWorld || !PhysicsWorld.TryNormalise(direction, out var dir) || !(maxDistance > 0)) return false;
        if (!Proxy.RayCast(origin.ToJ(), dir.ToJ(), out var normal, out float lambda)) return false;
        if (!(lambda > 0) || lambda > maxDistance) return false;
        hit = new PhysicsRayHit(this, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>False when the ray cannot reach the shape within <paramref name="maxDistance"/>: a test against a
    /// sphere around it, far cheaper than the shape's own ray cast. Errs toward true.</summary>
    internal bool RayMayHit(Vector3 origin, Vector3 unitDirection, float maxDistance)
    {
        var centre = Body.Position;
        if (LocalCentre != Vector3.Zero) centre += Vector3.Transform(LocalCentre, Body.Rotation);
        float reach = (Kind == ShapeKind.Sphere ? Radius : 0.5f * Size.Length()) * 1.001f + 1e-4f;
        var toCentre = centre - origin;
        float along = Vector3.Dot(toCentre, unitDirection);
        if (along + reach < 0 || along - reach > maxDistance) return false;
        return toCentre.LengthSquared() - along * along <= reach * reach;
    }

    /// <summary>Our shape behind a Jitter2 proxy, or null for a proxy that is not one of ours.</summary>
    internal static PhysicsShape? Of(IDynamicTreeProxy proxy) => proxy switch
    {
        SphereProxy s => s.Handle,
        BoxProxy b => b.Handle,
        OffsetProxy o => o.Handle,
        _ => null,
    };

    public override string ToString() => $"{Kind} shape {Id}";
}
