using System.Net;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// A real room server on UDP 127.0.0.1, served on its own thread as the dedicated server does, with its
/// statistics readable between phases. Undefended, it runs with the per-address limits and the bounds on
/// connections without hello lifted and the old ten-second handshake timeout, to show what the limits buy.
/// </summary>
public sealed class AttackServer : IDisposable
{
    private readonly UdpServerTransport _transport;
    private readonly Thread _thread;
    private volatile bool _stopping;

    public AttackServer(bool undefended)
    {
        _transport = new UdpServerTransport(0);
        var options = new RoomServerOptions { Regions = ["eu"] };
        if (undefended)
        {
            options = options with
            {
                HandshakeTimeout = TimeSpan.FromSeconds(10),
                Admission = new AdmissionLimits { MaxPending = int.MaxValue, MaxPendingPerAddress = int.MaxValue, ConnectBurst = 1e9, ConnectsPerSecond = 1e9 },
                Traffic = new TrafficLimits { AddressMessageBurst = 1e12, AddressMessagesPerSecond = 1e12, AddressByteBurst = 1e15, AddressBytesPerSecond = 1e15 },
            };
        }
        Server = new RoomServer(_transport, options);
        _thread = new Thread(Serve) { IsBackground = true, Name = "room server", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public RoomServer Server { get; }

    public string Address => $"127.0.0.1:{_transport.Port}";

    public int Port => _transport.Port;

    private void Serve()
    {
        while (!_stopping)
        {
            Server.Service();
            _transport.WaitForTraffic(TimeSpan.FromMilliseconds(1));
        }
        Server.Dispose();
    }

    /// <summary>A loopback address of its own for each simulated machine: limits per address see them apart.</summary>
    public static IPAddress Loopback(int network, int host) => new([127, (byte)network, (byte)(host / 250), (byte)(host % 250 + 1)]);

    public void Dispose()
    {
        _stopping = true;
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
