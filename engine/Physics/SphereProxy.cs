using Jitter2.Collision.Shapes;

namespace Spherefront.Engine.Physics;

/// <summary>A sphere centred on its body's origin.</summary>
internal sealed class SphereProxy(PhysicsShape handle, float radius) : SphereShape(radius), IShapeProxy
{
    public PhysicsShape Handle { get; } = handle;
}
