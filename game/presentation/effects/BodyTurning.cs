using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// Every enabled <see cref="ForwardController"/> of a runtime turned in one walk over their states, kept side by side
/// in one array, in place of a late update each: with thousands of units the scattered controllers and their path
/// lists left the cache at every call. Controllers do not read each other, so the walk's order is free and leaving
/// swaps the last state into the hole.
/// </summary>
internal sealed class BodyTurning
{
    const string DRIVER_NAME = "[Body turning]";

    readonly EngineRuntime m_runtime;
    TurningState[] m_states = new TurningState[64];
    int m_count;
    BodyTurningDriver? m_driver;

    BodyTurning(EngineRuntime runtime) => m_runtime = runtime;

    public static BodyTurning Of(EngineRuntime runtime) => runtime.GetOrAddService(rt => new BodyTurning(rt));

    public int Count => m_count;

    /// <summary>Takes the controller's state into the walk; it runs from this frame's late step, or the next one's when that is already under way.</summary>
    public int Join(in TurningState state)
    {
        if (m_count == m_states.Length) Array.Resize(ref m_states, m_count * 2);
        int slot = m_count++;
        m_states[slot] = state;
        // The engine's lists take a component enabled during a walk into the next one: so does this walk.
        m_states[slot].joinedFrame = m_runtime.Phase == FramePhase.LateUpdate ? m_runtime.Clock.FrameCount : -1;
        EnsureDriver();
        return slot;
    }

    /// <summary>Hands the state back and fills its slot with the last one.</summary>
    public TurningState Leave(int slot)
    {
        var state = m_states[slot];
        int last = --m_count;
        if (slot != last)
        {
            m_states[slot] = m_states[last];
            m_states[slot].owner!.m_slot = slot;
        }
        m_states[last] = default;
        return state;
    }

    public ref TurningState At(int slot) => ref m_states[slot];

    public void Step(float deltaTime)
    {
        int frame = m_runtime.Clock.FrameCount;
        var states = m_states.AsSpan(0, m_count);
        for (int i = 0; i < states.Length; i++)
        {
            ref var s = ref states[i];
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

    void EnsureDriver()
    {
        if (m_driver != null && !m_driver.IsDestroyRequested) return;
        var holder = new SceneObject(DRIVER_NAME);
        m_runtime.Scenes.KeepAlive(holder);
        m_driver = holder.AddComponent<BodyTurningDriver>();
        m_driver.m_turning = this;
    }
}
