namespace Game;

/// <summary>Events of one type queued on an entity during the current frame; the pipeline removes the whole component at its clearing step.</summary>
public struct CEventQueue<T>
{
    List<T>? m_events;

    public List<T> events => m_events ??= new List<T>();
}
