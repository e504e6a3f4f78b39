using Spherefront.Engine;

namespace Game;

/// <summary>The engine's stored preferences as the profile sees them.</summary>
internal sealed class GamePreferences : IPreferences
{
    readonly PreferenceStore m_store;

    public GamePreferences(PreferenceStore store)
    {
        m_store = store ?? throw new ArgumentNullException(nameof(store));
    }

    /// <summary>The stored preferences of the current runtime.</summary>
    public static IPreferences Current => new GamePreferences(EngineRuntime.CurrentOrThrow.Preferences);

    public string GetString(string key) => m_store.GetString(key, "");

    public void SetString(string key, string value) => m_store.SetString(key, value ?? "");
}
