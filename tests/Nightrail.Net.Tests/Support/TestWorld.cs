/*
 * Runs a room server and its clients under a clock that moves only when Step advances the
 * in-memory network. Connect registers a client and steps the whole world until that client's
 * state settles; CreateRoom and JoinRoom build on it, so bringing in one client also moves the
 * others forward. Server and clients take their time from the network's clock, and the test
 * clients share one Log, which keeps their entries in a single order.
 */
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Support;

/// <summary>
/// A server and any number of clients on one in-memory network. Each step advances the virtual clock, lets the
/// server run, then every client in turn: the order of events is exact and repeats on every run.
/// </summary>
public sealed class TestWorld
{
    public const string Address = "rooms";
    public const string AppId = "nightrail";
    public const string Version = "1.0";

    public TestWorld(RoomServerOptions? options = null, int seed = 7)
    {
        Network = new InMemoryNetwork(seed);
        // The with expression works on a copy and replaces Clock, so a caller's other options hold
        // but a clock of its own would not.
        Server = new RoomServer(Network.Listen(Address), (options ?? new RoomServerOptions()) with { Clock = Network.Clock });
    }

    public InMemoryNetwork Network { get; }
    public RoomServer Server { get; }
    public List<TestClient> Clients { get; } = [];
    public List<string> Log { get; } = [];
    public List<RawClient> RawClients { get; } = [];

    public TimeSpan StepLength { get; set; } = TimeSpan.FromMilliseconds(10);

    public TestClient NewClient(string name, RoomClientOptions? options = null)
    {
        var transport = Network.CreateClient();
        var client = new RoomClient(transport, (options ?? new RoomClientOptions()) with { Clock = Network.Clock });
        client.NickName = name;
        var test = new TestClient(name, client, transport, Log);
        Clients.Add(test);
        return test;
    }

    /// <summary>A connected client, past the connected-to-master notice.</summary>
    public TestClient Connect(string name, string region = "", string version = Version)
    {
        var client = NewClient(name);
        client.Client.Connect(new ConnectSettings(Address, AppId, version, region));
        // Disconnected also ends the wait, so a refused client is returned for the test to inspect
        // instead of running into the timeout.
        RunUntil(() => client.Client.State is ClientState.ConnectedToMaster or ClientState.Disconnected);
        return client;
    }

    public RawClient ConnectRaw(string name)
    {
        var raw = new RawClient(Network.CreateClient(), name);
        RawClients.Add(raw);
        raw.Connect(Address);
        // The transport has to be connected before the hello goes out. Three steps at the default
        // length give it 30 ms of virtual time.
        Steps(3);
        raw.Send(new HelloMessage(MessageCodec.ProtocolVersion, AppId, Version, "", name));
        Steps(3);
        return raw;
    }

    public TestClient CreateRoom(string name, string room, RoomOptions? options = null)
    {
        var client = Connect(name);
        client.Client.CreateRoom(room, options ?? new RoomOptions());
        // Leaving Joining for any state ends the wait, so a failed create returns too and the
        // caller has to check the result.
        RunUntil(() => client.Client.State != ClientState.Joining);
        return client;
    }

    public TestClient JoinRoom(string name, string room)
    {
        var client = Connect(name);
        client.Client.JoinRoom(room);
        RunUntil(() => client.Client.State != ClientState.Joining);
        // Gives the players already in the room time to hear of the newcomer before the test goes
        // on.
        Steps(3);
        return client;
    }

    public void Step()
    {
        Network.Advance(StepLength);
        Server.Service();
        foreach (var raw in RawClients) raw.Poll();
        foreach (var client in Clients) client.Step();
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    public void RunUntil(Func<bool> condition, int maxSteps = 500)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            // Checked before stepping, so a condition that already holds costs no time. The
            // defaults allow 500 steps of 10 ms, or 5 seconds of virtual time.
            if (condition()) return;
            Step();
        }
        throw new TimeoutException($"condition not met within {maxSteps} steps");
    }

    /// <summary>Lines of the shared log recorded since <paramref name="mark"/>.</summary>
    public List<string> Since(int mark) => Log.Skip(mark).ToList();
}
