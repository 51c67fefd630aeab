using Nightrail.Net.Client;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Game.Tests.online;

/// <summary>
/// A room server and several game worlds on one in-memory network, stepped in turn: each step moves
/// the virtual clock, runs the server, then one frame of every world. Orders and races repeat exactly.
/// </summary>
public sealed class OnlineTestbed
{
    public const string Address = "rooms";

    /// <param name="streamTick">How long the server holds streams to send them together; its default when null.</param>
    public OnlineTestbed(int seed = 5, TimeSpan? streamTick = null)
    {
        Network = new InMemoryNetwork(seed);
        var options = new RoomServerOptions { Clock = Network.Clock };
        if (streamTick is { } tick) options = options with { StreamFlushInterval = tick };
        Server = new RoomServer(Network.Listen(Address), options);
    }

    public InMemoryNetwork Network { get; }
    public RoomServer Server { get; }
    public List<Peer> Peers { get; } = new();

    /// <summary>Adds test components to every avatar, local and remote, of the worlds that join afterwards.</summary>
    public Action<GameObject>? DecorateAvatar { get; set; }

    public sealed class Peer
    {
        public required string Name { get; init; }
        public required World World { get; init; }
        public required RoomService Service { get; init; }
        public required ListLogSink Log { get; init; }
        public InMemoryClientTransport? Transport { get; init; }
        public RoomClient Client => Service.Client;

        /// <summary>Runs <paramref name="read"/> inside this peer's world.</summary>
        public T In<T>(Func<T> read)
        {
            using var _ = World.Enter();
            return read();
        }

        public void Do(Action act)
        {
            using var _ = World.Enter();
            act();
        }

        public ManageGame? Session => In(() => ManageGame.mg);
    }

    /// <summary>Build the peers' game scenes on the night map instead of the small level stand-in.</summary>
    public bool NightMap { get; init; }

    /// <summary>A game world that boots and quick-matches into <paramref name="room"/> (or any open room).</summary>
    public Peer Join(string name, string? room = null, int maxPlayers = 4, int seed = 0, RejoinTicket? keptTicket = null)
    {
        var log = new ListLogSink();
        var world = new World(new WorldOptions { Seed = seed == 0 ? 100 + Peers.Count : seed, Log = log });
        GameContent.Register(world);
        if (DecorateAvatar is { } decorate)
            foreach (var id in AvatarTemplates.Characters)
                world.Templates.Register(id, () =>
                {
                    var avatar = AvatarTemplates.Build(id);
                    decorate(avatar);
                    return avatar;
                });
        var transport = Network.CreateClient();
        var client = new RoomClient(transport, new RoomClientOptions { Clock = Network.Clock });
        var service = new RoomService(world, client);
        using (world.Enter())
        {
            if (!NightMap) MapScene.Override = MapScene.StandInMap();
            // The settings file of a game that ran on this machine before, as a restarted game finds it.
            if (keptTicket is not null) RejoinTicketStore.Save(keptTicket);
            QuickMatch.Requested = new QuickMatchSettings { ServerAddress = Address, Name = name, RoomName = room, MaxPlayers = maxPlayers };
            world.Scenes.LoadScene(SceneIds.BootIndex);
        }
        var peer = new Peer { Name = name, World = world, Service = service, Log = log, Transport = transport };
        Peers.Add(peer);
        return peer;
    }

    /// <summary>Joins and runs until the peer's avatar is in its game scene.</summary>
    public Peer JoinAndSpawn(string name, string? room = null, int maxPlayers = 4)
    {
        var peer = Join(name, room, maxPlayers);
        RunUntil(() => peer.In(() => ManageGame.mg?.jugador.Exists() == true), $"{name} to spawn");
        Steps(5);
        return peer;
    }

    public void Step()
    {
        Network.Advance(TimeSpan.FromMilliseconds(16));
        Server.Service();
        foreach (var p in Peers.ToArray()) p.World.Step(1f / 60f);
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
        throw new TimeoutException($"waited {maxSteps} steps for {what}\n" + string.Join("\n", Peers.SelectMany(p => p.Log.Entries.Select(e => $"{p.Name}: {e}"))));
    }

    /// <summary>The peer's game stops dead (a crash, a killed process, the network gone): the connection just ends.</summary>
    public void Drop(Peer peer)
    {
        peer.Transport?.Disconnect(default);
        Peers.Remove(peer);
    }

    /// <summary>Takes a peer out of the room, as a player who quits.</summary>
    public void Leave(Peer peer)
    {
        peer.Client.Disconnect();
        Peers.Remove(peer);
    }
}
