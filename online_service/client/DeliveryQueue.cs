using System.Collections.Concurrent;

namespace Spherefront.Online.Client;

/// <summary>
/// A synchronisation context that only queues; its owner calls <see cref="Drain"/> from its own loop, so
/// everything posted runs on that loop's thread, in order. For hosts without a frame loop context of their own.
/// </summary>
public sealed class DeliveryQueue : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> m_queue = new();
    readonly Action<Exception>? m_onError;

    public DeliveryQueue(Action<Exception>? onError = null) => m_onError = onError;

    public int PendingCount => m_queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => m_queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("a delivery queue only runs work when its owner drains it");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before the call; returns how many items ran.</summary>
    public int Drain()
    {
        int count = m_queue.Count, ran = 0;
        for (; ran < count && m_queue.TryDequeue(out var item); ran++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) when (m_onError != null) { m_onError(e); }
        }
        return ran;
    }
}
