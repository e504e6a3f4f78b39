/*
 * Checks when the two battle help messages appear and go away, with the help system running alone
 * in a world of its own. Each test builds a Rig, which creates both messages on a canvas, injects
 * them together with the drag area into the system and runs its Init. The test then feeds in a
 * drag or changes a button component, and calls Systems.Run by hand. The tests run no engine
 * frames themselves, so a fade clip is moved on with Advance.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Presentation;

public sealed class HelpMessagesTests
{
    /// <summary>The help system over the two real message views and the touch area, in its own world.</summary>
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the runtime is there by the time
        /// the canvas and the scene objects are made.
        /// </summary>
        public readonly EngineRuntime Runtime = GameTestRuntime.Create();
        public readonly EcsWorld World = new();
        public readonly EcsSystems Systems;
        public readonly HelpMessage Rotate;
        public readonly HelpMessage Build;
        public readonly InputArea Area;

        public Rig(bool show)
        {
            var canvas = UiFactory.CreateCanvas("HUD");
            Rotate = BattleScreens.HelpMessage(canvas.RectTransform, "Rotate", "turn", UiIcon.Hand, new Vector2(0.5f, 0.8f));
            Build = BattleScreens.HelpMessage(canvas.RectTransform, "Build", "build", UnitIcons.Soldier, new Vector2(0.5f, 0.2f));
            Area = new SceneObject("Area").AddComponent<InputArea>();
            var ui = new InterfaceLinking { rotatePlanetHelpMessage = Rotate, buildFactoryHelpMessage = Build, cameraJoystick = Area };
            // OneFrame stands after the help system, so a building request is still in the world
            // when that system runs.
            Systems = new EcsSystems(World).Add(new SHelpMessages(show)).OneFrame<CEventQueue<OnBuildingRequest>>();
            Systems.Inject(ui);
            // Injection has to be complete before Init: the fresh-battle test expects the messages
            // to be shown or hidden with no Run in between.
            Systems.ProcessInjects();
            Systems.Init();
        }

        public ClipPlayer Player(HelpMessage message) => message.GetComponent<ClipPlayer>()!;

        /// <summary>A factory going up that this player did not drop: a bot's, or another side's in a shared battle.</summary>
        public void Request(int teamId) =>
            World.NewEntity().Get<CEventQueue<OnBuildingRequest>>().events.Add(new OnBuildingRequest { teamId = teamId, unitType = UnitType.Tank });

        /// <summary>One of the local player's build buttons, which counts the drops of theirs that were allowed.</summary>
        public EcsEntity Button(UnitType type)
        {
            var button = World.NewEntity();
            button.Get<CBuildingButton>().unitType = type;
            return button;
        }

        public void Dispose()
        {
            // Torn down in the reverse order of creation, so the systems still have their world
            // and the world its runtime.
            Systems.Destroy();
            World.Destroy();
            Runtime.Dispose();
        }
    }

    [Fact]
    public void A_fresh_battle_fades_both_messages_in_and_a_restart_hides_them_at_once()
    {
        // The block ends the first rig before the second is built, so the two runtimes do not
        // overlap.
        using (var shown = new Rig(show: true))
        {
            foreach (var message in new[] { shown.Rotate, shown.Build })
            {
                Assert.True(message.messageIsVisible);
                Assert.Equal(BattleScreens.HELP_APPEAR_CLIP, shown.Player(message).CurrentClip!.Name);
                Assert.True(shown.Player(message).IsPlaying);
            }
        }
        using var hidden = new Rig(show: false);
        foreach (var message in new[] { hidden.Rotate, hidden.Build })
        {
            Assert.False(message.messageIsVisible);
            Assert.Equal(0f, message.CanvasGroup!.Alpha);
            Assert.False(hidden.Player(message).IsPlaying);
        }
    }

    [Fact]
    public void A_globe_drag_hides_the_rotate_message_once_even_before_it_finished_appearing()
    {
        using var rig = new Rig(show: true);
        var player = rig.Player(rig.Rotate);
        player.Advance(0.1f);

        rig.Area.Drag(0, new Vector2(10f, 10f), new Vector2(4f, 0f));
        rig.Systems.Run();
        Assert.False(rig.Rotate.messageIsVisible);
        Assert.Equal(BattleScreens.HELP_DISAPPEAR_CLIP, player.CurrentClip!.Name);
        Assert.True(rig.Build.messageIsVisible);

        // A later drag does not start the fade-out again.
        player.Advance(0.2f);
        rig.Area.Drag(0, new Vector2(20f, 10f), new Vector2(4f, 0f));
        rig.Systems.Run();
        // The fade-out stood at 0.2 s before the second drag. Playing the clip again would have
        // put its time back to 0.
        Assert.Equal(0.2f, player.ClipTime, 4);
    }

    [Fact]
    public void The_build_message_stays_through_other_factories_until_the_local_player_places_one()
    {
        using var rig = new Rig(show: true);
        // Either side's factory that this player did not drop, and a button that has placed nothing yet.
        rig.Request(2);
        rig.Request(1);
        rig.Button(UnitType.Soldier);
        var tank = rig.Button(UnitType.Tank);
        rig.Systems.Run();
        Assert.True(rig.Build.messageIsVisible);

        // Going from 0 to 1 placements is what hides the message; the requests for teams 1 and 2
        // above left it up.
        tank.Get<CBuildingButton>().placements = 1;
        rig.Systems.Run();
        Assert.False(rig.Build.messageIsVisible);
        Assert.Equal(BattleScreens.HELP_DISAPPEAR_CLIP, rig.Player(rig.Build).CurrentClip!.Name);
        Assert.True(rig.Rotate.messageIsVisible);
    }
}
