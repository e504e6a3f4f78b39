using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spherefront.Engine.Physics;

/// <summary>A box centred on its body's origin and aligned with it.</summary>
internal sealed class BoxProxy(PhysicsShape handle, JVector size) : BoxShape(size), IShapeProxy
{
    public PhysicsShape Handle { get; } = handle;
}
