/*
 * Of keeps one instance per runtime, and the driver it adds calls Step in each late update. Step
 * starts the walk, which hands the states to Run.
 */
using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Every enabled <see cref="ForwardController"/> of a runtime turned in one walk over their states.</summary>
internal sealed class BodyTurning : ViewWalk<TurningState>
{
    float m_deltaTime;

    BodyTurning(EngineRuntime runtime) : base(runtime, "[Body turning]") { }

    public static BodyTurning Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new BodyTurning(rt));

    public void Step(float deltaTime)
    {
        // Must be set before Walk, since Run receives only the state and reads the frame time from
        // here.
        m_deltaTime = deltaTime;
        Walk();
    }

    protected override void Run(ref TurningState state) => state.Step(m_deltaTime);

    protected override ViewComponent AddDriver(SceneObject holder)
    {
        var driver = holder.AddComponent<BodyTurningDriver>();
        driver.m_turning = this;
        return driver;
    }
}
