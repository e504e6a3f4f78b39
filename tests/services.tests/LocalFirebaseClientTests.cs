using Ovlan.Analytics;

namespace Spherefront.Services.Tests;

public class LocalFirebaseClientTests
{
    [Theory]
    [InlineData("Available", EFirebaseDependencyStatus.Available)]
    [InlineData("UnavailableMissing", EFirebaseDependencyStatus.UnavailableMissing)]
    public async Task The_dependency_check_answers_the_set_status_from_a_worker_thread(string configured, EFirebaseDependencyStatus expected)
    {
        using var f = new ServicesFixture();
        var client = new LocalFirebaseClient(f.AnalyticsFolder, new LocalServicesSettings { FirebaseDependencyStatus = configured, FirebaseCheckDelaySeconds = 0.01 });
        var check = client.CheckAndFixDependenciesAsync();
        var answeredOnPool = await check.ContinueWith(_ => Thread.CurrentThread.IsThreadPoolThread, TaskContinuationOptions.ExecuteSynchronously);
        Assert.Equal(expected, await check);
        Assert.True(answeredOnPool);
        var lines = f.Lines(LocalFirebaseClient.FILE_NAME);
        Assert.Equal(["checkAndFixDependencies", "dependencyStatus"], lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal(configured, lines[1].GetProperty("status").GetString());
    }

    [Fact]
    public void Events_keep_their_parameters_in_order_with_numbers_and_texts_apart()
    {
        using var f = new ServicesFixture();
        var client = new LocalFirebaseClient(f.AnalyticsFolder, new LocalServicesSettings());
        // The name "score" comes twice, once as a number and once as text. Both must survive in
        // order, which a dictionary keyed by name could not do.
        client.LogEvent("level_end", [new FirebaseParameter("score", 12.5), new FirebaseParameter("result", "won"), new FirebaseParameter("score", "again")]);
        client.LogEvent("empty", []);
        var lines = f.Lines(LocalFirebaseClient.FILE_NAME);
        // A number is written under "double" and a text under "string", so the type can be told
        // from the member name. Comparing raw text fixes the order as well.
        Assert.Equal("""[{"name":"score","double":12.5},{"name":"result","string":"won"},{"name":"score","string":"again"}]""",
            lines[0].GetProperty("parameters").GetRawText());
        Assert.Equal("[]", lines[1].GetProperty("parameters").GetRawText());
    }
}
