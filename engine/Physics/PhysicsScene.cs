using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>
/// The physics of one runtime: keeps rigid bodies and colliders of live objects in a <see cref="PhysicsWorld"/>,
/// syncs transforms around each step and sends trigger and contact callbacks after it.
/// </summary>
public sealed class PhysicsScene : IPhysicsStage, IDisposable
{
    readonly List<Rigidbody> _rigidbodies = [];
    readonly List<Collider> _staticColliders = [];
    // Scratch for rebuilding a collider's handler cache.
    readonly List<ITriggerHandler> _triggerHandlers = [];
    readonly List<IContactHandler> _contactHandlers = [];
    readonly Logger _logger;

    public PhysicsScene(Logger? logger = null)
    {
        _logger = logger ?? Logger.Fallback;
    }

    public PhysicsWorld World { get; } = new();
    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    /// <summary>The physics of <paramref name="runtime"/>, made and hooked into its fixed step on first use.</summary>
    public static PhysicsScene? Of(EngineRuntime? runtime) => runtime?.GetOrAddService(Create);

    static PhysicsScene Create(EngineRuntime runtime)
    {
        var scene = new PhysicsScene(runtime.Logger);
        runtime.AddPhysicsStage(scene);
        runtime.ShuttingDown += scene.Dispose;
        return scene;
    }

    public bool IsDisposed { get; private set; }

