/*
 * Pins how a PropertyValue behaves on its way through MessagePack and at its borders with plain
 * CLR types. RoundTrip serializes and deserializes with the same ProtocolSerializer.OPTIONS, and
 * the tests compare the kind as well as the value, since numbers of different kinds can look
 * alike. VALUES and REFUSED feed the theories through MemberData, one case per entry.
 */
using MessagePack;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

public class PropertyValueTests
{
    static PropertyValue RoundTrip(PropertyValue value) =>
        MessagePackSerializer.Deserialize<PropertyValue>(MessagePackSerializer.Serialize(value, ProtocolSerializer.OPTIONS), ProtocolSerializer.OPTIONS);

    /// <summary>
    /// Each entry is converted to a PropertyValue on being added. The values sit at edges: 1L
    /// &lt;&lt; 40 does not fit an int, and there are empty strings and an empty byte array.
    /// </summary>
    public static TheoryData<PropertyValue> VALUES => new()
    {
        PropertyValue.Null, true, 0, -7, int.MaxValue, 5L, long.MinValue, 1.5f, float.NaN, Math.PI, "", "héllo 'x'",
        new byte[] { 1, 2, 3 }, new[] { true, false }, new[] { 1, 2 }, new[] { 1L << 40 }, new[] { 0.5f }, new[] { 2.5 },
        new[] { "a", "" }, PropertyValue.From([new byte[] { 9 }, new byte[0]]),
    };

    [Theory]
    [MemberData(nameof(VALUES))]
    public void Every_kind_keeps_its_kind_and_value_over_the_wire(PropertyValue value)
    {
        var back = RoundTrip(value);
        Assert.Equal(value.Kind, back.Kind);
        // NaN == NaN is false in C#, so this case is checked with IsNaN instead of the equality of
        // PropertyValue.
        if (value.Kind is PropertyKind.Float && float.IsNaN(value.AsFloat())) Assert.True(float.IsNaN(back.AsFloat()));
        else Assert.Equal(value, back);
    }

    /// <summary>
    /// MessagePack writes an integer in its shortest form, so 1L and 1 give the same number bytes.
    /// The kind therefore has to travel beside the value.
    /// </summary>
    [Fact]
    public void A_small_long_stays_a_long_and_a_small_int_an_int()
    {
        Assert.Equal(PropertyKind.Long, RoundTrip(1L).Kind);
        Assert.Equal(PropertyKind.Int, RoundTrip(1).Kind);
        Assert.Equal(1, RoundTrip(1).AsInt());
    }

    static byte[] Raw(Action<MessagePackWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(writer);
        writer.Flush();
        return buffer.WrittenMemory.ToArray();
    }

    public static TheoryData<string, byte[]> REFUSED => new()
    {
        { "unknown kind", Raw(w => { w.WriteArrayHeader(2); w.Write(42); w.Write(1); }) },
        { "int past its range", Raw(w => { w.WriteArrayHeader(2); w.Write((byte)PropertyKind.Int); w.Write(1L << 40); }) },
        { "string for an int", Raw(w => { w.WriteArrayHeader(2); w.Write((byte)PropertyKind.Int); w.Write("1"); }) },
        { "bare value", Raw(w => w.Write(5)) },
        { "map for a string", Raw(w => { w.WriteArrayHeader(2); w.Write((byte)PropertyKind.String); w.WriteMapHeader(0); }) },
        { "string too long", Raw(w => { w.WriteArrayHeader(2); w.Write((byte)PropertyKind.String); w.Write(new string('x', ProtocolLimits.MAX_STRING_LENGTH + 1)); }) },
        { "array too long", Raw(w => { w.WriteArrayHeader(2); w.Write((byte)PropertyKind.IntArray); w.WriteArrayHeader(ProtocolLimits.MAX_ARRAY_LENGTH + 1); }) },
        { "nested arrays", Raw(w => { w.WriteArrayHeader(2); w.Write((byte)PropertyKind.IntArray); w.WriteArrayHeader(1); w.WriteArrayHeader(0); }) },
    };

    [Theory]
    [MemberData(nameof(REFUSED))]
    public void Values_outside_the_closed_set_are_refused(string why, byte[] bytes)
    {
        Assert.NotEmpty(why);
        // ThrowsAny also accepts exceptions derived from the named type, where Throws would demand
        // that exact type.
        Assert.ThrowsAny<MessagePackSerializationException>(() => MessagePackSerializer.Deserialize<PropertyValue>(bytes, ProtocolSerializer.OPTIONS));
    }

    [Fact]
    public void Other_clr_types_are_refused_and_arrays_are_copied_in()
    {
        Assert.Throws<ArgumentException>(() => PropertyValue.FromObject(1.5m));
        // A list is refused although an int array is accepted: the CLR type decides, not the
        // contents.
        Assert.Throws<ArgumentException>(() => PropertyValue.FromObject(new List<int>()));
        var source = new[] { 1, 2 };
        PropertyValue value = source;
        // Changed after the conversion: if the value shared the array, the next check would read
        // 9, 2.
        source[0] = 9;
        Assert.Equal([1, 2], value.AsIntArray());
        Assert.Throws<InvalidCastException>(() => value.AsString());
    }
}
