/*
 * Follows the module's static status members through one run: events are held until attribution
 * arrives, then drained one a frame, and the newest sent ones stay listed until the session is
 * closed by a quit.
 */
using Ovlan.Analytics;

namespace Ovlan.Analytics.Tests;

public class StatusTests
{
    [Fact]
    public void The_status_follows_the_session_the_held_events_the_attribution_and_the_last_events_sent()
    {
        var t = new TestTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t));
        f.Start();
        Assert.True(AnalyticsModule.IsSessionOpen);
        Assert.False(AnalyticsModule.CanTrackEvents);
        // Together with the first launch and the session start this makes ten held events, more
        // than the list of recent events keeps.
        for (int i = 0; i < 8; i++) t.Track("E" + i, null);
        Assert.Equal(f.Module.EventsToTrack.Count, AnalyticsModule.PendingEventCount);
        Assert.Empty(AnalyticsModule.RecentlySentEvents);

        f.Attribute();
        Assert.True(AnalyticsModule.HasConversionData);
        Assert.True(AnalyticsModule.CanTrackEvents);
        // The count is read once, before the frames run; the extra frame is a margin beyond one
        // frame for each event.
        f.Frames(AnalyticsModule.PendingEventCount + 1);
        Assert.Equal(0, AnalyticsModule.PendingEventCount);
        // Only the newest are kept, oldest first.
        Assert.Equal(AnalyticsModule.RECENT_EVENTS_KEPT, AnalyticsModule.RecentlySentEvents.Count);
        var sentNames = f.Amplitude.Names.Select(n => "AMPLITUDE: " + n).ToList();
        // The session start was the second event sent, so newer ones have pushed it out of the
        // list.
        Assert.DoesNotContain("AMPLITUDE: LAUNCH_SESSION_STARTED", AnalyticsModule.RecentlySentEvents);
        // Compares only the Amplitude entries, since the list names the endpoint of each event and
        // may hold others.
        Assert.Equal(sentNames.TakeLast(3), AnalyticsModule.RecentlySentEvents.Where(e => e.StartsWith("AMPLITUDE", StringComparison.Ordinal)).TakeLast(3));

        f.Session.OnApplicationQuit();
        Assert.False(AnalyticsModule.IsSessionOpen);
    }
}
