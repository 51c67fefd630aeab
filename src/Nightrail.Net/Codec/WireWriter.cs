using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Nightrail.Net.Codec;

/// <summary>
/// Growable little-endian buffer. One writer is reused for many messages (call <see cref="Reset"/>),
/// so encoding a relayed message allocates nothing once the buffer has grown.
/// </summary>
public sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int initialCapacity = 256) => _buffer = new byte[Math.Max(16, initialCapacity)];

    public int Length => _length;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Reset() => _length = 0;

    private Span<byte> Take(int count)
    {
        if (_length + count > _buffer.Length)
        {
            var grown = new byte[Math.Max(_buffer.Length * 2, _length + count)];
            _buffer.AsSpan(0, _length).CopyTo(grown);
            _buffer = grown;
        }
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>Lengths and counts are small almost always, so they take one byte instead of four.</summary>
    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>Raw bytes with no length in front: only for a field that runs to the end of the message.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void WriteString(string value)
    {
        var byteCount = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)byteCount);
        Encoding.UTF8.GetBytes(value, Take(byteCount));
    }

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        WriteFloat(value.W);
    }

    public void WriteIntArray(int[] values)
    {
        WriteVarUInt((uint)values.Length);
        foreach (var v in values) WriteInt(v);
    }

    /// <summary>Writes any supported value with its tag. Unsupported types are a programming error of the caller.</summary>
    public void WriteValue(object? value)
    {
        switch (value)
        {
            case null: WriteByte((byte)ValueTag.Null); break;
            case bool b: WriteByte((byte)(b ? ValueTag.True : ValueTag.False)); break;
            case byte b: WriteByte((byte)ValueTag.Byte); WriteByte(b); break;
            case int i: WriteByte((byte)ValueTag.Int); WriteInt(i); break;
            case long l: WriteByte((byte)ValueTag.Long); WriteLong(l); break;
            case float f: WriteByte((byte)ValueTag.Float); WriteFloat(f); break;
            case double d: WriteByte((byte)ValueTag.Double); WriteDouble(d); break;
            case string s: WriteByte((byte)ValueTag.String); WriteString(s); break;
            case Vector3 v: WriteByte((byte)ValueTag.Vector3); WriteVector3(v); break;
            case Quaternion q: WriteByte((byte)ValueTag.Quaternion); WriteQuaternion(q); break;
            case int[] ints: WriteByte((byte)ValueTag.IntArray); WriteIntArray(ints); break;
            case byte[] bytes:
                WriteByte((byte)ValueTag.ByteArray);
                WriteVarUInt((uint)bytes.Length);
                bytes.CopyTo(Take(bytes.Length));
                break;
            case float[] floats:
                WriteByte((byte)ValueTag.FloatArray);
                WriteVarUInt((uint)floats.Length);
                foreach (var f in floats) WriteFloat(f);
                break;
            // string[] is also an object[] through array covariance, so it must be tested first.
            case string[] strings:
                WriteByte((byte)ValueTag.StringArray);
                WriteVarUInt((uint)strings.Length);
                foreach (var s in strings) WriteString(s ?? string.Empty);
                break;
            case object?[] objects when value.GetType() == typeof(object[]):
                WriteByte((byte)ValueTag.ObjectArray);
                WriteValues(objects);
                break;
            case IDictionary<string, object?> table:
                WriteByte((byte)ValueTag.Table);
                WriteTableBody(table);
                break;
            default:
                throw new ArgumentException(
                    $"values of type {value.GetType().Name} cannot be sent; use bool, byte, int, long, float, double, string, " +
                    "Vector3, Quaternion, int[], float[], string[], byte[], object[] or PropertyTable",
                    nameof(value));
        }
    }

    /// <summary>Count followed by each value with its tag; the shape of nested arrays is kept.</summary>
    public void WriteValues(IReadOnlyList<object?> values)
    {
        WriteVarUInt((uint)values.Count);
        for (var i = 0; i < values.Count; i++) WriteValue(values[i]);
    }

    public void WriteTable(IDictionary<string, object?>? table)
    {
        if (table is null) WriteVarUInt(0);
        else WriteTableBody(table);
    }

    private void WriteTableBody(IDictionary<string, object?> table)
    {
        WriteVarUInt((uint)table.Count);
        foreach (var (key, value) in table)
        {
            WriteString(key);
            WriteValue(value);
        }
    }

    /// <summary>True when <paramref name="value"/> is of a type <see cref="WriteValue"/> accepts (checked deeply).</summary>
    public static bool IsSupported(object? value, int depth = 0)
    {
        if (depth > CodecLimits.Default.MaxDepth) return false;
        return value switch
        {
            null or bool or byte or int or long or float or double or string or Vector3 or Quaternion => true,
            int[] or byte[] or float[] or string[] => true,
            object?[] objects when value.GetType() == typeof(object[]) => AllSupported(objects, depth + 1),
            IDictionary<string, object?> table => AllSupported(table.Values, depth + 1),
            _ => false,
        };
    }

    // Loops rather than LINQ: every remote call checks its arguments, and a lambda would allocate each time.
    private static bool AllSupported(object?[] values, int depth)
    {
        foreach (var v in values)
            if (!IsSupported(v, depth)) return false;
        return true;
    }

    private static bool AllSupported(ICollection<object?> values, int depth)
    {
        foreach (var v in values)
            if (!IsSupported(v, depth)) return false;
        return true;
    }
}
