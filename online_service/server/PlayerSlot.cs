/*
 * Holds what a room keeps about one player across connections: identity and token are fixed at
 * construction, while nickname, properties and connection may change. Whether the slot is active
 * follows from Member alone, so no separate flag can disagree with it.
 */
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>A player's place in a room: kept while its connection is gone, for the slot time.</summary>
sealed class PlayerSlot
{
    public ServerRoom Room { get; }
    public int ActorNumber { get; }
    public string UserId { get; }
    public string Token { get; }
    public string NickName { get; set; }
    public Dictionary<string, PropertyValue> Properties { get; } = new();
    /// <summary>Null while inactive.</summary>
    public IRoomMember? Member { get; set; }
    public long InactiveUntil { get; set; }

    public bool IsActive => Member != null;

    public PlayerSlot(ServerRoom room, int actorNumber, string userId, string nickName, string token)
    {
        Room = room;
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        Token = token;
    }

    /// <summary>
    /// The user id goes out only when it is published or the receiver is the player itself; the
    /// token is left out altogether. Properties are copied, so later changes to the slot do not
    /// alter an info already built.
    /// </summary>
    public PlayerInfo ToInfo(bool publishUserId, bool forSelf) => new()
    {
        ActorNumber = ActorNumber,
        UserId = publishUserId || forSelf ? UserId : "",
        NickName = NickName,
        IsInactive = !IsActive,
        Properties = new Dictionary<string, PropertyValue>(Properties),
    };
}
