using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Every playing <see cref="EffectBurst"/> of a runtime advanced in one walk over their states, in the update step.</summary>
internal sealed class BurstLives : ViewWalk<BurstState>
{
    float m_deltaTime;

    BurstLives(EngineRuntime runtime) : base(runtime, "[Effect bursts]", FramePhase.Update) { }

    public static BurstLives Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new BurstLives(rt));

    public void Step(float deltaTime)
    {
        m_deltaTime = deltaTime;
        Walk();
    }

    protected override void Run(ref BurstState state)
    {
        // The ending hands the object back or hides it, which takes this state (and its parts') out of the walk.
        if (state.Advance(m_deltaTime)) state.owner!.End();
    }

    protected override ViewComponent AddDriver(SceneObject holder)
    {
        var driver = holder.AddComponent<BurstLivesDriver>();
        driver.m_lives = this;
        return driver;
    }
}
