using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>The scene object that represents the entity; set through <see cref="EcsEntityLink.entity"/>.</summary>
public struct CSceneObject
{
    public SceneObject? sceneObject;

    /// <summary>The object's transform, or null once the object has been destroyed.</summary>
    public readonly Transform? transform => sceneObject is { IsDestroyed: false } obj ? obj.Transform : null;
}
