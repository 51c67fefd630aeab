namespace Nightrail.Net.Server;

/// <summary>
/// The view stream messages relayed to one recipient since the last stream tick, in arrival order, ready to go out
/// together so that they share one datagram. None is dropped in favour of a newer one of the same view: a change
/// packet carries a change only in its next few sends, so skipping older packets of a fast stream could lose
/// one (and skipping a key could keep a newcomer from ever reading the view). The buffers are kept from tick to
/// tick, so holding costs no garbage once a room is streaming.
/// </summary>
internal sealed class HeldStreams
{
    private Held[] _held = new Held[4];
    private int _count;

    public int Count => _count;

    /// <summary>The room the messages were relayed in; a recipient that is no longer ready in it gets none.</summary>
    public ServerRoom? Room { get; private set; }

    /// <summary>Set while the server's list of recipients to flush holds this one.</summary>
    public bool Listed { get; set; }

    public int ViewIdAt(int index) => _held[index].ViewId;

    public int WriterAt(int index) => _held[index].Writer;

    public ReadOnlySpan<byte> PacketAt(int index) => _held[index].Packet;

    /// <summary>Keeps a copy of <paramref name="packet"/> for the next tick; messages of another room are forgotten.</summary>
    public void Hold(ServerRoom room, int viewId, int writer, ReadOnlySpan<byte> packet)
    {
        if (Room != room) Clear();
        Room = room;
        if (_count == _held.Length) Array.Resize(ref _held, _held.Length * 2);
        (_held[_count++] ??= new Held()).Set(viewId, writer, packet);
    }

    /// <summary>Forgets everything held (after a flush, or when the recipient leaves the room).</summary>
    public void Clear()
    {
        _count = 0;
        Room = null;
    }

    private sealed class Held
    {
        private byte[] _bytes = new byte[64];
        private int _length;

        public int ViewId { get; private set; }
        public int Writer { get; private set; }
        public ReadOnlySpan<byte> Packet => _bytes.AsSpan(0, _length);

        public void Set(int viewId, int writer, ReadOnlySpan<byte> packet)
        {
            ViewId = viewId;
            Writer = writer;
            if (packet.Length > _bytes.Length) _bytes = new byte[Math.Max(packet.Length, _bytes.Length * 2)];
            packet.CopyTo(_bytes);
            _length = packet.Length;
        }
    }
}
