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
            return false;
        }
        if (MathF.Abs(worldPosition.Y) < minHeight)
        {
            return false;
        }
        if (ownBase != null && Vector3.Distance(worldPosition, ownBase.Position) < baseRadius)
        {
            return false;
        }
        foreach (var i in buildings)
        {
            var transform = buildings.Get3(i).transform;
            if (transform != null && Vector3.Distance(worldPosition, transform.Position) < buildingRadius)
            {
                return false;
            }
        }
        return true;
    }
}
