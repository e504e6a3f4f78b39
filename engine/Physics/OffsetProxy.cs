using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spherefront.Engine.Physics;

/// <summary>A sphere or box moved and turned away from its body's origin (colliders on child objects, centre offsets).</summary>
internal sealed class OffsetProxy(PhysicsShape handle, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IShapeProxy
{
    public PhysicsShape Handle { get; } = handle;
}
