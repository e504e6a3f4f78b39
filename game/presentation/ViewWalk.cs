using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>
/// The states of one kind of per-unit view, side by side in one array and walked in one pass by a driver in the
/// kept-alive scene, in place of a callback on each scattered view: with thousands of units the views, their lists
/// and the engine's call into each left the cache at every frame. Views join while enabled and leave when disabled;
/// leaving swaps the last state into the hole, so the walk's order is free and these views must not read each other.
/// </summary>
internal abstract class ViewWalk<TState> where TState : struct
{
    readonly EngineRuntime m_runtime;
    readonly string m_driverName;
    TState[] m_states = new TState[64];
    int m_count;
    ViewComponent? m_driver;

    protected ViewWalk(EngineRuntime runtime, string driverName)
    {
        m_runtime = runtime;
        m_driverName = driverName;
    }

    protected EngineRuntime Runtime => m_runtime;

    public int Count => m_count;

    public int Join(in TState state)
    {
        if (m_count == m_states.Length) Array.Resize(ref m_states, m_count * 2);
        int slot = m_count++;
        m_states[slot] = state;
        EnsureDriver();
        return slot;
    }

    /// <summary>Hands the state back and fills its slot with the last one.</summary>
    public TState Leave(int slot)
    {
        var state = m_states[slot];
        int last = --m_count;
        if (slot != last)
        {
            m_states[slot] = m_states[last];
            Moved(ref m_states[slot], slot);
        }
        m_states[last] = default;
        return state;
    }

    public ref TState At(int slot) => ref m_states[slot];

    /// <summary>The state now at <paramref name="slot"/> came from the end: its view must look for it there.</summary>
    protected abstract void Moved(ref TState state, int slot);

    protected abstract ViewComponent AddDriver(SceneObject holder);

    void EnsureDriver()
    {
        if (m_driver != null && !m_driver.IsDestroyRequested) return;
        var holder = new SceneObject(m_driverName);
        m_runtime.Scenes.KeepAlive(holder);
        m_driver = AddDriver(holder);
    }
}
