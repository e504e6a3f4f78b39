/*
 * Builds one entity per side at start-up, holding identity, health, weapon and team together. Init
 * calls InitCommonPlayer for ids 1 and 2 and marks just the first as the local player. Numbers
 * come from the configuration, and the side's base object in the scene is then pointed at the
 * entity.
 */
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Creates the two players, each its own base, and links them to the base objects of the scene.</summary>
public sealed class SInitPlayers : IEcsInitSystem
{
    const string LOCAL_PLAYER_NAME = "YOU";

    EcsWorld m_world = null!;
    SimulationConfig m_config = null!;
    LevelSetup m_levelSetup = null!;

    public void Init()
    {
        var player1 = InitCommonPlayer(1, m_config.bots.enablePlayerBot);
        player1.Get<CLocalPlayer>();
        InitCommonPlayer(2, m_config.bots.enableEnemyBot);
    }

    public EcsEntity InitCommonPlayer(int playerId, bool controlledByBot)
    {
        var general = m_config.general;
        var entity = m_world.NewEntity();
        entity.Get<CBelongsToMe>();
        entity.Get<CBase>();

        ref var player = ref entity.Get<CPlayer>();
        player.id = playerId;
        player.name = playerId == 1 ? LOCAL_PLAYER_NAME : PlayerNames.GetRandomName();
        player.score = 0f;

        entity.Get<CHealth>().Init(general.playerHealth, false);

        ref var shooter = ref entity.Get<CShooter>();
        shooter.distance = general.baseAttackRadius;
        shooter.damage = general.baseAttackDamage;
        shooter.shootingInterval = general.baseAttackInterval;
        shooter.timeSinceLastShot = 0f;
        shooter.stopsWhenAiming = true;

        // The player id doubles as the team id, here and in the base look-up below;
        // BuildingHelpers gives team 1 the player's limits.
        entity.Get<CTeamId>().teamId = playerId;

        // Independent of the local-player mark: with enablePlayerBot set, player 1 carries both
        // CLocalPlayer and CBot.
        if (controlledByBot)
        {
            entity.Get<CBot>().decisionTimer = m_config.bots.firstDecisionDelay.GetRandom();
        }

        var baseObject = m_levelSetup.GetBaseByTeam(playerId);
        // A missing base is only logged: the entity is still returned with its components, but no
        // scene object links to it.
        if (baseObject == null)
        {
            Log.Error($"The base of team {playerId} is missing from the level setup.");
        }
        else
        {
            baseObject.SceneObject.GetEcsEntityLink(true)!.entity = entity;
        }
        return entity;
    }
}
