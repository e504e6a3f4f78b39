using Jitter2.Collision.Shapes;

namespace Spherefront.Engine.Physics;

/// <summary>A sphere centred on its body's origin.</summary>
internal sealed class SphereProxy(PhysicsShape handle, float radius) : SphereShape(radius), IShapeProxy
{
    public PhysicsShape Handle { get; } = handle;
    /// <summary>Its pairs with other grid spheres (and with the grid's large spheres) come from the world's
    /// <see cref="SphereGrid"/>, not the tree.</summary>
    public bool InGrid { get; init; }
    /// <summary>One of the grid's few large spheres (a globe): its pairs with the grid's spheres come from the grid.</summary>
    public bool GridLarge { get; init; }
}
