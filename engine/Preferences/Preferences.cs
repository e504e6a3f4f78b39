/*
 * Forwards static calls to the current runtime's store, where setters and deletes change memory
 * only and the file waits for a save.
 */
namespace Spherefront.Engine;

/// <summary>The current runtime's <see cref="PreferenceStore"/> for game code.</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on every call, not cached, so calls follow a change of runtime.
    /// </summary>
    static PreferenceStore S => EngineRuntime.CurrentOrThrow.Preferences;

    public static void SetString(string key, string value) => S.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>
    /// Also true when the store has no file.
    /// </summary>
    public static bool Save() => S.Save();
}
