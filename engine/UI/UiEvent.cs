/*
 * Keeps listeners in the order they were added and calls them in that order, with the same logic
 * for events with and without a value. Invoke walks a copy of the list, so a listener may add or
 * remove listeners while it runs.
 */
namespace Spherefront.Engine.UI;

/// <summary>A list of listeners; a throwing listener is logged and the rest still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> m_listeners = new();

    public void AddListener(Action listener) => m_listeners.Add(listener);
    /// <summary>
    /// Removes only the first match, so a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action listener) => m_listeners.Remove(listener);
    public void RemoveAllListeners() => m_listeners.Clear();
    public int ListenerCount => m_listeners.Count;

    public void Invoke()
    {
        // A listener removed during this loop is still called this round, and one added waits for
        // the next Invoke.
        foreach (var l in m_listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { (EngineRuntime.Current?.Logger ?? Logger.Fallback).Exception(ex, "UI listener"); }
        }
    }
}

/// <summary>A list of listeners taking a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> m_listeners = new();

    public void AddListener(Action<T> listener) => m_listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => m_listeners.Remove(listener);
    public void RemoveAllListeners() => m_listeners.Clear();
    public int ListenerCount => m_listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in m_listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { (EngineRuntime.Current?.Logger ?? Logger.Fallback).Exception(ex, "UI listener"); }
        }
    }
}
