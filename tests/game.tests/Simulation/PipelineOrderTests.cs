/*
 * Pins the order of the systems the battle host runs each frame, and what it injects into them.
 * BattleFixture builds the host, one frame is run, and the systems in UpdateSystemList are turned
 * into short names by Describe and compared with a fixed list. A probe system added through
 * ExtraSystems shows where such systems are placed and which objects they receive.
 */
using Game;
using Spherefront.Ecs;

namespace Spherefront.Game.Tests.Simulation;

/// <summary>The host's per-frame pipeline and its injections, exactly as the battle fixes them.</summary>
public class PipelineOrderTests
{
    /// <summary>
    /// Order is part of the check: three queues are cleared before the systems run and five after
    /// them. A system added, removed or moved in the host needs the same change here.
    /// </summary>
    static readonly string[] s_battle =
    [
        "clear CEventQueue<OnDealDamage>", "clear CEventQueue<OnProvideHealth>", "clear CEventQueue<OnSpawnUnit>",
        "SInitPlayers", "SBuildingButtons", "SBots", "SLocalPlayerCameraControls", "SFloatingHand",
        "SSpawnBuildings", "SFactories", "SShooting", "SDealDamage", "SSpawnUnits", "SExplosions",
        "SInvulnerability", "SDead", "SResultScreen", "SHelpMessages", "SDestroyAfter",
        "SDestroyCompositeEntity", "SDestroyEntities",
        "clear CEventQueue<OnContactEnter2D>", "clear CEventQueue<OnAfterDamageReceived>",
        "clear CEventQueue<OnAfterHealingReceived>", "clear CEventQueue<OnBuildingRequest>",
        "clear CEventQueue<OnContactEnter>",
    ];

    /// <summary>
    /// Generic systems are taken to be the queue-clearing ones and are named after their first type
    /// argument; others go by their plain type name.
    /// </summary>
    static string Describe(IEcsSystem system)
    {
        var type = system.GetType();
        return type.IsGenericType ? "clear " + Name(type.GetGenericArguments()[0]) : type.Name;
    }

    /// <summary>
    /// Cuts the arity mark off a generic name and recurses into its arguments, so CEventQueue`1
    /// holding OnDealDamage becomes CEventQueue&lt;OnDealDamage&gt;.
    /// </summary>
    static string Name(Type type) => type.IsGenericType
        ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(",", type.GetGenericArguments().Select(Name)) + ">"
        : type.Name;

    static List<string> Pipeline(bool startPaused, IReadOnlyList<IEcsSystem>? extra = null)
    {
        using var battle = new BattleFixture();
        // Set before the first frame, as is ExtraSystems, so that the host has both when the
        // pipeline is read.
        battle.Host.startPaused = startPaused;
        if (extra != null) battle.Host.ExtraSystems = extra;
        battle.Frame();
        // ToList makes the names now; a lazy query would read the list only after the fixture had
        // been disposed.
        return battle.Host.UpdateSystemList.Select(Describe).ToList();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_per_frame_pipeline_is_the_battles_own_and_nothing_else(bool startPaused)
    {
        // Starting paused puts SGamePaused in front and changes nothing else.
        var expected = (startPaused ? new[] { "SGamePaused" } : []).Concat(s_battle);
        Assert.Equal(expected, Pipeline(startPaused));
    }

    sealed class Probe : IEcsRunSystem
    {
#pragma warning disable CS0649 // filled by injection
        LevelSetup? m_level;
        SimulationConfig? m_config;
        InterfaceLinking? m_ui;
        GameRuntimeOptions? m_options;
        IGameplayCallbacks? m_callbacks;
        BattleDebugRequests? m_debugRequests;
#pragma warning restore CS0649
        public object?[] Injected => [m_level, m_config, m_ui, m_options, m_callbacks];
        /// <summary>
        /// Kept apart from Injected because this field is expected to stay null.
        /// </summary>
        public BattleDebugRequests? DebugRequests => m_debugRequests;
        public void Run() { }
    }

    [Fact]
    public void A_scenes_extra_system_runs_between_the_factories_and_shooting_and_gets_the_five_injections_only()
    {
        var probe = new Probe();
        using var battle = new BattleFixture();
        battle.Host.ExtraSystems = [probe];
        battle.Frame();

        var order = battle.Host.UpdateSystemList.Select(Describe).ToList();
        Assert.Equal(order.IndexOf("SFactories") + 1, order.IndexOf(nameof(Probe)));
        Assert.Equal(order.IndexOf(nameof(Probe)) + 1, order.IndexOf("SShooting"));
        object?[] expected = [battle.Level, battle.Config, battle.Host.InterfaceLinking, Services.Get<GameRuntimeOptions>(), battle.Host];
        // Compared by reference: the probe must hold the battle's own instances, not equal copies.
        Assert.Equal(expected, probe.Injected, ReferenceEqualityComparer.Instance);
        Assert.Null(probe.DebugRequests);
    }
}
