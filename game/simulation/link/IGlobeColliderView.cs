using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>A view of a unit that needs the level's globe collider (ground contact); unit spawning hands it over.</summary>
internal interface IGlobeColliderView
{
    Collider? GlobeCollider { get; set; }
}
