namespace Nightrail.Net.Transport;

public enum NetChannel : byte
{
    /// <summary>Every packet arrives, in the order sent.</summary>
    ReliableOrdered = 0,
    /// <summary>Packets may be lost; one older than the newest already received is dropped.</summary>
    UnreliableSequenced = 1,
}
