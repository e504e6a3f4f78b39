using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Owns an entity world and its two pipelines: the per-frame list, run once per rendered frame, and the
/// physics-step list, run once per fixed step. Fixes the start, run and teardown sequence; subclasses
/// fill the lists and choose what is injected.
/// </summary>
public abstract class EcsSimulationHolderBase : ViewComponent
{
    EcsWorld? m_ecsWorld;
    EcsSystems? m_updateSystems;
    EcsSystems? m_fixedUpdateSystems;
    SystemFailureGuard? m_updateGuard;
    SystemFailureGuard? m_fixedUpdateGuard;

    /// <summary>The world; null before the host has started.</summary>
    public EcsWorld? GetWorld() => m_ecsWorld;

    /// <summary>The per-frame list in its order; empty before the host has started.</summary>
    internal IReadOnlyList<IEcsSystem> UpdateSystemList => m_updateSystems?.GetAllSystems() ?? [];

    protected abstract void SetupUpdateSystems(EcsSystems systems);
    protected abstract void SetupFixedUpdateSystems(EcsSystems systems);
    protected abstract void InjectSystemsData(EcsSystems systems);

    /// <summary>Whether a per-frame system also runs in frames the battle's clock holds still (drawing only).</summary>
    protected virtual bool RunsBetweenTicks(IEcsSystem system) => false;

    bool[]? m_betweenTicks;
    bool m_heldLastFrame;

    // Start comes after every object of the scene has woken up, so scene settings are in place.
    protected override void Start()
    {
        m_ecsWorld = new EcsWorld();
        m_updateSystems = new EcsSystems(m_ecsWorld, "Update");
        m_fixedUpdateSystems = new EcsSystems(m_ecsWorld, "FixedUpdate");

        SetupUpdateSystems(m_updateSystems);
        SetupFixedUpdateSystems(m_fixedUpdateSystems);

        InjectSystemsData(m_updateSystems);
        InjectSystemsData(m_fixedUpdateSystems);

        Logger CurrentLogger() => Runtime?.Logger ?? Logger.Fallback;
        m_updateGuard = new SystemFailureGuard("Update", CurrentLogger);
        m_updateGuard.Attach(m_updateSystems);
        m_fixedUpdateGuard = new SystemFailureGuard("FixedUpdate", CurrentLogger);
        m_fixedUpdateGuard.Attach(m_fixedUpdateSystems);

        m_updateSystems.ProcessInjects();
        m_fixedUpdateSystems.ProcessInjects();

        m_updateSystems.Init();
        m_fixedUpdateSystems.Init();
    }

    protected override void Update()
    {
        if (m_updateSystems == null)
        {
            return;
        }
        // Under the battle's clock a frame without game time is no tick: only the interface runs.
        bool held = Runtime?.FrameClock != null && Time.DeltaTime <= 0f;
        if (held != m_heldLastFrame)
        {
            m_heldLastFrame = held;
            var all = m_updateSystems.GetAllSystems();
            m_betweenTicks ??= all.Select(RunsBetweenTicks).ToArray();
            for (int i = 0; i < all.Count; i++)
            {
                m_updateSystems.SetRunSystemState(i, !held || m_betweenTicks[i]);
            }
        }
        m_updateGuard?.BeginRun();
        m_updateSystems.Run();
    }

    protected override void FixedUpdate()
    {
        m_fixedUpdateGuard?.BeginRun();
        m_fixedUpdateSystems?.Run();
    }

    /// <summary>Names of the systems stopped after failing run after run.</summary>
    public IEnumerable<string> StoppedSystems =>
        (m_updateGuard?.Stopped ?? []).Concat(m_fixedUpdateGuard?.Stopped ?? []);

    protected override void OnDestroy()
    {
        m_updateSystems?.Destroy();
        m_updateSystems = null;
        m_fixedUpdateSystems?.Destroy();
        m_fixedUpdateSystems = null;
        m_ecsWorld?.Destroy();
    }
}
