namespace Game.Simulation;

/// <summary>The result screen (ResultScreen) that names the winner when the battle ends.</summary>
public interface IResultScreenView : ISceneView
{
    /// <summary>Shows the name in upper case followed by " WON".</summary>
    void OnGameWon(string winnerName);

    /// <summary>Shows "GAME OVER": both bases fell in the same frame.</summary>
    void OnGameOver();
}
