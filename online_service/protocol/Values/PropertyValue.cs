/*
 * Holds one typed value as a kind tag plus a boxed object; the constructor is private, so the
 * factories are what keep the two in step. Values come in through the From overloads, to which
 * FromObject and the implicit conversions lead, or through Wrap, which keeps the given array as it
 * is. They go out through the As getters, which throw on a kind they cannot take, or through the
 * TryGet pair, which report a mismatch instead. Equality compares the kind first and then the
 * content, arrays included, so two values built separately can be equal.
 */
using System.Globalization;
using MessagePack;

namespace Spherefront.Online.Protocol;

/// <summary>
/// One value of the closed set (bool, int, long, float, double, string, byte array and arrays of these).
/// Immutable: arrays are copied in, and the getters hand out read-only views.
/// It travels tagged with its kind, so an int stays an int and a long a long whatever width the wire used.
/// </summary>
[MessagePackFormatter(typeof(PropertyValueFormatter))]
public readonly struct PropertyValue : IEquatable<PropertyValue>
{
    /// <summary>
    /// The boxed scalar, the string or the array that Kind names. It is null only for the Null
    /// kind, which is why the casts below may suppress the null warning once the kind is checked.
    /// </summary>
    readonly object? m_value;

    public PropertyKind Kind { get; }

    PropertyValue(PropertyKind kind, object? value)
    {
        Kind = kind;
        m_value = value;
    }

    /// <summary>
    /// The default struct has kind 0, which is PropertyKind.Null, so an uninitialised field or
    /// array element already reads as a proper null value.
    /// </summary>
    public static readonly PropertyValue Null = default;

    public bool IsNull => Kind == PropertyKind.Null;
    /// <summary>
    /// Rests on the order of the enum: the array kinds are 8 to 14 and come last. Bytes is 7, so it
    /// does not count as an array here and has cases of its own in Equals, GetHashCode and
    /// ToString. A new scalar kind numbered after them would be taken for an array.
    /// </summary>
    public bool IsArray => Kind >= PropertyKind.BoolArray;
    public bool IsNumber => Kind is PropertyKind.Int or PropertyKind.Long or PropertyKind.Float or PropertyKind.Double;

    public static PropertyValue From(bool v) => new(PropertyKind.Bool, v);
    public static PropertyValue From(int v) => new(PropertyKind.Int, v);
    public static PropertyValue From(long v) => new(PropertyKind.Long, v);
    public static PropertyValue From(float v) => new(PropertyKind.Float, v);
    public static PropertyValue From(double v) => new(PropertyKind.Double, v);
    /// <summary>
    /// A null reference becomes the Null kind, not a String that holds null, so AsString has no
    /// null to return, and in a property update a null string removes the key.
    /// </summary>
    public static PropertyValue From(string? v) => v == null ? Null : new(PropertyKind.String, v);
    public static PropertyValue From(byte[]? v) => v == null ? Null : new(PropertyKind.Bytes, v.ToArray());
    public static PropertyValue From(bool[]? v) => v == null ? Null : new(PropertyKind.BoolArray, v.ToArray());
    public static PropertyValue From(int[]? v) => v == null ? Null : new(PropertyKind.IntArray, v.ToArray());
    public static PropertyValue From(long[]? v) => v == null ? Null : new(PropertyKind.LongArray, v.ToArray());
    public static PropertyValue From(float[]? v) => v == null ? Null : new(PropertyKind.FloatArray, v.ToArray());
    public static PropertyValue From(double[]? v) => v == null ? Null : new(PropertyKind.DoubleArray, v.ToArray());
    public static PropertyValue From(string[]? v)
    {
        if (v == null) return Null;
        // Readers of a string array are promised items that are not null, so one null item refuses
        // the whole array, while a null array is simply Null. An empty array passes, since IndexOf
        // gives -1, and stays a StringArray of length 0.
        if (Array.IndexOf(v, null) >= 0) throw new ArgumentException("a string array may not hold null", nameof(v));
        return new(PropertyKind.StringArray, v.ToArray());
    }
    public static PropertyValue From(byte[][]? v)
    {
        if (v == null) return Null;
        if (Array.IndexOf(v, null) >= 0) throw new ArgumentException("a byte-array array may not hold null", nameof(v));
        // Copies both levels. Copying only the outer array would leave the inner byte arrays
        // shared with the caller, who could then change a value that is meant to be immutable.
        return new(PropertyKind.BytesArray, v.Select(b => b.ToArray()).ToArray());
    }

    /// <summary>
    /// Takes a value of one of the closed set's CLR types; anything else (a decimal, a list, a record) is refused
    /// with an <see cref="ArgumentException"/>.
    /// </summary>
    public static PropertyValue FromObject(object? value) => value switch
    {
        null => Null,
        PropertyValue p => p,
        bool v => From(v),
        int v => From(v),
        long v => From(v),
        float v => From(v),
        double v => From(v),
        string v => From(v),
        byte[] v => From(v),
        bool[] v => From(v),
        int[] v => From(v),
        long[] v => From(v),
        float[] v => From(v),
        double[] v => From(v),
        string[] v => From(v),
        byte[][] v => From(v),
        _ => throw new ArgumentException($"a property value cannot be a {value.GetType().Name}: use bool, int, long, float, double, string, byte[] or an array of these", nameof(value)),
    };

    /// <summary>Built without copying; only the formatter, which made the array itself, uses it.</summary>
    internal static PropertyValue Wrap(PropertyKind kind, object value) => new(kind, value);

    /// <summary>
    /// With these a plain value can be passed where a PropertyValue is expected; the array
    /// conversions copy, because From does. A byte[][] has no conversion and needs an explicit
    /// From.
    /// </summary>
    public static implicit operator PropertyValue(bool v) => From(v);
    public static implicit operator PropertyValue(int v) => From(v);
    public static implicit operator PropertyValue(long v) => From(v);
    public static implicit operator PropertyValue(float v) => From(v);
    public static implicit operator PropertyValue(double v) => From(v);
    public static implicit operator PropertyValue(string? v) => From(v);
    public static implicit operator PropertyValue(byte[]? v) => From(v);
    public static implicit operator PropertyValue(bool[]? v) => From(v);
    public static implicit operator PropertyValue(int[]? v) => From(v);
    public static implicit operator PropertyValue(long[]? v) => From(v);
    public static implicit operator PropertyValue(float[]? v) => From(v);
    public static implicit operator PropertyValue(double[]? v) => From(v);
    public static implicit operator PropertyValue(string[]? v) => From(v);

    public bool AsBool() => Kind == PropertyKind.Bool ? (bool)m_value! : throw WrongKind(PropertyKind.Bool);
    public int AsInt() => Kind == PropertyKind.Int ? (int)m_value! : throw WrongKind(PropertyKind.Int);
    /// <summary>
    /// An Int widens without loss, so both integer kinds are accepted. The cast to int must come
    /// first: a boxed int cannot be unboxed straight to long. The other way round is strict, and
    /// AsInt throws on a Long even when its number would fit.
    /// </summary>
    public long AsLong() => Kind switch
    {
        PropertyKind.Long => (long)m_value!,
        PropertyKind.Int => (int)m_value!,
        _ => throw WrongKind(PropertyKind.Long),
    };
    /// <summary>
    /// Does not widen: From(3).AsFloat() throws, while From(3).AsDouble() gives 3.0.
    /// </summary>
    public float AsFloat() => Kind == PropertyKind.Float ? (float)m_value! : throw WrongKind(PropertyKind.Float);
    /// <summary>
    /// Takes all four number kinds, each unboxed to its exact stored type before it is converted. A
    /// long beyond 2^53 may be rounded on the way.
    /// </summary>
    public double AsDouble() => Kind switch
    {
        PropertyKind.Double => (double)m_value!,
        PropertyKind.Float => (float)m_value!,
        PropertyKind.Int => (int)m_value!,
        PropertyKind.Long => (long)m_value!,
        _ => throw WrongKind(PropertyKind.Double),
    };
    public string AsString() => Kind == PropertyKind.String ? (string)m_value! : throw WrongKind(PropertyKind.String);
    /// <summary>
    /// The array converts to a read-only view over the same memory, so nothing is copied here.
    /// </summary>
    public ReadOnlyMemory<byte> AsBytes() => Kind == PropertyKind.Bytes ? (byte[])m_value! : throw WrongKind(PropertyKind.Bytes);
    public IReadOnlyList<bool> AsBoolArray() => As<bool[]>(PropertyKind.BoolArray);
    public IReadOnlyList<int> AsIntArray() => As<int[]>(PropertyKind.IntArray);
    public IReadOnlyList<long> AsLongArray() => As<long[]>(PropertyKind.LongArray);
    public IReadOnlyList<float> AsFloatArray() => As<float[]>(PropertyKind.FloatArray);
    public IReadOnlyList<double> AsDoubleArray() => As<double[]>(PropertyKind.DoubleArray);
    public IReadOnlyList<string> AsStringArray() => As<string[]>(PropertyKind.StringArray);
    /// <summary>
    /// Each call builds a new outer array of read-only views; the bytes behind the views are not
    /// copied.
    /// </summary>
    public IReadOnlyList<ReadOnlyMemory<byte>> AsBytesArray() =>
        As<byte[][]>(PropertyKind.BytesArray).Select(b => (ReadOnlyMemory<byte>)b).ToArray();

    /// <summary>
    /// Strict on the kind: a Long gives false even if its number is small. On false the out value
    /// is 0, which a stored 0 also gives, so the result has to be checked.
    /// </summary>
    public bool TryGetInt(out int value)
    {
        value = Kind == PropertyKind.Int ? (int)m_value! : 0;
        return Kind == PropertyKind.Int;
    }

    public bool TryGetString(out string value)
    {
        value = Kind == PropertyKind.String ? (string)m_value! : "";
        return Kind == PropertyKind.String;
    }

    /// <summary>The boxed CLR value (null for <see cref="PropertyKind.Null"/>); arrays are the value's own: do not change them.</summary>
    public object? RawValue => m_value;

    T As<T>(PropertyKind kind) where T : class => Kind == kind ? (T)m_value! : throw WrongKind(kind);

    InvalidCastException WrongKind(PropertyKind wanted) => new($"the value is a {Kind}, not a {wanted}");

    public bool Equals(PropertyValue other)
    {
        // Int 1 and Long 1 are therefore different values, and a random join that expects one does
        // not match a room that holds the other. The casts of other.m_value below also depend on
        // this test.
        if (Kind != other.Kind) return false;
        return Kind switch
        {
            PropertyKind.Null => true,
            PropertyKind.Bytes => ((byte[])m_value!).AsSpan().SequenceEqual((byte[])other.m_value!),
            PropertyKind.BoolArray => ((bool[])m_value!).AsSpan().SequenceEqual((bool[])other.m_value!),
            PropertyKind.IntArray => ((int[])m_value!).AsSpan().SequenceEqual((int[])other.m_value!),
            PropertyKind.LongArray => ((long[])m_value!).AsSpan().SequenceEqual((long[])other.m_value!),
            PropertyKind.FloatArray => ((float[])m_value!).AsSpan().SequenceEqual((float[])other.m_value!),
            PropertyKind.DoubleArray => ((double[])m_value!).AsSpan().SequenceEqual((double[])other.m_value!),
            PropertyKind.StringArray => ((string[])m_value!).AsSpan().SequenceEqual((string[])other.m_value!),
            PropertyKind.BytesArray => BytesArraysEqual((byte[][])m_value!, (byte[][])other.m_value!),
            _ => m_value!.Equals(other.m_value),
        };
    }

    static bool BytesArraysEqual(byte[][] a, byte[][] b)
    {
        // Comparing the lengths first keeps b[i] in range in the loop.
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!a[i].AsSpan().SequenceEqual(b[i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is PropertyValue other && Equals(other);

    /// <summary>
    /// An array's own hash goes by reference and would differ between equal copies, which breaks
    /// the rule that equal values hash alike. So arrays and bytes hash by kind and length: two
    /// IntArrays of 3 items collide, and Equals tells them apart. Scalars and strings hash by their
    /// content.
    /// </summary>
    public override int GetHashCode() => IsArray || Kind == PropertyKind.Bytes
        ? HashCode.Combine(Kind, ((Array)m_value!).Length)
        : HashCode.Combine(Kind, m_value);

    public static bool operator ==(PropertyValue a, PropertyValue b) => a.Equals(b);
    public static bool operator !=(PropertyValue a, PropertyValue b) => !a.Equals(b);

    /// <summary>
    /// A quote inside a string is doubled, so it's becomes 'it''s'. Arrays show only kind and
    /// length, such as IntArray[3]. Numbers use the invariant culture, so their text does not
    /// depend on the machine's settings.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PropertyKind.Null => "null",
        PropertyKind.String => "'" + ((string)m_value!).Replace("'", "''") + "'",
        PropertyKind.Bool => (bool)m_value! ? "true" : "false",
        PropertyKind.Bytes => $"bytes[{((byte[])m_value!).Length}]",
        _ when IsArray => $"{Kind}[{((Array)m_value!).Length}]",
        _ => Convert.ToString(m_value, CultureInfo.InvariantCulture) ?? "",
    };
}
