/*
 * Wraps a connection handler so that each connection must enter the gate before the handler runs,
 * and leaves it when the handler ends. TryEnter and Leave keep a total and a count per address
 * under one lock, so both caps are judged on a consistent pair of numbers. Refusals are counted
 * per address, and at most one line per log interval is written for each remembered address.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Spherefront.Online.Server;

/// <summary>
/// Caps open connections in all and per address, before any byte is read: a connection over a cap is closed at
/// once (a clean close), so running out of descriptors or memory never takes the process down.
/// </summary>
public sealed class ConnectionGate
{
    readonly int m_perAddress;
    readonly long m_logIntervalMs;
    readonly ILogger m_log;
    readonly TimeProvider m_time;
    readonly object m_gate = new();
    readonly Dictionary<IPAddress, int> m_open = new();
    /// <summary>
    /// Holds, per address, the time its next log line is allowed and the refusals since its last
    /// one.
    /// </summary>
    readonly Dictionary<IPAddress, (long NextLog, int Refused)> m_refused = new();
    int m_total;

    public int MaxConnections { get; }
    public int OpenCount => Volatile.Read(ref m_total);

    public ConnectionGate(int maxConnections, int maxPerAddress, TimeSpan logInterval, ILogger log, TimeProvider time)
    {
        m_time = time;
        MaxConnections = maxConnections;
        m_perAddress = maxPerAddress;
        m_logIntervalMs = (long)logInterval.TotalMilliseconds;
        m_log = log;
    }

    /// <summary>
    /// The finally pairs one Leave with each successful TryEnter, even when the handler throws. A
    /// refused connection returns before the try, so it never lowers counts it did not raise.
    /// </summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = AddressOf(connection.RemoteEndPoint);
        if (!TryEnter(address)) return;
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Leave(address);
        }
    };

    /// <summary>
    /// An IPv4 client seen through a dual-stack socket is counted as its plain IPv4 address, so
    /// both forms share one cap. Endpoints that are not IP share the single key IPAddress.None.
    /// </summary>
    static IPAddress AddressOf(EndPoint? endPoint) => endPoint is IPEndPoint ip
        ? ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4() : ip.Address
        : IPAddress.None;

    /// <summary>
    /// True means the caller owes one Leave. A per-address cap of 0 or less turns that check off.
    /// The log call stays outside the lock so a slow sink does not hold up other connections.
    /// </summary>
    internal bool TryEnter(IPAddress address)
    {
        string? refusal = null;
        lock (m_gate)
        {
            m_open.TryGetValue(address, out int fromAddress);
            if (m_total >= MaxConnections) refusal = $"{m_total} connections open, the most this server takes";
            else if (m_perAddress > 0 && fromAddress >= m_perAddress) refusal = $"{fromAddress} connections open from it, the most one address may hold";
            else
            {
                m_open[address] = fromAddress + 1;
                m_total++;
                return true;
            }
            // Elapsed time since timestamp 0 comes from the provider's timestamp counter, not its
            // wall clock.
            long now = (long)m_time.GetElapsedTime(0).TotalMilliseconds;
            var (nextLog, refused) = m_refused.GetValueOrDefault(address);
            refused++;
            if (now < nextLog)
            {
                m_refused[address] = (nextLog, refused);
                return false;
            }
            if (m_refused.Count > 4096) Prune(now);
            m_refused[address] = (now + m_logIntervalMs, 0);
            refusal = $"{refusal}; {refused} refused since the last line";
        }
        m_log.LogWarning("connections from {Address} refused: {Reason}", address, refusal);
        return false;
    }

    /// <summary>
    /// The last connection from an address removes its entry, so m_open holds only addresses with
    /// something open.
    /// </summary>
    internal void Leave(IPAddress address)
    {
        lock (m_gate)
        {
            m_total--;
            if (m_open.TryGetValue(address, out int count) && count > 1) m_open[address] = count - 1;
            else m_open.Remove(address);
        }
    }

    /// <summary>Addresses refused long ago need no memory of it: a flood of many addresses must not grow this table.</summary>
    void Prune(long now)
    {
        foreach (var (address, (nextLog, _)) in m_refused.ToArray())
            if (nextLog <= now) m_refused.Remove(address);
    }
}
