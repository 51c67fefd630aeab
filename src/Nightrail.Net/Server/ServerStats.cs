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

    /// <summary>Connections the client closed or that stopped answering.</summary>
    public long ClientsLeft { get; internal set; }

    /// <summary>Transport connections, hello or not.</summary>
    public long ConnectionsOpened { get; internal set; }

    /// <summary>Connections that completed the hello.</summary>
    public long PlayersConnected { get; internal set; }
    public int PeakPlayers { get; internal set; }
    public long RoomsCreated { get; internal set; }
    public long RoomJoins { get; internal set; }

    /// <summary>Room entries that took back a dropped player's place (also counted in <see cref="RoomJoins"/>).</summary>
    public long Rejoins { get; internal set; }
    public long HandshakesTimedOut { get; internal set; }

    /// <summary>Packets dropped because their source address had spent its shared budget (also in <see cref="RateDropped"/>).</summary>
    public long AddressThrottled { get; internal set; }

    /// <summary>The one line the server leaves behind when it stops.</summary>
    public string Summary(TimeSpan uptime, long connectionsRefused, long connectionsEvicted) =>
        $"server stopped after {uptime:d\\.hh\\:mm\\:ss}: {PlayersConnected} players connected (peak {PeakPlayers}), " +
        $"{RoomsCreated} rooms created, {RoomJoins} room joins ({Rejoins} rejoins), {ConnectionsOpened} connections opened, " +
        $"{connectionsRefused} connection requests refused, {HandshakesTimedOut} without hello in time, {connectionsEvicted} closed to make room, " +
        $"{ClientsDisconnected} let go by the server, {RequestsRefused} requests refused, " +
        $"{MalformedDropped} malformed and {RateDropped} over-rate packets dropped, {InternalErrors} internal errors";

    /// <summary>Voice frames passed on, counted once per frame however many hear it.</summary>
    public long VoiceFramesRelayed { get; internal set; }

    /// <summary>Requests answered with a redirect to the node holding (or given) their room.</summary>
    public long Redirects { get; internal set; }

    /// <summary>Clients let go by the server, by cause; index is the cause's value.</summary>
    public long[] DisconnectsByCause { get; } = new long[256];

    /// <summary>Handler faults caught at the packet boundary. Anything above zero is a server bug.</summary>
    public long InternalErrors { get; internal set; }
}
