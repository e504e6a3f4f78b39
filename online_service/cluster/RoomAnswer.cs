using Spherefront.Online.Protocol;

namespace Spherefront.Online.Cluster;

/// <summary>A grain's answer to a node: the reply for the client, and what the node and the lobby need besides.</summary>
[GenerateSerializer, Immutable, Alias("spherefront.room-answer")]
public sealed class RoomAnswer
{
    [Id(0)] public int Code { get; init; }
    [Id(1)] public string Message { get; init; } = "";
    /// <summary>The room a join went to.</summary>
    [Id(2)] public string? RoomName { get; init; }
    /// <summary>After a rejoin: the slot's user id, which the connection takes.</summary>
    [Id(3)] public string? UserId { get; init; }
    /// <summary>The room's lobby listing after the request (MessagePack of <see cref="ListedRoom"/>).</summary>
    [Id(4)] public byte[]? Listing { get; init; }

    public bool IsOk => Code == (int)ErrorCode.Ok;

    public Reply ToReply() => IsOk ? Reply.OK : Reply.Error((ErrorCode)Code, Message);

    public static RoomAnswer From(Reply reply, string? roomName = null, byte[]? listing = null) =>
        new() { Code = (int)reply.Code, Message = reply.Message, RoomName = roomName, Listing = listing };
}
