using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>The death view (DeathEffects) of a unit, building or base, called in the frame it dies.</summary>
public interface IDeathEffectsView
{
    void OnDestroyed(Transform? effectsContainer);
}
