using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// Feeds a runtime's soldier animators in the update step, after the ordinary updates of order 0: the battle's host
/// among them, which soldiers always followed (they are enabled after it), even once a restarted battle's new host
/// is enabled after this kept-alive driver.
/// </summary>
[RunOrder(1)]
internal sealed class RunningFeedDriver : ViewComponent
{
    [DoNotCopy] internal RunningFeed? m_feed;

    protected override void Update() => m_feed?.Step();
}
