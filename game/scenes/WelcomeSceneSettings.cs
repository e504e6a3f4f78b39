/*
 * Carries the name to greet, fixed at construction, with a fallback when none is given.
 */
namespace Game;

public sealed class WelcomeSceneSettings : SceneSettings
{
    public const string DEFAULT_PLAYER_NAME = "Stranger";

    public WelcomeSceneSettings() : this(DEFAULT_PLAYER_NAME)
    {
    }

    /// <summary>
    /// Keeps the name as passed; null or blank does not become the default.
    /// </summary>
    public WelcomeSceneSettings(string playerName)
    {
        PlayerName = playerName;
    }

    public string PlayerName { get; }
}
