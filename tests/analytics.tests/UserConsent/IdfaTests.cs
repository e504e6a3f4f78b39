/*
 * Drives IDFA with a scripted Apple device to pin down when the authorisation prompt appears, how
 * a request completes or fails, and which source decides whether tracking is allowed. Device()
 * installs one ScriptedDevice both as the device's facts and as the native entry points, so a test
 * steers both through that object. Prompts collects the reply callbacks, and invoking one plays
 * the platform's answer. ConsentFixture must be created before Device() is called, because its
 * constructor resets the same static state.
 */
using Ovlan.UserConsent;

namespace Ovlan.Analytics.Tests.UserConsent;

public class IdfaTests
{
    const string ID = "6D92078A-8246-4BA4-AE5B-76104861E7DC";

    /// <summary>An Apple device as the tests script it: its facts and its authorisation entry points.</summary>
    sealed class ScriptedDevice : IosDevice.IProvider, ITrackingAuthorizationNative
    {
        public string? systemVersion { get; set; }
        public bool advertisingTrackingEnabled { get; set; }
        public string? advertisingIdentifier { get; set; }
        public TrackingAuthorizationStatus Status = TrackingAuthorizationStatus.NOT_DETERMINED;
        public readonly List<Action> Prompts = new();
        public Exception? PromptFails;

        public int GetTrackingAuthorizationStatusExtern() => (int)Status;
        public void RequestTrackingAuthorizationExtern(Action reply)
        {
            // Recorded before the throw, so a prompt that fails still counts. The failure test
            // relies on this when it expects 2 prompts and answers the one at index 1.
            Prompts.Add(reply);
            if (PromptFails != null) throw PromptFails;
        }
    }

    /// <summary>
    /// The defaults describe a device that has not decided yet, has no identifier and has its
    /// tracking flag off; each test overrides only what it is about.
    /// </summary>
    static ScriptedDevice Device(string? version, TrackingAuthorizationStatus status = TrackingAuthorizationStatus.NOT_DETERMINED,
        string? id = null, bool trackingFlag = false)
    {
        // The reset comes first because it also clears the native entry points, which are set
        // again below.
        IDFA.ResetForTests();
        var device = new ScriptedDevice { systemVersion = version, Status = status, advertisingIdentifier = id, advertisingTrackingEnabled = trackingFlag };
        IosDevice.Provider = device;
        IDFA.Native = device;
        return device;
    }

    [Fact]
    public void A_device_with_a_valid_identifier_is_asked_nothing()
    {
        using var f = new ConsentFixture();
        var device = Device("17.0", id: ID);
        // The status is still NOT_DETERMINED on a system that would prompt, so the valid
        // identifier alone makes the request complete at once.
        Assert.True(new IDFA().RequestTrackingAuthorizationAsync().IsCompletedSuccessfully);
        Assert.Empty(device.Prompts);
    }

    /// <summary>
    /// The limit lies between 14.4.1 and 14.5. A version that is null or cannot be read as a number
    /// counts as too old, so it gets no prompt and no error.
    /// </summary>
    [Theory]
    [InlineData("13.7", false)]
    [InlineData("14.0", false)]
    [InlineData("14.4.1", false)]
    [InlineData("14.5", true)]
    [InlineData("14.8.1", true)]
    [InlineData("15.0", true)]
    [InlineData("17.2", true)]
    [InlineData(null, false)]
    [InlineData("beta", false)]
    public void Only_systems_from_14_5_on_show_the_authorisation_prompt(string? version, bool prompts)
    {
        using var f = new ConsentFixture();
        // An invalid identifier keeps the shortcut for valid ones out of play, which leaves the
        // version to decide.
        var device = Device(version, id: AAdvertisingIdentifier.INVALID);
        var task = new IDFA().RequestTrackingAuthorizationAsync();
        Assert.Equal(prompts ? 1 : 0, device.Prompts.Count);
        // With a prompt the task stays open, since nobody replies here; without one it is complete
        // on return.
        Assert.Equal(!prompts, task.IsCompleted);
    }

    /// <summary>
    /// These devices have no identifier and a system that prompts, so only the decided status can
    /// end the request early.
    /// </summary>
    [Theory]
    [InlineData(TrackingAuthorizationStatus.AUTHORIZED)]
    [InlineData(TrackingAuthorizationStatus.DENIED)]
    [InlineData(TrackingAuthorizationStatus.RESTRICTED)]
    public void A_decided_authorisation_is_not_asked_again(TrackingAuthorizationStatus status)
    {
        using var f = new ConsentFixture();
        var device = Device("16.1", status);
        Assert.True(new IDFA().RequestTrackingAuthorizationAsync().IsCompletedSuccessfully);
        Assert.Empty(device.Prompts);
    }

