using Nightrail.Net.Codec;

namespace Nightrail.Net.Protocol;

/// <summary>A room-service message: its kind byte, then a body only its own type knows how to write.</summary>
public interface INetMessage
{
    MessageKind Kind { get; }

    void WriteBody(WireWriter writer);
}
