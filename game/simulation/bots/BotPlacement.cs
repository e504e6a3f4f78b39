/*
 * Searches for a factory site by trial: it samples points on a team's cap, pushes each out to the
 * globe's surface and returns the first that BuildingHelpers.CanPlaceHere accepts.
 * TryToFindNewBuildingPlace checks that a cap exists, then hands over to the random or the counter
 * search. The counter search first collects the uncountered enemy factories and turns to the
 * random search only if there are none. A failed search returns false with a zero position, which
 * is not a usable site.
 */
using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Where a bot puts its next factory: a random spot of its cap, or one on the meridian of an enemy factory
/// that nothing of its own counters yet. <see cref="SBots"/> decides with it; a scripted stand-in for the
/// local player in the headless runner places by the same rule.
/// </summary>
public sealed class BotPlacement
{
    readonly SimulationConfig m_config;
    readonly LevelSetup m_level;
    readonly EcsFilter<CFactory, CTeamId, CSceneObject> m_buildings;
    /// <summary>
    /// Scratch space, cleared at the start of each counter search; a list passed in by the caller
    /// loses its contents then.
    /// </summary>
    readonly List<Vector3> m_positionBuffer;

    /// <param name="positionBuffer">Reused for the enemy factories a counter search looks at; null for a list of its own.</param>
    public BotPlacement(SimulationConfig config, LevelSetup level, EcsFilter<CFactory, CTeamId, CSceneObject> buildings,
        List<Vector3>? positionBuffer = null)
    {
        m_config = config;
        m_level = level;
        m_buildings = buildings;
        m_positionBuffer = positionBuffer ?? new();
    }

    public bool TryToFindNewBuildingPlace(int team, bool counter, out Vector3 position)
    {
        float radius = GetGlobeRadius();
        // At this radius or less the plane at height y0 cuts no cap from the globe. Cap would take
        // the root of a negative number and give NaN, so direct callers of the two searches below
        // must ensure the same condition.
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
        // The cap's rim radius by Pythagoras: globe radius 10 and height 6 give 8.
        return (y0, MathF.Sqrt(radius * radius - y0 * y0), radius);
    }

    public bool TryToFindNewBuildingPlaceRandom(int team, out Vector3 position)
    {
        var (y0, l, radius) = Cap(team);
        int iterations = m_config.bots.buildingPlacementTryIterations;
        for (int n = 0; n < iterations; n++)
        {
            float x = l * GameRandom.Range(-1f, 1f);
            float z = l * GameRandom.Range(-1f, 1f);
            // The sample lies in a square on the plane y0, and scaling moves it to the surface.
            // With radius 10, y0 6 and l 8, the centre goes to the pole and (8, 6, 0) stays on the
            // rim, but the corner (8, 6, 8) drops to height 4.7, outside the cap, and is left to
            // CanPlaceHere.
            var candidate = GlobeMath.SafeNormalize(new Vector3(x, y0, z)) * radius;
            if (BuildingHelpers.CanPlaceHere(candidate, team, m_config, m_level, m_buildings))
            {
                position = candidate;
                return true;
            }
        }
        Log.Info($"Couldn't find random position in {iterations} iterations, abort...");
        position = Vector3.Zero;
        return false;
    }

    public bool TryToFindNewBuildingPlaceCounter(int team, out Vector3 position)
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
            // One own factory closer in longitude than the limit is enough, whatever its height:
            // with a limit of 15 degrees, longitudes 40 and 50 count as countered.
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
        // Enemies are tried in filter order, each with its own full set of tries, so 3 enemies and
        // 20 iterations can cost 60 checks.
        foreach (var enemyPosition in m_positionBuffer)
        {
            var meridian = GlobeMath.SafeNormalize(new Vector3(enemyPosition.X, 0f, enemyPosition.Z));
            for (int n = 0; n < iterations; n++)
            {
                float t = GameRandom.Value;
                // Slides along the enemy's longitude from the pole (t = 0) to the rim (t = 1), so
                // the site stays within the cap.
                var candidate = GlobeMath.SafeNormalize(new Vector3(0f, y0, 0f) + meridian * (l * t)) * radius;
                if (BuildingHelpers.CanPlaceHere(candidate, team, m_config, m_level, m_buildings))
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

    float GetGlobeRadius() => m_level.GetGlobeRadius();

    float FindMeridianAngleBetween(Vector3 p1, Vector3 p2) => SBots.MeridianAngle(p1, p2, GetGlobeRadius());
}
