using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Runs a shared battle's agreed commands at their ticks, checking every rule here on every device (the
/// side's own half, free space, the button's cooldown), so a device that cheats only fools itself. Placements
/// become building requests of the side's base; a side that leaves gives up; a dropped side gets the bot.
/// </summary>
public sealed class SBattleCommands : IEcsInitSystem, IEcsRunSystem
{
    const string LOCAL_PLAYER_NAME = "YOU";

    readonly SharedBattle m_shared;
    readonly float[,] m_cooldowns = new float[3, 3];
    SimulationConfig m_config = null!;
    LevelSetup m_levelSetup = null!;
    EcsFilter<CPlayer, CTeamId> m_players = null!;
    EcsFilter<CFactory, CTeamId, CSceneObject> m_buildings = null!;
    EcsFilter<CGameFinished> m_finished = null!;

    public SBattleCommands(SharedBattle shared) => m_shared = shared;

    public void Init()
    {
        // The local player's mark and the names are this device's view; the simulation reads neither.
        foreach (var i in m_players)
        {
            var entity = m_players.GetEntity(i);
            int side = m_players.Get2(i).teamId;
            if (side is not (1 or 2))
            {
                continue;
            }
            m_players.Get1(i).name = side == m_shared.LocalSide ? LOCAL_PLAYER_NAME : m_shared.SideNames[side - 1];
            if (side == m_shared.LocalSide)
            {
                entity.Get<CLocalPlayer>();
            }
            else if (entity.Has<CLocalPlayer>())
            {
                entity.Del<CLocalPlayer>();
            }
        }
    }

    public void Run()
    {
        int tick = m_shared.TicksRun;
        float dt = Time.DeltaTime;
        for (int side = 1; side <= 2; side++)
        {
            for (int type = 0; type < 3; type++)
            {
                m_cooldowns[side, type] -= dt;
            }
        }
        BattleStateHash? hash = StateCheckTick(tick) ? BattleStateHash.Of(m_players.World) : null;
        m_shared.Link.OnTick(tick, m_shared.Outbox, hash);
        foreach (var timed in m_shared.Timeline.Take(tick))
        {
            Apply(timed.Command, tick);
        }
        if (!m_shared.Finished && m_finished.GetEntitiesCount() > 0)
        {
            m_shared.Finished = true;
            m_shared.Winner = LivingSide();
            m_shared.FinishedTick = tick;
            m_shared.FinalHash = BattleStateHash.Of(m_players.World);
        }
        m_shared.TicksRun = tick + 1;
    }

    /// <summary>Every second of battle time, the same ticks on every device.</summary>
    public static bool StateCheckTick(int tick) => tick > 0 && tick % STATE_CHECK_TICKS == 0;

    public const int STATE_CHECK_TICKS = 60;

    void Apply(BattleCommand command, int tick)
    {
        var baseEntity = BaseOf(command.Side);
        if (!baseEntity.IsAlive())
        {
            return;
        }
        switch (command.Kind)
        {
            case BattleCommandKind.PlaceFactory:
                Place(command, baseEntity, tick);
                break;
            case BattleCommandKind.Leave:
                Log.Info($"Side {command.Side} gives up at tick {tick}.");
                baseEntity.Get<CHealth>().current = 0f;
                break;
            case BattleCommandKind.BotTakesSide:
                if (!baseEntity.Has<CBot>())
                {
                    baseEntity.Get<CBot>().decisionTimer = m_config.bots.firstDecisionDelay.GetRandom();
                }
                break;
            case BattleCommandKind.PlayerTakesSide:
                if (baseEntity.Has<CBot>())
                {
                    baseEntity.Del<CBot>();
                }
                break;
        }
    }

    void Place(BattleCommand command, EcsEntity baseEntity, int tick)
    {
        int type = (int)command.UnitType;
        bool ownHalf = command.Side == 1 ? command.Point.Y < 0f : command.Point.Y >= 0f;
        if (!ownHalf || !BuildingHelpers.CanPlaceHere(command.Point, command.Side, m_config, m_levelSetup, m_buildings))
        {
            Log.Info($"Tick {tick}: {command} is not allowed there; ignored.");
            return;
        }
        // The button's cooldown, counted from the tick the building went up.
        if (m_cooldowns[command.Side, type] > 0.001f)
        {
            Log.Info($"Tick {tick}: {command} while its button cools down; ignored.");
            return;
        }
        m_cooldowns[command.Side, type] = m_config.units.GetUnitInfo(command.UnitType)?.buildingInstallCooldown ?? 0f;
        // Every device logs the same line at the same tick: what tests and a player's report compare.
        Log.Info($"Tick {tick}: side {command.Side} builds a {command.UnitType} factory at {GlobeMath.Format(command.Point)}.");
        baseEntity.AddEventToQueue(new OnBuildingRequest { teamId = command.Side, unitType = command.UnitType, position = command.Point });
    }

    EcsEntity BaseOf(int side)
    {
        foreach (var i in m_players)
        {
            if (m_players.Get2(i).teamId == side)
            {
                return m_players.GetEntity(i);
            }
        }
        return EcsEntity.Null;
    }

    int LivingSide()
    {
        int living = 0;
        foreach (var i in m_players)
        {
            var entity = m_players.GetEntity(i);
            if (!entity.Has<CDead>())
            {
                living = living == 0 ? m_players.Get2(i).teamId : -1;
            }
        }
        return Math.Max(0, living);
    }
}
