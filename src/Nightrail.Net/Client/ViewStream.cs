using System.Numerics;
using Nightrail.Net.Codec;

namespace Nightrail.Net.Client;

/// <summary>
/// The values of one view for one send: written on the owner (<see cref="IsWriting"/>), read back in the same
/// order and with the same kinds elsewhere. Values are quantised as they are written (see
/// <see cref="ViewStreamCodec"/> for the precision of each kind and the wire format); a reader always sees the
/// latest value of every field, also of those the last packet left out because they did not change.
/// One stream is reused for every view and send, so writing and reading allocate nothing.
/// </summary>
public sealed class ViewStream
{
    private readonly StreamFields _written = new();
    private StreamFields _fields;
    private int _readField;
    private int _readComponent;

    internal ViewStream() => _fields = _written;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>The box positions are quantised in; the same on every client of a room.</summary>
    public PositionBounds Bounds { get; private set; } = PositionBounds.Default;

    /// <summary>Values written so far, or values the reader has.</summary>
    public int Count => _fields.Count;

    /// <summary>The kind of the next value to read; null past the end.</summary>
    public StreamFieldKind? NextKind => IsReading && _readField < _fields.Count ? _fields.Kinds[_readField] : null;

    /// <summary>False once a read asked for another kind than was written there (or for more values); such reads return defaults.</summary>
    public bool ReadsMatched { get; private set; } = true;

    /// <summary>To the millimetre within <see cref="Bounds"/>; outside them, clamped onto the nearest face.</summary>
    public void WritePosition(Vector3 value)
    {
        CheckWriting();
        var b = Bounds;
        _written.Add(StreamFieldKind.Position, PoseQuantizer.QuantizeAxis(value.X, b, 0),
            PoseQuantizer.QuantizeAxis(value.Y, b, 1), PoseQuantizer.QuantizeAxis(value.Z, b, 2));
    }

    /// <summary>Normalised; within about a quarter of a degree.</summary>
    public void WriteRotation(Quaternion value)
    {
        CheckWriting();
        _written.Add(StreamFieldKind.Rotation, PoseQuantizer.QuantizeRotation(value));
    }

    /// <summary>One byte over [min, max] (255 values, clamped): animator parameters and the like.</summary>
    public void WriteSmallFloat(float value, float min = -1f, float max = 1f)
    {
        CheckWriting();
        CheckRange(min, max);
        _written.Add(StreamFieldKind.SmallFloat, PoseQuantizer.QuantizeSmallFloat(value, min, max));
    }

    /// <summary>Full precision; a value that is not finite is sent as 0.</summary>
    public void WriteFloat(float value)
    {
        CheckWriting();
        _written.Add(StreamFieldKind.Float, BitConverter.SingleToUInt32Bits(float.IsFinite(value) ? value : 0f));
    }

    public void WriteByte(byte value)
    {
        CheckWriting();
        _written.Add(StreamFieldKind.Byte, value);
    }

    public void WriteBool(bool value)
    {
        CheckWriting();
        _written.Add(StreamFieldKind.Bool, value ? 1u : 0u);
    }

    public void WriteInt(int value)
    {
        CheckWriting();
        _written.Add(StreamFieldKind.Int, unchecked((uint)value));
    }

    public Vector3 ReadPosition()
    {
        if (!Next(StreamFieldKind.Position, out var c)) return default;
        var v = _fields.Values;
        var b = Bounds;
        return new Vector3(PoseQuantizer.DequantizeAxis(v[c], b, 0), PoseQuantizer.DequantizeAxis(v[c + 1], b, 1),
            PoseQuantizer.DequantizeAxis(v[c + 2], b, 2));
    }

    public Quaternion ReadRotation() =>
        Next(StreamFieldKind.Rotation, out var c) ? PoseQuantizer.DequantizeRotation(_fields.Values[c]) : Quaternion.Identity;

    /// <summary>Pass the range the writer used.</summary>
    public float ReadSmallFloat(float min = -1f, float max = 1f)
    {
        CheckRange(min, max);
        return Next(StreamFieldKind.SmallFloat, out var c) ? PoseQuantizer.DequantizeSmallFloat((byte)_fields.Values[c], min, max) : 0f;
    }

    public float ReadFloat() => Next(StreamFieldKind.Float, out var c) ? BitConverter.UInt32BitsToSingle(_fields.Values[c]) : 0f;

    public byte ReadByte() => Next(StreamFieldKind.Byte, out var c) ? (byte)_fields.Values[c] : (byte)0;

    public bool ReadBool() => Next(StreamFieldKind.Bool, out var c) && _fields.Values[c] != 0;

    public int ReadInt() => Next(StreamFieldKind.Int, out var c) ? unchecked((int)_fields.Values[c]) : 0;

    internal StreamFields Written => _written;

    internal void StartWriting(in PositionBounds bounds)
    {
        IsWriting = true;
        Bounds = bounds;
        _written.Clear();
        _fields = _written;
        ReadsMatched = true;
    }

    internal void StartReading(StreamFields fields, in PositionBounds bounds)
    {
        IsWriting = false;
        Bounds = bounds;
        _fields = fields;
        _readField = 0;
        _readComponent = 0;
        ReadsMatched = true;
    }

    private bool Next(StreamFieldKind kind, out int component)
    {
        component = _readComponent;
        if (IsWriting) throw new InvalidOperationException("this stream is being written");
        if (_readField >= _fields.Count)
        {
            ReadsMatched = false;
            return false;
        }
        var actual = _fields.Kinds[_readField++];
        _readComponent += StreamFields.ComponentsOf(actual);
        if (actual == kind) return true;
        ReadsMatched = false;
        return false;
    }

    private void CheckWriting()
    {
        if (!IsWriting) throw new InvalidOperationException("this stream is being read");
    }

    private static void CheckRange(float min, float max)
    {
        if (!(float.IsFinite(min) && float.IsFinite(max) && max > min)) throw new ArgumentException("a small float needs a finite range with max > min");
    }
}
