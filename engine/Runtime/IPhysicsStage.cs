namespace Spherefront.Engine;

/// <summary>Runs once per fixed step, after every fixed update of that step.</summary>
public interface IPhysicsStage
{
    /// <summary>Advance the simulation by <paramref name="dt"/> seconds, then report triggers and contacts.</summary>
    void Step(float dt);
}
