using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spherefront.Engine.Physics;

/// <summary>
/// Hooks into Jitter2's collision pipeline: the broad phase applies the layer matrix and ignored pairs,
/// the narrow phase turns trigger overlaps into records (and no push) and notes solid contacts.
/// Pairs of centred spheres, nearly every pair in a crowd on a large sphere, are decided here in closed form
/// and never reach Jitter2's general narrow phase, whose iterative search costs far more than the answer.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld world, World jitter) : IBroadPhaseFilter, INarrowPhaseFilter
{
    // Two coincident centres have no line between them; any fixed direction will do (Jitter2 picked this one too).
    static readonly JVector s_coincidentNormal = -JVector.UnitX;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is SphereProxy sphereA && proxyB is SphereProxy sphereB)
        {
            if (world.ShouldCollide(sphereA.Handle, sphereB.Handle)) CollideSpheres(sphereA, sphereB);
            return false;
        }
        var a = PhysicsShape.Of(proxyA);
        var b = PhysicsShape.Of(proxyB);
        return a == null || b == null || world.ShouldCollide(a, b);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var sa = PhysicsShape.Of(shapeA);
        var sb = PhysicsShape.Of(shapeB);
        if (sa == null || sb == null) return true;
        if (sa.IsTrigger || sb.IsTrigger)
        {
            world.RecordTriggerOverlap(sa, sb);
            return false;
        }
        world.RecordContact(sa, sb, pointA, pointB, normal);
        return true;
    }

    /// <summary>Pairs from the sphere grid, with the checks the tree's filter and the broad phase make before the sphere test.</summary>
    internal readonly struct GridPairs(CollisionFilter filter) : IPairSink
    {
        public void Overlap(PhysicsShape a, PhysicsShape b)
        {
            if (ReferenceEquals(a.Body, b.Body) || !filter.Owner.ShouldCollide(a, b)) return;
            // Only centred spheres join the grid.
            filter.CollideSpheres(Unsafe.As<SphereProxy>(a.Proxy), Unsafe.As<SphereProxy>(b.Proxy));
        }
    }

    PhysicsWorld Owner => world;

    /// <summary>Whether two spheres touch, as the step decides it for a pair (A the lower shape id; either order gives
    /// the same answer).</summary>
    internal static bool Touch(in JVector centreA, float radiusA, in JVector centreB, float radiusB, out JVector delta,
        out float distanceSquared)
    {
        delta = centreB - centreA;
        float reach = radiusA + radiusB;
        distanceSquared = delta.LengthSquared();
        return distanceSquared < reach * reach;
    }

    /// <summary>What Jitter2's pair loop does for two shapes, done exactly for two spheres: the lower shape id is
    /// shape A and its body body 1, the normal points from A's centre to B's, each point is on its own surface.</summary>
    void CollideSpheres(SphereProxy a, SphereProxy b)
    {
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        ref readonly var dataA = ref bodyA.Data;
        ref readonly var dataB = ref bodyB.Data;
        // Most pairs whose boxes overlap do not touch: the cheap test goes first.
        var centreA = dataA.Position;
        var centreB = dataB.Position;
        if (!Touch(centreA, a.Radius, centreB, b.Radius, out var delta, out float distanceSquared)) return;
        if (ReferenceEquals(bodyA, bodyB)) return;
        // Jitter2 leaves pairs alone that no dynamic, awake body takes part in.
        if (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic) return;
        if (!dataA.IsActive && !dataB.IsActive) return;

        if (a.Handle.IsTrigger || b.Handle.IsTrigger)
        {
            world.RecordTriggerOverlap(a.Handle, b.Handle);
            return;
        }
        float distance = MathF.Sqrt(distanceSquared);
        var normal = distance > 1e-9f ? delta * (1f / distance) : s_coincidentNormal;
        var pointA = centreA + normal * a.Radius;
        var pointB = centreB - normal * b.Radius;
        world.RecordContact(a.Handle, b.Handle, pointA, pointB, normal);
        // What World.RegisterContact does, without its two locks: it is made for narrow phases on many threads, and
        // taking a monitor per contact was a third of the step in a dense crowd. Sound only while the world steps on
        // one thread (PhysicsWorld.Step). Resetting the mode (not just adding the point) also sets which bodies the
        // solver may move.
        jitter.GetOrCreateArbiter(a.ShapeId, b.ShapeId, bodyA, bodyB, out var arbiter);
        ref var contact = ref arbiter.Handle.Data;
        if (!jitter.PersistentContactManifold) contact.UsageMask = 0;
        contact.ResetMode(ContactData.SolveMode.None);
        contact.AddContact(pointA, pointB, normal);
    }
}
