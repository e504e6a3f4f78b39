using Spherefront.Engine;

namespace Game;

/// <summary>One scene request waiting in the queue until its controller claims it.</summary>
public sealed class QueuedScene
{
    public Type sceneType;
    public bool asPopup;
    public SceneSettings? settings;
    public LocalPhysicsMode localPhysicsMode;
    /// <summary>Null until the load has been started.</summary>
    public SceneOperation? sceneLoadingOperation;

    public QueuedScene(Type sceneType, bool asPopup, SceneSettings? settings, LocalPhysicsMode localPhysicsMode = LocalPhysicsMode.None)
    {
        this.sceneType = sceneType;
        this.asPopup = asPopup;
        this.settings = settings;
        this.localPhysicsMode = localPhysicsMode;
    }
}
