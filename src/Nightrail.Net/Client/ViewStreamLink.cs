using Nightrail.Net.Codec;

namespace Nightrail.Net.Client;

/// <summary>
/// One view's stream outside a room client: the owner's side and one receiver's side, for tools, tests and
/// benchmarks that need stream packets or want to see what a receiver makes of them.
/// </summary>
public sealed class ViewStreamLink(PositionBounds bounds)
{
    private readonly ViewStream _writer = new();
    private readonly ViewStream _reader = new();
    private readonly StreamSendState _sent = new();
    private readonly StreamReceiveState _received = new(1);
    private readonly StreamFields _scratch = new();
    private readonly BitWriter _bits = new();

    public ViewStreamLink() : this(PositionBounds.Default)
    {
    }

    public PositionBounds Bounds { get; } = bounds;

    /// <summary>The stream to write this send's values into.</summary>
    public ViewStream BeginWrite()
    {
        _writer.StartWriting(Bounds);
        return _writer;
    }

    /// <summary>The packet for what was written since <see cref="BeginWrite"/>; empty when there is nothing to send.</summary>
    public ReadOnlySpan<byte> EndWrite() =>
        ViewStreamCodec.Encode(_writer.Written, _sent, Bounds, _bits) ? _bits.WrittenSpan : default;

    /// <summary>
    /// The receiver's values after this packet, ready to read; null when the packet is unreadable or a change
    /// packet arrived before any key.
    /// </summary>
    public ViewStream? Receive(ReadOnlySpan<byte> payload)
    {
        var result = ViewStreamCodec.Decode(payload, _received, Bounds, _scratch);
        if (result is StreamDecodeResult.Malformed or StreamDecodeResult.Stale) return null;
        _reader.StartReading(_received.Fields, Bounds);
        return _reader;
    }
}
