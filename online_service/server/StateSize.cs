using Spherefront.Online.Protocol;

namespace Spherefront.Online.Server;

/// <summary>What a room's state costs in memory, estimated from its payloads plus a fixed overhead per object.</summary>
static class StateSize
{
    const int OBJECT = 24;

    public static long Of(string? text) => OBJECT + 2L * (text?.Length ?? 0);

    public static long Of(PropertyValue value) => OBJECT + value.Kind switch
    {
        PropertyKind.Null => 0,
        PropertyKind.Bool => 1,
        PropertyKind.Int or PropertyKind.Float => 4,
        PropertyKind.Long or PropertyKind.Double => 8,
        PropertyKind.String => Of(value.AsString()),
        PropertyKind.Bytes => OBJECT + value.AsBytes().Length,
        PropertyKind.BoolArray => OBJECT + value.AsBoolArray().Count,
        PropertyKind.IntArray => OBJECT + 4L * value.AsIntArray().Count,
        PropertyKind.FloatArray => OBJECT + 4L * value.AsFloatArray().Count,
        PropertyKind.LongArray => OBJECT + 8L * value.AsLongArray().Count,
        PropertyKind.DoubleArray => OBJECT + 8L * value.AsDoubleArray().Count,
        PropertyKind.StringArray => OBJECT + value.AsStringArray().Sum(s => 8 + Of(s)),
        PropertyKind.BytesArray => OBJECT + value.AsBytesArray().Sum(b => 8 + OBJECT + b.Length),
        _ => 0,
    };

    public static long Of(string key, PropertyValue value) => Of(key) + Of(value);

    /// <summary>The entries of a property table (the table itself is counted with its owner).</summary>
    public static long Of(IReadOnlyDictionary<string, PropertyValue> properties)
    {
        long sum = 0;
        foreach (var (key, value) in properties) sum += Of(key, value);
        return sum;
    }

    public static long Of(RemoteCallMessage call)
    {
        long sum = 2 * OBJECT + Of(call.Method) + Of(call.SenderUserId);
        foreach (var arg in call.Args) sum += Of(arg);
        return sum;
    }

    /// <summary>How a property table's cost changes when these changes are applied (a null removes a key).</summary>
    public static long ChangeOf(IReadOnlyDictionary<string, PropertyValue> current, IReadOnlyDictionary<string, PropertyValue> changes)
    {
        long delta = 0;
        foreach (var (key, value) in changes)
        {
            if (current.TryGetValue(key, out var old)) delta -= Of(key, old);
            if (!value.IsNull) delta += Of(key, value);
        }
        return delta;
    }
}
