/*
 * Checks how the advertising identifier is obtained: from the cached preference if that is valid,
 * otherwise from the platform service, whose answer is then cached. ScriptedPlatform replaces that
 * service and counts requests, so a test can tell a cache hit from a question. Start installs it
 * in a new fixture, and Get calls GetAsync on the main thread and runs frames until the task
 * completes. Other tests use the desktop platform or the unsupported source directly.
 */
using Ovlan.UserConsent;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Ovlan.Analytics.Tests.UserConsent;

public class AdvertisingIdentifierTests
{
    /// <summary>
    /// Must equal the key the module itself uses; tests write it to prepare a cache and read it to
    /// see what was stored.
    /// </summary>
    const string KEY = "CACHED ADVERTISING IDENTIFIER";
    const string ID = "38400000-8cf0-11bd-b23e-10b96e40000d";

    /// <summary>A platform that answers what it is told, at once or when the test says.</summary>
    sealed class ScriptedPlatform : IAdvertisingIdentifierProvider
    {
        /// <summary>
        /// Counts requests that throw or are refused as well, because it is raised before either
        /// check.
        /// </summary>
        public int Requests;
        public bool Supported = true;
        public (string Id, bool Tracking, string Error) Answer = (ID, true, "");
        public Exception? Throw;

        /// <summary>
        /// The callback runs before this method returns true, so the caller must be able to take an
        /// answer while its own request is still in progress. When unsupported, it returns false
        /// and does not call back.
        /// </summary>
        public bool Request(AdvertisingIdentifierCallback callback)
        {
            Requests++;
            if (Throw != null) throw Throw;
            if (!Supported) return false;
            callback(Answer.Id, Answer.Tracking, Answer.Error);
            return true;
        }
    }

    /// <summary>
    /// The service is replaced before the test first asks for an identifier. The caller owns the
    /// fixture and must dispose it, which the tests do with "using var _ = f".
    /// </summary>
    static (ConsentFixture f, ScriptedPlatform platform) Start()
    {
        var f = new ConsentFixture();
        var platform = new ScriptedPlatform();
        f.Runtime.SetService<IAdvertisingIdentifierProvider>(platform);
        return (f, platform);
    }

