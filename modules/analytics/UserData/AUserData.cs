using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>
/// A persistent record whose pairs travel with every event as user properties. Stored as JSON under
/// <see cref="playerPrefsKey"/>: fields only (public ones and those marked for storing), base class first,
/// in declaration order, no white space.
/// </summary>
[Serializable]
public abstract class AUserData
{
    public string playerPrefsKey = "";

    public abstract void InitializeUserData();

    public abstract bool IsValid();

    public abstract void Populate(ref Dictionary<string, object?> data);

    /// <summary>Writes the record to stored preferences without flushing them to disk.</summary>
    public void Save() => Preferences.SetString(playerPrefsKey, AnalyticsJson.Serialize(this));

    /// <summary>The record's text for logs: its stored JSON.</summary>
    public override string ToString() => AnalyticsJson.Serialize(this);
}
