using Microsoft.AspNetCore.SignalR;

namespace Spherefront.Online.Server;

/// <summary>
/// A player's connection as its room sees it: a session on this process, or one on another node of a cluster.
/// The room writes its events here in its own order, while it holds its lock.
/// </summary>
interface IRoomMember
{
    /// <summary>Given at hello; a rejoin gives the connection its slot's user id.</summary>
    string UserId { get; set; }
    string NickName { get; }
    /// <summary>The slot this connection holds, or null; set and cleared by the room.</summary>
    PlayerSlot? Slot { get; set; }
    /// <summary>Writes a message serialised once for every receiver.</summary>
    void Write(SerializedHubMessage message);
    /// <summary>A newer connection proved it is this player and took the slot: this one goes.</summary>
    void Abort();
}
