using System.Numerics;
using Spherefront.Ecs;

namespace Game.Simulation;

public static class BuildingHelpers
{
    /// <summary>
    /// Whether team <paramref name="teamId"/> may put a new factory at the point. Team 1 uses the player's
    /// limits, every other team the bots'. Comparisons are strict: a point exactly at a limit passes.
    /// </summary>
    public static bool CanPlaceHere(Vector3 worldPosition, int teamId, SimulationConfig config, LevelSetup level,
        EcsFilter<CFactory, CTeamId, CSceneObject> buildings) =>
        Check(worldPosition, teamId, config, level, buildings) == PlacementRefusal.None;

    /// <summary>The first rule a position breaks, or <see cref="PlacementRefusal.None"/>: the same test, with its reason.</summary>
    public static PlacementRefusal Check(Vector3 worldPosition, int teamId, SimulationConfig config, LevelSetup level,
        EcsFilter<CFactory, CTeamId, CSceneObject> buildings)
    {
        var controls = config.controls;
        bool player = teamId == 1;
        float minHeight = player ? controls.playerAllowBuildingsAbove : controls.botAllowBuildingsAbove;
        float baseRadius = player ? controls.playerCantBuildRadiusBase : controls.botCantBuildRadiusBase;
        float buildingRadius = player ? controls.playerCantBuildRadiusBuildings : controls.botCantBuildRadiusBuildings;
        var ownBase = player ? level.baseTeam1 : level.baseTeam2;

        // Callers pass the zero vector when they have no point.
        if (worldPosition.Length() < 0.001f)
        {
            return PlacementRefusal.OffThePlanet;
        }
        if (MathF.Abs(worldPosition.Y) < minHeight)
        {
            return PlacementRefusal.FrontLine;
        }
        if (ownBase != null && Vector3.Distance(worldPosition, ownBase.Position) < baseRadius)
        {
            return PlacementRefusal.NearOwnBase;
        }
        foreach (var i in buildings)
        {
            var transform = buildings.Get3(i).transform;
            if (transform != null && Vector3.Distance(worldPosition, transform.Position) < buildingRadius)
            {
                return PlacementRefusal.NearFactory;
            }
        }
        return PlacementRefusal.None;
    }
}
