/*
 * Drives the battle page of the debug menu in a headless runtime and checks what its buttons do to
 * the running battle. OpenBattlePage builds the scene, opens the panel and turns on the page's
 * toggle, then hands back the runtime and the shown page. Each test presses controls found by
 * their visible title, runs a few frames so the simulation can act, and reads the result from unit
 * counts, ECS health or the clock. The caller owns the returned runtime and disposes it.
 */
using Game;
using Spherefront.Engine;
using UDM;

namespace Spherefront.Game.Tests.Debug;

public sealed class BattleDebugMenuTests
{
    const string SCENE = "Debug Menu Battle";

    /// <summary>A battle without bots and the debug panel listing the game's pages, with "Battle" open.</summary>
    static (EngineRuntime runtime, MenuSection page) OpenBattlePage()
    {
        var runtime = GameTestRuntime.Create();
        runtime.SetService(new LaunchOptions { Bots = BotSides.None, DebugMenu = true });
        // Options that are already registered are kept; a default set is added only when there is
        // none.
        if (!Services.Has<GameRuntimeOptions>()) Services.Set(new GameRuntimeOptions());
        runtime.Scenes.Catalog.Register(SCENE, context => BattleScene.Build(context));
        runtime.Scenes.LoadSceneAsync(SCENE);
        var controller = DebugMenuPreloading.Create();
        // The page list is narrowed before the first frames run, so the menu assertion below sees
        // two names and not the game's whole list.
        controller.PageTypes = new[] { typeof(BattleDebugMenu), typeof(PlayerProgressDebugMenu) };
        runtime.RunFrames(5);

        controller.SetDebugMenuShown(true);
        var root = controller.SelectionSection!.GetComponent<MenuSection>()!;
        Assert.Equal(new[] { "Battle", "General" }, controller.Menus.Select(m => m.Name));
        var toggle = root.Content.SceneObject.GetComponentsInChildren<DefaultCheckBox>().Single(t => t.SceneObject.Name == BattleDebugMenu.NAME);
        toggle.ToggleWidget!.IsOn = true;
        runtime.RunFrames(3);
        // Single also checks the toggle: it throws if no sub-section is shown or if more than one
        // is.
        var page = root.SubSections.Children.Select(c => c.SceneObject.GetComponent<MenuSection>()!).Single(s => s.IsShown);
        return (runtime, page);
    }

    static DefaultButton Button(MenuSection page, string title) =>
        page.SceneObject.GetComponentsInChildren<DefaultButton>().Single(b => b.ShownTitle == title);

    [Fact]
    public void The_spawn_button_makes_a_unit_of_the_chosen_side_beside_its_base()
    {
        var (runtime, page) = OpenBattlePage();
        using (runtime)
        {
            Assert.Equal(0, BattleDebugMenu.CountUnits(1));
            Button(page, "Spawn").OnButtonClicked();
            Button(page, "Spawn").OnButtonClicked();
            runtime.RunFrames(3);
            Assert.Equal(2, BattleDebugMenu.CountUnits(1));
            Assert.Equal(0, BattleDebugMenu.CountUnits(2));
            Assert.DoesNotContain(Log.Captured, e => e.Level >= LogLevel.Error);
        }
    }

    [Fact]
    public void The_kill_button_takes_all_health_from_that_side_only()
    {
        var (runtime, page) = OpenBattlePage();
        using (runtime)
        {
            var world = Objects.FindObjectOfType<GameSimulation>()!.GetWorld()!;
            Button(page, "Kill red").OnButtonClicked();
            runtime.RunFrames(2);
            // With bots off, the two bases are the only entities carrying all three components, so
            // the count of 2 proves that the loop really examines both sides.
            var bases = world.GetFilter<Spherefront.Ecs.EcsFilter<CPlayer, CTeamId, CHealth>>();
            Assert.Equal(2, bases.GetEntitiesCount());
            foreach (var i in bases)
            {
                float health = bases.Get3(i).current;
                if (bases.Get2(i).teamId == 2) Assert.Equal(0f, health);
                else Assert.True(health > 0f);
            }
        }
    }

    [Fact]
    public void Pausing_stops_the_game_clock_and_unpausing_restores_the_speed_it_had()
    {
        var (runtime, page) = OpenBattlePage();
        using (runtime)
        {
            // A speed other than 1 is chosen first; otherwise an unpause that merely reset the
            // scale to 1 would pass as well.
            Button(page, "×2").OnButtonClicked();
            runtime.RunFrames(2);
            var pause = page.SceneObject.GetComponentsInChildren<DefaultCheckBox>().Single(c => c.TitleView!.Value == "Pause");
            pause.ToggleWidget!.IsOn = true;
            runtime.RunFrames(2);
            Assert.Equal(0f, Time.TimeScale);
            pause.ToggleWidget.IsOn = false;
            runtime.RunFrames(2);
            Assert.Equal(2f, Time.TimeScale);
        }
    }
}
