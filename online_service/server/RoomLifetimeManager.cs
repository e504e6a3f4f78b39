using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Spherefront.Online.Server;

/// <summary>
/// SignalR's own connection bookkeeping, which also hands the room service each connection's context, so a
/// room can write one serialised message to all its members instead of serialising it once per member.
/// </summary>
sealed class RoomLifetimeManager : DefaultHubLifetimeManager<RoomHub>
{
    readonly ConcurrentDictionary<string, HubConnectionContext> m_connections = new();

    public RoomLifetimeManager(ILogger<DefaultHubLifetimeManager<RoomHub>> logger) : base(logger) { }

    public HubConnectionContext? Connection(string connectionId) => m_connections.GetValueOrDefault(connectionId);

    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        m_connections[connection.ConnectionId] = connection;
        return base.OnConnectedAsync(connection);
    }

    public override Task OnDisconnectedAsync(HubConnectionContext connection)
    {
        m_connections.TryRemove(connection.ConnectionId, out _);
        return base.OnDisconnectedAsync(connection);
    }
}
