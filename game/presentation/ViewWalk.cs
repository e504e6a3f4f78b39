using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// The states of one kind of per-unit view, side by side in one array and walked in one pass by a driver in the
/// kept-alive scene, in place of a callback on each scattered view: with thousands of units the views, their lists
/// and the engine's call into each left the cache at every frame. Views join while enabled and leave when disabled;
/// leaving swaps the last state into the hole, so the walk's order is free and these views must not read each other.
/// </summary>
internal abstract class ViewWalk<TState> where TState : struct, IViewState
{
    readonly EngineRuntime m_runtime;
    readonly string m_driverName;
    readonly FramePhase m_walkPhase;
    TState[] m_states = new TState[64];
    int m_count;
    ViewComponent? m_driver;
    // While walking, leaving only empties the slot: swapping the last state in would move one the walk has passed
    // into a place it has yet to visit (a finished effect takes its parts out of the walk with it).
    bool m_walking;
    readonly List<int> m_emptied = new();

    /// <param name="walkPhase">The frame step the driver walks in: update or late update.</param>
    protected ViewWalk(EngineRuntime runtime, string driverName, FramePhase walkPhase = FramePhase.LateUpdate)
    {
        m_runtime = runtime;
        m_driverName = driverName;
        m_walkPhase = walkPhase;
    }

    protected EngineRuntime Runtime => m_runtime;

    public int Count => m_count;

    /// <summary>Takes a state into the walk: from this frame's walk, or the next one's when its step is under way.</summary>
    public int Join(TState state)
    {
        // The engine's lists take a component enabled during a walk into the next one: so does this walk.
        state.JoinedFrame = m_runtime.Phase == m_walkPhase ? m_runtime.Clock.FrameCount : -1;
        if (m_count == m_states.Length) Array.Resize(ref m_states, m_count * 2);
        int slot = m_count++;
        m_states[slot] = state;
        EnsureDriver();
        return slot;
    }

    /// <summary>Hands the state back and fills its slot with the last one (once the walk is over, when walking).</summary>
    public TState Leave(int slot)
    {
        var state = m_states[slot];
        if (m_walking)
        {
            m_states[slot] = default;
            m_emptied.Add(slot);
            return state;
        }
        RemoveAt(slot);
        return state;
    }

    void RemoveAt(int slot)
    {
        int last = --m_count;
        if (slot != last)
        {
            m_states[slot] = m_states[last];
            ((WalkedView<TState>)m_states[slot].Owner!).m_slot = slot;
        }
        m_states[last] = default;
    }

    public ref TState At(int slot) => ref m_states[slot];

    /// <summary>Runs every state that was in the walk when it began; a failing one is said with where, and the rest go on.</summary>
    protected void Walk()
    {
        int frame = m_runtime.Clock.FrameCount;
        int count = m_count;
        m_walking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ref var s = ref m_states[i];
                var owner = s.Owner;
                if (owner == null || s.JoinedFrame == frame) continue;
                try
                {
                    Run(ref s);
                }
                catch (Exception ex)
                {
                    (owner.Runtime?.Logger ?? Logger.Fallback).Exception(ex, $"{owner.GetType().Name}.{m_walkPhase} on \"{owner.SceneObject.Name}\"");
                }
            }
        }
        finally
        {
            m_walking = false;
            // Highest first, so the last state swapped into a hole is never one still to be removed.
            m_emptied.Sort();
            for (int k = m_emptied.Count - 1; k >= 0; k--) RemoveAt(m_emptied[k]);
            m_emptied.Clear();
        }
    }

    protected abstract void Run(ref TState state);

    protected abstract ViewComponent AddDriver(SceneObject holder);

    void EnsureDriver()
    {
        if (m_driver != null && !m_driver.IsDestroyRequested) return;
        var holder = new SceneObject(m_driverName);
        m_runtime.Scenes.KeepAlive(holder);
        m_driver = AddDriver(holder);
    }
}
