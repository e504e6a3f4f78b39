namespace Game.Simulation;

/// <summary>A building icon (DraggableUnitIcon): it records the finger's drag in its button's component, so the battle only links it.</summary>
public interface IBuildingButtonView : ISceneView
{
}
