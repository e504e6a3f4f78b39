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
    public const float DEFAULT_STEP = 0.02f;

    readonly World m_jitter;
    readonly OrderedList<PhysicsBody> m_bodies = new();
    readonly Dictionary<long, PhysicsShape> m_shapes = [];
    readonly HashSet<ShapePair> m_ignored = [];

    HashSet<ShapePair> m_triggersNow = [];
    HashSet<ShapePair> m_triggersBefore = [];
    HashSet<ShapePair> m_contactsNow = [];
    HashSet<ShapePair> m_contactsBefore = [];
    // Only a pair that was not touching the step before becomes an event; most contacts of a crowd go on touching,
    // and working out an event for each of them every step cost more than the set.
    readonly List<ContactEvent> m_newContacts = [];
    readonly List<TriggerEvent> m_pendingExits = [];
    readonly List<TriggerEvent> m_triggerEvents = [];
    readonly List<ContactEvent> m_contactEvents = [];
    readonly List<ShapePair> m_sortScratch = [];
    // Shapes removed since the pair sets were last swept, in removal order: one sweep a step instead of a scan of
    // every pair per removal. They stay in m_shapes until then, so their exits can still name them.
    readonly List<PhysicsShape> m_removed = [];
    // The same shapes by id, with their place in that list: the sweep asks it for both ids of every pair, where
    // looking both shapes up in the table of all of them meant two misses a pair in a crowd's many contacts.
    readonly Dictionary<long, int> m_removalOrder = [];
    readonly List<(int Group, ShapePair Pair)> m_exitScratch = [];

    // Assigning the tree's filter, even the same one again, makes Jitter2 rebuild its list of pairs.
    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> m_treeFilter;
    bool m_treeFilterStale;

    // Shapes per layer, for rays whose mask holds only a few: testing those directly beats walking a tree
    // that also holds every body of a crowd.
    readonly OrderedList<PhysicsShape>[] m_layerShapes = new OrderedList<PhysicsShape>[Layers.COUNT];

    readonly SphereGrid m_grid = new();
    readonly CollisionFilter m_filter;
    bool m_useGrid = true;
    int m_largeSpheresMade;

    readonly DynamicTree.RayCastFilterPre m_rayPre;
    readonly DynamicTree.RayCastFilterPost m_rayPost;
    int m_rayMask;
    bool m_rayHitsTriggers;

    long m_nextShapeId = 1;
    long m_nextBodyId = 1;
    bool m_stepping;

    public PhysicsWorld()
    {
        m_jitter = new World
        {
            // Regular mode is not repeatable from process to process even single-threaded.
            SolveMode = SolveMode.Deterministic,
            // A sleeping pair stops being tested, which would read as a trigger exit.
            AllowDeactivation = false,
            Gravity = JVector.Zero,
            // Fewer passes than the default (6, 4): measured on a packed crowd of spheres on a large sphere, the
            // resting band and the deepest overlap between neighbours stay the same, and the solve takes a third less.
            SolverIterations = (4, 2),
        };
        m_filter = new CollisionFilter(this, m_jitter);
        m_jitter.BroadPhaseFilter = m_filter;
        m_jitter.NarrowPhaseFilter = m_filter;
        for (int i = 0; i < Layers.COUNT; i++) m_layerShapes[i] = new();
        m_treeFilter = KeepsPair;
        m_jitter.DynamicTree.Filter = m_treeFilter;
        m_rayPre = proxy => PhysicsShape.Of(proxy) is { } s && AcceptsRay(s);
        // A ray that starts inside a shape reports it at 0; such hits are not wanted (a large sphere around its own centre).
        m_rayPost = result => result.Lambda > 0;
    }

    public LayerCollisionMatrix LayerMatrix { get; } = new();
    /// <summary>Rays whose mask covers at most this many shapes test them one by one instead of walking the tree.</summary>
    internal int DirectRayLimit { get; set; } = 48;
    public IReadOnlyCollection<PhysicsBody> Bodies => m_bodies;
    public int ShapeCount => m_shapes.Count - m_removed.Count;
    /// <summary>Trigger enter/stay/exit of the last step, plus exits caused by removals since the step before.</summary>
    public IReadOnlyList<TriggerEvent> TriggerEvents => m_triggerEvents;
    /// <summary>Stopwatch ticks spent inside the physics library's own step, summed over <see cref="LibraryStepCount"/>
    /// steps: what the rest of a frame is measured against.</summary>
    public long LibraryStepTicks { get; private set; }
    public long LibraryStepCount { get; private set; }
    /// <summary>Stopwatch ticks spent finding the pairs of small spheres in the grid (work the library's broad phase did
    /// for them before), summed over <see cref="LibraryStepCount"/> steps.</summary>
    public long SpherePairTicks { get; private set; }

    /// <summary>
    /// Whether pairs of small centred spheres (radius up to 1) come from a grid of their exact boxes (the default)
    /// or from the library's tree of enlarged boxes. Both find the same touching pairs; set it before the first
    /// shape is added.
    /// </summary>
    public bool SpherePairsFromGrid
    {
        get => m_useGrid;
        set
        {
            if (value == m_useGrid) return;
            if (m_nextShapeId != 1) throw new InvalidOperationException("The pair search is chosen before the first shape is added");
            m_useGrid = value;
        }
    }

    internal SphereGrid Grid => m_grid;

    /// <summary>Solid pairs that started touching in the last step.</summary>
    public IReadOnlyList<ContactEvent> ContactEvents => m_contactEvents;

    public PhysicsBody CreateBody(BodyKind kind, Vector3 position, Quaternion rotation, object? owner = null)
    {
        var rb = m_jitter.CreateRigidBody();
        var body = new PhysicsBody(rb, m_nextBodyId++, kind, owner) { Position = position, Rotation = rotation };
        m_bodies.Add(body);
        return body;
    }

    public void DestroyBody(PhysicsBody body)
    {
        if (!body.IsInWorld) return;
        for (int i = body.ShapeList.Count - 1; i >= 0; i--) RemoveShape(body.ShapeList[i]);
        body.IsInWorld = false;
        m_bodies.Remove(body);
        m_jitter.Remove(body.Jitter);
    }

    public PhysicsShape AddSphere(PhysicsBody body, float radius, Vector3 localCentre, int layer = Layers.DEFAULT,
        bool isTrigger = false, object? owner = null)
    {
        if (!(radius > 0) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive and finite");
        var shape = NewShape(body, ShapeKind.Sphere, radius, Vector3.Zero, localCentre, Quaternion.Identity, layer, isTrigger, owner);
        // A child collider at its parent's origin can come out a rounding error off centre; it still counts as centred.
        bool centred = localCentre.LengthSquared() <= radius * radius * 1e-12f;
        SphereProxy? gridded = null;
        if (centred && m_useGrid)
        {
            // Which pairs the tree leaves to the grid is fixed when the shape is made, so both always agree.
            if (radius <= SphereGrid.MAX_RADIUS) gridded = new SphereProxy(shape, radius) { InGrid = true };
            else if (m_largeSpheresMade < SphereGrid.MAX_LARGE) gridded = new SphereProxy(shape, radius) { GridLarge = true };
            if (gridded is { GridLarge: true }) m_largeSpheresMade++;
        }
        shape.Proxy = gridded != null ? gridded
            : centred ? new SphereProxy(shape, radius)
            : new OffsetProxy(shape, new Jitter2.Collision.Shapes.SphereShape(radius), localCentre.ToJ(), JMatrix.Identity);
        Attach(body, shape);
        if (gridded != null) m_grid.Add(gridded);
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
        if (m_stepping) throw new InvalidOperationException("Shapes cannot be removed during a step");
        var body = shape.Body;
        body.Jitter.RemoveShape(shape.Proxy, MassInertiaUpdateMode.Preserve);
        body.ShapeList.Remove(shape);
        m_layerShapes[shape.Layer].Remove(shape);
        body.UpdateMass();
        shape.IsInWorld = false;
        if (shape.InGrid || shape.GridLarge) m_grid.Remove(shape.Id);
        m_removalOrder.Add(shape.Id, m_removed.Count);
        m_removed.Add(shape);
        if (shape.m_ignoredWith is { } partners)
        {
            foreach (var other in partners)
            {
                m_ignored.Remove(new ShapePair(shape.Id, other.Id));
                other.m_ignoredWith!.Remove(shape);
            }
            shape.m_ignoredWith = null;
        }
    }

    /// <summary>Stops (or restarts) collisions and trigger reports between the layers; pairs already touching separate at once.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (!LayerMatrix.Set(layerA, layerB, !ignore)) return;
        m_treeFilterStale = true;
        if (ignore) Refilter();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayerMatrix.Collides(layerA, layerB);

    /// <summary>Stops (or restarts) collisions and trigger reports between two shapes, also when they already touch.</summary>
    public void IgnorePair(PhysicsShape a, PhysicsShape b, bool ignore = true)
    {
        if (ReferenceEquals(a, b)) return;
        if (!a.IsInWorld || !b.IsInWorld) return;
        var pair = new ShapePair(a.Id, b.Id);
        if (ignore)
        {
            if (!m_ignored.Add(pair)) return;
            (a.m_ignoredWith ??= []).Add(b);
            (b.m_ignoredWith ??= []).Add(a);
            SweepRemoved();
            DropTriggerPairs(p => p == pair);
            DropContactPairs(p => p == pair, removeArbiter: true);
            RemoveArbiter(a, b);
        }
        else if (m_ignored.Remove(pair))
        {
            a.m_ignoredWith!.Remove(b);
            b.m_ignoredWith!.Remove(a);
        }
    }

    public bool IsPairIgnored(PhysicsShape a, PhysicsShape b) =>
        a.m_ignoredWith is { Count: > 0 } && b.m_ignoredWith is { Count: > 0 } && m_ignored.Contains(new ShapePair(a.Id, b.Id));

    /// <summary>Nearest shape on the ray within <paramref name="maxDistance"/> whose layer is in the mask.
    /// Shapes the ray starts inside are not hit; triggers only when asked for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out PhysicsRayHit hit)
    {
        hit = default;
        if (!TryNormalise(direction, out var dir) || !(maxDistance > 0)) return false;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (ShapesInMask(layerMask) <= DirectRayLimit) return RaycastDirect(origin, dir, maxLambda, layerMask, hitTriggers, out hit);
        m_rayMask = layerMask;
        m_rayHitsTriggers = hitTriggers;
        if (!m_jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, m_rayPre, m_rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new PhysicsRayHit(PhysicsShape.Of(proxy!)!, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    int ShapesInMask(int layerMask)
    {
        int count = 0;
        for (uint bits = (uint)layerMask; bits != 0; bits &= bits - 1)
            count += m_layerShapes[System.Numerics.BitOperations.TrailingZeroCount(bits)].Count;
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
            foreach (var shape in m_layerShapes[System.Numerics.BitOperations.TrailingZeroCount(bits)])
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
        m_triggersNow.Clear();
        m_contactsNow.Clear();
        m_newContacts.Clear();
        SweepRemoved();
        m_bodies.Compact();
        foreach (var shapes in m_layerShapes) shapes.Compact();
        if (m_treeFilterStale)
        {
            m_treeFilterStale = false;
            m_jitter.DynamicTree.Filter = m_treeFilter;
        }
        m_stepping = true;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long library = start;
        try
        {
            // Where the library would enumerate its pairs: nothing has moved since the last step ended.
            var sink = new CollisionFilter.GridPairs(m_filter);
            m_grid.ForEachOverlap(ref sink);
            library = System.Diagnostics.Stopwatch.GetTimestamp();
            m_jitter.Step(dt, false);
        }
        finally
        {
            m_stepping = false;
            long end = System.Diagnostics.Stopwatch.GetTimestamp();
            SpherePairTicks += library - start;
            LibraryStepTicks += end - library;
            LibraryStepCount++;
        }
        BuildTriggerEvents();
        BuildContactEvents();
    }

    public void Dispose() => m_jitter.Dispose();

    internal bool ShouldCollide(PhysicsShape a, PhysicsShape b)
    {
        if (!LayerMatrix.Collides(a.Layer, b.Layer)) return false;
        return !(a.m_ignoredWith is { Count: > 0 } && b.m_ignoredWith is { Count: > 0 } && m_ignored.Contains(new ShapePair(a.Id, b.Id)));
    }

    internal void RecordTriggerOverlap(PhysicsShape a, PhysicsShape b) => m_triggersNow.Add(new ShapePair(a.Id, b.Id));

    internal void RecordContact(PhysicsShape a, PhysicsShape b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var pair = new ShapePair(a.Id, b.Id);
        if (!m_contactsNow.Add(pair) || m_contactsBefore.Contains(pair)) return;
        // Jitter's normal points from A to B; ours from the lower id to the higher.
        bool aFirst = a.Id < b.Id;
        var first = aFirst ? a : b;
        var second = aFirst ? b : a;
        var n = normal.ToNumerics();
        var point = (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f;
        var relative = second.Body.Velocity - first.Body.Velocity;
        m_newContacts.Add(new ContactEvent(first, second, point, aFirst ? n : -n, relative));
    }

    /// <summary>A shape moved to another layer: pairs the layer matrix kept out of the broad phase may now be wanted.</summary>
    internal void LayerChanged(PhysicsShape shape, int oldLayer)
    {
        m_layerShapes[oldLayer].Remove(shape);
        m_layerShapes[shape.Layer].Add(shape);
        m_treeFilterStale = true;
        Refilter();
    }

    /// <summary>Re-applies the layer matrix, ignored pairs and trigger flags to pairs that touch now.</summary>
    internal void Refilter()
    {
        SweepRemoved();
        DropTriggerPairs(p => !(m_shapes.TryGetValue(p.Low, out var a) && m_shapes.TryGetValue(p.High, out var b)
            && (a.IsTrigger || b.IsTrigger) && ShouldCollide(a, b)));
        DropContactPairs(p => !(m_shapes.TryGetValue(p.Low, out var a) && m_shapes.TryGetValue(p.High, out var b)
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
        if (m_stepping) throw new InvalidOperationException("Shapes cannot be added during a step");
        return new PhysicsShape(this, body, m_nextShapeId++, kind, radius, size, centre, rotation, layer, isTrigger, owner);
    }

    void Attach(PhysicsBody body, PhysicsShape shape)
    {
        body.Jitter.AddShape(shape.Proxy, MassInertiaUpdateMode.Preserve);
        body.ShapeList.Add(shape);
        m_layerShapes[shape.Layer].Add(shape);
        body.UpdateMass();
        m_shapes.Add(shape.Id, shape);
    }

    /// <summary>Which pairs the broad phase keeps at all. Pairs of layers that never meet are left out here, once,
    /// rather than handed to the collision filter every step (a crowd's ground sensors overlap all their neighbours).</summary>
    bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsShape.Of(proxyA);
        var b = PhysicsShape.Of(proxyB);
        if (a == null || b == null) return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        if (proxyA is SphereProxy sa && proxyB is SphereProxy sb && (sa.InGrid || sa.GridLarge) && (sb.InGrid || sb.GridLarge)
            && (sa.InGrid || sb.InGrid))
        {
            return false;
        }
        return !ReferenceEquals(a.Body, b.Body) && LayerMatrix.Collides(a.Layer, b.Layer);
    }

    bool AcceptsRay(PhysicsShape shape) =>
        (m_rayMask & (1 << shape.Layer)) != 0 && (m_rayHitsTriggers || !shape.IsTrigger);

    void RemoveArbiter(PhysicsShape a, PhysicsShape b)
    {
        if (!a.IsInWorld || !b.IsInWorld) return;
        ulong ia = a.Proxy.ShapeId, ib = b.Proxy.ShapeId;
        if (m_jitter.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter) && arbiter != null)
            m_jitter.Remove(arbiter);
    }

    /// <summary>Drops the pairs of shapes removed since the last sweep, with their exits in the order one scan per
    /// removal gave: by removal, then by pair.</summary>
    void SweepRemoved()
    {
        if (m_removed.Count == 0) return;
        m_exitScratch.Clear();
        foreach (var p in m_triggersBefore)
        {
            int group = RemovalGroup(p);
            if (group >= 0) m_exitScratch.Add((group, p));
        }
        m_exitScratch.Sort();
        foreach (var (_, p) in m_exitScratch)
        {
            m_triggersBefore.Remove(p);
            m_pendingExits.Add(new TriggerEvent(TriggerPhase.Exit, m_shapes[p.Low], m_shapes[p.High]));
        }
        m_sortScratch.Clear();
        foreach (var p in m_contactsBefore)
            if (RemovalGroup(p) >= 0) m_sortScratch.Add(p);
        foreach (var p in m_sortScratch) m_contactsBefore.Remove(p);
        foreach (var shape in m_removed) m_shapes.Remove(shape.Id);
        m_removed.Clear();
        m_removalOrder.Clear();
    }

    /// <summary>The removal order of the first removed shape of the pair, or -1 when both are still in the world.</summary>
    int RemovalGroup(ShapePair p)
    {
        bool lowGone = m_removalOrder.TryGetValue(p.Low, out int low);
        bool highGone = m_removalOrder.TryGetValue(p.High, out int high);
        if (!lowGone) return highGone ? high : -1;
        return highGone ? Math.Min(low, high) : low;
    }

    void DropTriggerPairs(Func<ShapePair, bool> match)
    {
        m_sortScratch.Clear();
        foreach (var p in m_triggersBefore)
            if (match(p)) m_sortScratch.Add(p);
        m_sortScratch.Sort();
        foreach (var p in m_sortScratch)
        {
            m_triggersBefore.Remove(p);
            m_pendingExits.Add(new TriggerEvent(TriggerPhase.Exit, m_shapes[p.Low], m_shapes[p.High]));
        }
    }

    void DropContactPairs(Func<ShapePair, bool> match, bool removeArbiter)
    {
        m_sortScratch.Clear();
        foreach (var p in m_contactsBefore)
            if (match(p)) m_sortScratch.Add(p);
        foreach (var p in m_sortScratch)
        {
            m_contactsBefore.Remove(p);
            if (removeArbiter) RemoveArbiter(m_shapes[p.Low], m_shapes[p.High]);
        }
    }

    void BuildTriggerEvents()
    {
        m_triggerEvents.Clear();
        m_triggerEvents.AddRange(m_pendingExits);
        m_pendingExits.Clear();

        m_sortScratch.Clear();
        m_sortScratch.AddRange(m_triggersNow);
        foreach (var p in m_triggersBefore)
            if (!m_triggersNow.Contains(p)) m_sortScratch.Add(p);
        m_sortScratch.Sort();
        foreach (var p in m_sortScratch)
        {
            var phase = !m_triggersBefore.Contains(p) ? TriggerPhase.Enter
                : m_triggersNow.Contains(p) ? TriggerPhase.Stay : TriggerPhase.Exit;
            m_triggerEvents.Add(new TriggerEvent(phase, m_shapes[p.Low], m_shapes[p.High]));
        }
        (m_triggersBefore, m_triggersNow) = (m_triggersNow, m_triggersBefore);
    }

    void BuildContactEvents()
    {
        m_contactEvents.Clear();
        m_newContacts.Sort(static (x, y) => new ShapePair(x.First.Id, x.Second.Id).CompareTo(new ShapePair(y.First.Id, y.Second.Id)));
        m_contactEvents.AddRange(m_newContacts);
        m_newContacts.Clear();
        (m_contactsBefore, m_contactsNow) = (m_contactsNow, m_contactsBefore);
    }
}
