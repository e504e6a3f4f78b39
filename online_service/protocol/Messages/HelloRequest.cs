using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>The first request of a connection: which application version it speaks and the nickname.</summary>
[MessagePackObject]
public sealed class HelloRequest
{
    /// <summary>Clients of different versions never meet: every lobby is kept per version.</summary>
    [Key(0)] public string AppVersion { get; set; } = "";
    [Key(1)] public string NickName { get; set; } = "";
}
