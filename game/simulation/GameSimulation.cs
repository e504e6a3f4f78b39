using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// The battle's host: builds the per-frame and physics-step pipelines in their fixed order and injects
/// the configuration, the scene references, the runtime options and itself into every system.
/// This is the one place that knows the order of the battle's systems.
/// </summary>
public sealed class GameSimulation : EcsSimulationHolderBase, IGameplayCallbacks
{
    SimulationConfig m_simulationConfig = new();
    LevelSetup m_levelSetup = new();
    InterfaceLinking m_interface = new();

    /// <summary>The battle waits for the pre-fight play button before bots act.</summary>
    public bool startPaused { get; set; }

    /// <summary>The two help messages are shown at the start of the battle.</summary>
    public bool showHelpMessages { get; set; }

    /// <summary>
    /// Systems a scene adds to this battle, run after the factories and before shooting (the debug menu's
    /// spawns, the stress run's top-up); set before the host starts. The battle itself needs none.
    /// </summary>
    public IReadOnlyList<IEcsSystem> ExtraSystems { get; set; } = [];

    /// <summary>
    /// Systems that play the local side in place of a person, run beside the building buttons so their requests
    /// are built in the same frame (a headless runner's scripted player); set before the host starts.
    /// </summary>
    public IReadOnlyList<IEcsSystem> PlayerSystems { get; set; } = [];

    /// <summary>Set before the host starts for a battle shared with other devices (or a replay): its commands come from the timeline.</summary>
    public SharedBattle? Shared { get; set; }

    public SimulationConfig SimulationConfig => m_simulationConfig;
    public LevelSetup LevelSetup => m_levelSetup;
    public InterfaceLinking InterfaceLinking => m_interface;

    /// <summary>What the scene sets before the host starts.</summary>
    public void SetSceneReferences(SimulationConfig config, LevelSetup level, InterfaceLinking ui)
    {
        m_simulationConfig = config ?? throw new ArgumentNullException(nameof(config));
        m_levelSetup = level ?? throw new ArgumentNullException(nameof(level));
        m_interface = ui ?? throw new ArgumentNullException(nameof(ui));
    }

    protected override void Start()
    {
        // A miswired scene would otherwise give a battle whose buttons, screens or camera silently do nothing.
        var missing = m_interface.Missing(startPaused, showHelpMessages);
        if (missing.Count > 0)
        {
            Log.Error("The battle's interface is not wired: " + string.Join(", ", missing) + " missing; those parts of the battle will do nothing.");
        }
        base.Start();
        // From here on the battle moves in fixed ticks, whatever the window's frame rate.
        Clock = new BattleClock(Shared);
        if (Runtime != null && (FixedTicks || Shared != null))
        {
            Runtime.FrameClock = Clock;
            // Every device starts its ticks with the fixed steps in the same place, whatever frames came before
            // (a lobby, a loading screen): where a battle opened on its own has them.
            Runtime.StepAccumulator = BattleClock.StartPhase(Runtime.Clock.FixedDeltaTime);
            // The first tick runs in this very frame: it lasts a tick too, whatever the frame took.
            Runtime.CountFrameAsStep();
        }
    }

    /// <summary>
    /// The battle moves in ticks of <see cref="BattleClock.TICK_SECONDS"/> (the default); off, every frame is a
    /// pass of its own length, as tests of the systems' own arithmetic want. A shared battle always ticks.
    /// </summary>
    public bool FixedTicks { get; set; } = true;

    /// <summary>The battle's clock, from the host's start on.</summary>
    public BattleClock? Clock { get; private set; }

    protected override void OnDestroy()
    {
        if (Runtime is { } runtime && ReferenceEquals(runtime.FrameClock, Clock))
        {
            runtime.FrameClock = null;
        }
        base.OnDestroy();
    }

