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

    public void Init()
    {
        foreach (var settings in m_config.bots.buildingSettings)
        {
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

    bool TryToFindNewBuildingPlace(int team, bool counter, out Vector3 position)
    {
        float radius = GetGlobeRadius();
        if (radius <= MathF.Abs(m_config.controls.botAllowBuildingsAbove))
        {
            position = Vector3.Zero;
            return false;
        }
        return counter ? TryToFindNewBuildingPlaceCounter(team, out position) : TryToFindNewBuildingPlaceRandom(team, out position);
    }

    // The cap of a team: below the equator for team 1, above it for team 2, beyond the height y0.
    (float y0, float capRadius, float globeRadius) Cap(int team)
    {
        float radius = GetGlobeRadius();
        float y0 = (team == 1 ? -1f : 1f) * m_config.controls.botAllowBuildingsAbove;
        return (y0, MathF.Sqrt(radius * radius - y0 * y0), radius);
    }

    bool TryToFindNewBuildingPlaceRandom(int team, out Vector3 position)
    {
        var (y0, l, radius) = Cap(team);
        int iterations = m_config.bots.buildingPlacementTryIterations;
        for (int n = 0; n < iterations; n++)
        {
            float x = l * GameRandom.Range(-1f, 1f);
            float z = l * GameRandom.Range(-1f, 1f);
            var candidate = GlobeMath.SafeNormalize(new Vector3(x, y0, z)) * radius;
            if (BuildingHelpers.CanPlaceHere(candidate, team, m_config, m_levelSetup, m_buildings))
            {
                position = candidate;
                return true;
            }
        }
        Log.Info($"Couldn't find random position in {iterations} iterations, abort...");
        position = Vector3.Zero;
        return false;
    }

    bool TryToFindNewBuildingPlaceCounter(int team, out Vector3 position)
    {
        var bots = m_config.bots;
        m_positionBuffer.Clear();
        foreach (var e in m_buildings)
        {
            if (m_buildings.Get2(e).teamId == team || m_buildings.Get3(e).transform is not { } enemy)
            {
                continue;
            }
            var enemyPosition = enemy.Position;
            bool countered = false;
            foreach (var m in m_buildings)
            {
                if (m_buildings.Get2(m).teamId == team && m_buildings.Get3(m).transform is { } mine
                    && FindMeridianAngleBetween(mine.Position, enemyPosition) < bots.counterAngleMaxDegrees)
                {
                    countered = true;
                    break;
                }
            }
            if (!countered)
            {
                m_positionBuffer.Add(enemyPosition);
            }
        }

        if (m_positionBuffer.Count == 0)
        {
            Log.Info("Can't counter - nothing to counter.");
            return TryToFindNewBuildingPlaceRandom(team, out position);
        }

        var (y0, l, radius) = Cap(team);
        int iterations = bots.buildingPlacementTryIterations;
        foreach (var enemyPosition in m_positionBuffer)
        {
            var meridian = GlobeMath.SafeNormalize(new Vector3(enemyPosition.X, 0f, enemyPosition.Z));
            for (int n = 0; n < iterations; n++)
            {
                float t = GameRandom.Value;
                var candidate = GlobeMath.SafeNormalize(new Vector3(0f, y0, 0f) + meridian * (l * t)) * radius;
                if (BuildingHelpers.CanPlaceHere(candidate, team, m_config, m_levelSetup, m_buildings))
                {
                    Log.Info("Countering some enemy building!");
                    position = candidate;
                    return true;
                }
            }
        }
        Log.Info($"Couldn't find counter position in {iterations} iterations, abort...");
        position = Vector3.Zero;
        return false;
    }

    float GetGlobeRadius() => m_levelSetup.GetGlobeRadius();

    /// <summary>The difference in longitude of two points, in degrees (0 to 180), whatever their heights.</summary>
    internal float FindMeridianAngleBetween(Vector3 p1, Vector3 p2) => MeridianAngle(p1, p2, GetGlobeRadius());

    internal static float MeridianAngle(Vector3 p1, Vector3 p2, float radius)
    {
        var a = GlobeMath.SafeNormalize(new Vector3(p1.X, 0f, p1.Z)) * radius;
        var b = GlobeMath.SafeNormalize(new Vector3(p2.X, 0f, p2.Z)) * radius;
        float lengths = a.Length() * b.Length();
        // A point on the axis has no longitude.
        if (lengths < 1e-12f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
