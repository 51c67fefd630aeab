using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightrail.Engine;
using Nightrail.Game;
using Nightrail.Net.Client;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Transport;

namespace Nightrail.Bench.Game;

/// <summary>
/// One frame of four game worlds in one room, each streaming its walking avatar (the game's own avatar stream:
/// position, heading, walk blend and the send's moment, at the send rate) and playing the other three back on their
/// copies. "Hub" relays the streams
/// directly, so the figure is the game's and the room client's own; "Server" keeps the in-memory network
/// and room server in the loop (their allocations are the transport's and the relay's). With
/// <see cref="Talkers"/> that many players also talk (a tone through the voice chat, 20 ms frames), encoded with
/// the system's Opus library when it is installed, as the desktop game does.
/// </summary>
[MemoryDiagnoser]
public class OnlineFrameBenchmark
{
    private const float Dt = 1f / 60f;
    private readonly List<World> worlds = [];
    private readonly List<ListLogSink> logs = [];
    private InMemoryNetwork network = null!;
    private RoomServer server = null!;
    private StreamHub hub = null!;
    private NetworkView caller = null!;
    private readonly List<(RoomClient client, StreamHubTransport transport)> connections = [];

    [Params("Hub", "Server")]
    public string Relay { get; set; } = "Hub";

