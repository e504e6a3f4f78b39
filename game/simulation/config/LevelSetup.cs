using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>References into the battle scene, filled by the scene builder.</summary>
public sealed class LevelSetup
{
    public Transform? buildingsContainer;
    public Transform? unitsContainer;
    public Transform? effectsContainer;
    /// <summary>The globe; centred on the origin, radius = collider radius × the object's world scale on x.</summary>
    public SphereCollider? globeCollider;
    public Transform? baseTeam1;
    public Transform? baseTeam2;

    public Transform? GetBaseByTeam(int teamId) => teamId == 1 ? baseTeam1 : baseTeam2;

    public Transform? GetEnemyBase(int teamId) => teamId == 1 ? baseTeam2 : baseTeam1;

    /// <summary>The globe's radius in world units.</summary>
    public float GetGlobeRadius() => globeCollider == null ? 0f : globeCollider.Radius * globeCollider.Transform.LossyScale.X;
}
