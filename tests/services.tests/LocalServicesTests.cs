namespace Spherefront.Services.Tests;

public class LocalServicesTests
{
    [Fact]
    public void The_settings_asset_sets_every_client_and_missing_members_keep_their_defaults()
    {
        using var f = new ServicesFixture("""{"appsFlyerAnswer": "never", "appsFlyerReportDelaySeconds": 8, "firebaseDependencyStatus": "UnavailableOther"}""");
        var s = LocalServicesSettings.Load();
        Assert.Equal(("never", 8.0, "UnavailableOther"), (s.AppsFlyerAnswer, s.AppsFlyerReportDelaySeconds, s.FirebaseDependencyStatus));
        Assert.Equal((30, 30.0, 1000, 0.5), (s.AmplitudeBatchSize, s.AmplitudeUploadIntervalSeconds, s.AmplitudeMaxQueuedEvents, s.FirebaseCheckDelaySeconds));
        Assert.Null(s.AppsFlyerConversionData);
    }

    [Theory]
    [InlineData("""{"appsFlyerAnswer": "sometimes"}""", "appsFlyerAnswer must be")]
    [InlineData("""{"appsFlyerReportDelaySeconds": -1}""", "appsFlyerReportDelaySeconds must be 0 or more")]
    [InlineData("""{"firebaseDependencyStatus": "Fine"}""", "firebaseDependencyStatus must be one of")]
    [InlineData("""{"firebaseDependencyStatus": "3"}""", "firebaseDependencyStatus must be one of")]
    [InlineData("""{"firebaseCheckDelaySeconds": "soon"}""", "malformed")]
    public void A_bad_value_is_reported_with_the_asset_and_every_client_keeps_its_defaults(string json, string message)
    {
        using var f = new ServicesFixture(json);
        var s = LocalServicesSettings.Load();
        Assert.Contains(f.Log.Entries, e => e.Level == Spherefront.Engine.LogLevel.Error
            && e.PlainMessage.Contains(LocalServicesSettings.RESOURCE_PATH) && e.PlainMessage.Contains(message));
        Assert.Equal((LocalAppsFlyerClient.ANSWER_SUCCESS, 3.0, "Available"), (s.AppsFlyerAnswer, s.AppsFlyerReportDelaySeconds, s.FirebaseDependencyStatus));
    }

    [Fact]
    public void The_four_clients_write_their_own_files_in_the_data_folders_analytics_folder()
    {
        using var f = new ServicesFixture();
        // Create gets the data folder, while f.Lines reads from LocalServices.FOLDER below it, so
        // the test passes only if Create adds that folder itself.
        var services = LocalServices.Create(f.Runtime, Path.Combine(f.Root, "data"));
        services.Amplitude.Init("k");
        services.AppsFlyer.SetIsDebug(false);
        services.Firebase.LogEvent("e", []);
        services.Facebook.SetAutoLogAppEventsEnabled(false);
        // One call went to each client, so a single line per file shows that no client wrote into
        // another's.
        foreach (var file in new[] { "amplitude.ndjson", "appsflyer.ndjson", "firebase.ndjson", "facebook.ndjson" })
            Assert.Single(f.Lines(file));
    }
}
