using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>The answer to every request: what went wrong, in words a person can read, or <see cref="ErrorCode.Ok"/>.</summary>
[MessagePackObject]
public sealed class Reply
{
    [Key(0)] public ErrorCode Code { get; set; }
    [Key(1)] public string Message { get; set; } = "";

    [IgnoreMember] public bool IsOk => Code == ErrorCode.Ok;

    public static readonly Reply OK = new();

    public static Reply Error(ErrorCode code, string message) => new() { Code = code, Message = message };

    public override string ToString() => IsOk ? "ok" : $"{Code}: {Message}";
}
