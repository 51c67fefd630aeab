using Nightrail.Net.Client;
using Nightrail.Net.Server;
using Nightrail.Game.Tests.online;

namespace Nightrail.Game.Tests.match;

/// <summary>
/// Players who open the lobby, on the shared in-memory testbed: each world boots into the menu scene with the
/// lobby, whose "embedded" room service is the testbed's server. More servers (other regions' hosts, a full
/// one) can listen on the same network.
/// </summary>
public sealed class LobbyTestbed
{
    public LobbyTestbed(int seed = 5) => Bed = new OnlineTestbed(seed);

    public OnlineTestbed Bed { get; }
    private readonly List<RoomServer> extra = new();

    /// <summary>Another room service on the network, at <paramref name="address"/>.</summary>
    public RoomServer AddServer(string address, RoomServerOptions? options = null)
    {
        var server = new RoomServer(Bed.Network.Listen(address), (options ?? new RoomServerOptions()) with { Clock = Bed.Network.Clock });
        extra.Add(server);
        return server;
    }

    /// <summary>A world in the lobby, its name filled in; <paramref name="configure"/> runs on its settings before it boots.</summary>
    public OnlineTestbed.Peer Open(string name, Action<SettingsStore>? configure = null, IRoomServiceHosting? hosting = null)
    {
        var log = new ListLogSink();
        var world = new World(new WorldOptions { Seed = 100 + Bed.Peers.Count, Log = log });
        GameContent.Register(world);
        configure?.Invoke(world.Settings);
        var transport = Bed.Network.CreateClient();
        var client = new RoomClient(transport, new RoomClientOptions { Clock = Bed.Network.Clock });
        var service = new RoomService(world, client);
        using (world.Enter())
        {
            MapScene.Override = MapScene.StandInMap();
            MenuMultiplayer.Requested = new LobbyRequest(new RoomServiceDirectory(hosting ?? new TestHosting(OnlineTestbed.Address))) { Name = name };
            world.Scenes.LoadScene(SceneIds.BootIndex);
        }
        var peer = new OnlineTestbed.Peer { Name = name, World = world, Service = service, Log = log, Transport = transport };
        Bed.Peers.Add(peer);
        Steps(3);
        return peer;
    }

    /// <summary>Opens the lobby and connects, until the main panel shows.</summary>
    public OnlineTestbed.Peer Connected(string name)
    {
        var peer = Open(name);
        Press(peer, Menu(peer).botonJugar[0]);
        RunUntil(() => Panel(peer) == MenuMultiplayer.PanelGame, $"{name} to connect");
        return peer;
    }

    public static MenuMultiplayer Menu(OnlineTestbed.Peer p) =>
        p.In(() => World.Current.Scenes.Active.RootObjects.Select(o => o.GetComponent<MenuMultiplayer>()).First(m => m is not null)!);

    public static string Panel(OnlineTestbed.Peer p) => p.In(() => World.Current.Scenes.Active.name == SceneIds.Menu ? Menu(p).ShownPanel : "");

    public static bool InGame(OnlineTestbed.Peer p) => p.In(() => World.Current.Scenes.Active.name == SceneIds.Game && ManageGame.mg?.jugador.Exists() == true);

    /// <summary>Clicks a button of the lobby, as a player would.</summary>
    public static void Press(OnlineTestbed.Peer p, GameObject? button) => p.Do(() =>
    {
        Assert.True(button is not null && button.activeInHierarchy, $"{button?.name} is not on show");
        button!.GetComponent<Button>()!.Press();
    });

    public static void Type(OnlineTestbed.Peer p, InputField? field, string text) => p.Do(() => field!.text = text);

    public void Step()
    {
        Bed.Step();
        foreach (var s in extra) s.Service();
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    public void RunUntil(Func<bool> condition, string what, int maxSteps = 600)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition()) return;
            Step();
        }
        throw new TimeoutException($"waited {maxSteps} steps for {what}\n" + string.Join("\n", Bed.Peers.SelectMany(p => p.Log.Entries.Select(e => $"{p.Name}: {e}"))));
    }
}

/// <summary>The test network's names stand for addresses: the embedded service is the testbed's server.</summary>
public sealed class TestHosting(string embedded, string? resolveProblem = null) : IRoomServiceHosting
{
    public List<string> Resolved { get; } = new();
    public int EmbeddedAsked { get; private set; }

    public string? EmbeddedAddress(out string? problem)
    {
        problem = null;
        EmbeddedAsked++;
        return embedded;
    }

    public string Resolve(string hostPort, out string? problem)
    {
        problem = resolveProblem;
        Resolved.Add(hostPort);
        return hostPort;
    }
}
