using Spherefront.Ecs;

namespace Game.Simulation;

/// <summary>Events of one type queued on an entity during the current frame; the pipeline removes the whole component at its clearing step.</summary>
public struct CEventQueue<T> : IEcsAutoReset<CEventQueue<T>>
{
    List<T>? m_events;

    public List<T> events => m_events ??= new List<T>();

    /// <summary>The list stays with the slot, emptied, so queuing events every frame makes no garbage.</summary>
    public void AutoReset(ref CEventQueue<T> component) => component.m_events?.Clear();
}
