/*
 * Builds real battle scenes in a headless runtime and checks what the stress launch option
 * changes. The options are registered as a service before the scene loads, and the scene is built
 * only while frames run, so the simulation is available after the first frames. One test compares
 * the extra systems of a stress run with those of a normal one, the other adds a system that hits
 * the bases hard.
 */
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Content;

public sealed class StressBattleTests
{
    const string SCENE = "Stress Battle Test";

    static (EngineRuntime runtime, GameSimulation host) Battle(LaunchOptions? launch)
    {
        var runtime = GameTestRuntime.Create();
        if (launch != null) runtime.SetService(launch);
        if (!Services.Has<GameRuntimeOptions>()) Services.Set(new GameRuntimeOptions());
        GameSimulation? host = null;
        // The build callback hands the simulation out through the captured variable, which stays
        // null until a frame has loaded the scene; the caller has to dispose the runtime.
        runtime.Scenes.Catalog.Register(SCENE, context => host = BattleScene.Build(context));
        runtime.Scenes.LoadSceneAsync(SCENE);
        runtime.RunFrames(3);
        return (runtime, host!);
    }

    [Fact]
    public void A_stress_run_adds_its_top_up_to_the_battle_and_a_normal_battle_adds_nothing()
    {
        var (stressRuntime, stress) = Battle(new LaunchOptions { Stress = 40, Seed = 1 });
        using (stressRuntime)
        {
            Assert.IsType<SStressUnits>(Assert.Single(stress.ExtraSystems));
            stressRuntime.RunFrames(30);
            // The top-up keeps the field filled although no bot builds.
            Assert.True(stress.LevelSetup.unitsContainer!.ChildCount >= 20, $"{stress.LevelSetup.unitsContainer.ChildCount} units");
        }
        var (normalRuntime, normal) = Battle(new LaunchOptions { Bots = BotSides.None });
        using (normalRuntime)
        {
            Assert.Empty(normal.ExtraSystems);
        }
    }

    /// <summary>Runs after the top-up within the tick: every base takes far more than its shipped health (100) at once.</summary>
    sealed class CrushBasesOnce : Spherefront.Ecs.IEcsRunSystem
    {
        Spherefront.Ecs.EcsFilter<CPlayer, CHealth> m_bases = null!;
        public int Hits { get; private set; }

        public void Run()
        {
            // While no base exists the filter is empty and Hits stays 0, so the next tick tries
            // again; after the first hits it stops.
            if (Hits > 0) return;
            foreach (var i in m_bases)
            {
                m_bases.GetEntity(i).AddEventToQueue(new OnDealDamage { damage = 1e6f });
                Hits++;
            }
        }
    }

    [Fact]
    public void A_stress_base_outlives_more_damage_in_one_tick_than_its_shipped_health()
    {
        var runtime = GameTestRuntime.Create();
        runtime.SetService(new LaunchOptions { Stress = 40, Seed = 1 });
        if (!Services.Has<GameRuntimeOptions>()) Services.Set(new GameRuntimeOptions());
        var crush = new CrushBasesOnce();
        GameSimulation? host = null;
        runtime.Scenes.Catalog.Register(SCENE, context =>
        {
            host = BattleScene.Build(context);
            // The crushing system goes last in the list, so it runs after the top-up of the same
            // tick.
            host.ExtraSystems = [.. host.ExtraSystems, crush];
        });
        using (runtime)
        {
            runtime.Scenes.LoadSceneAsync(SCENE);
            runtime.RunFrames(8);
            // Without this count the test could pass with no damage dealt.
            Assert.Equal(2, crush.Hits);
            var bases = host!.GetWorld()!.GetFilter<Spherefront.Ecs.EcsFilter<CPlayer, CHealth>>();
            // A base that had left the filter would escape the loop below, so both must still be
            // in it.
            Assert.Equal(2, bases.GetEntitiesCount());
            foreach (var i in bases)
            {
                Assert.False(bases.GetEntity(i).Has<CDead>(), "a stress run's base died");
            }
        }
    }
}
