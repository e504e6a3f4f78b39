namespace Game;

/// <summary>The player's name, kept only in the stored preferences.</summary>
public sealed class PlayerProfile
{
    const string m_playerNamePrefKey = "PlayerNameKey";

    public const string PLAYER_NAME_PREF_KEY = m_playerNamePrefKey;

    readonly IPreferences m_preferences;

    public PlayerProfile() : this(GamePreferences.Current)
    {
    }

    public PlayerProfile(IPreferences preferences)
    {
        m_preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
    }

    /// <summary>Blank names are stored empty; others without leading and trailing white space.</summary>
    public string Name
    {
        get => m_preferences.GetString(m_playerNamePrefKey);
        set => m_preferences.SetString(m_playerNamePrefKey, string.IsNullOrWhiteSpace(value) ? "" : value.Trim());
    }

    public bool HasPlayerName => !string.IsNullOrWhiteSpace(Name);
}
