/*
 * Feeds damaged packets first to the decoder alone and then to a running server. Both tests encode
 * the messages in Corpus as seeds and let NextPacket turn them into junk or mutants. The decoder
 * test checks that a packet yields either a message or an error text, and the server test checks
 * that handlers raise no internal error while another room keeps working. Fixed random seeds make
 * a run repeatable, but a change to Corpus or to the order of random draws changes the packets
 * that follow.
 */
using System.Numerics;
using Nightrail.Net.Codec;
using Nightrail.Net.Protocol;
using Nightrail.Net.Server;
using Nightrail.Net.Tests.Support;
using Nightrail.Net.Transport;

namespace Nightrail.Net.Tests.Security;

/// <summary>Random and mutated packets, seeded so that a failure can be replayed.</summary>
public class FuzzTests
{
    /// <summary>
    /// Valid messages of many kinds, so that mutants get past the first checks and reach different
    /// handlers. JoinedRoomMessage is one that only the server sends, included to see it arrive
    /// from a client.
    /// </summary>
    private static readonly INetMessage[] Corpus =
    [
        new HelloMessage(MessageCodec.ProtocolVersion, "nightrail", "1.0", "eu", "Ana512"),
        new CreateRoomMessage(MessageKind.CreateRoom, "room", new RoomOptions { CustomProperties = new PropertyTable { ["G"] = 0, ["R"] = 1 } }),
        new CreateRoomMessage(MessageKind.JoinRandomOrCreate, "", new RoomOptions()),
        new JoinRoomMessage("room"),
        new SignalMessage(MessageKind.LeaveRoom),
        new SignalMessage(MessageKind.JoinLobby),
        new PropertiesMessage(MessageKind.SetRoomProperties, 1, 0, new PropertyTable { ["G"] = 1 }),
        new PropertiesMessage(MessageKind.SetPlayerProperties, 2, 2, new PropertyTable { ["Weapon"] = 3 }),
        new RoomFlagsMessage(MessageKind.SetRoomFlags, false, true),
        new InstantiateMessage(2, "Character1", Vector3.One, Quaternion.Identity, 0, [1, "x"], [2001, 2002]),
        new DestroyMessage(2, 2001),
        new RpcMessage(2, 2001, "PickUpDataRpc", DeliveryTarget.ToAllBufferedViaServer, [new[] { 1, 2 }, new object?[] { -1, new PropertyTable { ["k"] = 1f } }]),
        new RpcMessage(2, 5, "SetTargetRpc", DeliveryTarget.ToMaster, ["B200"]),
        new ViewDataMessage(2, 2001, StreamValues.KeyPayload(Vector3.UnitX, Quaternion.Identity, 0.5f, true, (byte)7)),
        new OwnershipMessage(MessageKind.RequestOwnership, 7, 0, 0),
        new SceneMessage(MessageKind.LoadScene, 1),
        new SceneMessage(MessageKind.SceneReady, 1),
        new JoinedRoomMessage("r", 4, true, true, new PropertyTable(), 1, 2, [new PlayerSnapshot(1, "a", new PropertyTable())], false),
    ];

