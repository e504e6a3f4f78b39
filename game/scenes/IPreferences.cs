namespace Game;

/// <summary>The stored text values the game's profile data lives in.</summary>
public interface IPreferences
{
    /// <summary>The value under the key, or empty text when nothing is stored.</summary>
    string GetString(string key);
    void SetString(string key, string value);
}
