namespace Game.Simulation;

/// <summary>The soldier's animation view (SoldierEffects): plays the attack for every shot.</summary>
public interface ISoldierEffectsView
{
    void OnShotPerformed();
}
