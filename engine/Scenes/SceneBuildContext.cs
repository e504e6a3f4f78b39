namespace Spherefront.Engine;

/// <summary>What a scene builder gets: the scene under construction. Objects made during the build belong to it.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Scene scene, LoadMode mode)
    {
        Scene = scene;
        Mode = mode;
    }

    public Scene Scene { get; }
    public LoadMode Mode { get; }
    public EngineRuntime Runtime => Scene.Runtime;

    public SceneObject CreateObject(string name, Transform? parent = null) => new(name, parent);
}