    [Params(0, 4)]
    public int Talkers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Before the worlds exist: each voice chat makes its encoder as it is created.
        if (Talkers > 0) Nightrail.Desktop.Audio.NativeOpus.TryInstall(new ListLogSink());
        network = new InMemoryNetwork(7);
        server = new RoomServer(network.Listen("rooms"), new RoomServerOptions { Clock = network.Clock });
        hub = new StreamHub();
        // One after the other, as players arrive: each spawns before the next one looks for the room.
        for (var i = 0; i < 4; i++)
        {
            var world = Join($"P{i}", i);
            worlds.Add(world);
            for (var f = 0; f < 600 && !Spawned(world); f++) Frame();
        }
        for (var i = 0; i < 600 && !AllSeeFourAvatars(); i++) Frame();
        if (!AllSeeFourAvatars())
            throw new InvalidOperationException("the four players did not all meet in the room:\n" + string.Join("\n",
                logs.SelectMany(l => l.Entries.Select(e => e.Message))));
        for (var i = 0; i < 300; i++) Frame();
        using (worlds[0].Enter()) caller = ManageGame.mg!.jugador!.GetComponent<NetworkView>()!;
        foreach (var (client, transport) in connections) transport.Actor = client.LocalPlayer.ActorNumber;
        hub.Active = Relay == "Hub";
        StartTalking();
        var readsBefore = TotalReads();
        for (var i = 0; i < 300; i++) Frame();
        // 300 frames are five seconds: each of four players reads three avatars about ten times a second.
        var reads = TotalReads() - readsBefore;
        if (reads < 4 * 3 * 45) throw new InvalidOperationException($"streams stalled: {reads} reads in five seconds");
        var wavesBefore = Total(w => w.Waves);
        for (var i = 0; i < 20; i++) FrameWithCall();
        if (Total(w => w.Waves) - wavesBefore < 3 * 15) throw new InvalidOperationException("remote calls did not arrive");
        if (!AllHearTheTalkers()) throw new InvalidOperationException("the talkers' voices did not reach the others");
    }

    private int TotalReads() => Total(w => w.Reads);

    private int Total(Func<BenchWalker, int> count)
    {
        var total = 0;
        foreach (var world in worlds)
        {
            using var _ = world.Enter();
            foreach (var root in world.Scenes.Active!.RootObjects)
                if (root.GetComponent<BenchWalker>() is { } w) total += count(w);
        }
        return total;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (hub.OtherPackets > 0) Console.WriteLine($"// note: {hub.OtherPackets} packets other than streams were sent in the steady frames");
    }

    /// <summary>A frame in which one player also sends a remote call with one number to the others.</summary>
    [Benchmark]
    public void FrameWithCall()
    {
        using (worlds[0].Enter()) caller.RPC("Wave", DeliveryTarget.ToOthers, 1);
        Frame();
    }

    [Benchmark]
    public void Frame()
    {
        network.Advance(TimeSpan.FromMilliseconds(16));
        if (!hub.Active) server.Service();
        foreach (var world in worlds) world.Step(Dt);
    }

    private World Join(string name, int index)
    {
        var log = new ListLogSink();
        logs.Add(log);
        var world = new World(new WorldOptions { Seed = 40 + index, Log = log });
        GameContent.Register(world);
        foreach (var id in AvatarTemplates.Characters)
        {
            var plain = world.Templates.Find(id)!;
            world.Templates.Register(id, () =>
            {
                var avatar = plain.Build();
                avatar.GetComponent<NetworkView>()!.Observed = true;
                avatar.AddComponent<BenchWalker>();
                return avatar;
            });
        }
        var transport = hub.Wrap(network.CreateClient());
        var client = new RoomClient(transport, new RoomClientOptions { Clock = network.Clock });
        connections.Add((client, transport));
        _ = new RoomService(world, client);
        using (world.Enter())
        {
            QuickMatch.Requested = new QuickMatchSettings { ServerAddress = "rooms", Name = name, RoomName = "bench", MaxPlayers = 4 };
            world.Scenes.LoadScene(SceneIds.BootIndex);
        }
        return world;
    }

    private void StartTalking()
    {
        for (var k = 0; k < Talkers; k++)
        {
            var world = worlds[k];
            using var _ = world.Enter();
            var clock = world.Clock;
            VoicePlatform.Permission = ConsentMicrophonePermission.GrantedWith(SyntheticMicrophone.Tone(300 + 100 * k, 0.3, () => clock.RealtimeSinceStartup));
            var manager = world.Scenes.Active!.RootObjects.Select(o => o.GetComponent<VoiceManager>()).First(m => m is not null)!;
            manager.Microfono(false);
        }
    }

    private bool AllHearTheTalkers()
    {
        for (var listener = 0; listener < worlds.Count; listener++)
        {
            using var _ = worlds[listener].Enter();
            for (var k = 0; k < Talkers; k++)
                if (k != listener && VoiceChat.Current?.IsSpeaking(connections[k].client.LocalPlayer.NickName) != true) return false;
        }
        return true;
    }

    private static bool Spawned(World world)
    {
        using var _ = world.Enter();
        return ManageGame.mg?.jugador.Exists() == true;
    }

    private bool AllSeeFourAvatars()
    {
        foreach (var world in worlds)
        {
            using var _ = world.Enter();
            if (world.Scenes.Active is not { } scene) return false;
            var walkers = 0;
            foreach (var root in scene.RootObjects)
                if (root.GetComponent<BenchWalker>() is { } w && w.Reads + (w.IsMine ? 1 : 0) > 0) walkers++;
            if (walkers < 4) return false;
        }
        return true;
    }

    /// <summary>Walks the owner's avatar in a circle; on the copies it counts the stream's reads, which the avatar's own replication plays back.</summary>
    private sealed class BenchWalker : Behaviour, INetworkObserved
    {
        private NetworkView? view;
        private float heading;

        public int Reads { get; private set; }

        public int Waves { get; private set; }

        private void Wave(int times) => Waves += times;

        public bool IsMine => view?.IsMine ?? false;

        protected internal override void Awake() => view = GetComponent<NetworkView>();

        protected internal override void Update()
        {
            if (!IsMine) return;
            heading += 0.8f * Time.deltaTime;
            transform.position += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * (3f * Time.deltaTime);
            transform.rotation = Quaternion.CreateFromYawPitchRoll(heading, 0, 0);
        }

        public void OnSerializeView(ViewStream stream)
        {
            if (stream.IsReading) Reads++;
        }
    }
}
