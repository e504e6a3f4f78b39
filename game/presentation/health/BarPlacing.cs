using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Every enabled <see cref="UnitHealthBar"/> of a runtime placed and filled in one walk over their states.</summary>
internal sealed class BarPlacing : ViewWalk<BarState>
{
    BarPlacing(EngineRuntime runtime) : base(runtime, "[Health bars]") { }

    public static BarPlacing Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new BarPlacing(rt));

    public void Step() => Walk();

    protected override void Run(ref BarState state) => state.Refresh();

    protected override ViewComponent AddDriver(SceneObject holder)
    {
        var driver = holder.AddComponent<BarPlacingDriver>();
        driver.m_placing = this;
        return driver;
    }
}
