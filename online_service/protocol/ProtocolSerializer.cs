using MessagePack;
using MessagePack.Resolvers;

namespace Spherefront.Online.Protocol;

/// <summary>The MessagePack options both ends use: the standard resolver (our attributes), hardened for untrusted input.</summary>
public static class ProtocolSerializer
{
    public static readonly MessagePackSerializerOptions OPTIONS = MessagePackSerializerOptions.Standard
        .WithResolver(StandardResolver.Instance)
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(32));
}
