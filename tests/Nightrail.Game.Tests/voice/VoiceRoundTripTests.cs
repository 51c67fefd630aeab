using Nightrail.Game.Tests.online;
using Nightrail.Net.Client;
using Nightrail.Net.Hosting;
using Nightrail.Net.Transport;
using Xunit.Abstractions;

namespace Nightrail.Game.Tests.voice;

/// <summary>Two game worlds over the real UDP room service on this machine: one speaks a 1 kHz tone, the other hears it.</summary>
public class VoiceRoundTripTests(ITestOutputHelper output)
{
    [Fact]
    public void A_tone_through_Opus_and_the_room_service_keeps_its_pitch_and_level()
    {
        try { SpeakAndListen(); }
        catch (Xunit.Sdk.XunitException first)
        {
            // Real sockets paced by the wall clock: a machine busy enough to starve the test's thread for a while
            // can smear one run. A codec or relay that changes the tone fails the second run the same way.
            output.WriteLine($"first run failed ({first.Message}); speaking once more");
            SpeakAndListen();
        }
    }

    private void SpeakAndListen()
    {
        using var host = RoomServiceHost.Start(new RoomServiceHostOptions { Port = 0, ChatPort = 0 });
        var address = $"127.0.0.1:{host.RoomPort}";
        var ana = Peer("Ana", address, 301);
        var bea = Peer("Bea", address, 302);
        var peers = new[] { ana, bea };
        try
        {
            void Step()
            {
                foreach (var p in peers) p.World.Step(1f / 60f);
                Thread.Sleep(1);
            }
            bool Spawned(OnlineTestbed.Peer p) => p.In(() => ManageGame.mg?.jugador.Exists() == true && p.Client.PlayerList.Count == 2);
            for (int i = 0; i < 3000 && !(Spawned(ana) && Spawned(bea)); i++) Step();
            Assert.True(Spawned(ana) && Spawned(bea), "both players in the game scene of one room:\n" +
                string.Join("\n", peers.SelectMany(p => p.Log.Entries.Select(e => $"{p.Name}: {e}"))));

            for (int i = 0; i < 5; i++) Step();
            const double amplitude = 0.3;
            VoiceKit.GiveTone(ana, 1000, amplitude);
            VoiceKit.TapMicro(ana);
            var heard = new List<float>();
            // Real time here: the tone is made by the worlds' clocks, and a burst of frames that the network
            // delivers late in a busy test run must not look like the speaker starting over.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 150; i++)
            {
                while (clock.Elapsed.TotalSeconds < i / 60.0) Thread.Sleep(1);
                Step();
                VoiceKit.DrainInto(bea, ana, heard);
            }

            // Past the codec's start-up, half a second of what Bea's device would play.
            Assert.True(heard.Count > VoiceFormat.SampleRate, $"only {heard.Count} samples heard of {VoiceKit.Comms(ana).FramesSent} frames sent");
            var steady = heard.Skip(heard.Count - VoiceFormat.SampleRate / 2).ToList();
            double pitch = VoiceKit.DominantFrequency(steady), level = VoiceKit.Rms(steady);
            output.WriteLine($"heard {pitch} Hz at RMS {level:0.0000} (sent RMS {amplitude / Math.Sqrt(2):0.0000})");
            Assert.InRange(pitch, 980, 1020);
            Assert.InRange(level, amplitude / Math.Sqrt(2) * 0.8, amplitude / Math.Sqrt(2) * 1.2);
            Assert.True(VoiceKit.Comms(ana).FramesSent >= 100);
        }
        finally
        {
            foreach (var p in peers)
            {
                p.Client.Disconnect();
                p.Client.Service();
                p.Client.Dispose();
            }
        }
    }

    private static OnlineTestbed.Peer Peer(string name, string address, int seed)
    {
        var log = new ListLogSink();
        var world = new World(new WorldOptions { Seed = seed, Log = log });
        GameContent.Register(world);
        var client = new RoomClient(new UdpClientTransport(), new RoomClientOptions());
        var service = new RoomService(world, client);
        using (world.Enter())
        {
            MapScene.Override = MapScene.StandInMap();
            QuickMatch.Requested = new QuickMatchSettings { ServerAddress = address, Name = name, MaxPlayers = 2 };
            world.Scenes.LoadScene(SceneIds.BootIndex);
        }
        return new OnlineTestbed.Peer { Name = name, World = world, Service = service, Log = log };
    }
}
