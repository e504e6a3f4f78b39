/*
 * Writes and reads a PropertyValue for MessagePack. Serialize switches on the kind and casts the
 * raw value to the matching type, while Deserialize reads the kind first and lets it choose how
 * the payload is read. Array payloads pass through WriteArray and ReadArray, which get a small
 * delegate for the item type. The read helpers check type and size against ProtocolLimits, and
 * their refusals and the reader's range errors leave Deserialize as the same exception type.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Spherefront.Online.Protocol;

/// <summary>
/// A value goes on the wire as <c>[kind, payload]</c>. Reading normalises the payload to the declared kind
/// (an int sent in one byte is read back as an int) and refuses anything outside the closed set or past
/// the limits with a <see cref="MessagePackSerializationException"/>, which the hub turns into an error reply.
/// </summary>
public sealed class PropertyValueFormatter : IMessagePackFormatter<PropertyValue>
{
    public void Serialize(ref MessagePackWriter writer, PropertyValue value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(2);
        // The enum's number itself goes on the wire, so renumbering PropertyKind would make two
        // ends with different numbers misread each other.
        writer.Write((byte)value.Kind);
        object? raw = value.RawValue;
        switch (value.Kind)
        {
            // The nil is still written for a null value, because the header above has promised two
            // items.
            case PropertyKind.Null: writer.WriteNil(); break;
            case PropertyKind.Bool: writer.Write((bool)raw!); break;
            case PropertyKind.Int: writer.Write((int)raw!); break;
            case PropertyKind.Long: writer.Write((long)raw!); break;
            case PropertyKind.Float: writer.Write((float)raw!); break;
            case PropertyKind.Double: writer.Write((double)raw!); break;
            case PropertyKind.String: writer.Write((string)raw!); break;
            case PropertyKind.Bytes: writer.Write((byte[])raw!); break;
            case PropertyKind.BoolArray: WriteArray(ref writer, (bool[])raw!, static (ref MessagePackWriter w, bool v) => w.Write(v)); break;
            case PropertyKind.IntArray: WriteArray(ref writer, (int[])raw!, static (ref MessagePackWriter w, int v) => w.Write(v)); break;
            case PropertyKind.LongArray: WriteArray(ref writer, (long[])raw!, static (ref MessagePackWriter w, long v) => w.Write(v)); break;
            case PropertyKind.FloatArray: WriteArray(ref writer, (float[])raw!, static (ref MessagePackWriter w, float v) => w.Write(v)); break;
            case PropertyKind.DoubleArray: WriteArray(ref writer, (double[])raw!, static (ref MessagePackWriter w, double v) => w.Write(v)); break;
            case PropertyKind.StringArray: WriteArray(ref writer, (string[])raw!, static (ref MessagePackWriter w, string v) => w.Write(v)); break;
            case PropertyKind.BytesArray: WriteArray(ref writer, (byte[][])raw!, static (ref MessagePackWriter w, byte[] v) => w.Write(v)); break;
            default: throw new MessagePackSerializationException($"unknown property kind {(int)value.Kind}");
        }
    }

    /// <summary>
    /// Own delegate types are needed because the writer and the reader are passed by ref, which
    /// Action and Func cannot express. The lambdas given for them are static and capture nothing.
    /// </summary>
    delegate void WriteOne<T>(ref MessagePackWriter writer, T value);
    delegate T ReadOne<T>(ref MessagePackReader reader);

    static void WriteArray<T>(ref MessagePackWriter writer, T[] items, WriteOne<T> write)
    {
        writer.WriteArrayHeader(items.Length);
        foreach (var item in items) write(ref writer, item);
    }

    public PropertyValue Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // A bare nil is also taken as the null value, although Serialize writes the pair of 0 and
        // nil.
        if (reader.TryReadNil()) return PropertyValue.Null;
        // The type is looked at before the header is read, so something other than an array gets
        // this refusal and not the reader's own error.
        if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 2)
            throw Refused("a property value must be a [kind, value] pair");
        byte tag = reader.ReadByte();
        var kind = (PropertyKind)tag;
        // The integer reads accept any wire width and check the range: kind Int with 3000000000
        // overflows and ends in the catch below. Refusals thrown by the helpers are
        // MessagePackSerializationExceptions, which the filter does not name, so they pass through
        // without being wrapped twice.
        try
        {
            return kind switch
            {
                PropertyKind.Null => ReadNil(ref reader),
                PropertyKind.Bool => PropertyValue.From(reader.ReadBoolean()),
                PropertyKind.Int => PropertyValue.From(reader.ReadInt32()),
                PropertyKind.Long => PropertyValue.From(reader.ReadInt64()),
                PropertyKind.Float => PropertyValue.From(reader.ReadSingle()),
                PropertyKind.Double => PropertyValue.From(reader.ReadDouble()),
                PropertyKind.String => PropertyValue.Wrap(kind, ReadString(ref reader)),
                PropertyKind.Bytes => PropertyValue.Wrap(kind, ReadBytes(ref reader)),
                PropertyKind.BoolArray => PropertyValue.Wrap(kind, ReadArray(ref reader, static (ref MessagePackReader r) => r.ReadBoolean())),
                PropertyKind.IntArray => PropertyValue.Wrap(kind, ReadArray(ref reader, static (ref MessagePackReader r) => r.ReadInt32())),
                PropertyKind.LongArray => PropertyValue.Wrap(kind, ReadArray(ref reader, static (ref MessagePackReader r) => r.ReadInt64())),
                PropertyKind.FloatArray => PropertyValue.Wrap(kind, ReadArray(ref reader, static (ref MessagePackReader r) => r.ReadSingle())),
                PropertyKind.DoubleArray => PropertyValue.Wrap(kind, ReadArray(ref reader, static (ref MessagePackReader r) => r.ReadDouble())),
                PropertyKind.StringArray => PropertyValue.Wrap(kind, ReadArray(ref reader, static (ref MessagePackReader r) => ReadString(ref r))),
                PropertyKind.BytesArray => PropertyValue.Wrap(kind, ReadArray(ref reader, static (ref MessagePackReader r) => ReadBytes(ref r))),
                _ => throw Refused($"unknown property kind {tag}"),
            };
        }
        catch (Exception e) when (e is OverflowException or InvalidOperationException or EndOfStreamException)
        {
            throw Refused($"a {kind} value does not fit its kind ({e.Message})");
        }
    }

    static PropertyValue ReadNil(ref MessagePackReader reader)
    {
        // Reading the nil moves the reader past the whole pair, and it fails if kind 0 comes with
        // any other payload.
        reader.ReadNil();
        return PropertyValue.Null;
    }

    static string ReadString(ref MessagePackReader reader)
    {
        // This also turns away nil, which ReadString would return as null. Wrap skips the null
        // checks of From, so this test is what keeps null out of a String or a StringArray.
        if (reader.NextMessagePackType != MessagePackType.String) throw Refused("expected a string");
        string s = reader.ReadString()!;
        if (s.Length > ProtocolLimits.MAX_STRING_LENGTH)
            throw Refused($"a string value is longer than {ProtocolLimits.MAX_STRING_LENGTH} characters");
        return s;
    }

    static byte[] ReadBytes(ref MessagePackReader reader)
    {
        // Nil is not Binary and is refused here, so the Value taken on the next line is present.
        if (reader.NextMessagePackType != MessagePackType.Binary) throw Refused("expected a byte array");
        var seq = reader.ReadBytes()!.Value;
        if (seq.Length > ProtocolLimits.MAX_BYTES_LENGTH)
            throw Refused($"a byte array is longer than {ProtocolLimits.MAX_BYTES_LENGTH} bytes");
        // The sequence is a view of the reader's buffer, so it is copied into an array that the
        // value can own. The length check comes first, so an oversized payload is never copied.
        return System.Buffers.BuffersExtensions.ToArray(seq);
    }

    static T[] ReadArray<T>(ref MessagePackReader reader, ReadOne<T> read)
    {
        if (reader.NextMessagePackType != MessagePackType.Array) throw Refused("expected an array");
        int count = reader.ReadArrayHeader();
        // The count is what the sender claims, so it is checked before memory is set aside for it.
        // Strings and byte arrays inside an array must also pass their own length limits, item by
        // item. A count of 0 gives an empty array, not Null.
        if (count > ProtocolLimits.MAX_ARRAY_LENGTH)
            throw Refused($"an array value has more than {ProtocolLimits.MAX_ARRAY_LENGTH} items");
        var items = new T[count];
        for (int i = 0; i < count; i++) items[i] = read(ref reader);
        return items;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write throw themselves and can
    /// use it inside switch and conditional expressions.
    /// </summary>
    static MessagePackSerializationException Refused(string why) => new("property value refused: " + why);
}
