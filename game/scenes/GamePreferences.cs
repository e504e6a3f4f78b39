using Spherefront.Engine;

namespace Game;

/// <summary>
/// The stored preferences of the current runtime, as the profile sees them. The engine has no stored
/// preferences yet, so values are kept in memory per runtime until it does.
/// </summary>
public sealed class GamePreferences : IPreferences
{
    readonly Dictionary<string, string> m_values = new();

    public static IPreferences Current => EngineRuntime.CurrentOrThrow.GetOrAddService(_ => new GamePreferences());

    public string GetString(string key) => m_values.TryGetValue(key, out var value) ? value : "";

    public void SetString(string key, string value) => m_values[key] = value ?? "";
}
