using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spherefront.Engine.Physics;

/// <summary>
/// Hooks into Jitter2's collision pipeline: the broad phase applies the layer matrix and ignored pairs,
/// the narrow phase turns trigger overlaps into records (and no push) and notes solid contacts.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IShapeProxy a || proxyB is not IShapeProxy b) return true;
        return world.ShouldCollide(a.Handle, b.Handle);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is not IShapeProxy a || shapeB is not IShapeProxy b) return true;
        var sa = a.Handle;
        var sb = b.Handle;
        if (sa.IsTrigger || sb.IsTrigger)
        {
            world.RecordTriggerOverlap(sa, sb);
            return false;
        }
        world.RecordContact(sa, sb, pointA, pointB, normal);
        return true;
    }
}
