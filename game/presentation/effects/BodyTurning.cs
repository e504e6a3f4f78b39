using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Every enabled <see cref="ForwardController"/> of a runtime turned in one walk over their states.</summary>
internal sealed class BodyTurning : ViewWalk<TurningState>
{
    BodyTurning(EngineRuntime runtime) : base(runtime, "[Body turning]") { }

    public static BodyTurning Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new BodyTurning(rt));

    /// <summary>Takes the controller's state into the walk; it runs from this frame's late step, or the next one's when that is already under way.</summary>
    public int Enter(TurningState state)
    {
        // The engine's lists take a component enabled during a walk into the next one: so does this walk.
        state.joinedFrame = Runtime.Phase == FramePhase.LateUpdate ? Runtime.Clock.FrameCount : -1;
        return Join(state);
    }

    public void Step(float deltaTime)
    {
        int frame = Runtime.Clock.FrameCount;
        int count = Count;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref At(i);
            if (s.joinedFrame == frame) continue;
            try
            {
                s.Step(deltaTime);
            }
            catch (Exception ex)
            {
                // As the engine does for a failing late update: said with where, and the rest go on.
                s.owner!.ReportFailure(ex);
            }
        }
    }

    protected override void Moved(ref TurningState state, int slot) => state.owner!.m_slot = slot;

    protected override ViewComponent AddDriver(SceneObject holder)
    {
        var driver = holder.AddComponent<BodyTurningDriver>();
        driver.m_turning = this;
        return driver;
    }
}
