namespace Tidegrove.Platform.Serialization;

/// <summary>The kind of each value in the object format; every value starts with one, so unknown fields can be skipped.</summary>
internal enum ValueTag : byte
{
    Null = 0,
    Boolean = 1,
    SByte = 2,
    Byte = 3,
    Int16 = 4,
    UInt16 = 5,
    Int32 = 6,
    UInt32 = 7,
    Int64 = 8,
    UInt64 = 9,
    Single = 10,
    Double = 11,
    Char = 12,
    String = 13,
    Enum = 14,
    Vector2 = 15,
    Vector3 = 16,
    Vector4 = 17,
    Quaternion = 18,
    Color = 19,
    Rect = 20,
    Bytes = 21,
    Sequence = 22,
    Object = 23,
    InnerObject = 24,
    InnerComponent = 25,
    External = 26,
}
