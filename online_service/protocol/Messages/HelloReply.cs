using MessagePack;

namespace Spherefront.Online.Protocol;

[MessagePackObject]
public sealed class HelloReply
{
    [Key(0)] public Reply Result { get; set; } = Reply.OK;
    /// <summary>Given by the server; unique per connection.</summary>
    [Key(1)] public string UserId { get; set; } = "";
    [Key(2)] public string ServerName { get; set; } = "";
}
