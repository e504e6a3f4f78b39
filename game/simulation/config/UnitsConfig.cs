using System.Text.Json.Serialization;
using Spherefront.Engine;

namespace Game.Simulation;

[Serializable]
public sealed class UnitsConfig
{
    [ValidRange(0, 100, AboveMin = true)] public float gravity = 9f;
    public List<UnitInfo> units = new();

    /// <summary>The first entry of that type; when there is none, an error and the first entry (null for an empty table).</summary>
    public UnitInfo? GetUnitInfo(UnitType type)
    {
        foreach (var info in units)
        {
            if (info.type == type)
            {
                return info;
            }
        }
        Log.Error(string.Format("Info about a unit type '{0}' was not found.", type));
        return units.Count > 0 ? units[0] : null;
    }

    [Serializable]
    public sealed class UnitInfo
    {
        public UnitType type;
        // Templates are scene content: the battle's content builder fills them, the JSON asset does not.
        [JsonIgnore] public TeamTemplate unitTemplate = new();
        [JsonIgnore] public TeamTemplate buildingTemplate = new();
        [JsonIgnore] public SceneObject? buildingPreviewGoodTemplate;
        [JsonIgnore] public SceneObject? buildingPreviewBadTemplate;
        [ValidRange(0, 600)] public float buildingInstallCooldown;
        [ValidRange(0, 1e6, AboveMin = true)] public float health;
        [ValidRange(0, 1e6)] public float damage;
        [ValidRange(0.05, 3600)] public float shootingInterval;
        [ValidRange(0.1, 3600)] public float spawnInterval;
        [ValidRange(0, 20, AboveMin = true)] public float attackDistance;
        public bool stopsWhileAiming;
        [ValidRange(0, 1000)] public float movingForce;
        [ValidRange(0, 100, AboveMin = true)] public float maxSpeed;
        public bool flying;
    }

    [Serializable]
    public sealed class TeamTemplate
    {
        public SceneObject? team1;
        public SceneObject? team2;

        /// <summary>team1 for odd positive ids, team2 otherwise.</summary>
        public SceneObject? ByTeam(int teamId) => teamId % 2 == 1 ? team1 : team2;
    }
}
