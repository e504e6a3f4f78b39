namespace Spherefront.Online.Protocol;

/// <summary>The closed set of types a property value or a remote call argument may have.</summary>
public enum PropertyKind : byte
{
    /// <summary>No value; in a property update it removes the key.</summary>
    Null = 0,
    Bool = 1,
    Int = 2,
    Long = 3,
    Float = 4,
    Double = 5,
    String = 6,
    Bytes = 7,
    BoolArray = 8,
    IntArray = 9,
    LongArray = 10,
    FloatArray = 11,
    DoubleArray = 12,
    StringArray = 13,
    BytesArray = 14,
}
