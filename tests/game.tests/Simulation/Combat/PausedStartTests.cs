/*
 * Checks that a battle stays paused until the pre-fight play button allows it to start, and that
 * it starts by itself when there is no button. PausedBattle builds a globe, two bases and a bot
 * that is ready to build at once, then starts the rig. The tests read the CGamePaused filter and
 * look for a building request as the sign that the bots have begun.
 */
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Combat;

public sealed class PausedStartTests
{
    static (CombatRig rig, PlayButton? button) PausedBattle(bool withButton)
    {
        var rig = new CombatRig();
        rig.Globe();
        rig.Level.baseTeam1 = new SceneObject("Base1").Transform;
        rig.Level.baseTeam1.Position = new System.Numerics.Vector3(0f, -5f, 0f);
        rig.Level.baseTeam2 = new SceneObject("Base2").Transform;
        rig.Level.baseTeam2.Position = new System.Numerics.Vector3(0f, 5f, 0f);
        var bots = rig.Config.bots;
        bots.enableEnemyBot = true;
        // No first delay, so the pause is what holds the bot back for those 30 frames. The single
        // unit type with a weight of 1 leaves it one choice.
        bots.firstDecisionDelay = new MinMaxValue(0f, 0f);
        bots.buildingSettings = [new BotsConfig.UnitBuildSettings { unitType = UnitType.Soldier, spawnDelay = new MinMaxValue(100f, 100f), spawnWeight = 1f }];
        PlayButton? button = null;
        if (withButton)
        {
            var obj = new SceneObject("PlayButton");
            button = obj.AddComponent<PlayButton>();
            // Hidden at first, so the test can see that starting the battle shows it.
            obj.SetActive(false);
            rig.Interface.preFightPlayButton = button;
        }
        // SGamePaused runs before SBots, which lets the pause end and the bot's first request fall
        // in the same frame.
        rig.Update.Add(new SGamePaused()).Add(new SInitPlayers()).Add(new SBots());
        return (rig.Start(), button);
    }

    static bool BotRequested(CombatRig rig)
    {
        var requests = rig.World.GetFilter<EcsFilter<CEventQueue<OnBuildingRequest>>>();
        return !requests.IsEmpty();
    }

    [Fact]
    public void The_bots_wait_for_the_play_button_and_start_in_the_first_frame_it_allows()
    {
        var (rig, button) = PausedBattle(withButton: true);
        using var _ = rig;
        var paused = rig.World.GetFilter<EcsFilter<CGamePaused>>();
        Assert.False(paused.IsEmpty());
        Assert.True(button!.SceneObject.ActiveSelf);

        rig.Frame(30);
        Assert.False(BotRequested(rig));
        Assert.False(paused.IsEmpty());

        button.canStartGame = true;
        rig.Frame();
        Assert.True(paused.IsEmpty());
        Assert.True(BotRequested(rig));
    }

    [Fact]
    public void Without_a_play_button_the_battle_starts_at_once_with_a_warning()
    {
        var (rig, _) = PausedBattle(withButton: false);
        using var _ = rig;
        rig.Frame();
        Assert.True(rig.World.GetFilter<EcsFilter<CGamePaused>>().IsEmpty());
        Assert.True(BotRequested(rig));
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Warning), m => m.Contains("pre-fight play button"));
    }
}
