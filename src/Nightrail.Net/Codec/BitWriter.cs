namespace Nightrail.Net.Codec;

/// <summary>
/// Packs values of any bit width, least significant bit first, into a buffer it owns and reuses. Streams use it
/// so that a quantised pose costs the bits it needs rather than whole bytes per value.
/// </summary>
public sealed class BitWriter
{
    private byte[] _buffer;
    private int _bitLength;

    public BitWriter(int initialBytes = 64) => _buffer = new byte[Math.Max(8, initialBytes)];

    public int BitLength => _bitLength;

    public int ByteLength => (_bitLength + 7) >> 3;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, ByteLength);

    public void Reset()
    {
        Array.Clear(_buffer, 0, ByteLength);
        _bitLength = 0;
    }

    /// <summary>Writes the low <paramref name="bits"/> (0..32) bits of <paramref name="value"/>.</summary>
    public void Write(uint value, int bits)
    {
        if ((uint)bits > 32) throw new ArgumentOutOfRangeException(nameof(bits));
        if (bits == 0) return;
        var needed = (_bitLength + bits + 7) >> 3;
        if (needed > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, needed));
        ulong v = bits == 32 ? value : value & ((1u << bits) - 1);
        var position = _bitLength;
        var left = bits;
        while (left > 0)
        {
            var offset = position & 7;
            var take = Math.Min(8 - offset, left);
            _buffer[position >> 3] |= (byte)((v & ((1u << take) - 1)) << offset);
            v >>= take;
            position += take;
            left -= take;
        }
        _bitLength = position;
    }

    public void WriteBool(bool value) => Write(value ? 1u : 0u, 1);
}

/// <summary>
/// Reads what <see cref="BitWriter"/> wrote. Like <see cref="WireReader"/> it never throws on bad input: reading
/// past the end sets <see cref="Ok"/> to false and returns zeros.
/// </summary>
public ref struct BitReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _position;

    public bool Ok { get; private set; } = true;

    public readonly int BitsLeft => _data.Length * 8 - _position;

    public uint Read(int bits)
    {
        if ((uint)bits > 32) throw new ArgumentOutOfRangeException(nameof(bits));
        if (bits > BitsLeft)
        {
            Ok = false;
            _position = _data.Length * 8;
            return 0;
        }
        ulong result = 0;
        var shift = 0;
        while (shift < bits)
        {
            var offset = _position & 7;
            var take = Math.Min(8 - offset, bits - shift);
            result |= (ulong)((_data[_position >> 3] >> offset) & ((1 << take) - 1)) << shift;
            shift += take;
            _position += take;
        }
        return (uint)result;
    }

    public bool ReadBool() => Read(1) != 0;
}