    public void Step(float dt)
    {
        if (IsDisposed) return;
        BeforeStep(dt);
        World.Step(dt);
        AfterStep();
        Dispatch();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        World.Dispose();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers = false)
    {
        hit = default;
        if (IsDisposed || !World.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out var h)) return false;
        hit = new RaycastHit((Collider)h.Shape.Owner!, h.Point, h.Normal, h.Distance);
        return true;
    }

    /// <summary>Remembered on the colliders, so it holds across disable and re-enable.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (ReferenceEquals(a, b)) return;
        if (ignore)
        {
            (a.IgnoredWith ??= []).Add(b);
            (b.IgnoredWith ??= []).Add(a);
        }
        else
        {
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
        }
        if (a.Shape != null && b.Shape != null && a.Scene != null && ReferenceEquals(a.Scene, b.Scene))
            a.Scene.World.IgnorePair(a.Shape, b.Shape, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a.IgnoredWith?.Contains(b) == true;

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null || IsDisposed) return;
        var t = rb.Transform;
        var body = World.CreateBody(rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, t.Position, t.Rotation, rb);
        rb.Configure(body);
        rb.Body = body;
        rb.Scene = this;
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        rb.LastWrite.Valid = false;
        _rigidbodies.Add(rb);

        // Colliders below that joined before this body did (or as static ones) now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.Shape != null && ReferenceEquals(NearestBody(c), rb))
            {
                RemoveCollider(c);
                AddCollider(c);
            }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body == null || IsDisposed) return;
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders) RemoveCollider(c);
        World.DestroyBody(rb.Body);
        rb.Body = null;
        rb.Scene = null;
        _rigidbodies.Remove(rb);
        // Colliders still enabled fall back to a rigid body further up, or become static.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.SceneObject.IsLive) AddCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Shape != null || IsDisposed) return;
        var ct = c.Transform;
        var scale = ct.LossyScale;
        int layer = c.SceneObject.Layer;
        var rb = NearestBody(c);
        if (rb?.Body != null)
        {
            var rt = rb.Transform;
            var inverse = Quaternion.Inverse(rt.Rotation);
            var worldCentre = ct.TransformPoint(c.Center);
            var localCentre = Vector3.Transform(worldCentre - rt.Position, inverse);
            var localRotation = Quaternion.Normalize(inverse * ct.Rotation);
            c.Shape = c.CreateShape(World, rb.Body, localCentre, localRotation, scale, layer);
            c.Body = rb;
            rb.Colliders.Add(c);
        }
        else
        {
            c.StaticBody = World.CreateBody(BodyKind.Static, ct.Position, ct.Rotation, c);
            c.Shape = c.CreateShape(World, c.StaticBody, c.Center * scale, Quaternion.Identity, scale, layer);
            c.SyncedPosition = ct.Position;
            c.SyncedRotation = ct.Rotation;
            _staticColliders.Add(c);
        }
        c.Scene = this;
        if (c.IgnoredWith != null)
            foreach (var other in c.IgnoredWith)
                if (other.Shape != null && ReferenceEquals(other.Scene, this)) World.IgnorePair(c.Shape, other.Shape);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Shape == null || IsDisposed) return;
        World.RemoveShape(c.Shape);
        c.Shape = null;
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            c.Body = null;
        }
        if (c.StaticBody != null)
        {
            World.DestroyBody(c.StaticBody);
            c.StaticBody = null;
            _staticColliders.Remove(c);
        }
        c.Scene = null;
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    static Rigidbody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb?.Body != null) return rb;
        }
        return null;
    }

    void BeforeStep(float dt)
    {
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            // A root's world pose is its local one: reading that spares working out its matrix every step.
            bool root = t.Parent == null;
            var p = root ? t.LocalPosition : t.Position;
            var r = root ? t.LocalRotation : t.Rotation;
            // Moved by code since the last step: carry the body along.
            if (p != rb.SyncedPosition) body.Position = p;
            if (r != rb.SyncedRotation) body.Rotation = r;
            rb.ApplyPending(body, dt);
            foreach (var c in rb.Colliders) SyncLayer(c);
        }
        foreach (var c in _staticColliders)
        {
            var t = c.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p != c.SyncedPosition || r != c.SyncedRotation)
            {
                c.StaticBody!.Position = p;
                c.StaticBody.Rotation = r;
                c.SyncedPosition = p;
                c.SyncedRotation = r;
            }
            SyncLayer(c);
        }
    }

    static void SyncLayer(Collider c)
    {
        int layer = c.SceneObject.Layer;
        if (c.Shape!.Layer != layer) c.Shape.Layer = layer;
    }

    void AfterStep()
    {
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            var p = body.Position;
            var r = body.Rotation;
            if (t.Parent == null)
            {
                // Unmoved bodies leave their objects alone, so the children's matrices stay valid.
                var stored = Quaternion.Normalize(r);
                if (p != t.LocalPosition || stored != t.LocalRotation) t.SetLocalPositionAndRotation(p, r);
                rb.SyncedPosition = t.LocalPosition;
                rb.SyncedRotation = t.LocalRotation;
                rb.LastWrite.Valid = false;
                continue;
            }
            // The same pose again under an unchanged parent would work out the same local values: leave it,
            // and the matrices of the unit's parts with it. Its read-back pose is the one already synced.
            if (rb.LastWrite.WouldRepeat(t, p, r)) continue;
            t.SetPositionAndRotation(p, r);
            rb.LastWrite.Record(t, p, r);
            // Read back: a parent's matrix can round the values, and only real moves by code should teleport.
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }

    void Dispatch()
    {
        // Events are already in our id order; handlers may destroy objects, which only queues further exits.
        foreach (var e in World.TriggerEvents)
        {
            var a = (Collider)e.First.Owner!;
            var b = (Collider)e.Second.Owner!;
            NotifyTrigger(a, b, e.Phase);
            NotifyTrigger(b, a, e.Phase);
        }
        foreach (var e in World.ContactEvents)
        {
            var a = (Collider)e.First.Owner!;
            var b = (Collider)e.Second.Owner!;
            NotifyContact(a, new Contact(a, b, e.Point, -e.Normal, e.RelativeVelocity));
            NotifyContact(b, new Contact(b, a, e.Point, e.Normal, -e.RelativeVelocity));
        }
    }

    void NotifyTrigger(Collider own, Collider other, TriggerPhase phase)
    {
        if (own.IsDestroyed) return;
        var handlers = (own.TriggerHandlers ??= new()).Get(own.SceneObject, own.Body?.SceneObject, _triggerHandlers);
        foreach (var h in handlers)
        {
            if (h is Component { IsDestroyed: true }) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: h.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Report(h, ex, "OnTrigger" + phase);
            }
        }
    }

    void NotifyContact(Collider own, Contact contact)
    {
        if (own.IsDestroyed) return;
        var handlers = (own.ContactHandlers ??= new()).Get(own.SceneObject, own.Body?.SceneObject, _contactHandlers);
        foreach (var h in handlers)
        {
            if (h is Component { IsDestroyed: true }) continue;
            try
            {
                h.OnContactEnter(contact);
            }
            catch (Exception ex)
            {
                Report(h, ex, nameof(IContactHandler.OnContactEnter));
            }
        }
    }

    void Report(object handler, Exception ex, string where)
    {
        if (handler is ViewComponent v) v.ReportException(ex, where);
        else _logger.Exception(ex, $"{handler.GetType().Name}.{where}");
    }
}
