namespace Game.Simulation;

/// <summary>The level's free camera; its aim stage decides how the globe can be turned.</summary>
public interface IFreeCameraView : ISceneView
{
    /// <summary>The camera's aim stage, or null when it has none.</summary>
    object? AimStage { get; }
}
