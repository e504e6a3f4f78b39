using Spherefront.Online.Protocol;

namespace Spherefront.Online.Client;

/// <summary>A remote call as received; the sender is as the server stamped it.</summary>
public sealed class RemoteCall
{
    public string Method { get; }
    public IReadOnlyList<PropertyValue> Args { get; }
    public int SenderActorNumber { get; }
    public string SenderUserId { get; }
    /// <summary>The sender as the room knows it, or null when it has left.</summary>
    public RoomPlayer? Sender { get; }
    /// <summary>True for a buffered call replayed on joining.</summary>
    public bool FromBuffer { get; }

    internal RemoteCall(RemoteCallMessage message, RoomPlayer? sender, bool fromBuffer)
    {
        Method = message.Method;
        Args = message.Args;
        SenderActorNumber = message.SenderActor;
        SenderUserId = message.SenderUserId;
        Sender = sender;
        FromBuffer = fromBuffer;
    }

    public override string ToString() => $"{Method}({string.Join(", ", Args)}) from actor {SenderActorNumber}";
}