    // Steps marked "slot" are where the systems of other parts of the battle go, in this order.
    protected override void SetupUpdateSystems(EcsSystems systems)
    {
        // A shared battle starts at once everywhere: one device's play button cannot hold the others' bots.
        if (startPaused && Shared == null)
        {
            systems.Add(new SGamePaused());                       // 0
        }
        systems.OneFrame<CEventQueue<OnDealDamage>>();            // 1
        systems.OneFrame<CEventQueue<OnProvideHealth>>();         // 2
        systems.OneFrame<CEventQueue<OnSpawnUnit>>();             // 3
        systems.Add(new SInitPlayers());                          // 4
        systems.Add(new SBuildingButtons(Shared));                // 5
        foreach (var player in PlayerSystems)
        {
            systems.Add(player);                                  // a stand-in for the local player
        }
        if (Shared != null)
        {
            systems.Add(new SBattleCommands(Shared));             // a shared battle's agreed commands
        }
        systems.Add(new SBots());                                 // 6
        // One device cannot restart or kill a side of a battle others share.
        systems.Add(new SLocalPlayerCameraControls { RestartKey = Shared == null }); // 7
        systems.Add(new SFloatingHand());                         // 8
        systems.Add(new SSpawnBuildings());                       // 9
        systems.Add(new SFactories());                            // 10
        foreach (var extra in ExtraSystems)
        {
            systems.Add(extra);                                   // a scene's own (debug spawns, the stress top-up)
        }
        systems.Add(new SShooting());                             // 11
        systems.Add(new SDealDamage());                           // 12
        systems.Add(new SSpawnUnits());                           // 13
        systems.Add(new SExplosions());                           // 14
        systems.Add(new SInvulnerability());                      // 15
        systems.Add(new SDead { DebugKeys = Shared == null });    // 16
        systems.Add(new SResultScreen());                         // 17
        systems.Add(new SHelpMessages(showHelpMessages));         // 18
        systems.Add(new SDestroyAfter());                         // 19
        systems.Add(new SDestroyCompositeEntity());               // 20
        systems.Add(new SDestroyEntities());                      // 21
        systems.OneFrame<CEventQueue<OnContactEnter2D>>();        // 22
        systems.OneFrame<CEventQueue<OnAfterDamageReceived>>();   // 23
        systems.OneFrame<CEventQueue<OnAfterHealingReceived>>();  // 24
        systems.OneFrame<CEventQueue<OnBuildingRequest>>();       // 25
        // Nothing reads 3D contact events; cleared beside the 2D ones so the queue cannot grow without bound.
        systems.OneFrame<CEventQueue<OnContactEnter>>();
    }

    /// <summary>The interface's systems, which keep the buttons, the camera and the hints alive while no tick runs.</summary>
    protected override bool RunsBetweenTicks(IEcsSystem system) =>
        system is SBuildingButtons or SLocalPlayerCameraControls or SFloatingHand or SHelpMessages;

    protected override void SetupFixedUpdateSystems(EcsSystems systems)
    {
        systems.Add(new SGravity());
        systems.Add(new SMoveUnits());
        systems.Add(new SFlying());
    }

    protected override void InjectSystemsData(EcsSystems systems)
    {
        systems.Inject(m_levelSetup, typeof(LevelSetup));
        systems.Inject(m_simulationConfig, typeof(SimulationConfig));
        systems.Inject(m_interface, typeof(InterfaceLinking));
        systems.Inject(RuntimeOptions(), typeof(GameRuntimeOptions));
        systems.Inject(this, typeof(IGameplayCallbacks));
    }

    static GameRuntimeOptions RuntimeOptions()
    {
        var options = Services.Get<GameRuntimeOptions>();
        if (options == null)
        {
            // Registered by the start-up hook; a battle opened without it still runs.
            Log.Warning("GameRuntimeOptions is not registered; the battle uses a fresh one.");
            options = new GameRuntimeOptions();
            Services.Set(options);
        }
        return options;
    }

    /// <summary>Reloads the active scene by its build index, directly through the engine's scene loading.</summary>
    public void OnPlayerDied()
    {
        SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().BuildIndex);
    }
}
