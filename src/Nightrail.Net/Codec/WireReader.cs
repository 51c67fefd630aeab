/*
 * Decodes the little-endian wire format from a byte span, from single bytes up to nested arrays
 * and tables of tagged values. Reads go through Take or the varint loop, which check the bytes
 * left before moving the shared position. Counts are checked against a limit and the remaining
 * bytes before anything is allocated from them. ReadValue dispatches on a tag byte and recurses
 * through ReadValues and ReadTable, with depth passed down and one value budget shared by the
 * whole reader. Fields carry no names, so calls must follow the order in which the writer wrote
 * them.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Nightrail.Net.Codec;

/// <summary>
/// Reads what <see cref="WireWriter"/> wrote. It never throws on bad input: the first problem is kept in
/// <see cref="Error"/>, every later read returns a default value, and the caller checks <see cref="Ok"/> once
/// at the end. That keeps message decoders short and makes garbage cheap to reject.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly CodecLimits _limits;
    /// <summary>
    /// Mutable state in a struct: pass the reader by ref to helpers, because a copy would advance,
    /// spend and fail on its own.
    /// </summary>
    private int _position;
    /// <summary>
    /// Budget for the reader's whole life, not per call; it only goes down.
    /// </summary>
    private int _valuesLeft;
    private readonly NamePool? _names;

    public WireReader(ReadOnlySpan<byte> data, CodecLimits? limits = null, NamePool? names = null)
    {
        _data = data;
        _limits = limits ?? CodecLimits.Default;
        _names = names;
        _position = 0;
        _valuesLeft = _limits.MaxTotalValues;
        Error = null;
    }

    public string? Error { get; private set; }

    public readonly bool Ok => Error is null;

    public readonly int Remaining => _data.Length - _position;

    /// <summary>
    /// Also true after a failure, since Fail moves the position to the end, so it proves a complete
    /// read only together with Ok.
    /// </summary>
    public readonly bool AtEnd => _position == _data.Length;

    public void Fail(string why)
    {
        // Keeps the first reason; later failures are usually just consequences of it. Jumping to
        // the end leaves Remaining at 0, so later reads of one byte or more fail too.
        Error ??= why;
        _position = _data.Length;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
        {
            Fail("packet ends early");
            return default;
        }
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    /// <summary>Everything left, for a field that runs to the end of the message; at most <paramref name="max"/> bytes.</summary>
    public ReadOnlySpan<byte> ReadRemaining(int max)
    {
        if (Remaining > max)
        {
            Fail($"{Remaining} bytes over the limit {max}");
            return default;
        }
        // The result is a view into the input, not a copy, so it is valid only as long as that
        // memory is.
        return Take(Remaining);
    }

    public byte ReadByte()
    {
        var span = Take(1);
        return span.IsEmpty ? (byte)0 : span[0];
    }

    public bool ReadBool()
    {
        var b = ReadByte();
        // Only 0 and 1 are accepted; any other byte fails and returns false.
        if (b > 1) Fail("bad bool");
        return b == 1;
    }

    public int ReadInt()
    {
        var span = Take(4);
        return span.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(span);
    }

    public long ReadLong()
    {
        var span = Take(8);
        return span.IsEmpty ? 0 : BinaryPrimitives.ReadInt64LittleEndian(span);
    }

    public float ReadFloat()
    {
        var span = Take(4);
        return span.IsEmpty ? 0 : BinaryPrimitives.ReadSingleLittleEndian(span);
    }

    public double ReadDouble()
    {
        var span = Take(8);
        return span.IsEmpty ? 0 : BinaryPrimitives.ReadDoubleLittleEndian(span);
    }

    /// <summary>
    /// Seven bits per byte, lowest group first, with the high bit meaning that more follow. 300
    /// arrives as AC 02: 0x2C + (2 &lt;&lt; 7) = 44 + 256.
    /// </summary>
    public uint ReadVarUInt()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (Remaining == 0)
            {
                Fail("packet ends early");
                return 0;
            }
            var b = _data[_position++];
            // Four bytes have given 28 bits, so the fifth may add only 4; a larger value would
            // overflow 32 bits or ask for a sixth byte.
            if (shift == 28 && b > 0x0F)
            {
                Fail("length too large");
                return 0;
            }
            result |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        Fail("length too large");
        return 0;
    }

    /// <summary>A count that must not exceed <paramref name="max"/> nor promise more than the bytes left.</summary>
    public int ReadCount(int max, int minBytesPerItem)
    {
        var count = ReadVarUInt();
        if (count > (uint)max)
        {
            Fail($"count {count} over the limit {max}");
            return 0;
        }
        // Multiplied as long so that the product cannot wrap. With 4 bytes per item and 10 bytes
        // left, a count of 3 is refused because it needs 12.
        if ((long)count * minBytesPerItem > Remaining)
        {
            Fail("count larger than the packet");
            return 0;
        }
        return (int)count;
    }

    public string ReadString()
    {
        var byteCount = ReadCount(_limits.MaxStringBytes, 1);
        var bytes = Take(byteCount);
        if (!Ok) return string.Empty;
        // Checked first because GetString would silently turn invalid bytes into replacement
        // characters.
        if (!Utf8.IsValid(bytes))
        {
            Fail("string is not UTF-8");
            return string.Empty;
        }
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>A string that is usually one of a few names (remote call names): taken from the reader's pool when it has one.</summary>
    public string ReadName()
    {
        if (_names is null) return ReadString();
        var start = _position;
        var byteCount = ReadCount(_limits.MaxStringBytes, 1);
        var bytes = Take(byteCount);
        if (!Ok) return string.Empty;
        if (_names.Get(bytes) is { } pooled) return pooled;
        // The pool had no answer (long, non-ASCII, full or hash collision), so rewind to the
        // length prefix and let ReadString decode and validate it all again.
        _position = start;
        return ReadString();
    }

    /// <summary>
    /// Arguments are evaluated left to right, which matches the writer's X, Y, Z order.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public int[] ReadIntArray()
    {
        var count = ReadCount(_limits.MaxArrayLength, 4);
        if (!Spend(count)) return [];
        var result = new int[count];
        for (var i = 0; i < count; i++) result[i] = ReadInt();
        return result;
    }

    public object? ReadValue() => ReadValue(0);

    /// <summary>Count followed by tagged values, as written by <see cref="WireWriter.WriteValues"/>.</summary>
    public object?[] ReadValues() => ReadValues(0);

    public PropertyTable ReadTable() => ReadTable(0);

    /// <summary>
    /// Takes count from the budget and returns false if the reader has already failed, so callers
    /// need no separate check after ReadCount.
    /// </summary>
    private bool Spend(int count)
    {
        _valuesLeft -= count;
        if (_valuesLeft >= 0) return Ok;
        Fail("too many values in one packet");
        return false;
    }

    private object? ReadValue(int depth)
    {
        // A container pays for itself here and its elements pay separately: a tagged int array of
        // 10 costs 11.
        if (!Spend(1)) return null;
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.False: return false;
            case ValueTag.True: return true;
            case ValueTag.Byte: return ReadByte();
            case ValueTag.Int: return ReadInt();
            case ValueTag.Long: return ReadLong();
            case ValueTag.Float: return ReadFloat();
            case ValueTag.Double: return ReadDouble();
            case ValueTag.String: return ReadString();
            case ValueTag.Vector3: return ReadVector3();
            case ValueTag.Quaternion: return ReadQuaternion();
            case ValueTag.IntArray: return ReadIntArray();
            case ValueTag.ByteArray:
            {
                // Limited by the string byte limit rather than the array length, and charged as
                // one value whatever its size. ToArray detaches the result from the input.
                var count = ReadCount(_limits.MaxStringBytes, 1);
                return Take(count).ToArray();
            }
            case ValueTag.FloatArray:
            {
                var count = ReadCount(_limits.MaxArrayLength, 4);
                if (!Spend(count)) return null;
                var result = new float[count];
                for (var i = 0; i < count; i++) result[i] = ReadFloat();
                return result;
            }
            case ValueTag.StringArray:
            {
                var count = ReadCount(_limits.MaxArrayLength, 1);
                if (!Spend(count)) return null;
                var result = new string[count];
                for (var i = 0; i < count; i++) result[i] = ReadString();
                return result;
            }
            case ValueTag.ObjectArray:
                // With MaxDepth 8, containers at depths 0 to 7 are read and a ninth level fails,
                // which bounds the recursion.
                return depth >= _limits.MaxDepth ? TooDeep() : ReadValues(depth + 1);
            case ValueTag.Table:
                return depth >= _limits.MaxDepth ? TooDeep() : ReadTable(depth + 1);
            default:
                Fail($"unknown value tag {(byte)tag}");
                return null;
        }
    }

    private object? TooDeep()
    {
        Fail("values nested too deep");
        return null;
    }

    private object?[] ReadValues(int depth)
    {
        var count = ReadCount(_limits.MaxArrayLength, 1);
        var result = new object?[count];
        // No Spend here, as each ReadValue charges for its own element. After a failure the
        // remaining slots stay null.
        for (var i = 0; i < count && Ok; i++) result[i] = ReadValue(depth);
        return result;
    }

    private PropertyTable ReadTable(int depth)
    {
        // An entry takes at least 2 bytes: a zero key length and a tag.
        var count = ReadCount(_limits.MaxArrayLength, 2);
        var table = new PropertyTable();
        for (var i = 0; i < count && Ok; i++)
        {
            var key = ReadString();
            var value = ReadValue(depth);
            // Stops before the defaults returned by a failed read are stored as an entry.
            if (!Ok) break;
            // A repeated key rejects the packet instead of overwriting. Null values are kept as
            // entries, since Merge reads them as removals.
            if (!table.TryAdd(key, value)) Fail($"key \"{key}\" appears twice");
        }
        return table;
    }
}