    [Fact]
    public async Task A_pending_request_completes_when_the_platform_replies_from_another_thread_and_a_second_caller_shares_it()
    {
        using var f = new ConsentFixture();
        var device = Device("16.1");
        var idfa = new IDFA();
        var first = idfa.RequestTrackingAuthorizationAsync();
        var second = idfa.RequestTrackingAuthorizationAsync();
        // Two requests, one prompt: the second caller waits on the request already pending.
        Assert.Single(device.Prompts);
        Assert.False(first.IsCompleted);
        Assert.False(second.IsCompleted);
        // Task.Run invokes the reply on a pool thread. Status is still NOT_DETERMINED at that
        // point, so the callback alone completes both tasks. The five-second limit turns a lost
        // reply into a failure instead of a hang.
        await Task.Run(device.Prompts[0]);
        await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task A_prompt_that_fails_to_open_fails_its_request_and_leaves_nothing_pending_for_the_next_one()
    {
        using var f = new ConsentFixture();
        var device = Device("16.1");
        device.PromptFails = new EntryPointNotFoundException("RequestTrackingAuthorizationExtern");
        var idfa = new IDFA();
        var first = idfa.RequestTrackingAuthorizationAsync();
        // The exception arrives through the returned task; thrown straight from the call, it would
        // have ended the test one line earlier.
        Assert.True(first.IsFaulted);
        Assert.IsType<EntryPointNotFoundException>(first.Exception!.GetBaseException());
        // The next request asks the platform again instead of waiting on the failed one.
        device.PromptFails = null;
        var second = idfa.RequestTrackingAuthorizationAsync();
        Assert.Equal(2, device.Prompts.Count);
        device.Prompts[1]();
        await second.WaitAsync(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// The limit here is 14, not the 14.5 of the prompt. On 14.0 AUTHORIZED wins over a flag that
    /// is off, while on 13.5 a flag that is on wins over DENIED. NOT_DETERMINED on 14.6 counts as
    /// not allowed, even with the flag on.
    /// </summary>
    [Theory]
    [InlineData("14.0", TrackingAuthorizationStatus.AUTHORIZED, false, true)]
    [InlineData("15.2", TrackingAuthorizationStatus.DENIED, true, false)]
    [InlineData("14.6", TrackingAuthorizationStatus.NOT_DETERMINED, true, false)]
    [InlineData("13.5", TrackingAuthorizationStatus.DENIED, true, true)]
    [InlineData("13.5", TrackingAuthorizationStatus.AUTHORIZED, false, false)]
    public void Tracking_is_allowed_by_the_authorisation_from_14_on_and_by_the_device_flag_before(
        string version, TrackingAuthorizationStatus status, bool flag, bool allowed)
    {
        using var f = new ConsentFixture();
        Device(version, status, trackingFlag: flag);
        Assert.Equal(allowed, new IDFA().isTrackingAllowed);
    }

    [Fact]
    public void The_identifier_is_the_devices_as_it_comes_and_an_invalid_one_is_asked_for_again()
    {
        using var f = new ConsentFixture();
        var device = Device("17.0", id: AAdvertisingIdentifier.INVALID);
        var idfa = new IDFA();
        // The invalid identifier is returned but not kept, so the next call reads the device again
        // and finds ID. That valid one is kept: the last call still returns it after the device's
        // own value has become null.
        Assert.Equal(AAdvertisingIdentifier.INVALID, AdvertisingIdentifierTests.Done(idfa.GetAsync()));
        device.advertisingIdentifier = ID;
        Assert.Equal(ID, AdvertisingIdentifierTests.Done(idfa.GetAsync()));
        device.advertisingIdentifier = null;
        Assert.Equal(ID, AdvertisingIdentifierTests.Done(idfa.GetAsync()));
    }

    [Fact]
    public void Without_the_native_library_the_entry_points_fail_as_a_missing_library_and_this_builds_device_never_reaches_them()
    {
        using var f = new ConsentFixture();
        IDFA.ResetForTests();
        IosDevice.Provider = new IosDevice.DefaultProvider();
        Assert.False(new IDFA().isTrackingAllowed);
        Assert.True(new IDFA().RequestTrackingAuthorizationAsync().IsCompletedSuccessfully);
        IDFA.ResetForTests();
        // Only the provider is scripted this time and Native stays as the reset left it, so
        // version 17.0 leads the status query to the real library import.
        IosDevice.Provider = new ScriptedDevice { systemVersion = "17.0" };
        var error = Assert.Throws<DllNotFoundException>(() => new IDFA().isTrackingAllowed ? 1 : 0);
        Assert.Contains(IDFA.DLL_NAME, error.Message);
    }
}
