using MessagePack;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Cluster;

/// <summary>
/// Protocol records cross the cluster as MessagePack bytes: the protocol's own format, so Orleans needs no
/// second description of them.
/// </summary>
static class Packing
{
    public static byte[] Pack<T>(T value) => MessagePackSerializer.Serialize(value, ProtocolSerializer.OPTIONS);

    public static T Unpack<T>(byte[] bytes) => MessagePackSerializer.Deserialize<T>(bytes, ProtocolSerializer.OPTIONS);
}
