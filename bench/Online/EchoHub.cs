using Microsoft.AspNetCore.SignalR;

namespace Spherefront.Bench.Online;

/// <summary>
/// The references: a bare SignalR hub that sends each message straight back to its caller, and the same hub
/// sending it to a SignalR group, the fan-out a room does, without any room logic.
/// </summary>
public sealed class EchoHub : Hub
{
    public Task Echo(int sender, long stamp) => Clients.Caller.SendAsync("Echo", sender, stamp);

    public Task JoinGroup(string group) => Groups.AddToGroupAsync(Context.ConnectionId, group);

    public Task Broadcast(string group, int sender, long stamp) => Clients.Group(group).SendAsync("Echo", sender, stamp);
}
