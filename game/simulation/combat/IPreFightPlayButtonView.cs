namespace Game.Simulation;

/// <summary>The pre-fight play button (PreFightPlayButton); the battle is released once it allows the start.</summary>
public interface IPreFightPlayButtonView : ISceneView
{
    bool canStartGame { get; }
}
