using Microsoft.AspNetCore.SignalR;
using Spherefront.Online.Server;

namespace Spherefront.Online.Cluster;

/// <summary>A player as its room grain sees it: what the room writes goes to the outbox of the node holding the connection.</summary>
sealed class RemoteMember : IRoomMember
{
    readonly NodeOutbox m_outbox;

    public RemoteMember(MemberAddress address, NodeOutbox outbox)
    {
        Address = address;
        UserId = address.UserId;
        NickName = address.NickName;
        m_outbox = outbox;
    }

    public MemberAddress Address { get; private set; }
    public string ConnectionId => Address.ConnectionId;
    public NodeOutbox Outbox => m_outbox;
    public string UserId { get; set; }
    public string NickName { get; }
    public PlayerSlot? Slot { get; set; }

    /// <summary>The address as it is saved: with the user id a rejoin gave the connection.</summary>
    public MemberAddress Saved() => Address.UserId == UserId ? Address : Address = new MemberAddress
    {
        Node = Address.Node,
        Silo = Address.Silo,
        ConnectionId = Address.ConnectionId,
        UserId = UserId,
        NickName = NickName,
    };

    public void Write(SerializedHubMessage message) => m_outbox.Stage(message, ConnectionId);

    public void Abort() => m_outbox.Stage(null, ConnectionId);
}
