using System.Diagnostics;
using Nightrail.Net.Client;
using Nightrail.Net.Directory;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Support;

/// <summary>
/// Several room-server nodes on one in-memory network, sharing one real Redis as their directory, with clients
/// on any of them. The network's clock is virtual, but Redis keeps its own time: each step also lets a little
/// real time pass, so time-to-live and the directory's timers run as they would.
/// </summary>
public sealed class NodeWorld : IDisposable
{
    public const string AppId = TestWorld.AppId;

    private readonly RedisServer _redis;
    private readonly RoomServerOptions _options;
    private readonly string _prefix = $"test{Guid.NewGuid():N}:";

    public NodeWorld(RedisServer redis, int nodes, TimeSpan? timeToLive = null, RoomServerOptions? options = null)
    {
        _redis = redis;
        _options = options ?? new RoomServerOptions();
        TimeToLive = timeToLive ?? TimeSpan.FromSeconds(1.5);
        for (var i = 0; i < nodes; i++) AddNode(((char)('a' + i)).ToString());
    }

    public InMemoryNetwork Network { get; } = new(7);
    public Dictionary<string, RoomServer> Nodes { get; } = [];
    public Dictionary<string, RedisRoomDirectory> Directories { get; } = [];
    public Dictionary<string, InMemoryServerTransport> Transports { get; } = [];
    public List<TestClient> Clients { get; } = [];
    public List<string> Log { get; } = [];
    public TimeSpan TimeToLive { get; }

    public RedisDirectoryOptions DirectoryOptions(string id) => new()
    {
        Address = _redis.Address, NodeId = id, PublicEndpoint = Address(id), TimeToLive = TimeToLive,
        ListInterval = TimeSpan.FromMilliseconds(100), KeyPrefix = _prefix,
        Log = (_, line) => { lock (Log) Log.Add($"[{id} directory] {line}"); },
    };

    public static string Address(string id) => $"node-{id}";

    public RoomServer AddNode(string id)
    {
        var directory = RedisRoomDirectory.Connect(DirectoryOptions(id));
        var transport = Network.Listen(Address(id));
        Transports[id] = transport;
        var server = new RoomServer(transport, _options with { Clock = Network.Clock, Directory = directory, Log = (_, line) => Log.Add($"[{id}] {line}") });
        Nodes[id] = server;
        Directories[id] = directory;
        return server;
    }

    /// <summary>The node dies without a word: its directory stops refreshing and its clients lose their connection.</summary>
    public void Kill(string id)
    {
        Directories[id].Abandon();
        Directories.Remove(id);
        // The connections end with no goodbye, as a dead machine's would time out.
        Transports[id].Dispose();
        Nodes.Remove(id);
    }

    public TestClient Connect(string name, string node)
    {
        var transport = Network.CreateClient();
        var client = new RoomClient(transport, new RoomClientOptions { Clock = Network.Clock }) { NickName = name };
        var test = new TestClient(name, client, transport, Log);
        Clients.Add(test);
        client.Connect(new ConnectSettings(Address(node), AppId, TestWorld.Version));
        RunUntil(() => client.State is ClientState.ConnectedToMaster or ClientState.Disconnected);
        return test;
    }

    public void Step()
    {
        Network.Advance(TimeSpan.FromMilliseconds(10));
        foreach (var node in Nodes.Values) node.Service();
        foreach (var client in Clients) client.Step();
        Thread.Sleep(2);
    }

    /// <summary>Steps until the condition holds; the limit is real time, which the directory's timers run on.</summary>
    public TimeSpan RunUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
                throw new TimeoutException($"condition not met within {seconds} s; last lines:\n{string.Join("\n", Log.TakeLast(30))}");
            Step();
        }
        return clock.Elapsed;
    }

    public void RunFor(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time) Step();
    }

    public void Dispose()
    {
        foreach (var client in Clients) client.Client.Dispose();
        foreach (var node in Nodes.Values) node.Dispose();
        foreach (var directory in Directories.Values) directory.Dispose();
    }
}
