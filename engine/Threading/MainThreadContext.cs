using System.Collections.Concurrent;

namespace Spherefront.Engine;

/// <summary>
/// The frame loop's synchronisation context. Work posted from any thread waits in a queue that
/// the loop drains in frame step 4, so awaits started on the loop resume on the loop.
/// Exceptions thrown by posted work are logged.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> m_queue = new();
    readonly Logger m_logger;
    int m_threadId = -1;

    internal MainThreadContext(Logger logger) => m_logger = logger;

    /// <summary>True on the thread that runs the frames (once a frame has run).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == m_threadId;
    public int PendingCount => m_queue.Count;

    internal void BindToCurrentThread() => m_threadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => m_queue.Enqueue((d, state));

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_queue.Enqueue((static s => ((Action)s!)(), action));
    }

    /// <summary>Runs inline on the loop thread; from elsewhere, waits until the loop has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before the call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        int count = m_queue.Count;
        for (int i = 0; i < count && m_queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { m_logger.Exception(ex, "work posted to the main thread"); }
        }
    }
}
