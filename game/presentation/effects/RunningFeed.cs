using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Every enabled <see cref="SoldierEffects"/> of a runtime feeding its animator in one walk over their states.</summary>
internal sealed class RunningFeed : ViewWalk<RunningState>
{
    RunningFeed(EngineRuntime runtime) : base(runtime, "[Soldier running]", FramePhase.Update) { }

    public static RunningFeed Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new RunningFeed(rt));

    public void Step() => Walk();

    protected override void Run(ref RunningState state) => state.Feed();

    protected override ViewComponent AddDriver(SceneObject holder)
    {
        var driver = holder.AddComponent<RunningFeedDriver>();
        driver.m_feed = this;
        return driver;
    }
}
