/*
 * Runs each bot as a countdown followed by one decision. Init loads the unit choices into a
 * weighted bag, and Run, skipped entirely during a pause so that timers freeze, picks a site and
 * then a unit. The result is an OnBuildingRequest queued on the bot's entity; no factory is
 * created here. Every decision restarts the timer, with the chosen unit's spawnDelay after a
 * request and invalidDecisionCooldown otherwise.
 */
using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// The computer sides' building decisions: on a timer per bot, place a factory at a random free spot
/// of the bot's polar cap or, by chance, on the meridian of an enemy factory not yet countered.
/// </summary>
public sealed class SBots : IEcsInitSystem, IEcsRunSystem
{
    SimulationConfig m_config = null!;
    LevelSetup m_levelSetup = null!;
    EcsFilter<CBot, CTeamId> m_bots = null!;
    EcsFilter<CFactory, CTeamId, CSceneObject> m_buildings = null!;
    EcsFilter<CGamePaused> m_paused = null!;

    readonly WeightedRandomBag<BotsConfig.UnitBuildSettings> m_randomUnit = new();
    readonly List<Vector3> m_positionBuffer = new();
    BotPlacement? m_placement;

    public void Init()
    {
        foreach (var settings in m_config.bots.buildingSettings)
        {
            // The bag drops weights below 0.0001, so it can stay empty even when settings exist;
            // Run checks for that.
            m_randomUnit.Add(settings, settings.spawnWeight);
        }
    }

    public void Run()
    {
        if (!m_paused.IsEmpty())
        {
            return;
        }
        var bots = m_config.bots;
        foreach (var i in m_bots)
        {
            // Taken by reference so that the timer changes below reach the stored component and
            // not a copy.
            ref var bot = ref m_bots.Get1(i);
            bot.decisionTimer -= Time.DeltaTime;
            if (bot.decisionTimer > 0f)
            {
                continue;
            }

            int team = m_bots.Get2(i).teamId;
            float r = GameRandom.Value;
            int owned = CountMyBuildings(team);
            if (owned >= bots.stopBuildingAfterXBuildings)
            {
                bot.decisionTimer = bots.invalidDecisionCooldown.GetRandom();
                continue;
            }

            // With a chance of 0.3, a draw of 0.25 asks for a counter site and 0.6 for a random
            // one.
            if (TryToFindNewBuildingPlace(team, r < bots.chanceToCounterEnemyBuilding, out var position))
            {
                if (m_randomUnit.Count == 0)
                {
                    Log.Error("Bot has no unit type to build: no building setting has a weight.");
                    bot.decisionTimer = bots.invalidDecisionCooldown.GetRandom();
                    continue;
                }
                var settings = m_randomUnit.GetRandom();
                bot.decisionTimer = settings.spawnDelay.GetRandom();
                m_bots.GetEntity(i).AddEventToQueue(new OnBuildingRequest
                {
                    teamId = team,
                    unitType = settings.unitType,
                    position = position,
                });
                Log.Info(string.Format("Bot will spawn a building '{0}' at {1}...", settings.unitType, GlobeMath.Format(position)));
            }
            else
            {
                Log.Warning("Bot couldn't place a new building, will retry a little bit later...");
                bot.decisionTimer = bots.invalidDecisionCooldown.GetRandom();
            }
        }
    }

    /// <summary>
    /// Counts existing factories only; a request still waiting in a queue is not included.
    /// </summary>
    int CountMyBuildings(int team)
    {
        int count = 0;
        foreach (var i in m_buildings)
        {
            if (m_buildings.Get2(i).teamId == team)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Created on first use because the fields it takes must be filled by then; it keeps those
    /// references, so replacing a field later would not reach it.
    /// </summary>
    BotPlacement Placement => m_placement ??= new BotPlacement(m_config, m_levelSetup, m_buildings, m_positionBuffer);

    bool TryToFindNewBuildingPlace(int team, bool counter, out Vector3 position) => Placement.TryToFindNewBuildingPlace(team, counter, out position);

    float GetGlobeRadius() => m_levelSetup.GetGlobeRadius();

    /// <summary>The difference in longitude of two points, in degrees (0 to 180), whatever their heights.</summary>
    internal float FindMeridianAngleBetween(Vector3 p1, Vector3 p2) => MeridianAngle(p1, p2, GetGlobeRadius());

    /// <summary>
    /// Dropping Y leaves only longitude: (3, 5, 0) and (0, -2, 4) are 90 degrees apart. The radius
    /// cancels out in the division.
    /// </summary>
    internal static float MeridianAngle(Vector3 p1, Vector3 p2, float radius)
    {
        var a = GlobeMath.SafeNormalize(new Vector3(p1.X, 0f, p1.Z)) * radius;
        var b = GlobeMath.SafeNormalize(new Vector3(p2.X, 0f, p2.Z)) * radius;
        float lengths = a.Length() * b.Length();
        // A point on the axis has no longitude.
        if (lengths < 1e-12f)
        {
            // Zero is below any positive counter limit, so a factory on the axis counts as
            // countering every enemy.
            return 0f;
        }
        // Rounding can push the quotient just past 1, where Acos returns NaN and the comparison
        // with the counter limit would fail.
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
