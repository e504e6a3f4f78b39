using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Headless;

/// <summary>
/// A stand-in for a person on the local side in headless runs: whenever one of the build buttons is ready it
/// places a factory of that type where the bot's own rule would (a random spot of the own cap, or, by the bot's
/// chance, on the meridian of an enemy factory), and the button cools down as after a drop.
/// </summary>
public sealed class SScriptedPlayer : IEcsRunSystem
{
    const int TEAM = 1;

    SimulationConfig m_config = null!;
    LevelSetup m_levelSetup = null!;
    EcsFilter<CBuildingButton> m_buttons = null!;
    EcsFilter<CFactory, CTeamId, CSceneObject> m_buildings = null!;
    BotPlacement? m_placement;

    public int Placed { get; private set; }

    public void Run()
    {
        m_placement ??= new BotPlacement(m_config, m_levelSetup, m_buildings);
        foreach (var i in m_buttons)
        {
            ref var button = ref m_buttons.Get1(i);
            if (button.cooldownTimer > 0f) continue;
            bool counter = GameRandom.Value < m_config.bots.chanceToCounterEnemyBuilding;
            if (m_placement.TryToFindNewBuildingPlace(TEAM, counter, out var position))
            {
                m_buttons.GetEntity(i).AddEventToQueue(new OnBuildingRequest { teamId = TEAM, unitType = button.unitType, position = position });
                Placed++;
            }
            // A try that found no spot waits as long as a drop would, so the script never hammers the search.
            float cooldown = m_config.units.GetUnitInfo(button.unitType)?.buildingInstallCooldown ?? 0f;
            button.cooldownTimerFull = cooldown;
            button.cooldownTimer = cooldown;
        }
    }
}
