using System.Diagnostics;
using Nightrail.Net.Chat;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Hosting;

/// <summary>
/// Runs the room and chat services over UDP on one background thread, as both the standalone server and the
/// game's embedded server do. The servers are single-threaded; only this thread touches them.
/// </summary>
public sealed class RoomServiceHost : IDisposable
{
    private readonly RoomServer _rooms;
    private readonly ChatServer _chat;
    private readonly UdpServerTransport _roomTransport;
    private readonly RoomServiceHostOptions _options;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private ServiceHealth _health;

    private RoomServiceHost(RoomServiceHostOptions options)
    {
        _options = options;
        _roomTransport = new UdpServerTransport(options.Port, connectionKey: options.ConnectionKey);
        var chatPort = options.ChatPort ?? (options.Port == 0 ? 0 : options.Port + 1);
        UdpServerTransport chatTransport;
        try
        {
            chatTransport = new UdpServerTransport(chatPort, connectionKey: options.ConnectionKey);
        }
        catch
        {
            _roomTransport.Dispose();
            throw;
        }
        _rooms = new RoomServer(_roomTransport, options.Room);
        _chat = new ChatServer(chatTransport, options.Chat);
        RoomPort = _roomTransport.Port;
        ChatPort = chatTransport.Port;
        _thread = new Thread(Run) { IsBackground = true, Name = "Nightrail room service" };
    }

    public int RoomPort { get; }
    public int ChatPort { get; }

    /// <summary>The latest health figures; safe to read from any thread.</summary>
    public ServiceHealth Health => _health;

    public static RoomServiceHost Start(RoomServiceHostOptions options)
    {
        var host = new RoomServiceHost(options);
        host._thread.Start();
        return host;
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        var nextHealth = _options.HealthInterval;
        var lastPackets = 0L;
        var lastAt = TimeSpan.Zero;
        while (!_stopping)
        {
            _rooms.Service();
            _chat.Service();
            _roomTransport.WaitForTraffic(TimeSpan.FromMilliseconds(1));
            var now = clock.Elapsed;
            if (now < nextHealth) continue;
            var stats = _rooms.Stats;
            var rate = (stats.PacketsReceived - lastPackets) / Math.Max(0.001, (now - lastAt).TotalSeconds);
            _health = new ServiceHealth(_rooms.RoomCount, _rooms.PlayerCount, _chat.UserCount, rate, stats.RequestsRefused, stats.MalformedDropped + stats.RateDropped);
            lastPackets = stats.PacketsReceived;
            lastAt = now;
            nextHealth = now + _options.HealthInterval;
            _options.OnHealth?.Invoke(_health);
        }
        _rooms.Dispose();
        _chat.Dispose();
    }

    public void Dispose()
    {
        _stopping = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(5));
    }
}
