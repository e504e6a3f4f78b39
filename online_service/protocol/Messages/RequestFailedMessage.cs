using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>A fire-and-forget request (properties, calls, room flags, level) was refused; sent only to its sender.</summary>
[MessagePackObject]
public sealed class RequestFailedMessage
{
    [Key(0)] public string Request { get; set; } = "";
    [Key(1)] public ErrorCode Code { get; set; }
    [Key(2)] public string Message { get; set; } = "";
}
