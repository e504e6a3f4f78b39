using System.Text.Json;
using Ovlan.Analytics;

namespace Spherefront.Services.Tests;

public class LocalAppsFlyerClientTests
{
    /// <summary>
    /// Turns each of the four callbacks into one text, a prefix plus the payload, so a test can
    /// compare kind and content at once. Both lists grow together in Add, so Threads[i] is the
    /// thread that delivered Reports[i].
    /// </summary>
    sealed class Receiver : IAppsFlyerConversionData
    {
        public readonly List<string> Reports = new();
        public readonly List<int> Threads = new();
        public void onConversionDataSuccess(string conversionData) => Add("success " + conversionData);
        public void onConversionDataFail(string error) => Add("fail " + error);
        public void onAppOpenAttribution(string attributionData) => Add("open " + attributionData);
        public void onAppOpenAttributionFailure(string error) => Add("openfail " + error);

        void Add(string report)
        {
            Reports.Add(report);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    static LocalAppsFlyerClient Client(ServicesFixture f, LocalServicesSettings? settings = null) =>
        new(f.Runtime, f.AnalyticsFolder, settings ?? new LocalServicesSettings());

    /// <summary>
    /// Takes only a report that begins with "success "; the slice drops those eight characters and
    /// the rest must be JSON. Clone lets the element outlive its JsonDocument.
    /// </summary>
    static JsonElement Data(string report) => JsonDocument.Parse(report["success ".Length..]).RootElement.Clone();

    [Fact]
    public void Conversion_data_of_an_organic_install_reaches_the_receiver_on_the_main_thread_the_set_time_after_start()
    {
        using var f = new ServicesFixture();
        var client = Client(f, new LocalServicesSettings { AppsFlyerReportDelaySeconds = 3 });
        var receiver = new Receiver();
        client.InitSDK("dev-key", "", receiver);
        client.StartSDK();
        f.After(2.9);
        Assert.Empty(receiver.Reports);
        f.After(0.2);
        var report = Assert.Single(receiver.Reports);
        Assert.Equal(Environment.CurrentManagedThreadId, receiver.Threads[0]);
        var data = Data(report);
        Assert.Equal("Organic", data.GetProperty("af_status").GetString());
        Assert.Equal("organic install", data.GetProperty("af_message").GetString());
        Assert.True(data.GetProperty("is_first_launch").GetBoolean());
        Assert.Equal(["initSDK", "startSDK", "onConversionDataSuccess"], f.Calls(LocalAppsFlyerClient.FILE_NAME));
    }

    [Fact]
    public void A_later_run_keeps_the_install_id_and_time_and_is_no_longer_a_first_launch()
    {
        string root = Path.Combine(Path.GetTempPath(), "services-tests-" + Guid.NewGuid().ToString("N"));
        string id, installTime;
        var first = new ServicesFixture(root: root);
        try
        {
            var client = Client(first, new LocalServicesSettings { AppsFlyerReportDelaySeconds = 0 });
            var receiver = new Receiver();
            client.InitSDK("k", "", receiver);
            client.StartSDK();
            id = client.GetAppsFlyerId();
            first.After(0.1);
            installTime = Data(receiver.Reports[0]).GetProperty("install_time").GetString()!;
            Assert.Matches(@"^\d{13}-\d{19}$", id);
            Assert.Equal(id, client.GetAppsFlyerId());
        }
        finally { first.Dispose(deleteFiles: false); }

        using var second = new ServicesFixture(root: root);
        var again = Client(second, new LocalServicesSettings { AppsFlyerReportDelaySeconds = 0 });
        var receiver2 = new Receiver();
        again.InitSDK("k", "", receiver2);
        again.StartSDK();
        second.After(0.1);
        var data = Data(receiver2.Reports[0]);
        Assert.False(data.GetProperty("is_first_launch").GetBoolean());
        Assert.Equal(installTime, data.GetProperty("install_time").GetString());
        Assert.Equal(id, again.GetAppsFlyerId());
    }

    [Theory]
    [InlineData(LocalAppsFlyerClient.ANSWER_FAILURE, "fail " + LocalAppsFlyerClient.FAILURE_MESSAGE)]
    [InlineData(LocalAppsFlyerClient.ANSWER_NEVER, null)]
    public void It_can_be_set_to_fail_or_never_to_answer(string answer, string? expected)
    {
        using var f = new ServicesFixture();
        var client = Client(f, new LocalServicesSettings { AppsFlyerAnswer = answer, AppsFlyerReportDelaySeconds = 1 });
        var receiver = new Receiver();
        client.InitSDK("k", "", receiver);
        client.StartSDK();
        for (int i = 0; i < 5; i++) f.After(30);
        Assert.Equal(expected == null ? [] : [expected], receiver.Reports);
    }

    [Fact]
    public void Starts_while_a_report_is_pending_make_one_report_and_a_start_after_it_another()
    {
        using var f = new ServicesFixture();
        var client = Client(f, new LocalServicesSettings { AppsFlyerReportDelaySeconds = 1, AppsFlyerConversionData = "{\"media_source\":\"spring_sale\"}" });
        var receiver = new Receiver();
        client.InitSDK("k", "", receiver);
        client.StartSDK();
        client.StartSDK();
        f.After(0.5);
        client.StartSDK();
        f.After(0.6);
        Assert.Equal(["success {\"media_source\":\"spring_sale\"}"], receiver.Reports);
        client.StartSDK();
        f.After(1.1);
        Assert.Equal(2, receiver.Reports.Count);
    }

    [Fact]
    public void Events_are_written_with_their_values_and_the_developer_key_never_is()
    {
        using var f = new ServicesFixture();
        var client = Client(f);
        client.SetIsDebug(true);
        client.InitSDK("SecretDevKey123", "id42", new Receiver());
        client.SendEvent("LEVEL_UP", new Dictionary<string, string> { ["level"] = "3", ["empty"] = "" });
        client.SendEvent("NO_DATA", new Dictionary<string, string>());
        var lines = f.Lines(LocalAppsFlyerClient.FILE_NAME);
        Assert.Equal(["setIsDebug", "initSDK", "sendEvent", "sendEvent"], lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal("id42", lines[1].GetProperty("appId").GetString());
        // Only a 12-character value stands for the key in the log, enough to tell that one was
        // given.
        Assert.Equal(12, lines[1].GetProperty("devKeySha256").GetString()!.Length);
        // Raw text is compared so that the order of the values and the empty one are checked too.
        Assert.Equal("""{"level":"3","empty":""}""", lines[2].GetProperty("eventValues").GetRawText());
        Assert.Equal("{}", lines[3].GetProperty("eventValues").GetRawText());
        // Searches the whole file, so the key may not turn up in the line of another call either.
        Assert.DoesNotContain("SecretDevKey123", File.ReadAllText(client.FilePath));
    }

    [Fact]
    public void A_start_before_initialisation_is_recorded_and_reports_nothing()
    {
        using var f = new ServicesFixture();
        var client = Client(f, new LocalServicesSettings { AppsFlyerReportDelaySeconds = 0 });
        client.StartSDK();
        f.After(1);
        Assert.Equal(["startSDK"], f.Calls(LocalAppsFlyerClient.FILE_NAME));
        Assert.Contains(f.Log.Entries, e => e.Level == Spherefront.Engine.LogLevel.Warning && e.PlainMessage.Contains("before initSDK"));
    }
}
