/*
 * Starts a battle scene with given launch options and checks which extra systems the simulation
 * gets and, for a stress run, how many units it keeps on the field.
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
        // Options that are already registered are kept; defaults are added only where none exist.
        if (!Services.Has<GameRuntimeOptions>()) Services.Set(new GameRuntimeOptions());
        GameSimulation? host = null;
        // The callback sets host when the scene is built, so it is null until then. The frames run
        // below give the asynchronous load time to get there.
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
        // The stress runtime has been disposed by now, so the second battle starts in a runtime of
        // its own.
        var (normalRuntime, normal) = Battle(new LaunchOptions { Bots = BotSides.None });
        using (normalRuntime)
        {
            Assert.Empty(normal.ExtraSystems);
        }
    }
}
