using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>
/// A remote call. The sender fields are written by the server; whatever a client puts there is overwritten.
/// </summary>
[MessagePackObject]
public sealed class RemoteCallMessage
{
    [Key(0)] public string Method { get; set; } = "";
    [Key(1)] public CallTarget Target { get; set; }
    [Key(2)] public PropertyValue[] Args { get; set; } = [];
    [Key(3)] public int SenderActor { get; set; }
    [Key(4)] public string SenderUserId { get; set; } = "";
}
