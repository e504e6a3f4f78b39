using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>A view that plays an appearance effect when its building or unit is created.</summary>
public interface ISpawnEffectsView
{
    void OnSpawned(Transform? effectsContainer);
}
