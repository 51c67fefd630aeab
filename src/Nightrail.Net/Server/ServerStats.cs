namespace Nightrail.Net.Server;

/// <summary>Running totals, read by the host for its health line and by tests.</summary>
public sealed class ServerStats
{
    public long PacketsReceived { get; internal set; }
    public long PacketsSent { get; internal set; }
    public long MalformedDropped { get; internal set; }
    public long RateDropped { get; internal set; }
    public long RequestsRefused { get; internal set; }
    public long ClientsDisconnected { get; internal set; }

    /// <summary>Handler faults caught at the packet boundary. Anything above zero is a server bug.</summary>
    public long InternalErrors { get; internal set; }
}
