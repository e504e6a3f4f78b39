using System.Collections;

namespace Spherefront.Engine;

/// <summary>
/// A component with lifecycle callbacks. Order: Awake (once, when its object is first live; at once
/// when added to a live object; after the builder for objects made while a scene loads), OnEnable,
/// Start (once, in the frame's start step, before its first Update or FixedUpdate), then Update /
/// FixedUpdate / LateUpdate while enabled, OnDisable, and OnDestroy (only if it awoke).
/// "Live" means the object is active in its hierarchy inside a loaded scene.
/// A component enabled before or during the start step starts in that frame; one enabled later
/// (in Update, LateUpdate, a routine or a scene load) starts in the next frame's start step.
/// Disabling or deactivating stops the component's routines.
/// </summary>
public abstract class ViewComponent : Component
{
    bool m_enabled = true;
    internal bool m_awoken;
    internal bool m_started;
    /// <summary>OnEnable has run and OnDisable has not yet followed it.</summary>
    internal bool m_enabledState;
    internal int m_registration;
    /// <summary>When the component was last enabled, in the registry's count: its place among equal run orders.</summary>
    internal long m_enableStamp;
    internal bool m_registered;
    internal bool m_startQueued;
    internal readonly CallbackSet m_callbacks;

    protected ViewComponent()
    {
        m_callbacks = CallbackSet.For(GetType());
    }

    /// <summary>Whether the component wants to run; it only runs while its object is live too.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (IsAttached)
            {
                SceneObject.ComponentsChanged();
                RefreshLifecycle();
            }
        }
    }

    public bool IsActiveAndEnabled => m_enabledState;

    internal void CopyEnabledFrom(ViewComponent source) => m_enabled = source.m_enabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        var rt = Runtime ?? throw new InvalidOperationException("routines need a runtime");
        // Awake may start routines: the component is live and wants to run, OnEnable just hasn't happened yet.
        if (!m_enabled || IsDestroyRequested || !SceneObject.IsLive)
            throw new InvalidOperationException($"cannot start a routine on {this}: it is not active and enabled");
        return rt.Routines.Start(routine, this);
    }

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Runtime?.Routines.StopAll(this);

    internal override void RefreshLifecycle()
    {
        var owner = SceneObject;
        if (!owner.IsLive) { Disable(); return; }
        if (!m_awoken)
        {
            m_awoken = true;
            Invoke(CallbackKind.Awake);
            // Awake may have deactivated or destroyed what it woke.
            if (!owner.IsLive || IsDestroyed) { Disable(); return; }
        }
        if (!m_enabled) Disable();
        else if (!IsDestroyRequested) Enable();
    }

    void Enable()
    {
        if (m_enabledState) return;
        m_enabledState = true;
        Runtime!.Behaviours.Register(this);
        Invoke(CallbackKind.OnEnable);
    }

    void Disable()
    {
        if (!m_enabledState) return;
        m_enabledState = false;
        var rt = Runtime!;
        rt.Behaviours.Unregister(this);
        rt.Routines.StopAll(this);
        Invoke(CallbackKind.OnDisable);
    }

    internal override void ReviveForReuse()
    {
        base.ReviveForReuse();
        // Awake, OnEnable and Start run again when the copy is next live; a start still queued from before keeps its place.
        m_awoken = false;
        m_started = false;
        m_enabledState = false;
        m_registered = false;
    }

    internal override void TeardownLifecycle()
    {
        IsDestroyRequested = true;
        Disable();
        if (m_awoken) Invoke(CallbackKind.OnDestroy);
    }

    internal void Invoke(CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: Awake(); break;
                case CallbackKind.OnEnable: OnEnable(); break;
                case CallbackKind.Start: Start(); break;
                case CallbackKind.Update: Update(); break;
                case CallbackKind.FixedUpdate: FixedUpdate(); break;
                case CallbackKind.LateUpdate: LateUpdate(); break;
                case CallbackKind.OnDisable: OnDisable(); break;
                case CallbackKind.OnDestroy: OnDestroy(); break;
                case CallbackKind.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception ex)
        {
            ReportException(ex, kind.ToString());
        }
    }

    internal void InvokePause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception ex) { ReportException(ex, nameof(OnApplicationPause)); }
    }

    internal void ReportException(Exception ex, string where)
    {
        var logger = Runtime?.Logger ?? Logger.Fallback;
        logger.Exception(ex, $"{GetType().Name}.{where} on \"{SceneObject.Name}\"");
    }
}
