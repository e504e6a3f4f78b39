using System.Numerics;

namespace Game.Simulation;

/// <summary>The touch area that turns the globe (InputArea).</summary>
public interface IInputAreaView : ISceneView
{
    /// <summary>Canvas units the finger moved in the last frame.</summary>
    Vector2 lastFrameDelta { get; }
}