    /// <summary>
    /// Makes one packet: in about one case of four, junk of 0 to 79 bytes, otherwise a seed with up
    /// to three mutations. Half of the non-empty junk gets a first byte from 1 to 79, since that
    /// byte holds the message kind.
    /// </summary>
    private static byte[] NextPacket(Random random, byte[][] seeds)
    {
        if (random.Next(4) == 0)
        {
            var junk = new byte[random.Next(0, 80)];
            random.NextBytes(junk);
            if (junk.Length > 0 && random.Next(2) == 0) junk[0] = (byte)random.Next(1, 80);
            return junk;
        }
        // ToArray copies the seed. Without the copy the mutations below would build up in the
        // shared seeds.
        var packet = seeds[random.Next(seeds.Length)].ToArray();
        var mutations = random.Next(1, 4);
        // The length check protects the draw below: for a single byte, Next(1, 1) gives 1, which
        // is past the end. Truncation can shorten a packet to that length between two mutations.
        for (var m = 0; m < mutations && packet.Length > 1; m++)
        {
            // Starting at 1 keeps the kind byte intact, so the damage lands in the body of a known
            // message.
            var at = random.Next(1, packet.Length);
            switch (random.Next(5))
            {
                case 0: packet[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: packet[at] = (byte)random.Next(256); break;
                case 2: packet[at] = random.Next(2) == 0 ? (byte)0xFF : (byte)0; break;
                case 3: packet = packet[..at]; break;
                default:
                    // Inserts a random byte and shifts the rest. With 5 bytes and at = 2, bytes 0
                    // and 1 stay, the new one takes index 2, and the old 2 to 4 move to 3 to 5.
                    var grown = new byte[packet.Length + 1];
                    packet.AsSpan(0, at).CopyTo(grown);
                    grown[at] = (byte)random.Next(256);
                    packet.AsSpan(at).CopyTo(grown.AsSpan(at + 1));
                    packet = grown;
                    break;
            }
        }
        return packet;
    }

    [Fact]
    public void The_decoder_survives_a_hundred_thousand_hostile_packets()
    {
        var random = new Random(20240601);
        var seeds = Corpus.Select(MessageCodec.ToBytes).ToArray();
        var decoded = 0;
        for (var i = 0; i < 100_000; i++)
        {
            var packet = NextPacket(random, seeds);
            // An exception from TryDecode would fail the test as surely as a wrong result, so bad
            // input has to come back as false with a reason.
            if (MessageCodec.TryDecode(packet, CodecLimits.Default, out var message, out var error))
            {
                decoded++;
                Assert.NotNull(message);
            }
            else Assert.False(string.IsNullOrEmpty(error));
        }
        // Enough mutants decode into valid but odd messages that the server test below exercises the handlers.
        Assert.InRange(decoded, 5_000, 95_000);
    }

    [Fact]
    public void The_server_survives_mutated_requests_from_inside_a_room()
    {
        // Malformed and traffic limits are lifted, or the server would throttle or cut off the
        // fuzzers before their packets reached the handlers.
        var world = new TestWorld(new RoomServerOptions
        {
            Traffic = new TrafficLimits { MalformedLimit = int.MaxValue, MessageBurst = 1e9, MessagesPerSecond = 1e9, ByteBurst = 1e12, BytesPerSecond = 1e12 },
        });
        var host = world.CreateRoom("Host100", "room");
        host.Client.Instantiate("Character1", Vector3.Zero, Quaternion.Identity);
        var elsewhere = world.CreateRoom("E100", "other");
        var elsewhereToo = world.JoinRoom("F200", "other");
        var seeds = Corpus.Select(MessageCodec.ToBytes).ToArray();
        var random = new Random(77);
        var fuzzers = Enumerable.Range(0, 4).Select(i => world.ConnectRaw($"Fuzz{i}")).ToList();
        foreach (var f in fuzzers) f.Send(new JoinRoomMessage("room"));
        world.Steps(3);

        for (var round = 0; round < 400; round++)
        {
            for (var i = 0; i < fuzzers.Count; i++)
            {
                // A fuzzer can still lose its connection, so it is replaced and sent back into the
                // room. Otherwise the later rounds would send nothing through that slot.
                if (fuzzers[i].Closed)
                {
                    fuzzers[i] = world.ConnectRaw($"Fuzz{round}");
                    fuzzers[i].Send(new JoinRoomMessage("room"));
                }
                // 400 rounds of 4 fuzzers with 10 packets make the 16,000 that the count below
                // expects at least. About a third go over the unreliable channel, so both delivery
                // paths are covered.
                for (var k = 0; k < 10; k++)
                    fuzzers[i].SendBytes(NextPacket(random, seeds), random.Next(3) == 0 ? NetChannel.UnreliableSequenced : NetChannel.ReliableOrdered);
            }
            world.Step();
        }

        Assert.Equal(0, world.Server.Stats.InternalErrors);
        Assert.True(world.Server.Stats.PacketsReceived >= 16_000);
        // A call between two untouched players in another room shows that the server still relays
        // messages, not just that it is running.
        elsewhere.Client.Rpc(5, "StillThere", DeliveryTarget.ToOthers);
        world.Steps(3);
        Assert.Equal("StillThere", elsewhereToo.Calls.Last().MethodName);
        Assert.True(world.Connect("Late300").Client.IsConnected);
    }
}
