/*
 * Checks that the battle scene connects the interface references its systems need, and that a
 * battle lacking them reports it. The first test builds the real scene through the catalog, while
 * the second starts a BattleFixture without those references and reads the error log.
 */
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public sealed class InterfaceWiringTests
{
    const string SCENE = "Interface Wiring Test";

    [Fact]
    public void The_built_battle_wires_every_reference_its_systems_use()
    {
        using var runtime = GameTestRuntime.Create();
        // Services outlives a single test, so the options are set only if nothing has registered
        // them yet.
        if (!Services.Has<GameRuntimeOptions>()) Services.Set(new GameRuntimeOptions());
        GameSimulation? host = null;
        runtime.Scenes.Catalog.Register(SCENE, context => host = BattleScene.Build(context));
        runtime.Scenes.LoadSceneAsync(SCENE);
        // The build callback sets host while the scene loads, so frames must run before it is
        // read.
        runtime.RunFrames(3);

        // Both flags are on, so the references needed only for a paused start or for help messages
        // are checked as well.
        Assert.Empty(host!.InterfaceLinking.Missing(startPaused: true, showHelpMessages: true));
        Assert.DoesNotContain(GameTestRuntime.Messages(LogLevel.Error), m => m.Contains("interface is not wired"));
    }

    [Fact]
    public void A_battle_started_with_missing_references_names_them_in_an_error()
    {
        using var battle = new BattleFixture();
        // Must be set before the first frame, which is when the battle starts and reports what is
        // missing.
        battle.Host.startPaused = true;
        battle.Frame();

        var error = Assert.Single(GameTestRuntime.Messages(LogLevel.Error), m => m.Contains("interface is not wired"));
        foreach (var name in new[] { "cameraJoystick", "soldierButton", "tankButton", "droneButton", "resultScreen", "freeCamera", "preFightPlayButton" })
        {
            Assert.Contains(name, error);
        }
        // Help messages were not asked for, so their references are not needed.
        Assert.DoesNotContain("HelpMessage", error);
    }
}
