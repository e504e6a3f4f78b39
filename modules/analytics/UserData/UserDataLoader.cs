/*
 * Turns a preferences key into a usable record: Load returns the stored one only if it parses and
 * passes IsValid, and otherwise falls through to CreateNew, which overwrites whatever the key
 * held.
 */
using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>Loads user records from stored preferences; a missing, unreadable or invalid one is replaced by a new record.</summary>
public static class UserDataLoader
{
    public static T Load<T>(string key) where T : AUserData, new()
    {
        var text = Preferences.GetString(key, "");
        if (!string.IsNullOrEmpty(text))
        {
            var record = AnalyticsJson.TryDeserialize<T>(text);
            if (record != null)
            {
                if (record.IsValid()) return record;
                AnalyticsDebug.LogError("Old user, but data is not valid!\nuserData: " + record);
            }
            else
            {
                AnalyticsDebug.LogError("Old user, but serialization failed!");
            }
        }
        return CreateNew<T>(key);
    }

    internal static T CreateNew<T>(string key) where T : AUserData, new()
    {
        var record = new T();
        record.InitializeUserData();
        // Must precede Save, which writes under the record's own key; setting it after
        // InitializeUserData also keeps that method from changing it.
        record.playerPrefsKey = key;
        record.Save();
        AnalyticsDebug.Log(string.Format("Creating new user ({0})\n{1}", key, record));
        return record;
    }
}
