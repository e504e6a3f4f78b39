using Spherefront.Engine;

namespace Game.Headless;

/// <summary>Stands in for the result screen in a run without a window: keeps the line the screen would show.</summary>
public sealed class HeadlessResultScreen : ViewComponent, IResultScreenView
{
    public const string GAME_OVER = "GAME OVER";

    /// <summary>The result line, or null while the battle goes on.</summary>
    public string? ResultLine { get; private set; }

    public void OnGameWon(string winnerName) => ResultLine = WonLine(winnerName);

    public void OnGameOver() => ResultLine = GAME_OVER;

    /// <summary>The winner's name in upper case followed by " WON".</summary>
    public static string WonLine(string winnerName) => winnerName.ToUpperInvariant() + " WON";
}
