/*
 * Checks the analytics settings from validation through reading JSON to their effect on start-up.
 * The validation tests call IsValid on settings built in code, and the reading tests pass text to
 * AnalyticsModuleSettingsLoader.Read, which resolves tracker names through the static
 * TrackerAssets registry. The failure tests go through a ModuleFixture, where a bad or missing
 * asset must end in a logged exception and an uninitialized module while frames still run.
 */
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.Analytics.Tests;

public class SettingsTests
{
    [Fact]
    public void A_new_record_fails_with_three_messages_in_order()
    {
        // Three messages and not four, because the AppsFlyer key has a default value and passes.
        var settings = new AnalyticsModuleSettings();
        var errors = new List<string>();
        Assert.False(settings.IsValid(ref errors));
        Assert.Equal(["Invalid Amplitude key.", "Invalid Apple App Id.", "Invalid Facebook App Id."], errors);
    }

    [Fact]
    public void Every_blank_field_is_named_in_order_and_facebook_off_accepts_no_id()
    {
        // White space alone counts as blank, as the space and the tab show.
        var settings = new AnalyticsModuleSettings { amplitudeApiKey = " ", appsflyerApiKey = "", appleAppId = "\t", facebookAppId = "" };
        var errors = new List<string>();
        Assert.False(settings.IsValid(ref errors));
        Assert.Equal(["Invalid Amplitude key.", "Invalid Appsflyer key.", "Invalid Apple App Id.", "Invalid Facebook App Id."], errors);

        // The AppsFlyer key is left at its default, and with Facebook switched off its missing id
        // is not checked.
        settings = new AnalyticsModuleSettings { amplitudeApiKey = "a", appleAppId = "1", enableFacebook = false };
        Assert.True(settings.IsValid(ref errors));
        Assert.Empty(errors);
    }

    [Fact]
    public void IsValid_hands_out_its_own_list_refilled()
    {
        var settings = new AnalyticsModuleSettings();
        var first = new List<string>();
        // The ref parameter is replaced by the settings' own list, so the caller's list is dropped
        // rather than filled. A later call refills that same list, so a caller that wants to keep
        // the errors must copy them.
        settings.IsValid(ref first);
        var second = new List<string> { "stale" };
        settings.IsValid(ref second);
        Assert.Same(first, second);
        Assert.Equal(3, second.Count);
    }

    [Fact]
    public void Missing_members_keep_the_defaults_and_trackers_resolve_by_name()
    {
        // The registry is static, so it is cleared of what other tests registered before names are
        // resolved.
        TrackerAssets.Reset();
        var s = AnalyticsModuleSettingsLoader.Read("""{"maxSessionPauseTime": 12.5, "trackCity": false, "trackers": ["AnalyticsModuleTracker"]}""");
        Assert.Equal(12.5f, s.maxSessionPauseTime);
        Assert.False(s.trackCity);
        Assert.True(s.trackIDFA);
        Assert.Equal("SpherefrontLocalDevKey", s.appsflyerApiKey);
        Assert.Equal(22, s.appsflyerApiKey.Length);
        Assert.IsType<AnalyticsModuleTracker>(Assert.Single(s.trackers));
        // Reading hands out the registry's shared instance and not a tracker of its own.
        Assert.Same(s.trackers[0], TrackerAssets.Get<AnalyticsModuleTracker>());
    }

    /// <summary>
    /// In turn: a value of the wrong type, an unknown tracker, an unknown member, a root that is
    /// not an object, and text that breaks off. Missing members are fine, but unknown ones are
    /// refused so that a typo cannot pass as a default.
    /// </summary>
    [Theory]
    [InlineData("""{"maxSessionPauseTime": "long"}""")]
    [InlineData("""{"trackers": ["NoSuchTracker"]}""")]
    [InlineData("""{"amplitudeApiKy": "typo"}""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{"trackCity": tru""")]
    public void Malformed_assets_stop_start_up_with_the_path_and_the_game_runs_on(string json)
    {
        using var f = new ModuleFixture(json);
        Assert.False(f.TryStart());
        // The failure has to arrive through the log, since TryStart waits on the task and would
        // throw if the task itself had failed.
        Assert.True(f.Log.Entries.Any(e => e.Level == LogLevel.Exception && e.Exception?.Message.Contains("Analytics/Settings") == true),
            string.Join("\n", f.Log.Entries.Select(e => e.PlainMessage + " " + e.Exception?.Message)));
        f.Frames(3);
    }

    [Fact]
    public void A_missing_asset_is_reported_with_its_path()
    {
        using var f = new ModuleFixture(settingsJson: null);
        Assert.False(f.TryStart());
        Assert.Contains(f.Log.Entries, e => e.Exception?.Message.Contains("\"Analytics/Settings\" was not found") == true);
        f.Frames(1);
        Assert.Empty(f.Runtime.FindObjectsOfType<AnalyticsModule>());

        // Nothing of the failed start is left in the way of a later one.
        File.WriteAllText(Path.Combine(Resources.Library.Roots[0], "Analytics", "Settings.json"), ModuleFixture.DEFAULT_SETTINGS);
        // The same runtime starts again, so the earlier failure must have left neither a module
        // object nor a remembered missing asset.
        Assert.True(f.TryStart());
    }

    [Fact]
    public void The_shipped_asset_reads_and_lists_the_session_tracker()
    {
        TrackerAssets.Reset();
        // Climbs from the test's output directory until a parent holds the game's content; dir
        // ends as null when none does.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "game/content/Resources/Analytics/Settings.json"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var s = AnalyticsModuleSettingsLoader.Read(File.ReadAllText(Path.Combine(dir!.FullName, "game/content/Resources/Analytics/Settings.json")));
        Assert.Contains(s.trackers, t => t is AnalyticsModuleTracker);
        Assert.Equal(300f, s.maxSessionPauseTime);
    }
}
