/*
 * Shows the live state of the analytics module on a debug page. Construct hands the container
 * functions rather than values, so the state is read when the page asks for it and nothing is
 * cached here.
 */
using Ovlan.Analytics;
using UDM;

namespace Game.Debug;

/// <summary>The "Analytics" page: the session, the events held back, the attribution state and the last events sent.</summary>
public sealed class AnalyticsDebugMenu : ADebugMenu
{
    public const string NAME = "Analytics";

    public override string Name => NAME;

    public override void Construct(IContainer container)
    {
        container.LabelValue("Module started", () => AnalyticsModule.isInitialized).CustomNaming(DebugText.YesNo);
        container.LabelValue("Session open", () => AnalyticsModule.IsSessionOpen).CustomNaming(DebugText.YesNo);
        container.LabelValue("Pending events", () => AnalyticsModule.PendingEventCount);
        container.LabelValue("Attribution", AttributionState);
        container.Button("Ask for attribution again").OnClick(AnalyticsModule.RetryConversionData);
        container.Separator();
        container.Label("Last events sent");
        container.Label(LastEvents);
    }

    /// <summary>
    /// Received data wins over the other states. Without it, being allowed to track events means
    /// the wait has ended, hence "timed out".
    /// </summary>
    static string AttributionState() =>
        AnalyticsModule.HasConversionData ? "received" : AnalyticsModule.CanTrackEvents ? "timed out" : "waiting";

    static string LastEvents()
    {
        var sent = AnalyticsModule.RecentlySentEvents;
        // Reversed so that the last entry in the list comes first.
        return sent.Count == 0 ? "none yet" : string.Join("\n", sent.Reverse());
    }
}
