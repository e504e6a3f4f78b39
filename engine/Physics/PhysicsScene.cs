using System.Numerics;

namespace Spherefront.Engine.Physics;

/// <summary>
/// The physics of one runtime: keeps rigid bodies and colliders of live objects in a <see cref="PhysicsWorld"/>,
/// syncs transforms around each step and sends trigger and contact callbacks after it.
/// </summary>
public sealed class PhysicsScene : IPhysicsStage, IDisposable
{
    readonly OrderedList<Rigidbody> m_rigidbodies = new();
    readonly OrderedList<Collider> m_staticColliders = new();
    // Scratch for rebuilding a collider's handler cache.
    readonly List<ITriggerHandler> m_triggerHandlers = [];
    readonly List<IContactHandler> m_contactHandlers = [];
    readonly Logger m_logger;

    public PhysicsScene(Logger? logger = null)
    {
        m_logger = logger ?? Logger.Fallback;
    }

    public PhysicsWorld World { get; } = new();
    public IReadOnlyCollection<Rigidbody> Rigidbodies => m_rigidbodies;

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
        m_rigidbodies.Compact();
        m_staticColliders.Compact();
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
            (a.m_ignoredWith ??= []).Add(b);
            (b.m_ignoredWith ??= []).Add(a);
        }
        else
        {
            a.m_ignoredWith?.Remove(b);
            b.m_ignoredWith?.Remove(a);
        }
        if (a.m_shape != null && b.m_shape != null && a.m_scene != null && ReferenceEquals(a.m_scene, b.m_scene))
            a.m_scene.World.IgnorePair(a.m_shape, b.m_shape, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a.m_ignoredWith?.Contains(b) == true;

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.m_body != null || IsDisposed) return;
        var t = rb.Transform;
        var body = World.CreateBody(rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, t.Position, t.Rotation, rb);
        rb.Configure(body);
        rb.m_body = body;
        rb.m_scene = this;
        rb.m_syncedPosition = t.Position;
        rb.m_syncedRotation = t.Rotation;
        rb.m_lastWrite.Valid = false;
        m_rigidbodies.Add(rb);

        // Colliders below that joined before this body did (or as static ones) now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.m_shape != null && ReferenceEquals(NearestBody(c), rb))
            {
                RemoveCollider(c);
                AddCollider(c);
            }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.m_body == null || IsDisposed) return;
        var colliders = rb.m_colliders.ToArray();
        foreach (var c in colliders) RemoveCollider(c);
        World.DestroyBody(rb.m_body);
        rb.m_body = null;
        rb.m_scene = null;
        m_rigidbodies.Remove(rb);
        // Colliders still enabled fall back to a rigid body further up, or become static.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.SceneObject.IsLive) AddCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.m_shape != null || IsDisposed) return;
        var ct = c.Transform;
        var scale = ct.LossyScale;
        int layer = c.SceneObject.Layer;
        var rb = NearestBody(c);
        if (rb?.m_body != null)
        {
            var rt = rb.Transform;
            var inverse = Quaternion.Inverse(rt.Rotation);
            var worldCentre = ct.TransformPoint(c.Center);
            var localCentre = Vector3.Transform(worldCentre - rt.Position, inverse);
            var localRotation = Quaternion.Normalize(inverse * ct.Rotation);
            c.m_shape = c.CreateShape(World, rb.m_body, localCentre, localRotation, scale, layer);
            c.m_body = rb;
            rb.m_colliders.Add(c);
        }
        else
        {
            c.m_staticBody = World.CreateBody(BodyKind.Static, ct.Position, ct.Rotation, c);
            c.m_shape = c.CreateShape(World, c.m_staticBody, c.Center * scale, Quaternion.Identity, scale, layer);
            c.m_syncedPosition = ct.Position;
            c.m_syncedRotation = ct.Rotation;
            m_staticColliders.Add(c);
        }
        c.m_scene = this;
        if (c.m_ignoredWith != null)
            foreach (var other in c.m_ignoredWith)
                if (other.m_shape != null && ReferenceEquals(other.m_scene, this)) World.IgnorePair(c.m_shape, other.m_shape);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.m_shape == null || IsDisposed) return;
        World.RemoveShape(c.m_shape);
        c.m_shape = null;
        if (c.m_body != null)
        {
            c.m_body.m_colliders.Remove(c);
            c.m_body = null;
        }
        if (c.m_staticBody != null)
        {
            World.DestroyBody(c.m_staticBody);
            c.m_staticBody = null;
            m_staticColliders.Remove(c);
        }
        c.m_scene = null;
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    static Rigidbody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb?.m_body != null) return rb;
        }
        return null;
    }

    void BeforeStep(float dt)
    {
        foreach (var rb in m_rigidbodies)
        {
            var body = rb.m_body!;
            var t = rb.Transform;
            // A root's world pose is its local one: reading that spares working out its matrix every step.
            bool root = t.Parent == null;
            var p = root ? t.LocalPosition : t.Position;
            var r = root ? t.LocalRotation : t.Rotation;
            // Moved by code since the last step: carry the body along.
            if (p != rb.m_syncedPosition) body.Position = p;
            if (r != rb.m_syncedRotation) body.Rotation = r;
            rb.ApplyPending(body, dt);
            rb.m_stepStart = body.Jitter.Position;
            rb.m_hasStepped = true;
            foreach (var c in rb.m_colliders) SyncLayer(c);
        }
        foreach (var c in m_staticColliders)
        {
            var t = c.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p != c.m_syncedPosition || r != c.m_syncedRotation)
            {
                c.m_staticBody!.Position = p;
                c.m_staticBody.Rotation = r;
                c.m_syncedPosition = p;
                c.m_syncedRotation = r;
            }
            SyncLayer(c);
        }
    }

    static void SyncLayer(Collider c)
    {
        int layer = c.SceneObject.Layer;
        if (c.m_shape!.Layer != layer) c.m_shape.Layer = layer;
    }

    void AfterStep()
    {
        foreach (var rb in m_rigidbodies)
        {
            var body = rb.m_body!;
            var t = rb.Transform;
            var p = body.Position;
            var r = body.Rotation;
            if (t.Parent == null)
            {
                // Unmoved bodies leave their objects alone, so the children's matrices stay valid.
                var stored = Quaternion.Normalize(r);
                if (p != t.LocalPosition || stored != t.LocalRotation) t.SetLocalPositionAndRotation(p, r);
                rb.m_syncedPosition = t.LocalPosition;
                rb.m_syncedRotation = t.LocalRotation;
                rb.m_lastWrite.Valid = false;
                continue;
            }
            // The same pose again under an unchanged parent would work out the same local values: leave it,
            // and the matrices of the object's parts with it. Its read-back pose is the one already synced.
            if (rb.m_lastWrite.WouldRepeat(t, p, r)) continue;
            t.SetPositionAndRotation(p, r);
            rb.m_lastWrite.Record(t, p, r);
            // Read back: a parent's matrix can round the values, and only real moves by code should teleport.
            rb.m_syncedPosition = t.Position;
            rb.m_syncedRotation = t.Rotation;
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
        var handlers = (own.m_triggerHandlers ??= new()).Get(own.SceneObject, own.m_body?.SceneObject, m_triggerHandlers);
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
        var handlers = (own.m_contactHandlers ??= new()).Get(own.SceneObject, own.m_body?.SceneObject, m_contactHandlers);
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
        else m_logger.Exception(ex, $"{handler.GetType().Name}.{where}");
    }
}
