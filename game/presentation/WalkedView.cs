using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// A per-unit view whose frame runs in its kind's walk (<see cref="ViewWalk{TState}"/>): from its start, while it is
/// enabled, its state sits in the walk's array; switched off, it takes the state back and keeps it for its return.
/// </summary>
public abstract class WalkedView<TState> : ViewComponent where TState : struct, IViewState
{
    [DoNotCopy] TState m_state;
    [DoNotCopy] internal int m_slot = -1;
    [DoNotCopy] ViewWalk<TState>? m_walk;
    [DoNotCopy] bool m_begun;

    /// <summary>The state, wherever it sits now.</summary>
    private protected ref TState State => ref m_slot >= 0 ? ref m_walk!.At(m_slot) : ref m_state;

    private protected bool Begun => m_begun;

    private protected abstract ViewWalk<TState> WalkOf(EngineRuntime runtime);

    /// <summary>From Start: the state to walk with, from now on.</summary>
    private protected void BeginWalking(TState state)
    {
        m_state = state;
        m_begun = true;
        JoinWalk();
    }

    protected override void OnEnable()
    {
        // Paused and back: the state comes along; before Start there is nothing to run.
        if (m_begun) JoinWalk();
    }

    protected override void OnDisable()
    {
        if (m_slot < 0) return;
        m_state = m_walk!.Leave(m_slot);
        m_slot = -1;
    }

    void JoinWalk()
    {
        if (m_slot >= 0 || Runtime is not { } runtime) return;
        m_walk = WalkOf(runtime);
        m_slot = m_walk.Join(m_state);
    }
}
