using System.Globalization;

namespace Ovlan.Analytics;

/// <summary>One pending event, its event and user data flattened to parallel lists of texts.</summary>
[Serializable]
public sealed class TrackEventCacheData
{
    public string eventName = "";
    internal readonly List<string> m_eventDataKeys = new();
    internal readonly List<string> m_eventDataValues = new();
    internal readonly List<string> m_userDataKeys = new();
    internal readonly List<string> m_userDataValues = new();
    public ETrackingEndpoint endPoint;
    // The entry's stored JSON, made once: the queue is written whole at every save, its entries seldom change.
    internal byte[]? m_storedJson;

    public void Fill(string eventName, Dictionary<string, object?>? eventData, Dictionary<string, object?>? userData, ETrackingEndpoint endPoint)
    {
        m_storedJson = null;
        this.eventName = eventName;
        this.endPoint = endPoint;
        DictionaryToDoubleArray(eventData, m_eventDataKeys, m_eventDataValues);
        DictionaryToDoubleArray(userData, m_userDataKeys, m_userDataValues);
    }

    public Dictionary<string, object?> GetEventData() => DoubleArrayToDictionary(m_eventDataKeys, m_eventDataValues);

    public Dictionary<string, object?> GetUserData() => DoubleArrayToDictionary(m_userDataKeys, m_userDataValues);

    /// <summary>Both pairs of lists line up and no key repeats, so the entry can be turned back into dictionaries.</summary>
    internal bool IsWellFormed(out string problem)
    {
        problem = "";
        if (m_eventDataKeys.Count != m_eventDataValues.Count) problem = "its event data has " + m_eventDataKeys.Count + " keys and " + m_eventDataValues.Count + " values";
        else if (m_userDataKeys.Count != m_userDataValues.Count) problem = "its user data has " + m_userDataKeys.Count + " keys and " + m_userDataValues.Count + " values";
        else if (HasRepeat(m_eventDataKeys)) problem = "a key of its event data repeats";
        else if (HasRepeat(m_userDataKeys)) problem = "a key of its user data repeats";
        return problem.Length == 0;
    }

    static bool HasRepeat(List<string> keys)
    {
        if (keys.Count < 2) return false;
        var seen = new HashSet<string>(keys.Count, StringComparer.Ordinal);
        foreach (var k in keys) if (!seen.Add(k)) return true;
        return false;
    }

    internal static void DictionaryToDoubleArray(Dictionary<string, object?>? data, List<string> keys, List<string> values)
    {
        keys.Clear();
        values.Clear();
        if (data == null) return;
        // Growing only: a pooled entry keeps its lists' room, so a steady stream allocates nothing new.
        if (keys.Capacity < data.Count) keys.Capacity = data.Count;
        if (values.Capacity < data.Count) values.Capacity = data.Count;
        foreach (var (key, value) in data)
        {
            keys.Add(key);
            values.Add(TextOf(value));
        }
    }

    internal static Dictionary<string, object?> DoubleArrayToDictionary(List<string> keys, List<string> values)
    {
        var result = new Dictionary<string, object?>(keys.Count);
        for (int i = 0; i < keys.Count; i++)
        {
            var value = values[i];
            result.Add(keys[i], value == AnalyticsModule.STRING_NULL_VALUE ? null : value);
        }
        return result;
    }

    /// <summary>A value's default text ("True", decimal integers; numbers with a fraction in invariant culture), or the null marker.</summary>
    internal static string TextOf(object? value) => value switch
    {
        null => AnalyticsModule.STRING_NULL_VALUE,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? AnalyticsModule.STRING_NULL_VALUE,
    };
}
