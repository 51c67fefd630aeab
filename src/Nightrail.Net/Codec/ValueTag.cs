namespace Nightrail.Net.Codec;

/// <summary>One byte in front of every encoded value; the numbers are part of the wire format.</summary>
public enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Vector3 = 9,
    Quaternion = 10,
    IntArray = 11,
    FloatArray = 12,
    StringArray = 13,
    ObjectArray = 14,
    Table = 15,
    ByteArray = 16,
}