    static string Get(ConsentFixture f)
    {
        var task = ConsentFixture.OnMainThread(f.Runtime, UserConsentModule.advertisingIdentifier.GetAsync);
        // Five frames at most, so a task that does not finish fails the assertion instead of
        // hanging the run.
        for (int i = 0; i < 5 && !task.IsCompleted; i++) f.Frames(1);
        Assert.True(task.IsCompleted, "GetAsync did not complete");
        // GetResult rethrows a failure as it is, without an AggregateException around it.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The result of a task that must have completed already.</summary>
    internal static T Done<T>(Task<T> task)
    {
        // Checked first because GetResult would otherwise block on an unfinished task.
        Assert.True(task.IsCompletedSuccessfully, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void This_build_uses_the_google_identifier_which_always_allows_tracking()
    {
        using var f = new ConsentFixture();
        var source = UserConsentModule.advertisingIdentifier;
        Assert.IsType<GAID>(source);
        Assert.True(source.isTrackingAllowed);
        Assert.True(source.RequestTrackingAuthorizationAsync().IsCompletedSuccessfully);
    }

    [Fact]
    public void A_valid_cached_identifier_is_returned_without_asking_the_platform()
    {
        var (f, platform) = Start();
        using var _ = f;
        f.Runtime.Preferences.SetString(KEY, "cached-1");
        // An answer different from the cached one would show in the result if the platform were
        // asked after all.
        platform.Answer = ("other", true, "");
        Assert.Equal("cached-1", Get(f));
        Assert.Equal(0, platform.Requests);
    }

    /// <summary>
    /// A null row means that the key is absent, while the other rows store an unusable text under
    /// it.
    /// </summary>
    [Theory]
    [InlineData(AAdvertisingIdentifier.INVALID)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void A_cache_without_a_valid_identifier_asks_the_platform_and_stores_its_answer(string? cached)
    {
        var (f, platform) = Start();
        using var _ = f;
        if (cached != null) f.Runtime.Preferences.SetString(KEY, cached);
        Assert.Equal(ID, Get(f));
        Assert.Equal(1, platform.Requests);
        Assert.Equal(ID, f.Runtime.Preferences.GetString(KEY));
    }

    /// <summary>
    /// The identifier survives when it is present, tracking is on and the error is empty; each
    /// later row breaks one of these. An error text is also logged, whereas a missing identifier or
    /// disabled tracking is not.
    /// </summary>
    [Theory]
    [InlineData(ID, true, "", ID)]
    [InlineData(AAdvertisingIdentifier.INVALID, true, "", AAdvertisingIdentifier.INVALID)]
    [InlineData("", true, "", AAdvertisingIdentifier.INVALID)]
    [InlineData(ID, false, "", AAdvertisingIdentifier.INVALID)]
    [InlineData(ID, true, "service unavailable", AAdvertisingIdentifier.INVALID)]
    public void The_platforms_answer_becomes_invalid_when_tracking_is_off_the_id_is_missing_or_an_error_came(
        string id, bool tracking, string error, string expected)
    {
        var (f, platform) = Start();
        using var _ = f;
        platform.Answer = (id, tracking, error);
        Assert.Equal(expected, Get(f));
        // INVALID is cached too, but the next start asks again.
        Assert.Equal(expected, f.Runtime.Preferences.GetString(KEY));
        var errors = f.ConsentLog().Where(m => m.StartsWith("Error while getting", StringComparison.Ordinal)).ToList();
        if (error.Length > 0) Assert.Equal(["Error while getting Advertising Identifier:\n" + error], errors);
        else Assert.Empty(errors);
        // A cached INVALID counts as no cache, so the second Get raises the request count from 1
        // to 2.
        if (expected == AAdvertisingIdentifier.INVALID)
        {
            Get(f);
            Assert.Equal(2, platform.Requests);
        }
    }

    [Fact]
    public void A_platform_without_identifiers_answers_invalid_at_once()
    {
        var (f, platform) = Start();
        using var _ = f;
        platform.Supported = false;
        var task = UserConsentModule.advertisingIdentifier.GetAsync();
        // A refusal brings no callback, so GetAsync has to complete by itself, here without a
        // frame being run.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(AAdvertisingIdentifier.INVALID, Done(task));
        Assert.True(UserConsentModule.advertisingIdentifier.isTrackingAllowed);
    }

    [Fact]
    public void A_failing_platform_request_fails_the_task()
    {
        var (f, platform) = Start();
        using var _ = f;
        platform.Throw = new InvalidOperationException("no service");
        // The exception is thrown inside the platform's Request, yet the call returns normally and
        // the failure sits in the task. Nothing is stored, so the cache stays empty.
        var task = UserConsentModule.advertisingIdentifier.GetAsync();
        Assert.True(task.IsFaulted);
        Assert.Equal("no service", task.Exception!.GetBaseException().Message);
        Assert.False(f.Runtime.Preferences.HasKey(KEY));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(ID, true)]
    public void The_desktop_platform_reports_only_the_identifier_it_was_started_with(string? started, bool supported)
    {
        using var f = new ConsentFixture(options: new EngineOptions { AdvertisingIdentifier = started });
        string? answered = null;
        bool asked = Application.RequestAdvertisingIdentifierAsync((id, tracking, error) => answered = $"{id}|{tracking}|{error}");
        Assert.Equal(supported, asked);
        // The desktop platform accepts the request but delivers the answer in the next frame,
        // unlike ScriptedPlatform. Without an identifier it returns false, and answered stays null
        // after the frame too.
        Assert.Null(answered);
        f.Frames(1);
        Assert.Equal(supported ? ID + "|True|" : null, answered);
        Assert.Equal(started ?? AAdvertisingIdentifier.INVALID, Get(f));
    }

    [Fact]
    public void The_unsupported_source_answers_invalid_and_no_tracking()
    {
        using var f = new ConsentFixture();
        var source = new UnsupportedAdId();
        Assert.False(source.isTrackingAllowed);
        Assert.Equal(AAdvertisingIdentifier.INVALID, Done(source.GetAsync()));
    }
}
