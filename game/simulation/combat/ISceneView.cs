using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>A view the battle holds by interface: what it needs of the component behind it (every view component has these).</summary>
public interface ISceneView
{
    SceneObject SceneObject { get; }
    bool IsDestroyed { get; }
}
