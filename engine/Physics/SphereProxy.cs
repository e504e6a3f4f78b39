using Jitter2.Collision.Shapes;

namespace Spherefront.Engine.Physics;

/// <summary>A sphere centred on its body's origin.</summary>
internal sealed class SphereProxy(PhysicsShape handle, float radius) : SphereShape(radius), IShapeProxy
{
    public PhysicsShape Handle { get; } = handle;
    /// <summary>Its pairs with other grid spheres come from the world's <see cref="SphereGrid"/>, not the tree.</summary>
    public bool InGrid { get; init; }
}
