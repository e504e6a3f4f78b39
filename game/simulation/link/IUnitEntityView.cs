using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>A view of a unit that needs the unit's entity handed to it when the unit is spawned.</summary>
public interface IUnitEntityView
{
    void SetUnitEntity(EcsEntity unitEntity);
}
