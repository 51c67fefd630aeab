using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Net;

/// <summary>
/// Eight connections from one address, each sending calls as fast as it is allowed in a room of its own and
/// reconnecting at once whenever the server lets it go, so that every new connection starts with a fresh burst.
/// </summary>
public sealed class ReconnectingFlooder(string serverAddress) : IAttack
{
    private const int Connections = 8;
    private const int CallsPerMillisecond = 2;
    private static readonly object?[] Payload = [new byte[64]];
    private Thread? _thread;
    private volatile bool _stopping;

    public string Name => "reconnecting flooder (8 connections from 127.0.0.66, 2 calls/ms each)";

    public long Reconnects { get; private set; }
    public long CallsSent { get; private set; }

    /// <summary>Calls the server accepted and relayed back (they go to everyone, the sender included).</summary>
    public long CallsRelayed => _echo.Count;

    public string Summary => $"{Reconnects} connection attempts, {CallsSent} calls sent, {CallsRelayed} accepted and relayed";

    private readonly EchoCounter _echo = new();

    public void Start()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "flooder" };
        _thread.Start();
    }

    public void Stop()
    {
        _stopping = true;
        _thread?.Join();
    }

    private RoomClient Connect()
    {
        Reconnects++;
        var client = new RoomClient(new UdpClientTransport(localAddress: AttackServer.Loopback(0, 65))) { NickName = "Flood666", Callbacks = _echo };
        client.Connect(new ConnectSettings(serverAddress, "nightrail", "1.0"));
        return client;
    }

    private void Loop()
    {
        var clients = Enumerable.Range(0, Connections).Select(_ => Connect()).ToArray();
        var rooms = 0;
        while (!_stopping)
        {
            for (var i = 0; i < clients.Length; i++)
            {
                var client = clients[i];
                client.Service();
                while (client.TryDispatchNext()) { }
                switch (client.State)
                {
                    case ClientState.Disconnected:
                        client.Dispose();
                        clients[i] = Connect();
                        break;
                    case ClientState.ConnectedToMaster:
                        client.CreateRoom($"flood-{++rooms}", new RoomOptions { MaxPlayers = 4 });
                        break;
                    case ClientState.InRoom:
                        for (var k = 0; k < CallsPerMillisecond; k++) client.Rpc(5, "Flood", DeliveryTarget.ToAllViaServer, Payload);
                        CallsSent += CallsPerMillisecond;
                        break;
                }
            }
            Thread.Sleep(1);
        }
        foreach (var c in clients) c.Dispose();
    }
}

internal sealed class EchoCounter : RoomCallbacks
{
    public long Count;

    public override void OnRpc(RpcCall call) => Count++;
}
