/*
 * Tests how AppsFlyer's conversion data is parsed into two parallel lists, saved under a
 * preferences key and given up on by a timeout. Most tests use a ConversionData of their own with
 * the key "C", usually through Set, inside a ModuleFixture that supplies the preferences and the
 * log. The last two start the whole module instead and call the receiver that the fake AppsFlyer
 * client was given, as the SDK would.
 */
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.Analytics.Tests;

public class ConversionDataTests
{
    /// <summary>
    /// Parses json into a fresh object and returns its own lists, where the key and the value at
    /// the same index belong together. Callers open a ModuleFixture first.
    /// </summary>
    static (List<string> Keys, List<string> Values) Set(string? json, out ConversionData c)
    {
        c = new ConversionData { playerPrefsKey = "C" };
        c.SetConversionData(json);
        return (c.m_cachedConversionDataKeys, c.m_cachedConversionDataValues);
    }

    /// <summary>
    /// Pairs keep the order of the JSON. Scalars become text, with bools as "True" and "False",
    /// while arrays and objects keep their JSON text as a single value.
    /// </summary>
    [Fact]
    public void Values_become_texts_and_nested_values_stay_whole()
    {
        using var f = new ModuleFixture();
        var (keys, values) = Set("""{"s":"x","t":true,"f":false,"i":12,"d":0.25,"n":null,"a":[1,{"b":2}],"o":{"p":"q"}}""", out var c);
        Assert.Equal(["s", "t", "f", "i", "d", "n", "a", "o"], keys);
        Assert.Equal(["x", "True", "False", "12", "0.25", AnalyticsModule.STRING_NULL_VALUE, """[1,{"b":2}]""", """{"p":"q"}"""], values);
        Assert.True(c.HasReceivedData);
        var pairs = new Dictionary<string, object?>();
        // The lists can hold only texts, so null is stored as a marker; Populate turns that marker
        // back into a real null.
        c.Populate(ref pairs);
        Assert.Null(pairs["n"]);
    }

    /// <summary>
    /// An empty object is valid input: it is saved, but with the flag false, so it does not count
    /// as received data.
    /// </summary>
    [Fact]
    public void An_empty_object_leaves_no_data_but_is_saved()
    {
        using var f = new ModuleFixture();
        var (keys, _) = Set("{}", out var c);
        Assert.Empty(keys);
        Assert.False(c.HasReceivedData);
        Assert.Contains("\"m_hasConversionData\":false", f.Stored("C"));
    }

    /// <summary>
    /// Broken JSON and valid JSON whose root is not an object end alike: a single media_source pair
    /// that counts as received data. Both the exception and the offending text are logged.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public void Unreadable_data_counts_as_invalid_json_format(string json)
    {
        using var f = new ModuleFixture();
        var (keys, values) = Set(json, out var c);
        Assert.Equal(["media_source"], keys);
        Assert.Equal(["invalid_json_format"], values);
        Assert.True(c.HasReceivedData);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.EndsWith(" JSON:\n" + json));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("  ")]
    public void Empty_text_warns_clears_the_lists_and_saves_nothing(string? json)
    {
        using var f = new ModuleFixture();
        // The object starts with a pair and a timeout already set, to show that empty text clears
        // the lists but leaves the timeout flag alone.
        var c = new ConversionData { playerPrefsKey = "C", m_hasTimedOut = true };
        c.m_cachedConversionDataKeys.Add("k");
        c.m_cachedConversionDataValues.Add("v");
        c.SetConversionData(json);
        Assert.Empty(c.m_cachedConversionDataKeys);
        Assert.True(c.m_hasTimedOut);
        Assert.False(f.Runtime.Preferences.HasKey("C"));
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.PlainMessage == "[Analytics Module] Empty conversionData");
    }

    /// <summary>
    /// Data that arrived first wins: the late timeout is logged as an error and the flag stays
    /// false.
    /// </summary>
    [Fact]
    public void A_timeout_after_data_changes_nothing()
    {
        using var f = new ModuleFixture();
        Set("""{"a":"b"}""", out var c);
        c.DoTimeout();
        Assert.False(c.m_hasTimedOut);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.EndsWith("Trying to timeout conversion data but data was present!"));
    }

    /// <summary>
    /// Empty data does not open tracking, so the events are still waiting in the queue, where they
    /// can be counted.
    /// </summary>
    [Fact]
    public void Empty_data_from_appsflyer_still_tracks_install_parameters_and_keeps_waiting()
    {
        using var f = new ModuleFixture();
        f.Start();
        f.AppsFlyer.Receiver!.onConversionDataSuccess("");
        Assert.False(f.Module.ConversionData.CanTrack);
        Assert.Equal(4, f.Module.EventsToTrack.Count); // the two session events and INSTALL_PARAMETERS_RECEIVED twice
    }

    /// <summary>
    /// A reported failure is only logged and does not let tracking begin; CanTrack stays false.
    /// App-open attribution is logged as information, its failure as an error.
    /// </summary>
    [Fact]
    public void The_callbacks_log_failures_and_app_open_attribution()
    {
        using var f = new ModuleFixture();
        f.Start();
        var r = f.AppsFlyer.Receiver!;
        r.onConversionDataFail("boom");
        r.onAppOpenAttribution("{}");
        r.onAppOpenAttributionFailure("bad");
        var lines = f.Log.Entries.Select(e => (e.Level, e.PlainMessage)).ToList();
        Assert.Contains((LogLevel.Error, "[Analytics Module] AppsflyerCallbacks: onConversionDataFail = boom"), lines);
        Assert.Contains((LogLevel.Info, "[Analytics Module] AppsflyerCallbacks: onAppOpenAttribution = {}"), lines);
        Assert.Contains((LogLevel.Error, "[Analytics Module] AppsflyerCallbacks: onAppOpenAttributionFailure = bad"), lines);
        Assert.False(f.Module.ConversionData.CanTrack);
        Assert.Equal(AppsFlyerAdapter.CALLBACKS_OBJECT_NAME, ((AppsflyerCallbacks)r).SceneObject.Name);
        Assert.Same(f.Module.SceneObject.Transform, ((AppsflyerCallbacks)r).SceneObject.Transform.Parent);
    }
}
