using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spherefront.Engine.Physics;

/// <summary>
/// One physics simulation: bodies and their sphere/box shapes, a layer collision matrix, ignored shape
/// pairs, ray casts, and trigger/contact reports. Single-threaded and deterministic: the same calls in the
/// same order give bit-identical results, and reports come ordered by our own shape ids.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>The step the engine runs physics at.</summary>
    public const float DefaultStep = 0.02f;

    readonly World _jitter;
    readonly List<PhysicsBody> _bodies = [];
    readonly Dictionary<long, PhysicsShape> _shapes = [];
    readonly HashSet<ShapePair> _ignored = [];

    HashSet<ShapePair> _triggersNow = [];
    HashSet<ShapePair> _triggersBefore = [];
    Dictionary<ShapePair, ContactEvent> _contactsNow = [];
    Dictionary<ShapePair, ContactEvent> _contactsBefore = [];
    readonly List<TriggerEvent> _pendingExits = [];
    readonly List<TriggerEvent> _triggerEvents = [];
    readonly List<ContactEvent> _contactEvents = [];
    readonly List<ShapePair> _sortScratch = [];

    // Assigning the tree's filter, even the same one again, makes Jitter2 rebuild its list of pairs.
    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _treeFilter;
    bool _treeFilterStale;

    // Shapes per layer, for rays whose mask holds only a few: testing those directly beats walking a tree
    // that also holds every unit of a crowd.
    readonly List<PhysicsShape>[] _layerShapes = new List<PhysicsShape>[Layers.COUNT];

    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _rayMask;
    bool _rayHitsTriggers;

    long _nextShapeId = 1;
    long _nextBodyId = 1;
    bool _stepping;

    public PhysicsWorld()
    {
        _jitter = new World
        {
            // Regular mode is not repeatable from process to process even single-threaded.
            SolveMode = SolveMode.Deterministic,
            // A sleeping pair stops being tested, which would read as a trigger exit.
            AllowDeactivation = false,
            Gravity = JVector.Zero,
            // Fewer passes than the default (6, 4): measured on a packed crowd of spheres on the globe, the
            // resting band and the deepest overlap between neighbours stay the same, and the solve takes a third less.
            SolverIterations = (4, 2),
        };
        var filter = new CollisionFilter(this, _jitter);
        _jitter.BroadPhaseFilter = filter;
        _jitter.NarrowPhaseFilter = filter;
        for (int i = 0; i < Layers.COUNT; i++) _layerShapes[i] = [];
        _treeFilter = KeepsPair;
        _jitter.DynamicTree.Filter = _treeFilter;
        _rayPre = proxy => PhysicsShape.Of(proxy) is { } s && AcceptsRay(s);
        // A ray that starts inside a shape reports it at 0; such hits are not wanted (the globe around its own centre).
        _rayPost = result => result.Lambda > 0;
    }

    public LayerCollisionMatrix LayerMatrix { get; } = new();
    /// <summary>Rays whose mask covers at most this many shapes test them one by one instead of walking the tree.</summary>
    internal int DirectRayLimit { get; set; } = 48;
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;
    public int ShapeCount => _shapes.Count;
    /// <summary>Trigger enter/stay/exit of the last step, plus exits caused by removals since the step before.</summary>
    public IReadOnlyList<TriggerEvent> TriggerEvents => _triggerEvents;
    /// <summary>Solid pairs that started touching in the last step.</summary>
    public IReadOnlyList<ContactEvent> ContactEvents => _contactEvents;

    public PhysicsBody CreateBody(BodyKind kind, Vector3 position, Quaternion rotation, object? owner = null)
    {
        var rb = _jitter.CreateRigidBody();
        var body = new PhysicsBody(rb, _nextBodyId++, kind, owner) { Position = position, Rotation = rotation };
        _bodies.Add(body);
        return body;
    }

    public void DestroyBody(PhysicsBody body)
    {
        if (!body.IsInWorld) return;
        for (int i = body.ShapeList.Count - 1; i >= 0; i--) RemoveShape(body.ShapeList[i]);
        body.IsInWorld = false;
        _bodies.Remove(body);
        _jitter.Remove(body.Jitter);
    }

    public PhysicsShape AddSphere(PhysicsBody body, float radius, Vector3 localCentre, int layer = Layers.DEFAULT,
        bool isTrigger = false, object? owner = null)
    {
        if (!(radius > 0) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive and finite");
        var shape = NewShape(body, ShapeKind.Sphere, radius, Vector3.Zero, localCentre, Quaternion.Identity, layer, isTrigger, owner);
        // A child collider at its parent's origin can come out a rounding error off centre; it still counts as centred.
        shape.Proxy = localCentre.LengthSquared() <= radius * radius * 1e-12f
            ? new SphereProxy(shape, radius)
            : new OffsetProxy(shape, new Jitter2.Collision.Shapes.SphereShape(radius), localCentre.ToJ(), JMatrix.Identity);
        Attach(body, shape);
        return shape;
    }

    public PhysicsShape AddBox(PhysicsBody body, Vector3 size, Vector3 localCentre, Quaternion localRotation,
        int layer = Layers.DEFAULT, bool isTrigger = false, object? owner = null)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0) || !float.IsFinite(size.X + size.Y + size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), size, "box size must be positive and finite");
        var shape = NewShape(body, ShapeKind.Box, 0, size, localCentre, localRotation, layer, isTrigger, owner);
        shape.Proxy = localCentre == Vector3.Zero && localRotation.IsIdentity
            ? new BoxProxy(shape, size.ToJ())
            : new OffsetProxy(shape, new Jitter2.Collision.Shapes.BoxShape(size.ToJ()), localCentre.ToJ(),
                JMatrix.CreateFromQuaternion(Quaternion.Normalize(localRotation).ToJ()));
        Attach(body, shape);
        return shape;
    }

    public void RemoveShape(PhysicsShape shape)
    {
        if (!shape.IsInWorld) return;
        if (_stepping) throw new InvalidOperationException("Shapes cannot be removed during a step");
        var body = shape.Body;
        body.Jitter.RemoveShape(shape.Proxy, MassInertiaUpdateMode.Preserve);
        body.ShapeList.Remove(shape);
        _layerShapes[shape.Layer].Remove(shape);
        body.UpdateMass();
        // Exits are reported while the shape can still be looked up.
        DropTriggerPairs(p => p.Contains(shape.Id));
        DropContactPairs(p => p.Contains(shape.Id), removeArbiter: false);
        shape.IsInWorld = false;
        _shapes.Remove(shape.Id);
        if (shape.IgnoredPairCount > 0) _ignored.RemoveWhere(p => p.Contains(shape.Id));
    }

    /// <summary>Stops (or restarts) collisions and trigger reports between the layers; pairs already touching separate at once.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (!LayerMatrix.Set(layerA, layerB, !ignore)) return;
        _treeFilterStale = true;
        if (ignore) Refilter();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayerMatrix.Collides(layerA, layerB);

    /// <summary>Stops (or restarts) collisions and trigger reports between two shapes, also when they already touch.</summary>
    public void IgnorePair(PhysicsShape a, PhysicsShape b, bool ignore = true)
    {
        if (ReferenceEquals(a, b)) return;
        var pair = new ShapePair(a.Id, b.Id);
        if (ignore)
        {
            if (!_ignored.Add(pair)) return;
            a.IgnoredPairCount++;
            b.IgnoredPairCount++;
            DropTriggerPairs(p => p == pair);
            DropContactPairs(p => p == pair, removeArbiter: true);
            RemoveArbiter(a, b);
        }
        else if (_ignored.Remove(pair))
        {
            a.IgnoredPairCount--;
            b.IgnoredPairCount--;
        }
    }

    public bool IsPairIgnored(PhysicsShape a, PhysicsShape b) =>
        a.IgnoredPairCount > 0 && b.IgnoredPairCount > 0 && _ignored.Contains(new ShapePair(a.Id, b.Id));

    /// <summary>Nearest shape on the ray within <paramref name="maxDistance"/> whose layer is in the mask.
    /// Shapes the ray starts inside are not hit; triggers only when asked for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out PhysicsRayHit hit)
    {
        hit = default;
        if (!TryNormalise(direction, out var dir) || !(maxDistance > 0)) return false;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (ShapesInMask(layerMask) <= DirectRayLimit) return RaycastDirect(origin, dir, maxLambda, layerMask, hitTriggers, out hit);
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        if (!_jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new PhysicsRayHit(PhysicsShape.Of(proxy!)!, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    int ShapesInMask(int layerMask)
    {
        int count = 0;
        for (uint bits = (uint)layerMask; bits != 0; bits &= bits - 1)
            count += _layerShapes[System.Numerics.BitOperations.TrailingZeroCount(bits)].Count;
        return count;
    }

    /// <summary>The same test the tree makes at each leaf, over the shapes of the mask's layers; the nearest wins,
    /// the earlier added on a tie.</summary>
    bool RaycastDirect(Vector3 origin, Vector3 dir, float maxLambda, int layerMask, bool hitTriggers, out PhysicsRayHit hit)
    {
        hit = default;
        var o = origin.ToJ();
        var d = dir.ToJ();
        PhysicsShape? nearest = null;
        float best = maxLambda;
        JVector bestNormal = default;
        for (uint bits = (uint)layerMask; bits != 0; bits &= bits - 1)
        {
            foreach (var shape in _layerShapes[System.Numerics.BitOperations.TrailingZeroCount(bits)])
            {
                if (shape.IsTrigger && !hitTriggers) continue;
                if (!shape.RayMayHit(origin, dir, best)) continue;
                if (!shape.Proxy.RayCast(o, d, out var normal, out float lambda)) continue;
                if (!(lambda > 0) || lambda > best || (lambda == best && nearest != null)) continue;
                nearest = shape;
                best = lambda;
                bestNormal = normal;
            }
        }
        if (nearest == null) return false;
        hit = new PhysicsRayHit(nearest, origin + dir * best, bestNormal.ToNumerics(), best);
        return true;
    }

    /// <summary>Advances the simulation and rebuilds <see cref="TriggerEvents"/> and <see cref="ContactEvents"/>.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "step must be positive and finite");
        _triggersNow.Clear();
        _contactsNow.Clear();
        if (_treeFilterStale)
        {
            _treeFilterStale = false;
            _jitter.DynamicTree.Filter = _treeFilter;
        }
        _stepping = true;
        try
        {
            _jitter.Step(dt, false);
        }
        finally
        {
            _stepping = false;
        }
        BuildTriggerEvents();
        BuildContactEvents();
    }

    public void Dispose() => _jitter.Dispose();

    internal bool ShouldCollide(PhysicsShape a, PhysicsShape b)
    {
        if (!LayerMatrix.Collides(a.Layer, b.Layer)) return false;
        return !(a.IgnoredPairCount > 0 && b.IgnoredPairCount > 0 && _ignored.Contains(new ShapePair(a.Id, b.Id)));
    }

    internal void RecordTriggerOverlap(PhysicsShape a, PhysicsShape b) => _triggersNow.Add(new ShapePair(a.Id, b.Id));

    internal void RecordContact(PhysicsShape a, PhysicsShape b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var pair = new ShapePair(a.Id, b.Id);
        if (_contactsNow.ContainsKey(pair)) return;
        // Jitter's normal points from A to B; ours from the lower id to the higher.
        bool aFirst = a.Id < b.Id;
        var first = aFirst ? a : b;
        var second = aFirst ? b : a;
        var n = normal.ToNumerics();
        var point = (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f;
        var relative = second.Body.Velocity - first.Body.Velocity;
        _contactsNow[pair] = new ContactEvent(first, second, point, aFirst ? n : -n, relative);
    }

    /// <summary>A shape moved to another layer: pairs the layer matrix kept out of the broad phase may now be wanted.</summary>
    internal void LayerChanged(PhysicsShape shape, int oldLayer)
    {
        _layerShapes[oldLayer].Remove(shape);
        _layerShapes[shape.Layer].Add(shape);
        _treeFilterStale = true;
        Refilter();
    }

    /// <summary>Re-applies the layer matrix, ignored pairs and trigger flags to pairs that touch now.</summary>
    internal void Refilter()
    {
        DropTriggerPairs(p => !(_shapes.TryGetValue(p.Low, out var a) && _shapes.TryGetValue(p.High, out var b)
            && (a.IsTrigger || b.IsTrigger) && ShouldCollide(a, b)));
        DropContactPairs(p => !(_shapes.TryGetValue(p.Low, out var a) && _shapes.TryGetValue(p.High, out var b)
            && !a.IsTrigger && !b.IsTrigger && ShouldCollide(a, b)), removeArbiter: true);
    }

    internal static bool TryNormalise(Vector3 v, out Vector3 unit)
    {
        float length = v.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            unit = default;
            return false;
        }
        unit = v / length;
        return true;
    }

    PhysicsShape NewShape(PhysicsBody body, ShapeKind kind, float radius, Vector3 size, Vector3 centre, Quaternion rotation,
        int layer, bool isTrigger, object? owner)
    {
        if (!body.IsInWorld) throw new InvalidOperationException("The body is no longer in the world");
        if ((uint)layer >= Layers.COUNT) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        if (_stepping) throw new InvalidOperationException("Shapes cannot be added during a step");
        return new PhysicsShape(this, body, _nextShapeId++, kind, radius, size, centre, rotation, layer, isTrigger, owner);
    }

    void Attach(PhysicsBody body, PhysicsShape shape)
    {
        body.Jitter.AddShape(shape.Proxy, MassInertiaUpdateMode.Preserve);
        body.ShapeList.Add(shape);
        _layerShapes[shape.Layer].Add(shape);
        body.UpdateMass();
        _shapes.Add(shape.Id, shape);
    }

    /// <summary>Which pairs the broad phase keeps at all. Pairs of layers that never meet are left out here, once,
    /// rather than handed to the collision filter every step (a crowd's ground sensors overlap all their neighbours).</summary>
    bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsShape.Of(proxyA);
        var b = PhysicsShape.Of(proxyB);
        if (a == null || b == null) return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        return !ReferenceEquals(a.Body, b.Body) && LayerMatrix.Collides(a.Layer, b.Layer);
    }

    bool AcceptsRay(PhysicsShape shape) =>
        (_rayMask & (1 << shape.Layer)) != 0 && (_rayHitsTriggers || !shape.IsTrigger);

    void RemoveArbiter(PhysicsShape a, PhysicsShape b)
    {
        if (!a.IsInWorld || !b.IsInWorld) return;
        ulong ia = a.Proxy.ShapeId, ib = b.Proxy.ShapeId;
        if (_jitter.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter) && arbiter != null)
            _jitter.Remove(arbiter);
    }

    void DropTriggerPairs(Func<ShapePair, bool> match)
    {
        _sortScratch.Clear();
        foreach (var p in _triggersBefore)
            if (match(p)) _sortScratch.Add(p);
        _sortScratch.Sort();
        foreach (var p in _sortScratch)
        {
            _triggersBefore.Remove(p);
            _pendingExits.Add(new TriggerEvent(TriggerPhase.Exit, _shapes[p.Low], _shapes[p.High]));
        }
    }

    void DropContactPairs(Func<ShapePair, bool> match, bool removeArbiter)
    {
        _sortScratch.Clear();
        foreach (var p in _contactsBefore.Keys)
            if (match(p)) _sortScratch.Add(p);
        foreach (var p in _sortScratch)
        {
            var c = _contactsBefore[p];
            _contactsBefore.Remove(p);
            if (removeArbiter) RemoveArbiter(c.First, c.Second);
        }
    }

    void BuildTriggerEvents()
    {
        _triggerEvents.Clear();
        _triggerEvents.AddRange(_pendingExits);
        _pendingExits.Clear();

        _sortScratch.Clear();
        _sortScratch.AddRange(_triggersNow);
        foreach (var p in _triggersBefore)
            if (!_triggersNow.Contains(p)) _sortScratch.Add(p);
        _sortScratch.Sort();
        foreach (var p in _sortScratch)
        {
            var phase = !_triggersBefore.Contains(p) ? TriggerPhase.Enter
                : _triggersNow.Contains(p) ? TriggerPhase.Stay : TriggerPhase.Exit;
            _triggerEvents.Add(new TriggerEvent(phase, _shapes[p.Low], _shapes[p.High]));
        }
        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
    }

    void BuildContactEvents()
    {
        _contactEvents.Clear();
        _sortScratch.Clear();
        foreach (var p in _contactsNow.Keys)
            if (!_contactsBefore.ContainsKey(p)) _sortScratch.Add(p);
        _sortScratch.Sort();
        foreach (var p in _sortScratch) _contactEvents.Add(_contactsNow[p]);
        (_contactsBefore, _contactsNow) = (_contactsNow, _contactsBefore);
    }
}
